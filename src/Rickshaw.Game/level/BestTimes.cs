using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

/// <summary>What a completed level's time made of the record.</summary>
/// <param name="Seconds">This run's time, as stored (to the tenth of a second).</param>
/// <param name="Best">The level's best time after this run.</param>
/// <param name="IsNewBest">This run set the best time (also the first completion).</param>
public readonly record struct BestTimeResult(float Seconds, float Best, bool IsNewBest);

/// <summary>
/// The best time of each level, in records.json beside the progress file and written the same safe
/// way; progress.json keeps only its two keys. A level's time runs from its countdown's start (in
/// the race, from the start) to its completion, in game seconds; the lowest is the best.
/// </summary>
public static class BestTimes
{
    /// <summary>The records file's name in the data folder.</summary>
    public const string FileName = "records.json";

    // Whole milliseconds keep the file readable and exact; times are kept to the tenth shown on screen,
    // so a "new best" is always one the player can see.
    private const int MillisecondsPerTenth = 100;

    // A time above this is no time a level allows (its countdown is a few minutes): a hand-edited value.
    private const int MaxMilliseconds = 24 * 60 * 60 * 1000;

    private static PersistentStore Store => PersistentStore.Current.Companion(FileName, "Records");

    /// <summary>The key of a level's best time: "Level1" for level index 0, as the level buttons number them.</summary>
    public static string Key(int levelIndex) => "Level" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the records beside the current progress store now, so a damaged file is reported at start.</summary>
    public static void Open() => _ = Store;

    /// <summary>The level's best time in seconds, or null when it has none (a value that is no time counts as none).</summary>
    public static float? Best(int levelIndex) => Best(Key(levelIndex));

    /// <summary>The best time kept under <paramref name="key"/> in seconds, or null when there is none.</summary>
    public static float? Best(string key)
    {
        var ms = Store.Get(key);
        return ms is > 0 and <= MaxMilliseconds ? ms / 1000f : null;
    }

    /// <summary>Records a completion in <paramref name="seconds"/>; the file changes only for a new best.</summary>
    public static BestTimeResult Submit(int levelIndex, float seconds) => Submit(Key(levelIndex), seconds);

    /// <summary>Records a completion under <paramref name="key"/> (an added level keeps its own); the file changes only for a new best.</summary>
    public static BestTimeResult Submit(string key, float seconds)
    {
        var tenths = float.IsFinite(seconds) && seconds > 0f ? Math.Max(1, (int)MathF.Round(seconds * 10f)) : 1;
        var ms = Math.Min(tenths * MillisecondsPerTenth, MaxMilliseconds);
        var time = ms / 1000f;
        var old = Best(key);
        if (old is { } best && best * 1000f <= ms + 0.5f)
        {
            return new BestTimeResult(time, best, false);
        }

        Store.Set(key, ms);
        return new BestTimeResult(time, time, true);
    }

    /// <summary>m:ss.t, as the results show a time.</summary>
    public static string Format(float seconds)
    {
        var tenths = Math.Max(0, (int)MathF.Round(seconds * 10f));
        var minutes = tenths / 600;
        var rest = tenths % 600;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 10:00}.{rest % 10}");
    }
}
