using BenchmarkDotNet.Running;

namespace Rickshaw.Bench;

/// <summary>Benchmarks: "platform" prints the quick per-frame figures, "drive" steady driving, "load" the gameplay load, "autoplay" the autopilot's speed, "longplay" an hour of play, "handling" how the rickshaws drive and meet the scenery, "kerb-hug" driving along the kerb line into its posts and trees, "keyboard" a careful person's drive, "traffic" what the city's traffic costs; "bdn" runs BenchmarkDotNet.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "platform";
        switch (mode)
        {
            case "platform":
                var (micros, bytes) = PlatformFrame.Measure(1000, 6000);
                Console.WriteLine("| benchmark | per frame | allocated per frame |");
                Console.WriteLine("|---|---|---|");
                Console.WriteLine($"| headless frame, 1,000 behaviours with a pending call and a routine | {micros:F1} µs | {bytes:F3} B |");
                return bytes == 0 ? 0 : 1;
            case "drive":
                foreach (var level in new[] { 2, 4, 8 })
                {
                    var r = HeadlessPlay.Run(level, 1800);
                    Console.WriteLine(r);
                }

                return 0;
            case "load":
                // load [loads, default 11]: the gameplay scene loaded again and again
                return SceneLoad.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 11);
            case "autoplay":
                // autoplay [levels, default all ten]: the first N levels, each alone, then together
                return AutoplaySpeed.Run(Levels(args, 1));
            case "autoplay-one":
                return AutoplaySpeed.RunOne(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
            case "longplay":
                // longplay [game seconds, default an hour] [json file]
                var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3600;
                return LongPlay.Run(seconds, args.Length > 2 ? args[2] : null);
            case "handling":
                // handling [json file] [levels the chase camera is watched in, default all ten]
                return Handling.Run(args.Length > 1 ? args[1] : null, Levels(args, 2));
            case "alloc":
                // alloc [levels, default all ten]: bytes per frame of each level under the autopilot
                return LevelAllocations.Run(Levels(args, 1));
            case "ghost":
                // ghost [levels, default all ten]: a ghost file's size and the bytes per frame while one is drawn
                return GhostBench.Run(Levels(args, 1));
            case "replay-memory":
                // replay-memory [MB ...]: the replay reader's peak memory for files of those sizes (default 8 64 512)
                return ReplayMemory.Run(args.Length > 1 ? [.. args[1..].Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture))] : [8, 64, 512]);
            case "replay-memory-one":
                return ReplayMemory.RunOne(args[1]);
            case "seek":
                // seek [minutes of play, default ten]: the theatre sent back one event near the end of such a run
                return TheatreSeek.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
            case "numerics-bits":
                // numerics-bits: a hash per math operation; bench/numerics-bits.sh compares them across CPU settings
                return NumericsBits.Run();
            case "keyboard":
                // keyboard [json file] [the first N levels, or a list such as "9" or "5,6"; default all ten] [rickshaws, default "0,1"]
                return Keyboard.Run(
                    args.Length > 1 ? args[1] : null,
                    args.Length > 2 && args[2].Contains(',', StringComparison.Ordinal) || (args.Length > 2 && args[2].StartsWith('@'))
                        ? ParseList(args[2].TrimStart('@'))
                        : Levels(args, 2),
                    args.Length > 3 ? args[3].Split(',').Select(r => int.Parse(r, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [0, 1]);
            case "traffic":
                // traffic [--smoke]: the cost per fixed step of vehicles and people round the rickshaw
                return TrafficCost.Run(args.Length > 1 && args[1] == "--smoke");
            case "kerb-hug":
                // kerb-hug: the share of speed kept driving along the kerb line into its posts and trees
                return Grazes.KerbHug();
            case "parked-car-ends":
                // parked-car-ends: along the street into a parked car's end, how far the rickshaw leans and rises
                return Grazes.ParkedCarEnds();
            case "replay-drive":
                // replay-drive FILE: a recorded run played again headless, and how its drive went per level
                if (args.Length < 2)
                {
                    Console.Error.WriteLine("replay-drive needs the recording's file");
                    return 2;
                }

                return ReplayDrive.Run(args[1]);
            case "bdn":
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
                return 0;
            default:
                Console.Error.WriteLine($"unknown benchmark \"{mode}\"; use platform, drive, load, autoplay, alloc, ghost, seek, longplay, handling, kerb-hug, keyboard, traffic, parked-car-ends, replay-drive, replay-memory, numerics-bits or bdn");
                return 2;
        }
    }

    // A list of level indices as the autopilot takes it ("5,6"; "@9" for one level alone).
    private static IReadOnlyList<int> ParseList(string text) =>
        Rickshaw.Game.Autopilot.AutopilotPlan.TryParseLevels(text, out var levels, out var error) ? levels : throw new ArgumentException(error);

    // The first N levels, N read from args[at] (1 to 10), or all ten when it is not given.
    private static IReadOnlyList<int> Levels(string[] args, int at)
    {
        if (args.Length <= at)
        {
            return Rickshaw.Game.Autopilot.AutopilotPlan.AllLevels;
        }

        if (!int.TryParse(args[at], System.Globalization.CultureInfo.InvariantCulture, out var count) || count < 1 || count > Rickshaw.Game.Autopilot.AutopilotPlan.LevelCount)
        {
            throw new ArgumentException($"the level count must be 1 to {Rickshaw.Game.Autopilot.AutopilotPlan.LevelCount}, not \"{args[at]}\"");
        }

        return Rickshaw.Game.Autopilot.AutopilotPlan.AllLevels.Take(count).ToArray();
    }
}
