using System.Diagnostics;
using Rickshaw.Desktop;
using Rickshaw.Game.Scenes;

namespace Rickshaw.Bench;

/// <summary>
/// The theatre's seek back: a run of the autopilot playing the levels for the given minutes is kept
/// as a recording, played to its end, and then sent back one event; the figure is the time from the
/// command to the sought frame shown (a fresh run of the game played unseen to that frame).
/// </summary>
internal static class TheatreSeek
{
    public static int Run(double minutes)
    {
        var frames = (int)(minutes * 3600);
        var dir = Directory.CreateTempSubdirectory("rickshaw-seek-");
        try
        {
            var file = Path.Combine(dir.FullName, "run.rpl");
            Record(frames, Path.Combine(dir.FullName, "data"), file);
            var replay = ReplayFile.Read(file, out var problem) ?? throw new InvalidOperationException(problem);
            var playback = new TheatrePlayback(replay, TextWriter.Null);
            playback.SeekTo(frames);
            var clock = new Stopwatch();
            int from = 0, to = 0;
            using var shell = new TheatreShell(playback, TheatreRun.Cameras(), script: s =>
            {
                if (!clock.IsRunning && s.Playback.AtEnd)
                {
                    from = s.Playback.Frame;
                    clock.Start();
                    return TheatreCommand.PreviousEvent;
                }

                if (clock.IsRunning)
                {
                    clock.Stop();
                    to = s.Playback.Frame;
                    return TheatreCommand.Leave;
                }

                return TheatreCommand.None;
            });
            var options = TheatreRun.OptionsFor(replay, new LaunchOptions { Replay = file, Watch = true, DataDir = Path.Combine(dir.FullName, "watch") });
            var code = TheatreRun.Run(options, shell, GameScenes.RegisterAll, Console.Error, file);
            replay.Dispose();
            Console.WriteLine("| run | events met | from frame | back to frame | frames played again | seek back one event |");
            Console.WriteLine("|---|---|---|---|---|---|");
            Console.WriteLine($"| {minutes:0.#} min ({frames} frames) | {playback.Events.Count} | {from} | {to} | {to} | {clock.Elapsed.TotalSeconds:0.000} s |");
            return code == 0 && playback.EndMatched && to < from ? 0 : 1;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // The autopilot through every level, as long as asked, kept as a window run keeps it.
    private static void Record(int frames, string data, string file)
    {
        var options = new LaunchOptions { Headless = true, Autoplay = "all", Frames = frames, DataDir = data, NoAds = true };
        var live = new LiveRecording(null, Console.Error);
        var host = new GameHost(options, GameScenes.RegisterAll) { Hook = live };
        if (!host.Prepare(Console.Error) || !DriverFactory.TryCreate(options, Console.Error, out var driver))
        {
            throw new InvalidOperationException("the recorded run could not start");
        }

        host.Driver = driver;
        host.Run(new HeadlessShell());
        using var stream = File.Create(file);
        live.WriteTo(stream, StateHash.Compute(host.Engine!));
    }
}
