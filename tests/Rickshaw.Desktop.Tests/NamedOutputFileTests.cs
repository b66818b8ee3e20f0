using System.Text.Json;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>The report and the recording are written where the command line says as the save is: over a regular file or nothing, through a temporary file beside it; anything else is refused before the run starts.</summary>
public sealed class NamedOutputFileTests
{
    private const int HangLimitSeconds = 120;

    [Theory]
    // option, what is at the name ("" for the name itself empty), the refusal ("" when the file is written)
    [InlineData("--record", "nothing", "")]
    [InlineData("--record", "regular", "")]
    [InlineData("--record", "link-to-precious", "")]
    [InlineData("--record", "link-at-the-temporary-name", "")]
    [InlineData("--record", "fifo-at-the-temporary-name", "")]
    [InlineData("--record", "fifo", "is a FIFO")]
    [InlineData("--record", "dev-null-link", "links to a character device (/dev/null)")]
    [InlineData("--record", "directory", "is a directory")]
    [InlineData("--record", "folder-name", "names a folder, not a file")]
    [InlineData("--record", "empty-name", "is no file name")]
    [InlineData("--report", "nothing", "")]
    [InlineData("--report", "regular", "")]
    [InlineData("--report", "link-to-precious", "")]
    [InlineData("--report", "link-at-the-temporary-name", "")]
    [InlineData("--report", "fifo", "is a FIFO")]
    [InlineData("--report", "dev-null-link", "links to a character device (/dev/null)")]
    [InlineData("--report", "directory", "is a directory")]
    [InlineData("--report", "empty-name", "is no file name")]
    public void A_report_or_recording_is_written_only_over_a_regular_file_or_nothing(string option, string kind, string refusal)
    {
        using var dir = new TempDir();
        var precious = dir.File("precious.txt");
        File.WriteAllText(precious, "not the game's");
        var target = kind switch
        {
            "empty-name" => "",
            "folder-name" => dir.File("out") + "/",
            _ => dir.File("out"),
        };
        Make(kind, dir.File("out"), precious);
        string[] run = option == "--record" ? ["--frames", "30"] : ["--autoplay", "0", "--frames", "30"];

        var result = ProgramProcess.Run(["--headless", .. run, "--data-dir", dir.File("data"), option, target], timeoutSeconds: HangLimitSeconds);

        Assert.Equal("not the game's", File.ReadAllText(precious));
        var said = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("rickshaw: ", StringComparison.Ordinal)).ToList();
        if (refusal.Length > 0)
        {
            Assert.Equal(2, result.ExitCode);
            Assert.Equal($"rickshaw: {option} {target} {refusal}; give the name of a regular file or of none yet.", Assert.Single(said));
            // Before the run: not a frame played, nothing written or removed.
            Assert.DoesNotContain("hash", result.Output, StringComparison.Ordinal);
            Assert.False(File.Exists(dir.File("out.tmp")));
            return;
        }

        // The autopilot's level is not over in 30 frames (exit code 1); the report is written all the same.
        Assert.True(result.ExitCode == (option == "--record" ? 0 : 1), result.Error);
        Assert.DoesNotContain(said, l => l.Contains("cannot write", StringComparison.Ordinal));
        Assert.Equal(DataFile.EntryKind.Regular, DataFile.KindOf(dir.File("out"), followLinks: false));
        if (option == "--record")
        {
            using var replay = ReplayFile.Read(dir.File("out"), out var problem);
            Assert.True(replay is not null, problem);
            Assert.Equal(30, replay.FrameCount);
        }
        else
        {
            using var report = JsonDocument.Parse(File.ReadAllText(dir.File("out")));
            Assert.False(report.RootElement.GetProperty("allCompleted").GetBoolean());
        }

        // A link planted under the temporary name led nowhere the game wrote; a FIFO there was left alone.
        var expectedKind = kind == "fifo-at-the-temporary-name" ? DataFile.EntryKind.Fifo : DataFile.EntryKind.Missing;
        Assert.Equal(expectedKind, DataFile.KindOf(dir.File("out.tmp"), followLinks: false));
        Assert.False(File.Exists(dir.File("out.tmp-1")));
    }

    [Fact]
    public void A_run_refused_after_its_recording_was_opened_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("out"), "last run's");

        // --report without --autoplay is refused once the services (and the recording) are ready.
        var result = ProgramProcess.Run(["--headless", "--data-dir", dir.File("data"), "--record", dir.File("out"), "--report", dir.File("r.json")], timeoutSeconds: HangLimitSeconds);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal("last run's", File.ReadAllText(dir.File("out")));
        Assert.Equal([dir.File("out")], Directory.GetFiles(dir.Path));
    }

    private static void Make(string kind, string path, string precious)
    {
        switch (kind)
        {
            case "nothing" or "empty-name" or "folder-name":
                return;
            case "regular":
                File.WriteAllText(path, "last run's");
                return;
            case "link-to-precious":
                File.CreateSymbolicLink(path, precious);
                return;
            case "link-at-the-temporary-name":
                File.CreateSymbolicLink(path + ".tmp", precious);
                return;
            case "fifo-at-the-temporary-name":
                HostileDataFileTests.MakeFifo(path + ".tmp");
                return;
            case "fifo":
                HostileDataFileTests.MakeFifo(path);
                return;
            case "dev-null-link":
                File.CreateSymbolicLink(path, "/dev/null");
                return;
            case "directory":
                Directory.CreateDirectory(path);
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind);
        }
    }
}
