using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

/// <summary>
/// The delayed calls and routines the game starts by name resolve through the operation table: a
/// name that a behaviour's table lacks would schedule nothing and the level would silently stall
/// (a passenger who never gets out, a panel that never closes). Scene bindings are checked by every
/// scene build; these are the names the code passes while it runs.
/// </summary>
public partial class NamedCallTests
{
    public static TheoryData<string, Type> Owners => new()
    {
        { "level/GameManager", typeof(GameManager) },
        { "vehicle/RickShawCollisions", typeof(RickShawCollisions) },
        { "frontend/MenuUi", typeof(MenuUi) },
        { "frontend/LevelSelectionController", typeof(LevelSelectionController) },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void Every_name_a_behaviour_invokes_or_starts_is_in_its_operation_table(string sourceStem, Type owner)
    {
        RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
        var folder = Path.Combine(SourceFolder(), Path.GetDirectoryName(sourceStem)!);
        var stem = Path.GetFileName(sourceStem);
        var files = Directory.GetFiles(folder, stem + "*.cs").Where(f => Path.GetFileName(f) == stem + ".cs" || Path.GetFileName(f).StartsWith(stem + ".", StringComparison.Ordinal));
        var names = files.SelectMany(f => InvokedName().Matches(File.ReadAllText(f)).Select(m => m.Groups["name"].Value)).Distinct().ToList();

        Assert.All(names, name => Assert.True(Operations.Exists(owner, name), $"{owner.Name} invokes \"{name}\" by name, and its operation table has no such entry"));
    }

    [Theory]
    [InlineData(typeof(GameManager))]
    [InlineData(typeof(MenuUi))]
    [InlineData(typeof(LevelSelectionController))]
    public void Every_screen_that_clicks_can_turn_its_click_off(Type screen)
    {
        // SoundManager.ClickSound schedules the screen's own "SoundTurnOff".
        RuntimeHelpers.RunClassConstructor(screen.TypeHandle);
        Assert.True(Operations.Exists(screen, "SoundTurnOff"));
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Rickshaw.Game");
            if (Directory.Exists(game))
            {
                return game;
            }
        }

        throw new DirectoryNotFoundException("src/Rickshaw.Game not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("""(?:\bInvoke|\bStartRoutine)\((?:nameof\((?<name>\w+)\)|"(?<name>\w+)")""")]
    private static partial Regex InvokedName();
}
