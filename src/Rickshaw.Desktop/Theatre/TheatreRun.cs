using Rickshaw.Game.Theatre;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>--replay FILE --watch: the recorded run played again in the window, steered from the theatre's controls.</summary>
internal static class TheatreRun
{
    /// <summary>The options a watched recording plays with: those it was recorded with, in a window, until the viewer leaves.</summary>
    public static LaunchOptions OptionsFor(Replay replay, LaunchOptions given) => ReplayPlayer.OptionsFor(replay, given) with
    {
        Headless = false,
        Frames = null,
    };

    /// <summary>
    /// Plays <paramref name="playback"/> in <paramref name="shell"/> until the viewer leaves: one pass of a
    /// fresh host per start of the run (the first, and one for every seek back). Returns the exit code:
    /// 0, or 2 when a pass cannot start, 1 when the file changed while it played.
    /// </summary>
    public static int Run(LaunchOptions options, TheatreShell shell, Action registerScenes, TextWriter error, string path)
    {
        var playback = shell.Playback;
        while (true)
        {
            var host = new GameHost(options, registerScenes) { Hook = playback, ContinueLog = playback.Passes > 0 };
            if (!host.Prepare(error))
            {
                return CommandLine.UsageError;
            }

            host.Run(shell);
            if (shell.Left || !playback.RestartPending)
            {
                break;
            }
        }

        if (playback.Problem is { } problem)
        {
            error.WriteLine($"rickshaw: replay {LogText.Escape(path)} {problem}.");
            return 1;
        }

        if (playback.EndHash is { } end && !playback.EndMatched)
        {
            error.WriteLine($"rickshaw: replay {LogText.Escape(path)} went another way than the recording: final hash {StateHash.Format(end)}, the recording ended on {StateHash.Format(playback.Replay.FinalHash)}.");
            return 1;
        }

        return 0;
    }

    /// <summary>The window's size in the recording's first frame, when a window can take it.</summary>
    public static (int Width, int Height)? RecordedSize(Replay replay)
    {
        foreach (var frame in replay.Frames())
        {
            return CommandLine.ParseSize(frame.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + frame.Height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return null;
    }

    /// <summary>The cameras for the shipped city.</summary>
    public static TheatreCameras Cameras() => new(TheatreSubject.RoadPoints());
}
