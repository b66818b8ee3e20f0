/*
 * Checks how AddedLevels lints, loads and plays a player's level file, starting from one sound
 * example. The example is parsed afresh on each call, so a test can break its copy without
 * touching another. The fault theory hands its text straight to CheckFile; the other tests write
 * files into the added-levels folder of a temporary directory that lives as long as the test
 * instance. The last test also opens the persistent store on that directory and starts the level
 * through the selection screen.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

// A player's level file: linted with every fault on its own line, played after the game's own when
// sound, and never in the way of the game when not.
public sealed class AddedLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID keeps one case's files out
    /// of another's listing.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rickshaw-added-" + Guid.NewGuid().ToString("N"));

    public AddedLevelsTests() => Directory.CreateDirectory(Path.Combine(_data, AddedLevels.FolderName));

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // The example in docs/levels, two fares across town.
    private static JsonObject Example()
    {
        var dir = AppContext.BaseDirectory;
        // Climbs from the test output directory to the one holding the solution file, so the
        // example is read from the source tree and need not be copied to the output.
        while (!File.Exists(Path.Combine(dir, "Rickshaw.slnx")))
        {
            dir = Path.GetDirectoryName(dir)!;
        }

        return JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "docs", "levels", "two-fares-across-town.json")))!.AsObject();
    }

    /// <summary>
    /// Returns the live node, not a copy: an edit made through it, or through Steps, shows up when
    /// the root is written out.
    /// </summary>
    private static JsonObject Level(JsonObject root) => root["levels"]![0]!.AsObject();

    private static JsonArray Steps(JsonObject root, int stage) => Level(root)["stages"]![stage]!["steps"]!.AsArray();

    /// <summary>
    /// The first string picks the case in the switch below, the second is how the fault line must
    /// begin. A row without a case would leave the example sound and fail on Playable.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "unknown place", "x.json: levels[0] \"Across Town\": stages[0].steps[3]: no place \"cinema\" in this level" },
        { "zone off the roads", "x.json: levels[0] \"Across Town\" place school at (-100, -30) is" },
        { "missing passenger", "x.json: levels[0] \"Across Town\": stages[2].steps[1]: no passenger \"ravi\" in this level" },
        { "countdown of 0", "x.json: levels[0].countdown: must be more than 0, not 0" },
        { "unreachable stage", "x.json: levels[0] \"Across Town\": stages[2] can never be reached: stages[1] has no nextStage" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_line_naming_the_file_the_entry_and_the_reason(string fault, string line)
    {
        var root = Example();
        switch (fault)
        {
            case "unknown place": Steps(root, 0)[3] = "target cinema"; break;
            case "zone off the roads": Level(root)["places"]![1]!["x"] = -100; Level(root)["places"]![1]!["z"] = -30; break;
            case "missing passenger": Steps(root, 2)[1] = "walk ravi"; break;
            case "countdown of 0": Level(root)["countdown"] = 0; break;
            // The cast needs each step up to the match to be a plain string. Without nextStage in
            // stage 1 nothing leads on to stage 2.
            case "unreachable stage": Steps(root, 1).Remove(Steps(root, 1).First(s => (string)s! == "nextStage")); break;
        }

        // Only text is checked here; no x.json exists on disk, and the name serves to open the
        // fault lines.
        var file = AddedLevels.CheckFile(GameContent.Shipped, "x.json", root.ToJsonString(), out var isLevel, out _);
        Assert.True(isLevel);
        Assert.False(file.Playable);
        Assert.Contains(file.Faults, f => f.StartsWith(line, StringComparison.Ordinal));
        Assert.All(file.Faults, f => Assert.DoesNotContain('\n', f));
    }

    [Fact]
    public void Sound_files_play_after_the_games_levels_and_a_broken_one_is_listed_with_its_faults_and_kept_out()
    {
        var good = Example();
        var broken = Example();
        Level(broken)["countdown"] = -5;
        File.WriteAllText(Path.Combine(_data, AddedLevels.FolderName, "a-good.json"), good.ToJsonString());
        File.WriteAllText(Path.Combine(_data, AddedLevels.FolderName, "b-broken.json"), broken.ToJsonString());
        File.WriteAllText(Path.Combine(_data, AddedLevels.FolderName, "c-not-json.json"), "{ levels: ");

        var shipped = GameContent.Shipped;
        var (plan, files) = AddedLevels.Load(shipped, _data);

        // Three files lie in the folder but only the sound one adds a level.
        Assert.Equal(shipped.Levels.Levels.Length + 1, plan.Levels.Length);
        var added = plan.Levels[^1];
        // The record key counts levels from 1, while fault lines index them from 0.
        Assert.Equal(("Across Town", "a-good.json", "added/a-good.json#1"), (added.Title, added.AddedFrom, added.RecordKey));
        Assert.Equal(shipped.Levels.Levels.Length, files[0].First);
        Assert.Equal(["a-good.json", "b-broken.json", "c-not-json.json"], files.Select(f => f.File));
        Assert.True(files[0].Playable);
        Assert.Contains("b-broken.json: levels[0].countdown: must be more than 0, not -5", files[1].Faults);
        // Text that does not parse gives a single fault, as there are no entries to check.
        Assert.StartsWith("c-not-json.json: not JSON", files[2].Faults.Single());
    }

    [Fact]
    public void An_added_level_plays_from_its_selection_button_and_keeps_its_best_time_apart_from_the_games_levels()
    {
        File.WriteAllText(Path.Combine(_data, AddedLevels.FolderName, "across.json"), Example().ToJsonString());
        using var s = new Rickshaw.Testing.Session();
        PersistentStore.Open(_data);
        Rickshaw.Game.Scenes.GameScenes.RegisterAll();
        s.Load(Rickshaw.Game.Scenes.GameScenes.LevelSelection);
        s.Step();
        var screen = s.Engine.ActiveScene.FindObjectOfType<Rickshaw.Game.Frontend.LevelSelectionController>()!;
        screen.NextButton();
        s.Step();
        s.Click("Added1");
        s.RunUntil(() => GameManager.Instance is { } gm && gm.Level?.AddedFrom == "across.json", 20f, "the added level to load");
        var level = GameManager.Instance!;
        // Indexes start at 0, so the first added level's index equals the number of the game's own
        // levels.
        Assert.Equal(GameContent.Shipped.Levels.Levels.Length, level.levelIndex);

        Assert.Null(BestTimes.Best("Level11"));
        BestTimes.Submit(level.Level!.RecordKey, 90f);
        Assert.Equal(90f, BestTimes.Best("added/across.json#1"));
        // Asking by that same index finds nothing: the time is kept under the record key, not the
        // position.
        Assert.Null(BestTimes.Best(GameContent.Shipped.Levels.Levels.Length));
    }
}
