/*
 * Tests PersistentStore.Companion, which gives a store a second file with its own backup in the
 * same folder. Tests write through one store, then call Open again to read back what reached the
 * disk. Captured debug output shows whether damage was reported. The current store is static, so
 * it is switched to memory after each test.
 */
namespace Rickshaw.Platform.Tests.Services;

/// <summary>A second file of the data folder kept by the progress store's own writer.</summary>
public sealed class CompanionStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly List<string> log = [];
    readonly IDisposable capture;

    public CompanionStoreTests() => capture = Debug.Capture(log);

    public void Dispose()
    {
        capture.Dispose();
        // Makes the static store let go of the temporary folder before the folder is deleted.
        PersistentStore.UseInMemory();
        temp.Dispose();
    }

    [Fact]
    public void A_companion_keeps_its_own_file_with_a_backup_and_leaves_progress_alone()
    {
        var progress = PersistentStore.Open(temp.Path);
        progress.Set("CurrentLevel", 2);
        var records = progress.Companion("records.json", "Records");
        // Asking twice gives the same object, so two copies cannot overwrite each other's values.
        Assert.Same(records, progress.Companion("records.json", "Records"));
        records.Set("Level3", 61000);
        // The second write moves the first value into the backup file, where 61000 is looked for
        // below.
        records.Set("Level3", 58000);

        // Reopening reads from disk, and finding a single key shows that the records did not leak
        // into the progress file.
        Assert.Equal(["CurrentLevel"], PersistentStore.Open(temp.Path).Values.Keys);
        var reopened = PersistentStore.Current.Companion("records.json", "Records");
        Assert.Equal(58000, reopened.Get("Level3"));
        Assert.Contains("61000", File.ReadAllText(temp["records.json.bak"]));
        Assert.False(File.Exists(temp["records.json.tmp"]));
        Assert.Empty(log);
    }

    [Fact]
    public void A_damaged_companion_is_set_aside_with_one_line_and_the_game_goes_on_from_its_backup()
    {
        var records = PersistentStore.Open(temp.Path).Companion("records.json", "Records");
        records.Set("Level1", 90000);
        records.Set("Level1", 80000);
        // The JSON is cut off before its closing brace, as a write broken off halfway would leave
        // it.
        File.WriteAllText(temp["records.json"], "{\"Level1\": 7");

        var again = PersistentStore.Open(temp.Path).Companion("records.json", "Records");

        // The backup is one write behind, so 90000 comes back and the later 80000 is lost.
        Assert.Equal(90000, again.Get("Level1"));
        var line = Assert.Single(log);
        Assert.StartsWith("Records: records.json is not records (", line, StringComparison.Ordinal);
        Assert.Contains("set aside as records.json.broken-", line, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(temp.Path, "records.json.broken-*"));
        // Damage in the companion must not cause the healthy progress file to be set aside.
        Assert.Empty(Directory.GetFiles(temp.Path, "progress.json.broken-*"));
    }

    [Fact]
    public void An_in_memory_store_has_in_memory_companions_and_a_companion_is_a_plain_other_file()
    {
        var records = PersistentStore.UseInMemory().Companion("records.json", "Records");
        records.Set("Level1", 1);
        Assert.Null(records.FilePath);
        // A new in-memory store starts with empty companions, so the 1 set above is gone and the
        // missing key reads as 0.
        Assert.Equal(0, PersistentStore.UseInMemory().Companion("records.json", "Records").Get("Level1"));

        // A companion may neither take the progress file's own name nor leave the data folder
        // through a path.
        Assert.Throws<ArgumentException>(() => PersistentStore.Current.Companion(PersistentStore.FileName, "Progress"));
        Assert.Throws<ArgumentException>(() => PersistentStore.Current.Companion("../records.json", "Records"));
    }
}
