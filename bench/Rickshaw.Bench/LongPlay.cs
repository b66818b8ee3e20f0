/*
 * Plays the levels round after round in a single engine until the requested game time has passed,
 * and takes a resource sample at each scene activation. Run hooks the sampling onto SceneManager,
 * then gives each round a new autopilot on the same engine, so whatever survives a load adds up
 * from round to round. At the end it prints an early sample beside the last one, can write all
 * samples as JSON, and returns 0 or 1.
 */
using System.Diagnostics;
using System.Text.Json;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Bench;

/// <summary>
/// An hour of game time headless: the autopilot plays every level again and again in one process,
/// and after each scene load the managed heap, the process's resident memory, its open files and
/// the engine's live behaviours are recorded, so that growth across loads shows.
/// </summary>
internal static class LongPlay
{
    private const float Frame = 1f / 60f;

    public static int Run(double gameSeconds, string? jsonPath)
    {
        var input = new ScriptedInputBackend();
        var engine = new Engine(input);
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        GameScenes.RegisterAll();

        var samples = new List<Sample>();
        var loads = 0;
        // Subscribed before the first Load below, so the opening main menu is sampled too.
        SceneManager.SceneActivated += scene =>
        {
            loads++;
            // A forced full collection leaves only reachable objects in the figure, so a rise
            // means something is still held and not merely uncollected. Its time is part of the
            // real seconds reported.
            var managed = GC.GetTotalMemory(forceFullCollection: true);
            using var self = Process.GetCurrentProcess();
            samples.Add(new Sample(loads, scene.Name, Time.Now, managed / 1048576.0, self.WorkingSet64 / 1048576.0, OpenFiles(), engine.BehaviourCount, engine.Physics.BodyCount, engine.Scheduler.PendingTimed));
        };

        SceneManager.Load(GameScenes.MainMenu);
        var watch = Stopwatch.StartNew();
        var rounds = 0;
        var completed = 0;
        var played = 0;
        string? failure = null;
        try
        {
            while (Time.Now < gameSeconds)
            {
                // Even rounds use rickshaw 0, odd rounds rickshaw 1.
                var pilot = new Pilot(engine, input, new AutopilotPlan(AutopilotPlan.AllLevels, Rickshaw: rounds % 2));
                // A round begun before the target time may run up to 3600 game seconds past it, so
                // it can finish and its levels are not counted as failures just for being cut
                // short.
                while (!pilot.IsDone && Time.Now < gameSeconds + 3600)
                {
                    pilot.BeforeFrame();
                    engine.Tick(Frame);
                }

                rounds++;
                played += pilot.Levels.Count;
                foreach (var level in pilot.Levels)
                {
                    if (level.Outcome == "completed")
                    {
                        completed++;
                    }
                }

                // The next round starts where a player would: back on the main menu.
                if (SceneManager.ActiveScene.Name != GameScenes.MainMenu)
                {
                    SceneManager.Load(GameScenes.MainMenu);
                }
            }
        }
        catch (Exception e)
        {
            // An exception ends the play but not the report: the samples taken so far are still
            // printed and written, and the exit code becomes 1.
            failure = e.ToString();
        }

        watch.Stop();
        // Drops the first quarter, where caches and compiled code are still filling up, so that it
        // does not pass for growth. With 40 samples, load 11 is compared with load 40; with four
        // or fewer, all are kept.
        var settled = samples.Count > 4 ? samples.Skip(samples.Count / 4).ToList() : samples;
        var first = settled.FirstOrDefault();
        var last = settled.LastOrDefault();
        Console.WriteLine($"| long play | {Time.Now / 60:F0} game min in {watch.Elapsed.TotalSeconds:F0} real s | {rounds} rounds, {completed}/{played} levels completed, {loads} scene loads |");
        if (first is not null && last is not null)
        {
            Console.WriteLine($"| after load {first.Load} → {last.Load} | managed {first.ManagedMb:F1} → {last.ManagedMb:F1} MB | resident {first.ResidentMb:F0} → {last.ResidentMb:F0} MB | open files {first.OpenFiles} → {last.OpenFiles} | behaviours {first.Behaviours} → {last.Behaviours} |");
        }

        if (failure is not null)
        {
            Console.WriteLine($"| exception | {failure.Split('\n')[0]} |");
        }

        if (jsonPath is not null)
        {
            // Writes the full sample list, including the early quarter left out of the console
            // comparison.
            File.WriteAllText(jsonPath, JsonSerializer.Serialize(new { rounds, completed, played, loads, realSeconds = watch.Elapsed.TotalSeconds, gameSeconds = Time.Now, failure, samples }, new JsonSerializerOptions { WriteIndented = true }));
        }

        return failure is null && completed == played ? 0 : 1;
    }

    /// <summary>
    /// Counts the process's descriptors through /proc. Where that directory is missing or
    /// unreadable the result is -1, so a sample is still taken.
    /// </summary>
    private static int OpenFiles()
    {
        try
        {
            return Directory.GetFileSystemEntries("/proc/self/fd").Length;
        }
        catch (IOException)
        {
            return -1;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private sealed record Sample(int Load, string Scene, double GameSeconds, double ManagedMb, double ResidentMb, int OpenFiles, int Behaviours, int Bodies, int PendingCalls);
}
