using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// A level's outcome is decided once: after it nothing is won, paused or resumed, and a completion is
// counted once however the player leaves.
public sealed class DecidedLevelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_empty_tank_failure_the_zone_neither_picks_up_nor_completes(bool pickedUp)
    {
        using var s = new MissionSession(5);
        var g = s.Gm;
        // With a pickup first, the failure falls in the drive to the drop-off; without one, it
        // falls before the passenger is aboard.
        if (pickedUp)
        {
            s.FillAndAct();
            s.Board(5);
            s.RunUntil(() => g.Rcc_Camera.ActiveSelf, 6f);
        }

        // Taken before the tank is emptied, as the stage must be the same after the failure.
        var stage = g.levelStage;
        s.Vehicle.fuel = 0f;
        s.Frames();
        Assert.True(g.levelFailed);
        Assert.Equal(1f, Time.Scale);

        // Time runs on under the failure panel: the rickshaw rolls into the zone and waits out the bar.
        s.EnterZone();
        // More than the 202 steps in which an empty bar fills and acts, so a zone that still
        // worked would show it.
        s.Steps(260);
        s.Frames(150);

        Assert.Equal(stage, g.levelStage);
        Assert.False(g.levelCompleted);
        Assert.False(g.WinSound.ActiveSelf);
        Assert.DoesNotContain(g.SubObjectiveParameterSting[1][..9], g.SubObjectivetext.Text);
        Assert.False(g.ReverseMovement);
        Assert.False(s.Path(5).IsMoving);
        Assert.False(g.canvas2.ActiveSelf);
        // The pickup itself logs one arrival, so that one is taken off in the case that had it.
        Assert.Equal(0, s.Count("reached Destination") - (pickedUp ? 1 : 0));
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith("Completed", StringComparison.Ordinal));
    }

    [Theory]
    // how the player leaves, and whether the win panel showed first
    [InlineData(nameof(GameManager.Home), false)]
    [InlineData(nameof(GameManager.Restart), false)]
    [InlineData(nameof(GameManager.Home), true)]
    [InlineData(nameof(GameManager.Restart), true)]
    [InlineData(nameof(GameManager._NextLevel), true)]
    public void A_completed_level_is_counted_once_however_soon_the_player_leaves(string leave, bool afterWinPanel)
    {
        using var s = Completed(2);
        var g = s.Gm;
        if (afterWinPanel)
        {
            s.RunUntil(() => g.WinPanel.ActiveSelf, 4f);
        }
        else
        {
            // Leaves after the completion but before the win panel, which is the early case.
            s.Frames(60);
            Assert.False(g.WinPanel.ActiveSelf);
        }

        Operations.Find(typeof(GameManager), leave)!(g);
        // A second leave on top of the first: it must not count the level again.
        g.Home();
        s.RunUntil(() => g.IsDestroyed, 10f);
        // Runs well past the manager's end, so that a late second event would be caught. The event
        // names the level one higher than its index, hence 3 for 2.
        s.Frames(300);

        Assert.Equal(1, AnalyticsService.Sent.Count(e => e == "Level 3 Completed"));
    }

    [Fact]
    public void A_pause_in_the_frame_of_the_completion_does_nothing_and_resume_leaves_the_win_panel_stopped()
    {
        using var s = new MissionSession(2);
        var g = s.Gm;
        s.FillAndAct();
        s.Board(2);
        s.FillAndAct();
        Assert.True(g.levelCompleted);

        g.Pause();
        Assert.False(g.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        s.RunUntil(() => g.WinPanel.ActiveSelf, 4f);
        // Resume would normally set time running; under the win panel the scale has to stay at 0.
        g.Resume();

        Assert.Equal(0f, Time.Scale);
        Assert.True(g.WinPanel.ActiveSelf);
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith("Paused", StringComparison.Ordinal));
    }

    [Theory]
    // a pick-up level, the race (no bar: the first step at the line wins) and the last level
    [InlineData(2, 0)]
    [InlineData(6, 1)]
    [InlineData(9, 0)]
    public void Esc_in_the_frame_that_completes_the_level_gives_way_to_the_win_panel(int level, int rickshaw)
    {
        using var s = StageTests.Start(level, rickshaw);
        var g = s.Gm;
        if (level == 6)
        {
            s.RunUntil(() => g.StartRaceButton.ActiveSelf, 30f);
            g.StartRace();
            s.EnterZone();
        }
        else
        {
            s.FillAndAct();
            s.Board(level == 9 ? 10 : level);
            s.RunUntil(() => g.Rcc_Camera.ActiveSelf, 10f, "the driving view back");
            s.EnterZone();
            s.StepsUntil(() => s.Bar.Fill == 1f, 260);
        }

        // Esc goes down in the frame whose one physics step completes the level: the pause comes
        // first, on a frame whose time was already counted.
        Assert.False(g.levelCompleted);
        s.Input.State.Keys[(int)Key.Escape] = true;
        s.Step(1, Time.FixedDelta);
        s.Input.State.Keys[(int)Key.Escape] = false;
        Assert.True(g.levelCompleted, "the level was completed in that frame");
        Assert.Contains(AnalyticsService.Sent, e => e.EndsWith("Paused", StringComparison.Ordinal));

        s.RunUntil(() => g.WinPanel.ActiveSelf, 5f, "the win panel");
        Assert.False(g.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(level != 9, g.NextButton.ActiveSelf);
        Assert.Equal(1, AnalyticsService.Sent.Count(e => e == "Level " + (level + 1) + " Completed"));
    }

    [Fact]
    public void Esc_in_the_frame_of_the_last_tick_shows_the_failure_panel_alone()
    {
        using var s = new MissionSession(3);
        var g = s.Gm;
        s.Frames(30);
        g.StartRoutine(g._StartTimer(2));
        // A timer started at 2 has its last tick one second later, as the failure checked below
        // confirms.
        var due = Time.Now + 1.0;

        // Esc goes down in the frame in which the last tick comes due.
        while (Time.Now + MissionSession.Frame < due - 1e-6)
        {
            // Stops one frame short of the tick; the small margin keeps rounding in the summed
            // time from adding a frame.
            s.Frames();
        }

        s.Input.State.Keys[(int)Key.Escape] = true;
        s.Frames();
        // The key is down for exactly one frame, the one in which the level fails.
        s.Input.State.Keys[(int)Key.Escape] = false;
        Assert.True(g.levelFailed, "the last tick came in that frame");
        s.Frames(3);

        Assert.True(g.FailedLevel.ActiveSelf);
        Assert.False(g.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal("0:00", g.Timer_txt.Text);
    }

    // The level played to its completion a moment ago.
    private static MissionSession Completed(int level)
    {
        // Two full stays in the zone, the pickup and the drop-off, with the boarding between them.
        // The caller owns the session and disposes of it.
        var s = new MissionSession(level);
        s.FillAndAct();
        s.Board(level);
        s.FillAndAct();
        Assert.True(s.Gm.levelCompleted);
        return s;
    }
}
