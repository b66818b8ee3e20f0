using System.Globalization;
using System.Numerics;
using Rickshaw.Desktop;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// A recorded run (a person's drive in the window, say) played again headless, and the drive as it
/// went: per level, how long it took, how far the rickshaw went and how much of that on the pavement,
/// its lowest up·Y (with when and how fast), the seconds it leaned past up·Y 0.95, its resets, the
/// ride's incidents (bumps, hard stops, scares at the river) and the traffic and people it ran into. Exit code 1 when the replay went
/// another way than the recording.
/// </summary>
internal static class ReplayDrive
{
    // REPLAY_TRACE=FROM,TO (seconds since the scene began) prints the rickshaw's pose and the nearest
    // vehicle every tenth of a second between them, to see what happened at a moment the table names.
    private static readonly (double From, double To)? Trace =
        Environment.GetEnvironmentVariable("REPLAY_TRACE") is { } trace && trace.Split(',') is [var from, var to]
            ? (double.Parse(from, CultureInfo.InvariantCulture), double.Parse(to, CultureInfo.InvariantCulture))
            : null;

    // The road's surface is at 0; a pavement's top lies above this.
    private const float PavementTop = 0.08f;

    public static int Run(string file)
    {
        using var replay = ReplayFile.Read(file, out var problem);
        if (replay is null)
        {
            Console.Error.WriteLine($"replay-drive: {file} {problem}.");
            return 2;
        }

        Rickshaw.Platform.Debug.WriteToStandardError = false;
        var options = ReplayPlayer.OptionsFor(replay, new LaunchOptions { Replay = file, DataDir = Directory.CreateTempSubdirectory("rickshaw-replay-drive-").FullName });
        var player = new ReplayPlayer(replay, file, TextWriter.Null, Console.Error);
        var watch = new Watch(player);
        var host = new GameHost(options, GameScenes.RegisterAll) { Hook = watch };
        int code;
        try
        {
            if (!host.Prepare(Console.Error) || !DriverFactory.TryCreate(options, Console.Error, out var driver))
            {
                return 2;
            }

            host.Driver = driver;
            code = host.Run(player);
        }
        finally
        {
            Rickshaw.Platform.Debug.Close();
        }

        Console.WriteLine("| level | time since the scene began | driven | on the pavement | lowest up·Y | seconds past up·Y 0.95 | resets | ride's incidents | traffic bumped | people brushed |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var l in watch.Levels)
        {
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {l.Level} | {l.Seconds:F1} s | {l.Metres:F0} m | {l.PavementMetres:F0} m ({(l.Metres > 0 ? l.PavementMetres / l.Metres : 0):P0}) | {l.LowestUp:F3} at {l.LowestAt:F1} s, {l.LowestSpeed * 3.6f:F0} km/h | {l.LeaningSeconds:F2} | {l.Resets} | {l.RideBumps} | {l.TrafficBumps} | {l.Stumbles} |"));
        }

        Console.WriteLine();
        Console.WriteLine(code == 0 ? "The replay ended on the recording's final hash." : "The replay went another way than the recording: the figures are of that run.");
        return code;
    }

    private sealed class LevelDrive(int level)
    {
        public int Level { get; } = level;

        public double Seconds;
        public double Metres;
        public double PavementMetres;
        public float LowestUp = 1f;
        public double LowestAt;
        public float LowestSpeed;
        public double LeaningSeconds;
        public int Resets;
        public int RideBumps;
        public int TrafficBumps;
        public int Stumbles;
    }

    // Looks at the rickshaw after every frame the replay plays.
    private sealed class Watch(ReplayPlayer player) : IRunHook
    {
        private Scene? _scene;
        private LevelDrive? _level;
        private Vector3 _last;
        private bool _hasLast;
        private double _start;
        private int _trafficAtStart;
        private int _stumblesAtStart;
        private CityLife? _life;

        public List<LevelDrive> Levels { get; } = new();

        public bool Prepared(GameHost host, TextWriter error) => player.Prepared(host, error);

        public IInputBackend WrapInput(IInputBackend input) => player.WrapInput(input);

        public void Started(Engine engine) => player.Started(engine);

        public void BeforeFrame(Engine engine, float realDelta) => player.BeforeFrame(engine, realDelta);

        public void AfterFrame(Engine engine)
        {
            player.AfterFrame(engine);
            if (GameManager.Instance is not { } gm || gm.SelectedRickshaw is not { } go || go.GetComponent<VehicleController>() is not { Body: { } body } vehicle)
            {
                return;
            }

            if (!ReferenceEquals(gm.GameObject.Scene, _scene))
            {
                _scene = gm.GameObject.Scene;
                _level = new LevelDrive(gm.levelIndex);
                Levels.Add(_level);
                _life = _scene.FindObjectOfType<CityLife>();
                _trafficAtStart = _life?.Bumps ?? 0;
                _stumblesAtStart = _life?.Stumbles ?? 0;
                _start = Time.Now;
                _hasLast = false;
            }

            var level = _level!;
            var at = vehicle.Transform.Position;
            if (_hasLast)
            {
                var step = (at - _last) with { Y = 0f };
                if (step.Length() >= 2f)
                {
                    // Moved far in one frame: a reset, not driving.
                    level.Resets++;
                }
                else if (!gm.OutcomeDecided)
                {
                    level.Metres += step.Length();
                    level.PavementMetres += at.Y > PavementTop ? step.Length() : 0f;
                }
            }

            _last = at;
            _hasLast = true;
            var up = vehicle.Transform.Up.Y;
            var speed = (body.Velocity with { Y = 0f }).Length();
            if (up < level.LowestUp)
            {
                level.LowestUp = up;
                level.LowestAt = Time.Now - _start;
                level.LowestSpeed = speed;
            }

            level.LeaningSeconds += up < 0.95f ? Time.Delta : 0f;
            if (Trace is var (from, to) && Time.Now - _start >= from && Time.Now - _start <= to && Time.FrameCount % 6 == 0)
            {
                var near = _life?.Vehicles.Where(v => v.Active).OrderBy(v => Vector3.Distance(v.Position, at)).FirstOrDefault();
                var ahead = Engine.Current.Physics.Raycast(at + new Vector3(0f, 0.8f, 0f), vehicle.Transform.Forward with { Y = 0f }, 3f, out var hit) ? hit.Collider.GameObject.Name : "nothing";
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t {Time.Now - _start:F2} at {at.X:F2},{at.Y:F3},{at.Z:F2} up {up:F3} fwd {vehicle.Transform.Forward.X:F2},{vehicle.Transform.Forward.Y:F2},{vehicle.Transform.Forward.Z:F2} v {speed:F2} near {near?.Kind} {near?.Position.X:F2},{near?.Position.Z:F2} fwd {near?.Forward.X:F2},{near?.Forward.Z:F2} spd {near?.Speed:F2}; within 3 m ahead {ahead}"));
            }
            level.Seconds = Time.Now - _start;
            level.RideBumps = gm.Ride?.Incidents ?? 0;
            level.TrafficBumps = (_life?.Bumps ?? 0) - _trafficAtStart;
            level.Stumbles = (_life?.Stumbles ?? 0) - _stumblesAtStart;
        }

        public int Finish(Engine engine) => player.Finish(engine);
    }
}
