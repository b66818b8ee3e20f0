using System.Collections.Concurrent;
using System.Diagnostics;
using Rickshaw.Game.Scenes;
using Xunit.Abstractions;

namespace Rickshaw.Desktop.Tests.Monkey;

/// <summary>The monkey on the real game: the program itself, headless, one process per seed.</summary>
public sealed class MonkeySoakTests(ITestOutputHelper output)
{
    private const int TotalEvents = 100_000;
    private const int Seeds = 8;

    [Fact]
    public void A_hundred_thousand_random_events_over_eight_seeds_break_none_of_the_games_invariants()
    {
        var runs = new ConcurrentDictionary<int, ProgramProcess.Result>();
        var clock = Stopwatch.StartNew();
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

        foreach (var (seed, run) in runs.OrderBy(r => r.Key))
        {
            var report = Report(run);
            output.WriteLine($"seed {seed}: {report}");
            Assert.True(run.ExitCode == 0, $"seed {seed}, exit code {run.ExitCode}: {report}");
            Assert.Contains("every check held", report, StringComparison.Ordinal);
            foreach (var scene in (string[])[GameScenes.MainMenu, GameScenes.LevelSelection, GameScenes.Gameplay])
            {
                Assert.Contains($" {scene} ", Between(report, "scenes entered:", ";"), StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void The_same_seed_replays_the_same_run_of_the_game_and_another_seed_does_not()
    {
        var runs = new ConcurrentDictionary<int, string>();
        int[] seeds = [21, 21, 22];
        Parallel.ForEach(seeds, (seed, _, i) =>
        {
            using var dir = new TempDir();
            var run = Monkey(1500, seed, dir.Path, timeoutSeconds: 300);
            Assert.True(run.ExitCode == 0, Report(run));
            runs[(int)i] = Report(run);
        });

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

    private static string Between(string text, string start, string end)
    {
        var from = text.IndexOf(start, StringComparison.Ordinal);
        Assert.True(from >= 0, $"no \"{start}\" in: {text}");
        from += start.Length;
        var to = text.IndexOf(end, from, StringComparison.Ordinal);
        return text[from..(to < 0 ? text.Length : to)];
    }
}
