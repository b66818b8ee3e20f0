using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ride;

/// <summary>
/// The best ride of each level, kept in records.json next to its best time and written the same safe
/// way: "Level1Ride" beside "Level1", the best comfort (0 to 100) that level's passengers had.
/// </summary>
/// <remarks>
/// The keys are added beside the times, which keep theirs: a build that knows no rides reads the
/// file as it always did (every value is a whole number), keeps these keys when it saves, and a
/// file without them is a level with no ride yet.
/// </remarks>
public static class BestRides
{
    /// <summary>What a best ride's key adds to its level's best-time key.</summary>
    public const string KeySuffix = "Ride";

    private static PersistentStore Store => PersistentStore.Current.Companion(BestTimes.FileName, "Records");

    /// <summary>The key of the best ride beside the best time under <paramref name="timeKey"/>: "Level1Ride" for "Level1".</summary>
    public static string Key(string timeKey) => timeKey + KeySuffix;

    /// <summary>The level's best comfort, or null when it has no ride yet (a value outside 0 to 100 counts as none).</summary>
    public static int? Best(int levelIndex) => Best(BestTimes.Key(levelIndex));

    /// <summary>The best comfort kept beside the best time under <paramref name="timeKey"/>, or null when there is none.</summary>
    public static int? Best(string timeKey)
    {
        var key = Key(timeKey);
        if (!Store.Contains(key))
        {
            return null;
        }

        var comfort = Store.Get(key);
        return comfort is >= 0 and <= RideRules.FullComfort ? comfort : null;
    }

    /// <summary>Records a completed level's ride under <paramref name="timeKey"/>'s level; the file changes only for a better one.</summary>
    public static RideResult Submit(string timeKey, RideSummary ride)
    {
        var comfort = Math.Clamp(ride.Comfort, 0, RideRules.FullComfort);
        if (Best(timeKey) is { } best && best >= comfort)
        {
            return new RideResult(ride, best, false);
        }

        Store.Set(Key(timeKey), comfort);
        return new RideResult(ride, comfort, true);
    }
}
