using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Autopilot;

// The autopilot plays the real game through the menus, the phone and the wheel, as a player
// does; these runs take whole levels of game time (about a minute each, a few seconds of real time).
public class WholeGameTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_level_is_completed_from_an_empty_store_each_unlocking_the_next(int rickshaw)
    {
        // Every level chosen on the selection screen, so each sends its own three events.
        using var run = new AutopilotRun(new AutopilotPlan(AutopilotPlan.AllLevels, rickshaw, UseNextLevelButton: false));

        run.PlayToTheEnd(maxRealSeconds: 2400f);

        Assert.True(run.Autopilot.AllCompleted, run.Summary());
        Assert.Equal(10, PersistentStore.GetInt("LevelsUnlocked"));
        var sent = AnalyticsService.Sent;
        var at = 0;
        foreach (var level in run.Autopilot.Levels)
        {
            var n = level.Level;
            string[] expected = [$"Level {n} Loading", $"Level {n + 1} Loaded", $"Level {n + 1} Completed"];
            Assert.Equal(expected, level.Events);
            Assert.Equal(n + 1, level.Store["LevelsUnlocked"]);
            foreach (var e in expected)
            {
                at = IndexOf(sent, e, at);
                Assert.True(at >= 0, $"\"{e}\" is missing or out of order in: {string.Join(", ", sent)}");
                at++;
            }
        }

        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void From_a_win_the_next_level_button_goes_straight_on_to_the_next_level_asked_for()
    {
        using var run = new AutopilotRun(new AutopilotPlan([2, 3], Rickshaw: 1), levelsUnlocked: 2);

        run.PlayToTheEnd(maxRealSeconds: 600f);

        Assert.True(run.Autopilot.AllCompleted, run.Summary());
        Assert.Equal(["Level 2 Loading", "Level 3 Loaded", "Level 3 Completed"], run.Autopilot.Levels[0].Events);
        // No selection screen between them: no "Loading" for the second.
        Assert.Equal(["Level 4 Loaded", "Level 4 Completed"], run.Autopilot.Levels[1].Events);
        Assert.Equal(3, PersistentStore.GetInt("CurrentLevel"));
        Assert.Equal(4, PersistentStore.GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void A_locked_level_is_reported_as_such_and_the_levels_after_it_are_still_played()
    {
        // From an empty store only level index 0 is open.
        using var run = new AutopilotRun(new AutopilotPlan([3, 0]));

        run.PlayToTheEnd(maxRealSeconds: 300f);

        var (locked, played) = (run.Autopilot.Levels[0], run.Autopilot.Levels[1]);
        Assert.Equal("failed: locked", locked.Outcome);
        Assert.Empty(locked.Events);
        Assert.True(played.IsCompleted, run.Summary());
        Assert.False(run.Autopilot.AllCompleted);
    }

    [Fact]
    public void A_rickshaw_that_cannot_move_is_reported_stuck_and_the_level_is_left_for_the_menu()
    {
        using var run = new AutopilotRun(new AutopilotPlan([2]), levelsUnlocked: 2);
        run.RunUntil(() => SceneManager.ActiveScene.Name == "Gameplay" && GameManager.Instance is { } gm && gm.SelectedVehicle.inputEnabled, 60f, "the wheel");

        // Chocks under the wheels: the throttle does nothing any more.
        GameManager.Instance!.SelectedRickshaw.GetComponent<PhysicsBody>()!.FreezeAll = true;
        run.PlayToTheEnd(maxRealSeconds: 400f);

        var level = run.Autopilot.Levels[0];
        Assert.Equal(LevelRun.Stuck, level.Outcome);
        Assert.InRange(level.GameSeconds, Rickshaw.Game.Autopilot.Autopilot.StuckSeconds, Rickshaw.Game.Autopilot.Autopilot.StuckSeconds + 30f);
        // Given up through the pause panel, which is the way home from a level in play.
        Assert.Contains("Game Level 3 Paused", AnalyticsService.Sent);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }

    private static int IndexOf(IReadOnlyList<string> list, string item, int from)
    {
        for (var i = from; i < list.Count; i++)
        {
            if (list[i] == item)
            {
                return i;
            }
        }

        return -1;
    }
}
