using System.Diagnostics;
using System.Globalization;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// The gameplay scene loaded again and again in one process, as a player going from level to level
/// does: the real time and the bytes allocated (on every thread) by each load, from the call to the
/// scene being active. The first load pays for what is built once per process; the rest should not.
/// </summary>
internal static class SceneLoad
{
    public static int Run(int loads)
    {
        var engine = new Engine(new ScriptedInputBackend());
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        GameScenes.RegisterAll();
        var millis = new List<double>(loads);
        var megabytes = new List<double>(loads);
        for (var i = 0; i < loads; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            SceneManager.Load(GameScenes.Gameplay);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            millis.Add(elapsed);
            megabytes.Add((GC.GetTotalAllocatedBytes(precise: true) - bytes) / 1048576.0);

            // A few frames of the level, as a player would see before leaving it.
            for (var f = 0; f < 10; f++)
            {
                engine.Frame(1f / 60f);
            }
        }

        var rest = Enumerable.Range(1, loads - 1).ToList();
        var medianMs = Median(rest.Select(i => millis[i]));
        var medianMb = Median(rest.Select(i => megabytes[i]));
        Console.WriteLine("| gameplay load | real time | allocated |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| first | {millis[0]:F1} ms | {megabytes[0]:F1} MB |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| after the first, median of {loads - 1} | {medianMs:F1} ms | {medianMb:F2} MB |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| after the first, worst | {rest.Max(i => millis[i]):F1} ms | {rest.Max(i => megabytes[i]):F2} MB |"));
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
