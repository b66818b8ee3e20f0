using System.Globalization;
using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

/// <summary>The two progress values the game keeps, checked once when the program starts.</summary>
public static class SavedProgress
{
    /// <summary>The highest value of LevelsUnlocked: every level done.</summary>
    public static int AllLevelsDone => LevelSelectionController.LevelCount;

    /// <summary>
    /// Brings a CurrentLevel outside 0..9 to the nearest level and a negative LevelsUnlocked to 0 and
    /// saves them, with one line in the log; says whether anything changed.
    /// </summary>
    /// <remarks>
    /// The save is a file a player can edit or a disk can damage into well-formed JSON with other
    /// numbers. A negative LevelsUnlocked would lock every level, the first one too, and a CurrentLevel
    /// past the last level would send the next win's unlock past the end. A LevelsUnlocked above 10
    /// harms nothing (the selection screen shows every level unlocked) and stays as it is stored.
    /// </remarks>
    public static bool Repair()
    {
        var problems = new List<string>(2);
        Clamp(LevelSelectionController.CurrentLevelKey, LevelSelectionController.LastLevel, problems);
        Clamp(LevelSelectionController.LevelsUnlockedKey, int.MaxValue, problems);
        if (problems.Count == 0)
        {
            return false;
        }

        Debug.Log("Progress: " + string.Join("; ", problems));
        return true;
    }

    private static void Clamp(string key, int max, List<string> problems)
    {
        var stored = PersistentStore.GetInt(key);
        if (stored >= 0 && stored <= max)
        {
            return;
        }

        var kept = Math.Clamp(stored, 0, max);
        problems.Add(max == int.MaxValue
            ? string.Create(CultureInfo.InvariantCulture, $"{key} {stored} is below 0, set to {kept}")
            : string.Create(CultureInfo.InvariantCulture, $"{key} {stored} is outside 0 to {max}, set to {kept}"));
        PersistentStore.SetInt(key, kept);
    }
}
