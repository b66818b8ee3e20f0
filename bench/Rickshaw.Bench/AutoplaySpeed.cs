using System.Diagnostics;
using System.Globalization;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Bench;

/// <summary>
/// How fast the autopilot plays headless, in game seconds per real second: each level alone in a
/// process of its own (this program started again with "autoplay-one N"; the clock runs from the
/// run's start, so the first scene builds count), each level alone as a fresh run in this one
/// process, and the same levels one after another in one run.
/// </summary>
internal static class AutoplaySpeed
{
    private const float Frame = 1f / 60f;

    public static int Run(IReadOnlyList<int> levels)
    {
        Console.WriteLine("| autopilot, headless | outcome | game s | real s | game s per real s |");
        Console.WriteLine("|---|---|---|---|---|");
        var failed = 0;
        var ratios = new List<double>();
        foreach (var level in levels)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in Environment.GetCommandLineArgs()[0].EndsWith(".dll", StringComparison.Ordinal) ? [Environment.GetCommandLineArgs()[0]] : Array.Empty<string>())
            {
                start.ArgumentList.Add(arg);
            }

            start.ArgumentList.Add("autoplay-one");
            start.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
            using var child = Process.Start(start)!;
            var line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            Console.WriteLine(line);
            failed += child.ExitCode == 0 ? 0 : 1;
            if (line.Split('|', StringSplitOptions.TrimEntries) is { Length: > 6 } cells && double.TryParse(cells[5], CultureInfo.InvariantCulture, out var r))
            {
                ratios.Add(r);
            }
        }

        if (ratios.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| each level alone: lowest {ratios.Min():F0}, median {ratios.Order().ElementAt(ratios.Count / 2):F0} | | | | |"));
        }

        // The same again as fresh runs (a new engine each) in this one process: what is built once
        // per process, and the compiled code, are then shared.
        ratios.Clear();
        foreach (var level in levels)
        {
            failed += Play([level], $"level {level} alone, fresh run in one process", ratios) ? 0 : 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| each level alone in one process: lowest {ratios.Min():F0}, median {ratios.Order().ElementAt(ratios.Count / 2):F0} | | | | |"));
        failed += Play(levels, levels.Count == AutopilotPlan.LevelCount ? "all ten in one run" : $"the first {levels.Count} in one run") ? 0 : 1;
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One level alone in a fresh run of this process.</summary>
    public static int RunOne(int level) => Play([level], $"level {level} alone") ? 0 : 1;

    private static bool Play(IReadOnlyList<int> levels, string what, List<double>? ratios = null)
    {
        var watch = Stopwatch.StartNew();

        // As the game's host does at its start: the city is built on a worker while the menus run.
        _ = Task.Run(GameplayScene.BuildCityAhead);
        var input = new ScriptedInputBackend();
        var engine = new Engine(input);
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        AdService.Enabled = false;

        // Every level open, as after a whole game, so that any one can be chosen alone.
        PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, AutopilotPlan.LevelCount);
        GameScenes.RegisterAll();
        SceneManager.Load(GameScenes.MainMenu);
        var pilot = new Pilot(engine, input, new AutopilotPlan(levels));
        while (!pilot.IsDone && Time.Now < 3600)
        {
            pilot.BeforeFrame();
            engine.Tick(Frame);
        }

        watch.Stop();
        var outcome = pilot.AllCompleted ? "completed" : string.Join(", ", pilot.Levels.Select(l => l.Outcome));
        var real = watch.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {outcome} | {Time.Now:F0} | {real:F2} | {Time.Now / real:F0} |"));
        ratios?.Add(Time.Now / real);
        return pilot.AllCompleted;
    }
}
