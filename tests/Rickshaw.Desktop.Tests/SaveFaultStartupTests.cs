using System.Text;
using System.Text.Json;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>The game starting on a data folder whose progress file was damaged in each of the ways a disk, a crash or a player can damage it.</summary>
public sealed class SaveFaultStartupTests
{
    private const string Main = PersistentStore.FileName;

    [Theory]
    // fault, LevelsUnlocked the game then has, "Progress:" lines in the log
    [InlineData("missing", 4, 1)]
    [InlineData("empty", 4, 1)]
    [InlineData("cut-in-half", 4, 1)]
    [InlineData("random-bytes", 4, 1)]
    [InlineData("an-array-value", 4, 1)]
    [InlineData("a-string-value", 4, 1)]
    [InlineData("a-fraction", 4, 1)]
    [InlineData("beyond-int", 4, 1)]
    [InlineData("two-megabytes", 4, 1)]
    [InlineData("a-directory", 4, 1)]
    [InlineData("negative", 0, 1)]
    [InlineData("past-the-last-level", int.MaxValue, 1)] // the level is brought to the last one; the unlocks are kept
    [InlineData("killed-before-the-rename", 5, 0)]
    [InlineData("read-only-folder", 5, 1)]
    public void The_game_starts_on_a_damaged_save_keeps_the_last_good_progress_says_so_once_and_writes_only_whole_files(string fault, int unlocked, int lines)
    {
        using var dir = new TempDir();
        SaveTwoGenerations(dir.Path);
        Damage(fault, dir);
        var log = new List<string>();

        string scene;
        try
        {
            using (Debug.Capture(log))
            {
                scene = StartAndPlayLevel2(dir.Path);
            }
        }
        finally
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Assert.Equal(GameScenes.MainMenu, scene);
        Assert.Equal(unlocked, PersistentStore.GetInt("LevelsUnlocked"));
        var said = log.Where(l => l.StartsWith("Progress: ", StringComparison.Ordinal)).ToList();
        Assert.True(said.Count == lines, $"{said.Count} progress lines: {string.Join(" | ", said)}");

        // Whatever was on disk, what is there now is a whole save: the new one, or (where nothing
        // can be written) the last good one left as it was.
        var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(dir.File(Main)))!;
        Assert.Equal(unlocked, onDisk["LevelsUnlocked"]);
        Assert.Equal(fault == "read-only-folder" ? 3 : 2, onDisk["CurrentLevel"]);
        Assert.False(Directory.Exists(dir.File(Main)));
    }

    // progress.json ends at {LevelsUnlocked 5, CurrentLevel 3}, its backup at {LevelsUnlocked 4, CurrentLevel 3}.
    private static void SaveTwoGenerations(string folder)
    {
        PersistentStore.Open(folder);
        PersistentStore.SetInt("LevelsUnlocked", 4);
        PersistentStore.SetInt("CurrentLevel", 3);
        PersistentStore.SetInt("LevelsUnlocked", 5);
        PersistentStore.UseInMemory();
    }

    private static void Damage(string fault, TempDir dir)
    {
        var path = dir.File(Main);
        var good = File.ReadAllBytes(path);
        switch (fault)
        {
            case "missing":
                File.Delete(path);
                break;
            case "a-directory":
                File.Delete(path);
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "killed-before-the-rename":
                // The new save was being written when the process died; the old one is whole.
                File.WriteAllText(path + ".tmp", """{ "LevelsUnlocked": 6, "Curr""");
                break;
            case "read-only-folder":
                MakeUnwritable(dir.Path);
                break;
            default:
                File.WriteAllBytes(path, fault switch
                {
                    "empty" => [],
                    "cut-in-half" => good[..(good.Length / 2)],
                    "random-bytes" => RandomBytes(),
                    "an-array-value" => """{ "LevelsUnlocked": [5], "CurrentLevel": 3 }"""u8.ToArray(),
                    "a-string-value" => """{ "LevelsUnlocked": "5", "CurrentLevel": 3 }"""u8.ToArray(),
                    "a-fraction" => """{ "LevelsUnlocked": 5.5, "CurrentLevel": 3 }"""u8.ToArray(),
                    "beyond-int" => """{ "LevelsUnlocked": 99999999999, "CurrentLevel": 3 }"""u8.ToArray(),
                    "two-megabytes" => TwoMegabytes(),
                    "negative" => """{ "LevelsUnlocked": -3, "CurrentLevel": -1 }"""u8.ToArray(),
                    "past-the-last-level" => """{ "LevelsUnlocked": 2147483647, "CurrentLevel": 42 }"""u8.ToArray(),
                    _ => throw new ArgumentOutOfRangeException(nameof(fault)),
                });
                break;
        }
    }

    private static string StartAndPlayLevel2(string dataDir)
    {
        Debug.WriteToStandardError = false;
        // --level 2 saves at once, so each fault is followed by a write.
        var host = new GameHost(new LaunchOptions { Headless = true, Frames = 10, Level = 2, DataDir = dataDir }, GameScenes.RegisterAll);
        try
        {
            Assert.True(host.Prepare(TextWriter.Null));
            Assert.Equal(0, host.Run(new HeadlessShell()));
            return host.Engine!.ActiveScene.Name;
        }
        finally
        {
            Debug.Close();
        }
    }

    // Read-only for a player; root writes anyway, so then the save's temporary file is blocked by a
    // directory of that name, which fails for anyone.
    private static void MakeUnwritable(string folder)
    {
        // Windows has no such mode; there the blocking directory below does the job.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        }

        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return;
        }

        File.Delete(Path.Combine(folder, "probe"));
        Directory.CreateDirectory(Path.Combine(folder, Main + ".tmp"));
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[300];
        new Random(8).NextBytes(bytes);
        return bytes;
    }

    // Well-formed progress, only far too much of it.
    private static byte[] TwoMegabytes()
    {
        var text = new StringBuilder("{ \"LevelsUnlocked\": 5, \"CurrentLevel\": 3");
        for (var i = 0; text.Length < 2 << 20; i++)
        {
            text.Append(", \"Key").Append(i).Append("\": ").Append(i);
        }

        return Encoding.UTF8.GetBytes(text.Append(" }").ToString());
    }
}
