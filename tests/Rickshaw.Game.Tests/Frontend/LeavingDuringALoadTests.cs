using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

// A screen operation that leaves the scene does nothing at all while a load is under way: not only
// the second load, but every other step of the operation (the store, the rickshaw, the events).
public sealed class LeavingDuringALoadTests
{
    [Theory]
    // what the player asks for while level 3 (index 2) loads with the second rickshaw chosen
    [InlineData(nameof(LevelSelectionController._BackToMenu))]
    [InlineData(nameof(LevelSelectionController._LevelSelection))]
    public void A_second_leave_from_the_selection_screen_changes_nothing(string second)
    {
        using var world = new FrontendWorld(GameScenes.LevelSelection, () => PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, 9));
        var screen = world.Find<LevelSelectionController>();
        world.Click(world.Button("NextRickShaw"));
        Assert.Equal(1, LevelSelectionController.RickShawNumber);
        screen._LevelSelection(2);
        world.Step();

        if (second == nameof(LevelSelectionController._BackToMenu))
        {
            screen._BackToMenu();
        }
        else
        {
            screen._LevelSelection(6);
        }

        Assert.Equal(1, LevelSelectionController.RickShawNumber);
        Assert.True(screen.HintArea.ActiveSelf);
        Assert.Equal(2, PersistentStore.GetInt(LevelSelectionController.CurrentLevelKey));
        Assert.Equal(["Level 2 Loading"], AnalyticsService.Sent);
        world.RunUntil(() => world.SceneName == GameScenes.Gameplay);
        Assert.Equal(1, LevelSelectionController.RickShawNumber);
    }

    [Fact]
    public void Play_pressed_again_while_the_selection_screen_loads_is_ignored()
    {
        using var world = new FrontendWorld(GameScenes.MainMenu);
        var menu = world.Find<MenuUi>();
        menu.PlayGame();
        world.Step();
        var mark = world.Log.Count;

        menu.PlayGame();

        Assert.Equal(["Play while a load is under way: ignored"], world.LogSince(mark));
        world.RunUntil(() => world.SceneName == GameScenes.LevelSelection);
    }
}
