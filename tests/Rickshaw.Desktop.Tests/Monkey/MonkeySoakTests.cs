/*
 * Starts the program in a process of its own for each run and judges it by its exit code and the
 * lines that Report picks out of its error output. The soak runs its seeds in parallel, then goes
 * through the results in seed order and adds their coverage lines up in SoakCoverage, because a
 * win and a failure in each level are demanded of the sum, not of one seed. The replay test
 * compares such reports, and the last test calls the driver's factory directly, without a process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Rickshaw.Game.Scenes;
using Xunit.Abstractions;

namespace Rickshaw.Desktop.Tests.Monkey;

/// <summary>The monkey on the real game: the program itself, headless, one process per seed.</summary>
public sealed class MonkeySoakTests(ITestOutputHelper output)
{
    private const int TotalEvents = 100_000;
    /// <summary>
    /// Each seed gets 100,000 / 8 = 12,500 events. Seeds run from 1 to 8, so four of them, the even
    /// ones, start with a finished player's save.
    /// </summary>
    private const int Seeds = 8;

    [Fact]
    public void A_hundred_thousand_events_over_eight_seeds_break_none_of_the_games_invariants_and_win_and_fail_every_level_and_run_the_tank_dry()
    {
        var runs = new ConcurrentDictionary<int, ProgramProcess.Result>();
        var clock = Stopwatch.StartNew();
        // The bodies write their results from several threads, hence the concurrent dictionary.
        // The upper bound is exclusive, so Seeds + 1 makes 8 the last seed.
        Parallel.For(1, Seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, seed =>
        {
            using var dir = new TempDir();
            if (seed % 2 == 0)
            {
                // A player who has finished the game, so that every level gets its share of the run.
                File.WriteAllText(dir.File("progress.json"), """{ "LevelsUnlocked": 10, "CurrentLevel": 9 }""");
            }

            runs[seed] = Monkey(TotalEvents / Seeds, seed, dir.Path, timeoutSeconds: 900);
        });
        output.WriteLine($"{TotalEvents} events over {Seeds} seeds: {clock.Elapsed.TotalSeconds:0.0} s of real time on {Environment.ProcessorCount} processors");

        var total = new SoakCoverage();
        foreach (var (seed, run) in runs.OrderBy(r => r.Key))
        {
            var report = Report(run);
            output.WriteLine($"seed {seed}: {report}");
            Assert.True(run.ExitCode == 0, $"seed {seed}, exit code {run.ExitCode}: {report}");
            Assert.Contains("every check held", report, StringComparison.Ordinal);
            // The spaces around the name make it match as a whole word, so a scene whose name
            // merely contains it does not count.
            foreach (var scene in (string[])[GameScenes.MainMenu, GameScenes.LevelSelection, GameScenes.Gameplay])
            {
                Assert.Contains($" {scene} ", Between(report, "scenes entered:", ";"), StringComparison.Ordinal);
            }

            total.Add(report);
        }

        var table = total.Table();
        output.WriteLine(table);
        // A level won under one seed and failed under another passes, since the sums are checked.
        for (var level = 0; level < MonkeyCoverage.LevelCount; level++)
        {
            Assert.True(total.Wins[level] > 0 && total.Failures[level] > 0, $"level {level} was not both won and failed over the seeds:\n{table}");
        }

        // The fuel level's own failure comes only to a hand that means it: the tank runs dry.
        Assert.True(total.Causes[MonkeySteering.FuelLevel].GetValueOrDefault(MonkeyCoverage.FuelFailure) > 0, $"the tank never ran dry in level {MonkeySteering.FuelLevel}:\n{table}");
    }

    [Fact]
    public void The_same_seed_replays_the_same_run_of_the_game_and_another_seed_does_not()
    {
        // Keyed by position and not by seed, because seed 21 runs twice and one report would
        // overwrite the other.
        var runs = new ConcurrentDictionary<int, string>();
        int[] seeds = [21, 21, 22];
        Parallel.ForEach(seeds, (seed, _, i) =>
        {
            using var dir = new TempDir();
            var run = Monkey(1500, seed, dir.Path, timeoutSeconds: 300);
            Assert.True(run.ExitCode == 0, Report(run));
            runs[(int)i] = Report(run);
        });

        // Whole reports must match for one seed. Against the other seed only the trace is
        // compared, as the report names its seed and would differ even if the events did not.
        Assert.Equal(runs[0], runs[1]);
        Assert.NotEqual(Between(runs[0], "trace ", "\n"), Between(runs[2], "trace ", "\n"));
    }

    [Fact]
    public void The_monkey_counts_events_so_a_frame_limit_is_refused()
    {
        var error = new StringWriter();

        Assert.False(MonkeyDriver.TryCreate(new LaunchOptions { Headless = true, Monkey = 10, Frames = 5 }, error, out var driver));

        Assert.Null(driver);
        Assert.Equal("rickshaw: --monkey counts events, not frames; leave out --frames.", error.ToString().Trim());
    }

    private static ProgramProcess.Result Monkey(int events, int seed, string dataDir, int timeoutSeconds) =>
        ProgramProcess.Run(
            ["--headless", "--monkey", events.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir],
            timeoutSeconds: timeoutSeconds);

    // The monkey's own lines: its verdict, and on a failure how to replay it.
    private static string Report(ProgramProcess.Result run) =>
        string.Join('\n', run.Error.Split('\n').Where(l => l.StartsWith("Monkey: ", StringComparison.Ordinal) || l.StartsWith("Crash: ", StringComparison.Ordinal))) + "\n";

    /// <summary>
    /// A missing start fails the test and shows the text, while a missing end means that the rest
    /// of the text is taken.
    /// </summary>
    private static string Between(string text, string start, string end)
    {
        var from = text.IndexOf(start, StringComparison.Ordinal);
        Assert.True(from >= 0, $"no \"{start}\" in: {text}");
        from += start.Length;
        var to = text.IndexOf(end, from, StringComparison.Ordinal);
        return text[from..(to < 0 ? text.Length : to)];
    }

    // The monkeys' coverage lines added up over the seeds.
    private sealed class SoakCoverage
    {
        /// <summary>
        /// Group 1 is the level, 2 to 6 are the counts and 7 is the causes without their brackets,
        /// empty if there are none: "failures 3 (police 2, time 1)" gives 3 and "police 2, time 1".
        /// The pattern has to follow the monkey's wording, because a line it does not match adds
        /// nothing to the totals.
        /// </summary>
        private static readonly Regex LevelLine = new(
            @"^Monkey: coverage: level (\d+): entered (\d+), pick-ups (\d+), drop-offs (\d+), wins (\d+), failures (\d+)(?: \((.*)\))?$",
            RegexOptions.CultureInvariant);

        private static readonly Regex PanelsLine = new(@"^Monkey: coverage: pauses \d+; panels seen: (.*)$", RegexOptions.CultureInvariant);

        public int[] Entered { get; } = new int[MonkeyCoverage.LevelCount];

        public int[] PickUps { get; } = new int[MonkeyCoverage.LevelCount];

        public int[] DropOffs { get; } = new int[MonkeyCoverage.LevelCount];

        public int[] Wins { get; } = new int[MonkeyCoverage.LevelCount];

        public int[] Failures { get; } = new int[MonkeyCoverage.LevelCount];

        public SortedDictionary<string, int>[] Causes { get; } = Enumerable.Range(0, MonkeyCoverage.LevelCount).Select(_ => new SortedDictionary<string, int>(StringComparer.Ordinal)).ToArray();

        public SortedDictionary<string, int> Panels { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Call it once per report, since a second call with the same one counts it twice. Lines
        /// that match neither pattern are skipped, and a level number of LevelCount or more would
        /// throw on the array index.
        /// </summary>
        public void Add(string report)
        {
            foreach (var line in report.Split('\n'))
            {
                if (LevelLine.Match(line) is { Success: true } m)
                {
                    var level = Number(m.Groups[1].Value);
                    Entered[level] += Number(m.Groups[2].Value);
                    PickUps[level] += Number(m.Groups[3].Value);
                    DropOffs[level] += Number(m.Groups[4].Value);
                    Wins[level] += Number(m.Groups[5].Value);
                    Failures[level] += Number(m.Groups[6].Value);
                    AddCounts(Causes[level], m.Groups[7].Value);
                }
                else if (PanelsLine.Match(line) is { Success: true } p && p.Groups[1].Value != "none")
                {
                    // The word "none" is ruled out by the condition because it carries no count
                    // for AddCounts to read.
                    AddCounts(Panels, p.Groups[1].Value);
                }
            }
        }

        public string Table()
        {
            var text = new StringBuilder("level | entered | pick-ups | drop-offs | wins | failures (by cause)\n");
            for (var i = 0; i < MonkeyCoverage.LevelCount; i++)
            {
                var causes = Causes[i].Count == 0 ? "" : " (" + string.Join(", ", Causes[i].Select(c => $"{c.Key} {c.Value}")) + ")";
                text.Append(CultureInfo.InvariantCulture, $"{i} | {Entered[i]} | {PickUps[i]} | {DropOffs[i]} | {Wins[i]} | {Failures[i]}{causes}\n");
            }

            return text.Append("panels seen: ").AppendJoin(", ", Panels.Select(p => $"{p.Key} {p.Value}")).ToString();
        }

        // "police 2, time 1" or "ad 8, pause 2": a name and a count, comma separated.
        private static void AddCounts(SortedDictionary<string, int> into, string list)
        {
            // An empty list, as from a level without causes, gives no items and changes nothing.
            foreach (var item in list.Split(", ", StringSplitOptions.RemoveEmptyEntries))
            {
                // The last space separates the count, so a name may hold spaces itself: "a b 3"
                // adds 3 to "a b".
                var space = item.LastIndexOf(' ');
                into[item[..space]] = into.GetValueOrDefault(item[..space]) + Number(item[(space + 1)..]);
            }
        }

        private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
    }
}
