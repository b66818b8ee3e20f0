using System.Globalization;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Ghost;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Bench;

/// <summary>
/// The ghost's cost, headless: each level is played by the autopilot three times over one data
/// folder (a temporary one). The first run keeps its ghost; the second races it; the third is the
/// same run with the ghost turned off. The autopilot's runs are the same frame for frame, so the
/// bytes the second run allocated in the frames with the ghost out, less what the third allocated
/// in the same frames, are what the ghost allocated (the level itself allocates at some events,
/// such as its typewriter's texts). The ghost's size is the file's bytes per minute of the run it holds.
/// </summary>
internal static class GhostBench
{
    private const float Frame = 1f / 60f;

    public static int Run(IReadOnlyList<int> levels)
    {
        Console.WriteLine("| level | ghost steps | ghost file | bytes per minute of play | frames with the ghost out | bytes per frame, ghost on | the same frames, ghost off | the ghost's bytes per frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var failed = 0;
        foreach (var level in levels)
        {
            var folder = Directory.CreateTempSubdirectory("rickshaw-ghost-bench-").FullName;
            try
            {
                failed += Measure(level, folder) ? 0 : 1;
            }
            finally
            {
                GhostRace.Enabled = true;
                Directory.Delete(folder, recursive: true);
            }
        }

        return failed == 0 ? 0 : 1;
    }

    private static bool Measure(int level, string folder)
    {
        if (Play(level, folder) is null || GhostStore.Load(level) is not { } ghost)
        {
            Console.WriteLine($"| {level} | the first run kept no ghost | | | | | | |");
            return false;
        }

        var bytes = ghost.Encode().Length;
        var minutes = ghost.Count * Time.FixedDelta / 60.0;
        var on = Play(level, folder);
        GhostRace.Enabled = false;
        var off = Play(level, folder);
        if (on is null || off is null)
        {
            Console.WriteLine($"| {level} | {ghost.Count} | {bytes} B | | a run was not completed | | | |");
            return false;
        }

        long withGhost = 0, without = 0;
        var frames = 0;
        for (var f = 0; f < on.Count && f < off.Count; f++)
        {
            if (on[f].GhostOut)
            {
                frames++;
                withGhost += on[f].Bytes;
                without += off[f].Bytes;
            }
        }

        var ghostBytes = frames == 0 ? double.NaN : (withGhost - without) / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {level} | {ghost.Count} | {bytes} B | {bytes / minutes:F0} B | {frames} | {withGhost / (double)frames:F2} B | {without / (double)frames:F2} B | {ghostBytes:F2} B |"));
        return frames > 0 && withGhost == without;
    }

    // One autopilot run of the level from the menus: each frame's bytes, and whether the ghost was
    // out (after its first second, which builds its model once), or null when the level was not completed.
    private static List<(long Bytes, bool GhostOut)>? Play(int level, string folder)
    {
        GameplayScene.BuildCityAhead();
        var input = new ScriptedInputBackend();
        var engine = new Engine(input);

        // A new engine is a new run with its progress in memory; the ghost is kept in a folder, as a player's is.
        PersistentStore.Open(folder);
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        AdService.Enabled = false;
        PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, AutopilotPlan.LevelCount);
        GameScenes.RegisterAll();
        SceneManager.Load(GameScenes.MainMenu);
        var pilot = new Pilot(engine, input, new AutopilotPlan([level]));
        var frames = new List<(long, bool)>(200_000);
        GhostRecorder? recorder = null;
        var outSince = double.NaN;
        while (!pilot.IsDone && Time.Now < 3600)
        {
            pilot.BeforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(Frame);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            var ghostOut = false;
            if (engine.ActiveScene.Name == GameScenes.Gameplay && engine.PendingLoads == 0)
            {
                // Looked up outside the measured tick: a level that is restarted is a new scene with its own.
                if (recorder is null || recorder.IsDestroyed)
                {
                    recorder = engine.ActiveScene.FindObjectOfType<GhostRecorder>();
                }

                if (recorder?.Car is { Shown: true })
                {
                    outSince = double.IsNaN(outSince) ? Time.Now : outSince;
                    ghostOut = Time.Now - outSince >= 1.0;
                }
                else
                {
                    outSince = double.NaN;
                }
            }

            frames.Add((made, ghostOut));
        }

        return pilot.AllCompleted ? frames : null;
    }
}
