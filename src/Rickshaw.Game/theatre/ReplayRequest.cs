using Rickshaw.Platform;

namespace Rickshaw.Game.Theatre;

/// <summary>
/// The panels' "Watch replay": the game asks, the desktop shell (which keeps the run's recording)
/// answers after the frame. The button is offered everywhere alike, so that a replay's panels are
/// laid out and navigated as the recorded ones were; where no recording is kept (headless runs,
/// replays) a press says so in the log and changes nothing.
/// </summary>
public static class ReplayRequest
{
    static ReplayRequest() => RunState.Register(nameof(ReplayRequest), Reset);

    /// <summary>Whether this run keeps a recording the theatre can play (set by the shell).</summary>
    public static bool Available { get; set; }

    /// <summary>Whether the player has asked to watch the run, not yet answered.</summary>
    public static bool Pending { get; private set; }

    /// <summary>Asks to watch the run just played; with no recording kept, one log line.</summary>
    public static void Ask()
    {
        if (!Available)
        {
            Debug.Log("Watch replay: this run keeps no recording (it is headless or a replay itself)");
            return;
        }

        Pending = true;
    }

    /// <summary>Takes the request: true once per ask.</summary>
    public static bool Take()
    {
        var asked = Pending;
        Pending = false;
        return asked;
    }

    private static void Reset() => (Available, Pending) = (false, false);
}
