using System.Text.Json;
using System.Text.Json.Serialization;
using Rickshaw.Game.Autopilot;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>What --report writes: how each level asked for went, and the store at the end of the run.</summary>
/// <param name="Levels">What --autoplay asked for.</param>
/// <param name="Rickshaw">The rickshaw driven.</param>
/// <param name="AllCompleted">Every level asked for was completed (the exit code is then 0).</param>
/// <param name="Results">One entry per level asked for, in the order asked.</param>
/// <param name="Store">The persistent store's values when the run ended.</param>
internal sealed record AutopilotReport(
    string Levels,
    int Rickshaw,
    bool AllCompleted,
    IReadOnlyList<LevelReport> Results,
    IReadOnlyDictionary<string, int> Store)
{
    /// <summary>The report of a finished (or ended) autopilot run.</summary>
    public static AutopilotReport From(string asked, Autopilot autopilot)
    {
        var results = new List<LevelReport>(autopilot.Levels.Count);
        foreach (var run in autopilot.Levels)
        {
            results.Add(new LevelReport(run.Level, run.Outcome, Math.Round(run.GameSeconds, 3), Math.Round(run.RealSeconds, 3), run.Events, run.Store));
        }

        return new AutopilotReport(asked, autopilot.Plan.Rickshaw, autopilot.AllCompleted, results,
            new SortedDictionary<string, int>(new Dictionary<string, int>(PersistentStore.Current.Values), StringComparer.Ordinal));
    }

    /// <summary>Writes the report to <paramref name="path"/> as the save is written (a temporary file beside it, renamed over it), so a reader never sees half of it and nothing but a regular file is replaced; false, with the reason, when it cannot.</summary>
    public bool TryWrite(string path, out string? problem)
    {
        problem = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            byte[] json = [.. JsonSerializer.SerializeToUtf8Bytes(this, AutopilotReportJson.Default.AutopilotReport), (byte)'\n'];
            DataFile.WriteNamedFile(path, json);
            return true;
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e) || e is ArgumentException)
        {
            problem = LogText.Escape(e.Message);
            return false;
        }
    }
}

/// <summary>One level of the report.</summary>
/// <param name="Level">The level index.</param>
/// <param name="Outcome">"completed", "failed: why" or "stuck".</param>
/// <param name="GameSeconds">Game seconds from choosing the level to its outcome.</param>
/// <param name="RealSeconds">Real seconds from choosing the level to its outcome.</param>
/// <param name="Events">The statistics events sent while the level was played.</param>
/// <param name="Store">The persistent store's values when the outcome was known.</param>
internal sealed record LevelReport(
    int Level,
    string Outcome,
    double GameSeconds,
    double RealSeconds,
    IReadOnlyList<string> Events,
    IReadOnlyDictionary<string, int> Store);

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(AutopilotReport))]
internal sealed partial class AutopilotReportJson : JsonSerializerContext;
