using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// Out of bounds and the police capture decide a level only while it is undecided: once completed
// or failed, neither changes the outcome, the panels or the running of time.
public sealed class OutcomeOnceTests
{
    [Fact]
    public void Out_of_bounds_fails_the_level_and_stops_the_game()
    {
        using var s = new MissionSession(2);
        var g = s.Gm;
        s.IntoTheWater();
        s.Steps(1);
        Assert.True(g.levelFailed);
        Assert.True(g.FailedLevel.ActiveSelf);
        Assert.False(g.Failed_Level_Limit_Cross.ActiveSelf);
        Assert.False(g.PauseButton.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void Out_of_bounds_after_the_completion_changes_nothing_and_the_win_panel_comes()
    {
        using var s = StageTests.PlayToPickedUp(2, 0);
        var g = s.Gm;
        s.FillAndAct();
        Assert.True(g.levelCompleted);

        s.IntoTheWater();
        s.Steps(1);
        Assert.False(g.levelFailed);
        Assert.False(g.FailedLevel.ActiveSelf);
        Assert.True(g.Failed_Level_Limit_Cross.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        s.RunUntil(() => g.WinPanel.ActiveSelf, 3f);
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith(" Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Out_of_bounds_after_a_failure_that_left_time_running_changes_nothing()
    {
        // An empty tank fails level index 5 without stopping the game.
        using var s = new MissionSession(5);
        var g = s.Gm;
        s.Vehicle.fuel = 0f;
        s.RunUntil(() => g.levelFailed, 1f);
        var pauseShown = g.PauseButton.ActiveSelf;

        s.IntoTheWater();
        s.Steps(1);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(pauseShown, g.PauseButton.ActiveSelf);
        Assert.True(g.Failed_Level_Limit_Cross.ActiveSelf);
        Assert.Single(AnalyticsService.Sent, e => e == "Level 6 Failed");
    }

    [Fact]
    public void A_capture_after_the_level_failed_does_not_set_the_stopped_game_running()
    {
        using var s = new MissionSession(0);
        var g = s.Gm;
        s.IntoTheWater();
        s.Steps(1);
        Assert.Equal(0f, Time.Scale);

        // Frames go on while time stands still; the police car is brought up close.
        s.PolicePlacedAt(10f);
        s.Frames(5);
        Assert.Equal(0f, Time.Scale);
        Assert.True(s.Car.callOneTime);
        Assert.NotSame(s.Rickshaw.Transform, g.PoliceChasedCutSceneCam.Transform.Parent);
    }

    [Fact]
    public void A_level_completed_during_the_capture_slow_motion_is_not_failed_by_it()
    {
        using var s = StageTests.PlayToPickedUp(0, 0);
        var g = s.Gm;

        // Caught while the drop-off bar is three quarters full; the bar fills on in slow motion.
        s.EnterZone();
        s.Steps(150);
        s.PolicePlacedAt(14.9f);
        s.Steps(1);
        var caughtAt = Time.Now;
        Assert.False(s.Car.callOneTime);
        s.StepsUntil(() => g.levelCompleted);
        Assert.True(Time.Now < caughtAt + 4);

        // Four game seconds, in the capture's slow motion.
        s.RunUntil(() => Time.Now >= caughtAt + 4, 15f);
        Assert.False(g.levelFailed);
        Assert.False(g.FailedLevel.ActiveSelf);
        Assert.NotEqual(0f, Time.Scale);
        s.RunUntil(() => g.WinPanel.ActiveSelf, 3f);
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith(" Failed", StringComparison.Ordinal));
    }
}
