using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

public sealed class SavedProgressTests
{
    [Theory]
    // stored CurrentLevel and LevelsUnlocked (null: never written), what the game then holds, and the log line
    [InlineData(null, null, 0, 0, null)]
    [InlineData(0, 0, 0, 0, null)]
    [InlineData(9, 10, 9, 10, null)]
    [InlineData(10, 11, 9, 11, "Progress: CurrentLevel 10 is outside 0 to 9, set to 9")]
    [InlineData(-1, 3, 0, 3, "Progress: CurrentLevel -1 is outside 0 to 9, set to 0")]
    [InlineData(4, int.MinValue, 4, 0, "Progress: LevelsUnlocked -2147483648 is below 0, set to 0")]
    public void Values_that_are_no_level_or_lock_every_level_are_brought_to_the_nearest_and_saved_with_one_line(int? current, int? unlocked, int currentAfter, int unlockedAfter, string? line)
    {
        using var run = new Rickshaw.Testing.Session();
        if (current is { } c)
        {
            PersistentStore.SetInt("CurrentLevel", c);
        }

        if (unlocked is { } u)
        {
            PersistentStore.SetInt("LevelsUnlocked", u);
        }

        var log = new List<string>();
        bool changed;
        using (Debug.Capture(log))
        {
            changed = SavedProgress.Repair();
        }

        Assert.Equal(line is not null, changed);
        Assert.Equal(line is null ? [] : [line], log);
        Assert.Equal(currentAfter, PersistentStore.GetInt("CurrentLevel"));
        Assert.Equal(unlockedAfter, PersistentStore.GetInt("LevelsUnlocked"));
        // Nothing is written for a first run: a key never written still reads as never written.
        Assert.Equal(current is not null, PersistentStore.HasKey("CurrentLevel"));
    }
}
