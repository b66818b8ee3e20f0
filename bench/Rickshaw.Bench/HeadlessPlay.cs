using Stopwatch = System.Diagnostics.Stopwatch;
using Rickshaw.Desktop;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// The game run headless as fast as the machine goes, through the real host and the real scenes:
/// a level's gameplay with the rickshaw driven along the streets by the driving keys. It measures
/// the game seconds played per real second, the cost and the allocation of a steady frame, and the
/// collections per minute of play.
/// </summary>
internal static class HeadlessPlay
{
    /// <summary>What one headless run measured.</summary>
    internal sealed record Result(
        int Level,
        double GameSeconds,
        double RealSeconds,
        int Frames,
        double MicrosPerFrame,
        double BytesPerFrame,
        int Collections,
        double MetresDriven,
        bool Driving)
    {
        public double GameSecondsPerRealSecond => GameSeconds / RealSeconds;

        public double CollectionsPerMinute => Collections / (GameSeconds / 60.0);
    }

    /// <summary>Plays <paramref name="level"/> headless: the opening until the wheel is handed over, then <paramref name="frames"/> measured frames of driving.</summary>
    public static Result Run(int level, int frames, int rickshaw = 0)
    {
        var data = Directory.CreateTempSubdirectory("rickshaw-bench-");
        try
        {
            var options = new LaunchOptions
            {
                Headless = true,
                Scene = "Gameplay",
                Level = level,
                Rickshaw = rickshaw,
                DataDir = data.FullName,
                NoAds = true,
            };
            var driver = new DrivingDriver(frames);
            var host = new GameHost(options, Desktop.Program.RegisterScenes);
            var quiet = Debug.WriteToStandardError;
            Debug.WriteToStandardError = false;
            try
            {
                if (!host.Prepare(Console.Error))
                {
                    throw new InvalidOperationException("the headless host did not start");
                }

                host.Driver = driver;
                using var shell = new HeadlessShell();
                host.Run(shell);
            }
            finally
            {
                Debug.Close();
                Debug.WriteToStandardError = quiet;
            }

            return driver.Result(level);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // Drives, and measures only the frames after the wheel was handed over and the run settled.
    private sealed class DrivingDriver(int frames) : IFrameDriver
    {
        private const int SettleFrames = 120;
        private const int ReachLimitFrames = 60 * 90;

        private readonly BenchPilot _pilot = new();
        private readonly Stopwatch _watch = new();
        private int _frame;
        private int _measured;
        private int _settled = -1;
        private long _bytesBefore;
        private long _frameBytes;
        private double _gameStart;
        private int _gcStart;
        private double _metres;
        private System.Numerics.Vector3? _last;
        private bool _driving = true;

        public Result Result(int level) => new(
            level,
            Time.Now - _gameStart,
            _watch.Elapsed.TotalSeconds,
            _measured,
            _watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, _measured),
            _frameBytes / (double)Math.Max(1, _measured),
            GC.CollectionCount(0) - _gcStart,
            _metres,
            _driving);

        public bool BeforeFrame(Engine engine, ScriptedInputBackend input)
        {
            input.Override = true;
            _frame++;
            _pilot.Step(engine, input);
            if (_settled < 0 && (_pilot.Driving || _frame > ReachLimitFrames))
            {
                _settled = _frame;
            }

            if (_settled >= 0 && _frame == _settled + SettleFrames)
            {
                _gameStart = Time.Now;
                _gcStart = GC.CollectionCount(0);
                _watch.Start();
            }

            // Counted from here to the start of AfterFrame: the engine's frame and the host's sound and ads.
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            return true;
        }

        public bool AfterFrame(Engine engine)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
            if (!_watch.IsRunning)
            {
                return true;
            }

            _frameBytes += bytes;
            _measured++;
            _driving &= _pilot.Driving;
            if (_pilot.Vehicle is { } v)
            {
                var at = v.Transform.Position;
                _metres += _last is { } last ? System.Numerics.Vector3.Distance(last, at) : 0;
                _last = at;
            }

            if (_measured < frames)
            {
                return true;
            }

            _watch.Stop();
            return false;
        }

        public int Finish(Engine? engine) => 0;
    }
}
