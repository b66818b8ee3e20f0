/*
 * Runs the gameplay level headless once for each pairing of people and vehicle counts, then once
 * with the level's own counts, and prints a table. Run calls Measure, which builds a fresh host,
 * data folder and Driver for each row; the host then calls the Driver round each frame until it
 * has its figures. The clock, the traffic counts and the log switch are static, so measurements go
 * one after another. The clock has to be set before the first of them, and the empty street has to
 * be the first row, since the others are compared with it.
 */
using System.Globalization;
using Rickshaw.Desktop;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Rickshaw.Bench;

/// <summary>
/// What the city's traffic and people cost per fixed step, headless, through the real host and
/// gameplay scene: a level driven by the bench pilot with 0, 20, 40 and 80 vehicles and 0, 50 and
/// 100 people round the rickshaw, each in a process's run of its own. Prints microseconds per
/// fixed step (the whole frame's work over its fixed steps), what each adds to the empty street, and
/// bytes allocated per frame once the run has settled.
/// </summary>
internal static class TrafficCost
{
    /// <summary>
    /// Zero stays first here and in the people counts: the first pairing measured becomes the
    /// baseline.
    /// </summary>
    private static readonly int[] VehicleCounts = [0, 20, 40, 80];
    private static readonly int[] PeopleCounts = [0, 50, 100];

    public static int Run(bool smoke)
    {
        // Settling lets the physics engine's own buffers grow to the traffic's size before measuring.
        var (settle, frames) = smoke ? (120, 120) : (1800, 1800);
        const int level = 2;
        Console.WriteLine($"| vehicles | people | out (vehicles, people) | µs per fixed step | added to the empty street | of it in traffic and people's own step | bytes per frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        // The ticks this clock yields are later divided by Stopwatch.Frequency, so both must come
        // from the same timer.
        CityLife.StepClock = Stopwatch.GetTimestamp;
        var failed = false;
        double? empty = null;
        var at40 = 0.0;
        var at80 = 0.0;
        foreach (var people in PeopleCounts)
        {
            foreach (var vehicles in VehicleCounts)
            {
                var r = Measure(level, vehicles, people, settle, frames);
                // Assigned only on the first pass, with 0 vehicles and 0 people, so that row shows
                // 0 added.
                empty ??= r.MicrosPerStep;
                var added = r.MicrosPerStep - empty.Value;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {vehicles} | {people} | {r.Vehicles}, {r.People} | {r.MicrosPerStep:F0} | {added:F0} | {r.OwnMicros:F1} | {r.BytesPerFrame:F1} |"));
                // Tests the unrounded average: a single 24-byte allocation in 1800 frames is about
                // 0.013, printed as 0.0, yet fails a full run. A smoke run settles for only 120
                // frames, so its allocations don't count.
                failed |= r.BytesPerFrame > 0 && !smoke;
                if (people == 0 && vehicles == 40)
                {
                    // Divides by the vehicles really out, not the 40 asked for; Max keeps an empty
                    // street from dividing by zero.
                    at40 = r.OwnMicros / Math.Max(1, r.Vehicles);
                }

                if (people == 0 && vehicles == 80)
                {
                    at80 = r.OwnMicros / Math.Max(1, r.Vehicles);
                }
            }
        }

        var normal = Measure(level, null, null, settle, frames);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| normal traffic (the level's own: {normal.Vehicles} vehicles, {normal.People} people) | {normal.MicrosPerStep:F0} µs per fixed step | {normal.MicrosPerStep - empty!.Value:F0} µs added | {normal.OwnMicros:F1} µs in their own step | {normal.BytesPerFrame:F1} B per frame |"));
        // A ratio near 1 means cost grows in line with the count: 0.50 to 0.75 µs gives 1.50. NaN
        // stands in when the 40-vehicle run gave no time.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| 40 to 80 vehicles, no people | {at40:F2} to {at80:F2} µs per vehicle in their own step | {(at40 > 0 ? at80 / at40 : double.NaN):F2} times the cost per vehicle |"));
        return failed ? 1 : 0;
    }

    private sealed record Figures(double MicrosPerStep, double BytesPerFrame, int Vehicles, int People, double OwnMicros);

    /// <summary>
    /// Null counts leave the level's own traffic in place. The log switch is put back and the
    /// folder deleted even when the run throws.
    /// </summary>
    private static Figures Measure(int level, int? vehicles, int? people, int settle, int frames)
    {
        var data = Directory.CreateTempSubdirectory("rickshaw-bench-");
        try
        {
            var options = new LaunchOptions { Headless = true, Scene = "Gameplay", Level = level, DataDir = data.FullName, NoAds = true };
            var driver = new Driver(settle, frames);
            var host = new GameHost(options, Desktop.Program.RegisterScenes);
            var quiet = Debug.WriteToStandardError;
            Debug.WriteToStandardError = false;
            try
            {
                if (!host.Prepare(Console.Error))
                {
                    throw new InvalidOperationException("the headless host did not start");
                }

                // After the new engine (a new run resets them), before the scene is built.
                TrafficSettings.VehicleCount = vehicles;
                TrafficSettings.PeopleCount = people;
                host.Driver = driver;
                using var shell = new HeadlessShell();
                host.Run(shell);
            }
            finally
            {
                Debug.Close();
                Debug.WriteToStandardError = quiet;
            }

            return driver.Figures();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // Drives with the bench pilot; measures the frames after it has the wheel and the run settled.
    private sealed class Driver(int settle, int frames) : IFrameDriver
    {
        private readonly BenchPilot _pilot = new();
        private readonly Stopwatch _watch = new();
        private int _frame;
        /// <summary>
        /// Stays -1 until the pilot drives; then holds the frame at which measuring begins.
        /// </summary>
        private int _start = -1;
        private int _measured;
        private long _steps;
        private long _bytes;
        private long _before;
        private int _vehicles;
        private int _people;
        private long _ownTicks;
        private long _ownSteps;

        /// <summary>
        /// With a 10 MHz timer, 18,000 own ticks over 1800 steps is 1800 µs, or 1 µs per step.
        /// </summary>
        public Figures Figures() => new(
            _watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, _steps), _bytes / (double)Math.Max(1, _measured), _vehicles, _people,
            _ownTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, _ownSteps));

        public bool BeforeFrame(Engine engine, ScriptedInputBackend input)
        {
            input.Override = true;
            _frame++;
            _pilot.Step(engine, input);
            // Waits for the pilot at most 5400 frames, then goes on without it. Driving at frame
            // 300 with 1800 to settle measures frames 2100 to 3899.
            if (_start < 0 && (_pilot.Driving || _frame > 60 * 90))
            {
                _start = _frame + settle;
            }

            if (_frame == _start)
            {
                // Storing the starting count negated lets the closing addition leave the
                // difference: -1000 + 2800 = 1800 steps.
                _steps = -Time.FixedStepCount;
                if (engine.ActiveScene.FindObjectOfType<CityLife>() is { } life)
                {
                    _ownTicks = -life.StepTicks;
                    _ownSteps = -life.Steps;
                }

                _watch.Start();
            }

            // Read last, so the pilot's and the lookup's own allocations stay out of the frame's
            // bytes. The count covers this thread only.
            _before = GC.GetAllocatedBytesForCurrentThread();
            return true;
        }

        public bool AfterFrame(Engine engine)
        {
            // Read before anything else here, for the same reason; settling frames are then
            // discarded.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
            if (!_watch.IsRunning)
            {
                return true;
            }

            _bytes += bytes;
            if (++_measured < frames)
            {
                return true;
            }

            // Stops before the lookup below, so that is not timed.
            _watch.Stop();
            _steps += Time.FixedStepCount;
            if (engine.ActiveScene.FindObjectOfType<CityLife>() is { } life)
            {
                _vehicles = life.ActiveVehicles;
                _people = life.ActivePeople;
                _ownTicks += life.StepTicks;
                _ownSteps += life.Steps;
            }

            return false;
        }

        public int Finish(Engine? engine) => 0;
    }
}
