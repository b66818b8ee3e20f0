/*
 * Starts the game as a process of its own on a temporary data folder that holds one odd entry or
 * bad value, then checks the exit code, the lines on standard error and the files left behind.
 * Each test fills the folder first and runs the program with a time limit. Where a --level
 * argument is given the game saves at once, so progress.json read back afterwards shows which
 * values were loaded. SaveGoodProgress and Make lay out the folder for the first theory, in that
 * order, because Make replaces a file already there.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.Json;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>The game started on a data folder where one of its files is something no game file should be: it starts at once, says so in one line and keeps the good progress.</summary>
public sealed class HostileDataFileTests
{
    // Generous: a start takes a second or two; this only turns a hang into a failure.
    private const int HangLimitSeconds = 60;

    /// <summary>
    /// The expected lines follow three patterns: progress and records are set aside and read from
    /// their backup, settings fall back to the default links, and analytics only reports that it
    /// cannot write. The counts of 2 and 1 values match what SaveGoodProgress puts in the backups.
    /// </summary>
    [Theory]
    // file, what it is, the log line ("" for none expected; "*" stands for the set-aside file's time stamp)
    [InlineData("progress.json", "fifo", "Progress: progress.json is a FIFO, set aside as progress.json.broken-*; using progress.json.bak (2 values)")]
    [InlineData("progress.json", "dev-zero-link", "Progress: progress.json links to a character device (/dev/zero), set aside as progress.json.broken-*; using progress.json.bak (2 values)")]
    [InlineData("progress.json", "directory", "Progress: progress.json is a directory, set aside as progress.json.broken-*; using progress.json.bak (2 values)")]
    [InlineData("progress.json", "socket", "Progress: progress.json is a socket, set aside as progress.json.broken-*; using progress.json.bak (2 values)")]
    [InlineData("progress.json.bak", "link-to-precious", "")]
    [InlineData("records.json", "fifo", "Records: records.json is a FIFO, set aside as records.json.broken-*; using records.json.bak (1 values)")]
    [InlineData("records.json", "dev-zero-link", "Records: records.json links to a character device (/dev/zero), set aside as records.json.broken-*; using records.json.bak (1 values)")]
    [InlineData("records.json", "directory", "Records: records.json is a directory, set aside as records.json.broken-*; using records.json.bak (1 values)")]
    [InlineData("records.json", "socket", "Records: records.json is a socket, set aside as records.json.broken-*; using records.json.bak (1 values)")]
    [InlineData("settings.json", "fifo", "Settings: {dir}/settings.json is a FIFO; using the default links")]
    [InlineData("settings.json", "dev-zero-link", "Settings: {dir}/settings.json links to a character device (/dev/zero); using the default links")]
    [InlineData("settings.json", "directory", "Settings: {dir}/settings.json is a directory; using the default links")]
    [InlineData("settings.json", "socket", "Settings: {dir}/settings.json is a socket; using the default links")]
    [InlineData("analytics.jsonl", "fifo", "Analytics: cannot write {dir}/analytics.jsonl (analytics.jsonl is a FIFO)")]
    [InlineData("analytics.jsonl", "link-to-precious", "")]
    [InlineData("debug.log", "fifo", "")]
    [InlineData("debug.log", "link-to-precious", "")]
    public void A_start_on_a_data_file_that_is_no_regular_file_is_answered_at_once_with_the_progress_kept(string file, string kind, string line)
    {
        using var dir = new TempDir();
        SaveGoodProgress(dir);
        // The target of the link rows. Its text is compared after the run, which shows whether the
        // game wrote through the link.
        var precious = dir.File("precious.txt");
        File.WriteAllText(precious, "not the game's");
        // Null for each kind but the socket, which using accepts; a real socket stays bound while
        // the game runs.
        using var socket = Make(kind, dir.File(file), precious, dir);

        // A level sends an analytics event as it loads; --level 2 saves at once.
        var run = ProgramProcess.Run(
            ["--headless", "--frames", "20", "--level", "2", "--scene", "Gameplay", "--data-dir", dir.Path],
            timeoutSeconds: HangLimitSeconds);

        Assert.True(run.ExitCode == 0, run.Error);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The default arm serves both progress.json and progress.json.bak, since the rows for
        // either look for lines beginning with "Progress: ".
        var prefix = file switch
        {
            "settings.json" => "Settings: ",
            "records.json" => "Records: ",
            "analytics.jsonl" => "Analytics: ",
            "debug.log" => "Debug log: ",
            _ => "Progress: ",
        };
        var said = lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        if (line.Length == 0)
        {
            // An empty expectation means silence under this prefix only; lines with other prefixes
            // are not looked at.
            Assert.Empty(said);
        }
        else
        {
            Assert.True(said.Count == 1, $"{said.Count} lines: {string.Join(" | ", said)}");
            var expected = line.Replace("{dir}", dir.Path, StringComparison.Ordinal);
            // A row with one star splits in two, and the time stamp between the parts goes
            // unchecked: the line must start with "... progress.json.broken-" and end with ";
            // using progress.json.bak (2 values)". A row without a star gives a single part and
            // has to match in full.
            if (expected.Split('*') is [var start, var end])
            {
                Assert.StartsWith(start, said[0]);
                Assert.EndsWith(end, said[0]);
            }
            else
            {
                Assert.Equal(expected, said[0]);
            }
        }

        Assert.Equal("not the game's", File.ReadAllText(precious));
        // Links are not followed, so a link to a regular file would not pass as one.
        Assert.Equal(DataFile.EntryKind.Regular, DataFile.KindOf(dir.File("progress.json"), followLinks: false));
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(dir.File("progress.json")))!;
        // 5 can only come from the good save, through the backup where progress.json itself was
        // replaced, while 2 comes from --level. Together they show that the old progress was
        // loaded before the new level was saved.
        Assert.Equal(5, saved["LevelsUnlocked"]);
        Assert.Equal(2, saved["CurrentLevel"]);
        if (file == "progress.json.bak")
        {
            // The backup took the place of the link, with the save as it was before this run.
            Assert.Equal(DataFile.EntryKind.Regular, DataFile.KindOf(dir.File(file), followLinks: false));
            Assert.Equal(3, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(dir.File(file)))!["CurrentLevel"]);
        }
    }

    /// <summary>
    /// Each row spoils one or more entries and leaves LevelsUnlocked 7 to be kept. 1e99, 2.5, a
    /// string and an array are all no whole number, and the rejected keys are named in file order.
    /// In the forged-line row the file holds JSON escapes for a newline and an escape character;
    /// the key must be printed with them escaped again, not as the characters they decode to.
    /// </summary>
    [Theory]
    // file, its bytes, the one line it gets ({dir} the data folder)
    [InlineData("settings.json", "{ \"RateUs\": \"https://rate.example/\xFF\" }",
        "Settings: link RateUs in {dir}/settings.json is not usable (its text is not valid UTF-8); using https://rickshaw-games.example/rickshaw/rate")]
    [InlineData("progress.json", "{ \"LevelsUnlocked\": 7, \"CurrentLevel\": 3, \"Foo\": 1e99 }",
        "Progress: progress.json holds 1 entry that is no key with a whole number (\"Foo\"), passed over; the other 2 values are used")]
    [InlineData("progress.json", "{ \"LevelsUnlocked\": 7, \"Evil\\nRecords: forged line\\u001b[31m\": 1e99, \"CurrentLevel\": 3 }",
        "Progress: progress.json holds 1 entry that is no key with a whole number (\"Evil\\nRecords: forged line\\u001b[31m\"), passed over; the other 2 values are used")]
    [InlineData("progress.json", "{ \"LevelsUnlocked\": 7, \"CurrentLevel\": 3, \"Foo\": \"x\\u0000\xFF\", \"Bar\": [1], \"Baz\": 2.5 }",
        "Progress: progress.json holds 3 entries that are no key with a whole number (\"Foo\", \"Bar\", \"Baz\"), passed over; the other 2 values are used")]
    [InlineData("progress.json", "{ \"LevelsUnlocked\": 7, \"Cur\xFFrent\": 2, \"CurrentLevel\": 3 }",
        "Progress: progress.json holds 1 entry that is no key with a whole number (a key that is not UTF-8), passed over; the other 2 values are used")]
    public void A_data_file_with_one_bad_value_costs_that_value_alone_with_one_escaped_line(string file, string content, string line)
    {
        using var dir = new TempDir();
        // The settings row brings no progress of its own, yet the checks at the end expect
        // LevelsUnlocked 7, so a good file is written for it.
        if (file != "progress.json")
        {
            File.WriteAllText(dir.File("progress.json"), """{ "LevelsUnlocked": 7, "CurrentLevel": 3 }""");
        }

        // \xFF in the text stands for that one byte, invalid in UTF-8.
        File.WriteAllBytes(dir.File(file), [.. content.Select(c => (byte)c)]);

        // --level 4 saves at once: what the store read is what it writes.
        var run = ProgramProcess.Run(["--headless", "--frames", "20", "--level", "4", "--data-dir", dir.Path], timeoutSeconds: HangLimitSeconds);

        Assert.True(run.ExitCode == 0, run.Error);
        // Keeps the text up to and including the colon and the space after it, such as "Settings:
        // " with its 10 characters.
        var prefix = line[..(line.IndexOf(':', StringComparison.Ordinal) + 2)];
        // Fails on no line as well as on two, so a bad value reported twice is caught too.
        var said = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(line.Replace("{dir}", dir.Path, StringComparison.Ordinal), said);
        // Nothing forged a line of its own or reached the terminal or the log raw.
        var log = File.ReadAllText(dir.File("debug.log"));
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("Records: forged", StringComparison.Ordinal));
        // Standard error and the log are joined so that one check covers both places where a raw
        // escape character could end up.
        Assert.DoesNotContain('\u001b', run.Error + log);
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(dir.File("progress.json")))!;
        // 7 survived beside the rejected entries; 4 is the level given on the command line.
        Assert.Equal(7, saved["LevelsUnlocked"]);
        Assert.Equal(4, saved["CurrentLevel"]);
    }

    [Fact]
    public void A_bad_value_under_a_key_the_backup_holds_well_is_taken_from_the_backup()
    {
        using var dir = new TempDir();
        // The 7 is a string here and so no usable number. The backup holds 6 instead, so the saved
        // value tells which file it came from.
        File.WriteAllText(dir.File("progress.json"), """{ "LevelsUnlocked": "7", "CurrentLevel": 2 }""");
        File.WriteAllText(dir.File("progress.json.bak"), """{ "LevelsUnlocked": 6, "CurrentLevel": 2 }""");

        var run = ProgramProcess.Run(["--headless", "--frames", "20", "--level", "3", "--data-dir", dir.Path], timeoutSeconds: HangLimitSeconds);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Progress: progress.json holds 1 entry that is no key with a whole number (\"LevelsUnlocked\"), passed over; taken from progress.json.bak; the other 1 value is used", run.Error);
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(dir.File("progress.json")))!;
        Assert.Equal(6, saved["LevelsUnlocked"]);
        Assert.Equal(3, saved["CurrentLevel"]);
    }

    [Fact]
    public void A_scene_name_from_the_command_line_is_shown_escaped_on_one_line()
    {
        using var dir = new TempDir();

        // The argument carries a real newline and a real escape character. Printed raw, it would
        // put "Progress: forged" at the start of a line, which the checks below look for.
        var run = ProgramProcess.Run(["--headless", "--frames", "5", "--scene", "Evil\nProgress: forged\u001b[31m", "--data-dir", dir.Path], timeoutSeconds: HangLimitSeconds);

        // An unknown scene is refused with exit code 2, unlike the bad data files above, which
        // still end in 0.
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("rickshaw: ", StringComparison.Ordinal));
        // Only the start is compared, because the list of registered scenes follows.
        Assert.StartsWith("rickshaw: unknown scene \"Evil\\nProgress: forged\\u001b[31m\"; known scenes: ", line);
        Assert.DoesNotContain(run.Error.Split('\n'), l => l.StartsWith("Progress: forged", StringComparison.Ordinal));
        Assert.DoesNotContain('\u001b', run.Error);
    }

    // progress.json and its backup both at {LevelsUnlocked 5, CurrentLevel 3}; the records and their backup hold one best time.
    private static void SaveGoodProgress(TempDir dir)
    {
        // File and backup get the same text, so a load from either one gives the same numbers.
        var good = """{ "LevelsUnlocked": 5, "CurrentLevel": 3 }""";
        File.WriteAllText(dir.File("progress.json"), good);
        File.WriteAllText(dir.File("progress.json.bak"), good);
        var records = """{ "Level3": 61200 }""";
        File.WriteAllText(dir.File("records.json"), records);
        File.WriteAllText(dir.File("records.json.bak"), records);
    }

    /// <summary>
    /// Runs the mkfifo program and waits for it, so the FIFO exists on return; a non-zero exit code
    /// fails the test at once. The path goes in as a single argument and needs no quoting.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static Socket? Make(string kind, string path, string precious, TempDir dir)
    {
        // mkfifo, creating a link and binding a socket all fail on a path that is taken, so the
        // good file goes first. Files that SaveGoodProgress does not write, such as debug.log, are
        // simply not there yet.
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        switch (kind)
        {
            case "fifo":
                // Nothing holds the other end, so an ordinary blocking open for reading would wait
                // for ever; HangLimitSeconds turns that into a failure.
                MakeFifo(path);
                return null;
            case "dev-zero-link":
                // /dev/zero has no end, so reading this file to its end would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "link-to-precious":
                File.CreateSymbolicLink(path, precious);
                return null;
            case "directory":
                // The inner folder keeps the directory from being empty, so a plain, non-recursive
                // delete cannot clear it away.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding is what creates the socket entry at the path; nothing listens on it. The
                // caller owns the returned socket and disposes it.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            default:
                // A mistyped kind in a row stops the test here instead of letting it run on a
                // folder without the odd entry.
                throw new ArgumentOutOfRangeException(nameof(kind), $"{kind} in {dir.Path}");
        }
    }
}
