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
        // The game's log lines (every run starts its log on standard error again) are not the table's.
        var stderr = Console.Error;
        using var problems = new StringWriter();
        Console.SetError(TextWriter.Null);
        try
        {
            var file = Path.Combine(dir.FullName, "run.rpl");
            var kept = Record(frames, Path.Combine(dir.FullName, "data"), file, problems);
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
            var code = TheatreRun.Run(options, shell, GameScenes.RegisterAll, problems, file);
            replay.Dispose();
            Console.WriteLine("| run | events met | from frame | back to frame | frames played again | seek back one event |");
            Console.WriteLine("|---|---|---|---|---|---|");
            Console.WriteLine($"| {minutes:0.#} min ({frames} frames) | {playback.Events.Count} | {from} | {to} | {to} | {clock.Elapsed.TotalSeconds:0.000} s |");
            Console.WriteLine();
            Console.WriteLine("| keeping the run's recording in memory (as a window run does) | frames | frames that allocated | bytes allocated | devices' own input poll (not the hook's) | recording |");
            Console.WriteLine("|---|---|---|---|---|---|");
            Console.WriteLine($"| the hook's work per frame (frame record, hash, request) | {kept.Frames} | {kept.Allocating} | {kept.Bytes} | {kept.PollBytes} bytes | {new FileInfo(file).Length} bytes |");
            stderr.Write(problems.ToString());
            return code == 0 && playback.EndMatched && to < from ? 0 : 1;
        }
        finally
        {
            Console.SetError(stderr);
            dir.Delete(recursive: true);
        }
    }

    // The autopilot through every level, as long as asked, kept as a window run keeps it; what keeping it allocated.
    private static Measured Record(int frames, string data, string file, TextWriter problems)
    {
        var options = new LaunchOptions { Headless = true, Autoplay = "all", Frames = frames, DataDir = data, NoAds = true };
        var live = new LiveRecording(null, problems);
        var measured = new Measured(live);
        var host = new GameHost(options, GameScenes.RegisterAll) { Hook = measured };
        if (!host.Prepare(problems) || !DriverFactory.TryCreate(options, problems, out var driver))
        {
            throw new InvalidOperationException("the recorded run could not start: " + problems);
        }

        host.Driver = driver;
        host.Run(new HeadlessShell());
        using var stream = File.Create(file);
        live.WriteTo(stream, StateHash.Compute(host.Engine!));
        return measured;
    }

    // Counts the bytes the hook allocates in each frame: its input pass-through and its work after the frame.
    private sealed class Measured(LiveRecording live) : IRunHook, Rickshaw.Platform.IInputBackend
    {
        private Rickshaw.Platform.IInputBackend? _input;
        private long _frameBytes;

        public int Frames { get; private set; }

        public int Allocating { get; private set; }

        public long Bytes { get; private set; }

        public long PollBytes { get; private set; }

        public bool Prepared(GameHost host, TextWriter error) => live.Prepared(host, error);

        public Rickshaw.Platform.IInputBackend WrapInput(Rickshaw.Platform.IInputBackend input)
        {
            _input = live.WrapInput(input);
            return this;
        }

        public void Poll(Rickshaw.Platform.InputState state)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _input!.Poll(state);
            PollBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Started(Rickshaw.Platform.Engine engine) => live.Started(engine);

        public void BeforeFrame(Rickshaw.Platform.Engine engine, float realDelta)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            live.BeforeFrame(engine, realDelta);
            _frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void AfterFrame(Rickshaw.Platform.Engine engine)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            live.AfterFrame(engine);
            _frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Frames++;
            Allocating += _frameBytes > 0 ? 1 : 0;
            Bytes += _frameBytes;
            _frameBytes = 0;
        }

        public int Finish(Rickshaw.Platform.Engine engine) => live.Finish(engine);
    }
}
