using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Tests.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

// The store as the selection screen reads it after the start-up repair: the store keeps what it
// holds (only a negative value, which would lock the first level away, is repaired), the screen's
// log line shows the value read, and only the display clamps.
public sealed class StoredUnlocksTests
{
    [Theory]
    // stored LevelsUnlocked (null: never written), what the store then holds, level buttons open, the repair's log line
    [InlineData(null, null, 1, null)]
    [InlineData(0, 0, 1, null)]
    [InlineData(3, 3, 4, null)]
    [InlineData(10, 10, 10, null)]
    [InlineData(12, 12, 10, null)]
    [InlineData(99, 99, 10, null)]
    [InlineData(-5, 0, 1, "Progress: LevelsUnlocked -5 is below 0, set to 0")]
    public void The_start_up_repair_keeps_what_the_store_holds_and_only_the_selection_screen_clamps(int? stored, int? held, int open, string? repairLine)
    {
        using var world = new FrontendWorld(GameScenes.LevelSelection, () =>
        {
            if (stored is { } value)
            {
                PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, value);
            }

            SavedProgress.Repair();
        });
        var screen = world.Find<LevelSelectionController>();

        Assert.Equal(held is not null, PersistentStore.HasKey(LevelSelectionController.LevelsUnlockedKey));
        Assert.Equal(held ?? 0, PersistentStore.GetInt(LevelSelectionController.LevelsUnlockedKey));
        Assert.Equal(repairLine is null ? 0 : 1, world.Log.Count(l => l.StartsWith("Progress: ", StringComparison.Ordinal)));
        if (repairLine is not null)
        {
            Assert.Contains(repairLine, world.Log);
        }

        // The screen logs the value it read, then shows levels 1 to 10 at most.
        Assert.Equal((held ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Log.First(l => int.TryParse(l, out _)));
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(i < open, screen.levelButtons[i].GetComponent<UiButton>()!.Pressable);
        }
    }
}
