using System.Text.Json;

namespace Rickshaw.Desktop.Tests;

/// <summary>The program started where the machine around it is not as it should be: no display, no sound, odd paths and settings.</summary>
public sealed class HostileEnvironmentTests
{
    private const string OddFolder = "Spiel Daten/रिक्शा ü ☂";

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("XDG_DATA_HOME")]
    public void A_data_folder_with_spaces_and_non_ascii_letters_holds_progress_analytics_and_logs(string how)
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, OddFolder);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = how == "XDG_DATA_HOME" ? folder : null };
        string[] args = ["--headless", "--scene", "Gameplay", "--level", "3", "--frames", "30"];
        if (how == "--data-dir")
        {
            args = [.. args, "--data-dir", folder];
        }
        else
        {
            folder = Path.Combine(folder, "rickshaw");
        }

        var first = ProgramProcess.Run(args, env);
        var second = ProgramProcess.Run(args, env);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first.Error + second.Error);
        var progress = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(folder, "progress.json")))!;
        Assert.Equal(3, progress["CurrentLevel"]);
        Assert.Contains("\"Level 4 Loaded\"", File.ReadAllText(Path.Combine(folder, "analytics.jsonl")));
        Assert.Contains("3 LevelIndex ", File.ReadAllLines(Path.Combine(folder, "debug.log")));
        Assert.Contains("3 LevelIndex ", File.ReadAllLines(Path.Combine(folder, "debug.previous.log")));
    }

    [Fact]
    public void A_relative_xdg_data_home_is_ignored_for_the_folder_in_home()
    {
        using var dir = new TempDir();
        var relative = "rickshaw-relative-" + Guid.NewGuid().ToString("N");

        var run = ProgramProcess.Run(["--headless", "--frames", "5"], new Dictionary<string, string?> { ["HOME"] = dir.Path, ["XDG_DATA_HOME"] = relative });

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(Path.Combine(dir.Path, ".local", "share", "rickshaw", "debug.log")));
        Assert.False(Directory.Exists(relative), "a folder was made under the working directory");
    }

    // The account's home is what the game falls back on, so the run is made as "nobody", whose home
    // does not exist: the real account lookup is exercised and no player's folder is written to.
    [AsNobodyFact]
    public void A_relative_home_is_ignored_for_the_accounts_own_home_and_nothing_lands_in_the_current_folder()
    {
        using var dir = new TempDir();
        var here = Directory.CreateDirectory(dir.File("started-here"));
        if (OperatingSystem.IsLinux())
        {
            // rwxrwxrwx: nobody could write here, were it asked to.
            here.UnixFileMode = (UnixFileMode)0x1FF;
        }
        var nobodyHome = AsNobodyFactAttribute.Home!;

        var run = ProgramProcess.Run(
            ["--headless", "--frames", "5"],
            new Dictionary<string, string?> { ["HOME"] = "relative-home", ["XDG_DATA_HOME"] = null },
            launcher: AsNobodyFactAttribute.Launcher,
            workingDirectory: here.FullName);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(here.FullName));
        Assert.Contains($"Progress: cannot create the data folder {nobodyHome}/.local/share/rickshaw (", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(":4711", null, "rickshaw: cannot open the display \":4711\" (")]
    [InlineData(null, "wayland-rickshaw-test", DisplayCheck.NoX11Message)]
    public void A_display_the_window_cannot_use_is_refused_in_one_line_with_exit_code_2(string? display, string? wayland, string expected)
    {
        using var dir = new TempDir();

        var run = ProgramProcess.Run(["--frames", "5", "--data-dir", dir.Path], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        // Not raylib's segmentation fault (exit 139) on a display that nothing answers.
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
        Assert.EndsWith("or use --headless.", line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Without_a_sound_device_the_window_runs_silent_and_says_so_once()
    {
        using var dir = new TempDir();
        var noAlsaDevices = dir.File("asound.conf");
        File.WriteAllText(noAlsaDevices, "");

        // No PulseAudio (or PipeWire) server, and an ALSA that knows no device.
        var run = ProgramProcess.Run(
            ["--frames", "30", "--data-dir", dir.Path],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/pulse/native", ["ALSA_CONFIG_PATH"] = noAlsaDevices });

        Assert.True(run.ExitCode == 0, run.Error);
        var log = File.ReadAllLines(dir.File("debug.log"));
        Assert.Single(log, l => l.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Contains("Audio: no audio device; running silent", log);
        Assert.Contains(log, l => l.StartsWith("Frames: 30 at ", StringComparison.Ordinal));
        // Nor a page of ALSA's own complaints about missing cards on standard error, where the log goes.
        Assert.DoesNotContain("ALSA lib", run.Error, StringComparison.Ordinal);
    }
}

/// <summary>A fact run as the "nobody" account (uid 65534) through setpriv: only where the tests run as root, nobody's home does not exist and nobody can start the built program.</summary>
public sealed class AsNobodyFactAttribute : FactAttribute
{
    public static readonly string[] Launcher = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];

    public AsNobodyFactAttribute()
    {
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
        {
            Skip = "Needs root and setpriv to run the game as nobody.";
        }
        else if (Home is null || Directory.Exists(Home))
        {
            Skip = "The nobody account (uid 65534) has no home that is missing, as the test needs.";
        }
        else if (ProgramProcess.Run(["--help"], launcher: Launcher).ExitCode != 0)
        {
            // A checkout or a .NET under root's own home, which nobody may not enter.
            Skip = "The nobody account cannot start the built program from here.";
        }
    }

    /// <summary>The home /etc/passwd gives uid 65534, or null.</summary>
    public static string? Home =>
        File.Exists("/etc/passwd")
            ? File.ReadLines("/etc/passwd").Select(l => l.Split(':')).FirstOrDefault(f => f.Length > 5 && f[2] == "65534")?[5]
            : null;
}
