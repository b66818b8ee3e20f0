using System.Globalization;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Bench;

/// <summary>
/// What each level allocates per frame, headless, played by the autopilot from its menus to its
/// end: only the frames of the level itself count, after its first second (the scene's own set-up),
/// and the frames that allocated are listed with the game's clock, so an allocation made at some
/// event (a drop-off, the second call) can be traced to it: how many frames allocated, and the twelve
/// that allocated most.
/// </summary>
internal static class LevelAllocations
{
    private const float Frame = 1f / 60f;

    public static int Run(IReadOnlyList<int> levels)
    {
        Console.WriteLine("| level | frames measured | bytes per frame | frames that allocated (game s: bytes) |");
        Console.WriteLine("|---|---|---|---|");
        var failed = 0;
        foreach (var level in levels)
        {
            failed += Play(level) ? 0 : 1;
        }

        return failed == 0 ? 0 : 1;
    }

    private static bool Play(int level)
    {
        GameplayScene.BuildCityAhead();
        var input = new ScriptedInputBackend();
        var engine = new Engine(input);
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        AdService.Enabled = false;
        PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, AutopilotPlan.LevelCount);
        GameScenes.RegisterAll();
        SceneManager.Load(GameScenes.MainMenu);
        var pilot = new Pilot(engine, input, new AutopilotPlan([level]));
        long bytes = 0;
        var frames = 0;
        var allocating = new List<(double At, long Bytes)>();
        var inLevelSince = double.NaN;
        while (!pilot.IsDone && Time.Now < 3600)
        {
            pilot.BeforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(Frame);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            var inGameplay = engine.ActiveScene.Name == GameScenes.Gameplay && engine.PendingLoads == 0;
            if (!inGameplay)
            {
                inLevelSince = double.NaN;
                continue;
            }

            if (double.IsNaN(inLevelSince))
            {
                inLevelSince = Time.Now;
            }

            if (Time.Now - inLevelSince < 1.0)
            {
                continue;
            }

            frames++;
            bytes += made;
            if (made > 0)
            {
                allocating.Add((Time.Now, made));
            }
        }

        // The frames that allocated most, in the order they came, and how many allocated at all.
        var largest = allocating.OrderByDescending(a => a.Bytes).Take(12).OrderBy(a => a.At)
            .Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.At:F2}: {a.Bytes}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {level} | {frames} | {(frames == 0 ? 0 : bytes / (double)frames):F2} | {allocating.Count} frames; the largest {string.Join(", ", largest)} |"));
        return pilot.AllCompleted;
    }
}
