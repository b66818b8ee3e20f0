/*
 * Tests the static PersistentStore against real files: the main save, a .bak with the save before
 * it, a .tmp used while writing, and .broken-* entries for saves that could not be read. A typical
 * test saves through the store, damages files directly, and calls Open again, which stands for the
 * next run because it reads the values back from disk. It then checks the values, the files left
 * behind and the captured log. Many tests count log lines, so their setup must log nothing.
 */
using System.Text;
using System.Text.Json;

namespace Rickshaw.Platform.Tests.Services;

public sealed class PersistentStoreTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly List<string> log = [];
    readonly IDisposable capture;

    public PersistentStoreTests() => capture = Debug.Capture(log);

    public void Dispose()
    {
        capture.Dispose();
        // Replaces the file-backed store, so that nothing using the static store afterwards writes
        // into the folder deleted next.
        PersistentStore.UseInMemory();
        temp.Dispose();
    }

    string MainFile => temp[PersistentStore.FileName];

    /// <summary>
    /// Lists entries rather than files because a directory can be set aside too. A broken backup is
    /// named .bak.broken-*, which this pattern does not match.
    /// </summary>
    string[] SetAsideFiles() =>
        Directory.GetFileSystemEntries(temp.Path, PersistentStore.FileName + ".broken-*");

    // Leaves progress.json at {Level: 4, Coins: 10} and its backup at {Level: 3, Coins: 10}.
    byte[] SaveTwoGenerations()
    {
        PersistentStore.Open(temp.Path);
        PersistentStore.SetInt("Level", 3);
        PersistentStore.SetInt("Coins", 10);
        // Each changed value is saved at once and the earlier file becomes the backup, so this
        // third save is what makes the two differ in Level.
        PersistentStore.SetInt("Level", 4);
        return File.ReadAllBytes(MainFile);
    }

    [Fact]
    public void Values_survive_a_reopen_and_a_key_never_written_reads_zero()
    {
        var store = PersistentStore.Open(temp.Path);
        Assert.Same(store, PersistentStore.Current);
        Assert.Equal(0, PersistentStore.GetInt("CurrentLevel"));
        Assert.False(PersistentStore.HasKey("CurrentLevel"));

        PersistentStore.SetInt("CurrentLevel", 7);
        PersistentStore.SetInt("Negative", int.MinValue);
        PersistentStore.SetInt("Zero", 0);

        PersistentStore.Open(temp.Path);
        Assert.Equal(7, PersistentStore.GetInt("CurrentLevel"));
        Assert.Equal(int.MinValue, PersistentStore.GetInt("Negative"));
        // A stored zero and a missing key both read as 0; HasKey is what tells them apart.
        Assert.True(PersistentStore.HasKey("Zero"));
        Assert.Equal(0, PersistentStore.GetInt("Unwritten"));
        Assert.Empty(log);
    }

    [Fact]
    public void A_first_run_in_a_missing_folder_creates_it_and_says_nothing()
    {
        var folder = Path.Combine(temp.Path, "new", "rickshaw");

        PersistentStore.Open(folder);
        PersistentStore.SetInt("CurrentLevel", 1);

        // Reopening reads from disk, so the 1 shows that the folder and the file were really
        // created.
        Assert.Equal(1, PersistentStore.Open(folder).Get("CurrentLevel"));
        Assert.Empty(log);
    }

    [Fact]
    public void The_in_memory_store_writes_no_file()
    {
        var store = PersistentStore.UseInMemory();
        PersistentStore.SetInt("CurrentLevel", 2);

        Assert.Null(store.FilePath);
        Assert.Equal(2, PersistentStore.GetInt("CurrentLevel"));
        Assert.Equal(0, PersistentStore.UseInMemory().Get("CurrentLevel"));
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("empty", true)]
    [InlineData("truncated-at-1", true)]
    [InlineData("truncated-at-half", true)]
    [InlineData("truncated-before-last-brace", true)]
    [InlineData("random-bytes", true)]
    [InlineData("json-array", true)]
    [InlineData("string-value", true)]
    [InlineData("fractional-value", true)]
    [InlineData("value-beyond-int", true)]
    [InlineData("json-null", true)]
    [InlineData("nested-object", true)]
    [InlineData("over-a-megabyte", true)]
    [InlineData("directory", true)]
    public void A_bad_save_falls_back_to_the_backup_with_one_log_line(string kind, bool setAside)
    {
        var good = SaveTwoGenerations();
        var bad = Corrupt(kind, good);

        var store = PersistentStore.Open(temp.Path);

        // The damaged save came from Level 4, so reading 3 shows that the value came from the
        // backup.
        Assert.Equal(3, store.Get("Level"));
        Assert.Equal(10, store.Get("Coins"));
        // Setting the file aside and falling back are reported together, in one line that names
        // both files.
        var line = Assert.Single(log);
        Assert.Contains(PersistentStore.FileName + ".bak", line, StringComparison.Ordinal);
        var aside = SetAsideFiles();
        if (!setAside)
        {
            Assert.Empty(aside);
            return;
        }
        Assert.Contains(Path.GetFileName(Assert.Single(aside)), line, StringComparison.Ordinal);
        // Only the directory case gets here with null, since "missing" returned above; a directory
        // is moved whole, and a file must keep its exact bytes.
        if (bad is null)
            Assert.True(Directory.Exists(aside[0]));
        else
            Assert.Equal(bad, File.ReadAllBytes(aside[0]));

        // The game goes on saving over the set-aside file's old place.
        store.Set("Level", 5);
        Assert.Equal(5, PersistentStore.Open(temp.Path).Get("Level"));
    }

    // Returns the bytes left in progress.json, or null when it was replaced by a directory.
    byte[]? Corrupt(string kind, byte[] good)
    {
        // Cutting at the last brace keeps every entry but leaves the object unclosed, the
        // truncation that looks most like a good save.
        var lastBrace = Array.LastIndexOf(good, (byte)'}');
        byte[]? bad = kind switch
        {
            "missing" => null,
            "empty" => [],
            "truncated-at-1" => good[..1],
            "truncated-at-half" => good[..(good.Length / 2)],
            "truncated-before-last-brace" => good[..lastBrace],
            "random-bytes" => RandomBytes(),
            "json-array" => "[1, 2, 3]"u8.ToArray(),
            "string-value" => """{"Level": "9"}"""u8.ToArray(),
            "fractional-value" => """{"Level": 1.5}"""u8.ToArray(),
            "value-beyond-int" => """{"Level": 99999999999}"""u8.ToArray(),
            "json-null" => "null"u8.ToArray(),
            "nested-object" => """{"Level": {"Value": 4}}"""u8.ToArray(),
            "over-a-megabyte" => OverAMegabyte(),
            "directory" => null,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // The good file goes first because a directory cannot be created over it. For "missing"
        // this deletion is the whole damage.
        File.Delete(MainFile);
        if (kind == "directory")
            Directory.CreateDirectory(Path.Combine(MainFile, "inside"));
        else if (bad is not null)
            File.WriteAllBytes(MainFile, bad);
        return bad;
    }

    // Well-formed progress, only far more of it than a save ever holds.
    static byte[] OverAMegabyte()
    {
        // Entries are added until the text passes 1 << 20, or 1,048,576, characters, all ASCII and
        // so one byte each. Level is 4 here, so a store that read the file would not return the
        // backup's 3.
        var text = new StringBuilder("{\"Level\": 4");
        for (var i = 0; text.Length <= 1 << 20; i++)
            text.Append(", \"Key").Append(i).Append("\": ").Append(i);
        return Encoding.UTF8.GetBytes(text.Append('}').ToString());
    }

    [Fact]
    public void A_save_cut_short_at_any_byte_falls_back_to_the_backup_once_and_the_next_save_is_whole()
    {
        PersistentStore.Open(temp.Path);
        PersistentStore.SetInt("LevelsUnlocked", 3);
        PersistentStore.SetInt("CurrentLevel", 2);
        PersistentStore.SetInt("LevelsUnlocked", 4);
        var good = File.ReadAllBytes(MainFile);
        var backup = File.ReadAllBytes(MainFile + ".bak");

        // Runs from an empty file up to one lacking just its last byte. Both files are rewritten
        // and the log is cleared each time, because the previous round's open and save changed
        // them.
        for (var length = 0; length < good.Length; length++)
        {
            File.WriteAllBytes(MainFile, good[..length]);
            File.WriteAllBytes(MainFile + ".bak", backup);
            log.Clear();

            var store = PersistentStore.Open(temp.Path);

            // The backup dates from before the last SetInt, so it holds LevelsUnlocked 3 and
            // CurrentLevel 2.
            Assert.True(store.Get("LevelsUnlocked") == 3 && store.Get("CurrentLevel") == 2, $"cut at byte {length}: {string.Join(", ", Sorted(store.Values))}");
            Assert.Single(log);
            store.Set("CurrentLevel", 100 + length);
            Assert.Equal(Sorted(store.Values), Parse(MainFile));
        }
    }

    static byte[] RandomBytes()
    {
        var bytes = new byte[256];
        // The fixed seed gives the same 256 bytes each time, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_good_backup_the_store_starts_from_defaults_with_one_log_line(bool backupExists)
    {
        SaveTwoGenerations();
        File.WriteAllText(MainFile, "{\"Level\":");
        var backup = MainFile + ".bak";
        if (backupExists)
            File.WriteAllText(backup, "garbage");
        else
            File.Delete(backup);

        var store = PersistentStore.Open(temp.Path);

        Assert.Empty(store.Values);
        Assert.Single(log);
        Assert.Single(SetAsideFiles());
        // An unreadable backup is set aside as well, while a missing one leaves nothing to move;
        // either way there is a single log line.
        Assert.Equal(backupExists ? 1 : 0, Directory.GetFiles(temp.Path, PersistentStore.FileName + ".bak.broken-*").Length);
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_get_distinct_names()
    {
        SaveTwoGenerations();
        File.WriteAllText(MainFile, "first");
        PersistentStore.Open(temp.Path);
        File.WriteAllText(MainFile, "second");
        PersistentStore.Open(temp.Path);

        // Both texts must still exist: a reused name would have lost one. They are sorted because
        // the order of a directory listing is not guaranteed.
        var contents = SetAsideFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void A_crash_before_the_rename_keeps_the_last_good_values()
    {
        SaveTwoGenerations();
        // A save is written under this name and then renamed over the main file, so a half-written
        // one means that the rename never happened. Open must ignore its Level 99 and remove it.
        var leftover = MainFile + ".tmp";
        File.WriteAllText(leftover, "{\"Level\": 99, \"Coi");

        var store = PersistentStore.Open(temp.Path);

        Assert.Equal(4, store.Get("Level"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(log);
    }

    [Fact]
    public void Every_save_leaves_a_complete_file_and_the_previous_one_as_backup()
    {
        var store = PersistentStore.Open(temp.Path);
        // The keys need JSON escaping or are not ASCII, and one is empty. CurrentLevel comes
        // twice, so the last round overwrites 1000 with 7000 instead of adding a key.
        string[] keys = ["CurrentLevel", "with \"quotes\"", "back\\slash", "line\nbreak", "ünïcødé", "", "CurrentLevel"];
        string[]? previous = null;
        for (var i = 0; i < keys.Length; i++)
        {
            store.Set(keys[i], (i + 1) * 1000);

            var saved = Parse(MainFile);
            Assert.Equal(Sorted(store.Values), saved);
            // The first save has no predecessor, so the backup is compared from the second one on.
            if (previous is not null)
                Assert.Equal(previous, Parse(MainFile + ".bak"));
            Assert.False(File.Exists(MainFile + ".tmp"));
            previous = saved;
        }
    }

    /// <summary>
    /// Reads the file with JsonSerializer instead of the store, so a mistake shared by the store's
    /// own reading and writing cannot hide. An incomplete file throws here.
    /// </summary>
    static string[] Parse(string path) =>
        Sorted(JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(path))!);

    /// <summary>
    /// Sorting "key=value" strings makes the comparison independent of the order of the entries.
    /// </summary>
    static string[] Sorted(IEnumerable<KeyValuePair<string, int>> values) =>
        [.. values.Select(p => $"{p.Key}={p.Value}").Order(StringComparer.Ordinal)];

    [Theory]
    [InlineData("parent-is-a-file")]
    [InlineData("read-only")]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_once(string kind)
    {
        var folder = temp.Unwritable(kind);

        var store = PersistentStore.Open(folder);
        store.Set("CurrentLevel", 1);
        store.Set("CurrentLevel", 2);
        store.Set("Coins", 3);

        Assert.Equal(2, store.Get("CurrentLevel"));
        Assert.Equal(3, store.Get("Coins"));
        // One open and three failed saves must produce one line between them, not one for each
        // attempt.
        Assert.Single(log);
        Assert.False(File.Exists(Path.Combine(folder, PersistentStore.FileName)));
    }

    [Fact]
    public void A_byte_order_mark_from_a_text_editor_is_accepted()
    {
        // The preamble is the three bytes EF BB BF, which are not JSON; unless they are skipped, a
        // good save would be treated as broken.
        File.WriteAllBytes(MainFile, [.. Encoding.UTF8.GetPreamble(), .. """{"CurrentLevel": 6}"""u8]);

        Assert.Equal(6, PersistentStore.Open(temp.Path).Get("CurrentLevel"));
        Assert.Empty(log);
    }
}
