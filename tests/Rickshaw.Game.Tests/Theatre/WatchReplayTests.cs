/*
 * Brings a MissionSession to a decided or undecided level, asks for the replay, and reads the
 * outcome through ReplayRequest.Take. ReplayRequest is reached statically, so each test sets
 * Available itself before asking. One test goes through the panel's button, the other calls
 * WatchReplay directly.
 */
using Rickshaw.Game.Level;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Game.Theatre;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Theatre;

/// <summary>The win and failure panels' "Watch replay" asks the shell once per press, only once the level is decided, and says so where no recording is kept.</summary>
public sealed class WatchReplayTests
{
    [Theory]
    [InlineData("win", "WinWatchReplayButton")]
    [InlineData("failure", "FailedWatchReplayButton")]
    public void Pressing_the_panels_button_asks_to_watch_the_run_once(string panel, string button)
    {
        using var s = new MissionSession(0);
        ReplayRequest.Available = true;
        if (panel == "win")
        {
            s.Gm.LevelCompleted();
        }
        else
        {
            s.Gm.FailedBecause = LevelFailure.Time;
            s.Gm.LevelFailed();
        }

        var shown = panel == "win" ? s.Gm.WinPanel : s.Gm.FailedLevel;
        // The panel need not appear at once, so up to 600 frames are run until it does.
        for (var i = 0; i < 600 && !shown.ActiveInHierarchy; i++)
        {
            s.Frames(1);
        }

        AdService.Close();
        s.Frames(1);
        s.Click(button);

        Assert.True(ReplayRequest.Take());
        // The first Take uses up the request, so a second true would mean that one press had asked
        // twice.
        Assert.False(ReplayRequest.Take());
    }

    [Fact]
    public void Before_the_level_is_decided_or_with_no_recording_kept_nothing_is_asked()
    {
        using var s = new MissionSession(0);
        ReplayRequest.Available = true;
        s.Gm.WatchReplay();
        Assert.False(ReplayRequest.Take());

        // The conditions are now swapped: the level is decided but no recording is available, so
        // each reason for refusing is tested alone.
        ReplayRequest.Available = false;
        s.Gm.FailedBecause = LevelFailure.Time;
        s.Gm.LevelFailed();
        var lines = new List<string>();
        using (Debug.Capture(lines))
        {
            s.Gm.WatchReplay();
        }

        Assert.False(ReplayRequest.Take());
        Assert.Contains("Watch replay: this run keeps no recording (it is headless or a replay itself)", lines);
    }
}
