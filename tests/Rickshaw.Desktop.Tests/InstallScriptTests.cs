/*
 * Runs the shipped install.sh with /bin/sh against throwaway publish, home and work folders, then
 * checks exit codes, output and what is on disk. xUnit creates the class anew for each test case,
 * so the constructor gives every case a freshly filled publish folder and an empty home. Run
 * starts the copied script through Shell, which fixes the working folder and the environment.
 * Successive runs inside one test share those folders, so an uninstall acts on what the install
 * before it left.
 */
using System.Diagnostics;

namespace Rickshaw.Desktop.Tests;

// install.sh run as a player runs it from the published folder, into a temporary home.
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// Copied from the test output folder; a name missing there makes the constructor throw, so
    /// every test fails.
    /// </summary>
    private static readonly string[] Shipped = ["install.sh", "rickshaw.desktop", "rickshaw.png", "rickshaw.metainfo.xml"];

    private readonly TempDir _root = new();

    public InstallScriptTests()
    {
        Directory.CreateDirectory(Published);
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Work);
        foreach (var f in Shipped)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, f), Path.Combine(Published, f));
        }

        // The program itself: a stand-in of the same name, with a payload as big folders have.
        File.WriteAllText(Path.Combine(Published, "rickshaw"), "#!/bin/sh\necho rickshaw ran\n");
        Directory.CreateDirectory(Path.Combine(Published, "content"));
        File.WriteAllText(Path.Combine(Published, "content", "city.json"), "{}");
    }

    private string Published => _root.File("publish");

    private string Home => _root.File("home");

    private string Work => _root.File("work");

    private string Launcher => Path.Combine(Home, ".local", "bin", "rickshaw");

    private string MenuEntry => Path.Combine(Home, ".local", "share", "applications", "rickshaw.desktop");

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("games/rk", "work/games/rk")]
    [InlineData("ABS", "custom/place")]
    public void Install_then_uninstall_leaves_nothing_behind(string folder, string expectedUnderRoot)
    {
        // Attribute arguments must be constants, so "ABS" marks the row whose absolute path is
        // known only at run time. The other row stays relative and resolves against Work:
        // "games/rk" becomes work/games/rk.
        var target = folder == "ABS" ? _root.File("custom/place") : folder;

        var (code, output) = Run(target);

        Assert.True(code == 0, output);
        var installed = _root.File(expectedUnderRoot);
        Assert.True(File.Exists(Path.Combine(installed, "content", "city.json")), output);
        // The launcher and the menu entry name the folder by its absolute path, so they work from anywhere.
        Assert.Equal(Path.Combine(installed, "rickshaw"), new FileInfo(Launcher).LinkTarget);
        Assert.Contains($"Exec=\"{installed}/rickshaw\"", File.ReadAllText(MenuEntry));
        // Starting the link itself proves that it leads to an executable copy; the exact match
        // also means nothing came on standard error.
        Assert.Equal("rickshaw ran\n", Shell(Launcher, []).Output);
        Assert.True(File.Exists(Path.Combine(Home, ".local", "share", "metainfo", "rickshaw.metainfo.xml")));

        var (uninstallCode, uninstallOutput) = Run("--uninstall");

        Assert.True(uninstallCode == 0, uninstallOutput);
        Assert.False(Directory.Exists(installed), "the installed folder is left behind");
        // LinkTarget reads the link itself, so a launcher left dangling after its folder has gone
        // still fails here.
        Assert.False(File.Exists(Launcher) || new FileInfo(Launcher).LinkTarget is not null);
        Assert.False(File.Exists(MenuEntry));
        Assert.True(File.Exists(Path.Combine(Published, "rickshaw")), "the published folder itself is untouched");
    }

    [Fact]
    public void Installing_elsewhere_replaces_the_last_install()
    {
        // Both installs use the same home, which is how the second can find and replace the first.
        Assert.Equal(0, Run(_root.File("first")).Code);
        Assert.Equal(0, Run(_root.File("second")).Code);

        Assert.False(Directory.Exists(_root.File("first")));
        Assert.Equal(0, Run("--uninstall").Code);
        Assert.False(Directory.Exists(_root.File("second")));
    }

    [Theory]
    [InlineData("--help", 0, "Usage: install.sh [FOLDER]")]
    [InlineData("--frobnicate", 2, "unknown option --frobnicate")]
    public void Options_are_options_never_folders(string arg, int expectedCode, string expected)
    {
        var (code, output) = Run(arg);

        Assert.Equal(expectedCode, code);
        Assert.Contains(expected, output);
        // A relative folder argument would land in Work, so an option mistaken for a folder would
        // show up there.
        Assert.False(Directory.Exists(Path.Combine(Work, arg)));
        Assert.False(File.Exists(Launcher));
    }

    [Fact]
    public void A_folder_holding_other_files_is_refused_and_kept()
    {
        Directory.CreateDirectory(_root.File("mine"));
        File.WriteAllText(_root.File("mine/notes.txt"), "mine");

        var (code, output) = Run(_root.File("mine"));

        Assert.Equal(2, code);
        Assert.Contains("holds other files", output);
        // Comparing the whole list catches a deleted note as well as an installed file added
        // beside it.
        Assert.Equal(["notes.txt"], Directory.GetFiles(_root.File("mine")).Select(Path.GetFileName));
    }

    [Fact]
    public void The_menu_entry_names_the_windows_class()
    {
        var entry = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "rickshaw.desktop"));

        // The entry is searched line by line, so the whole line must equal the window title's, not
        // just contain it.
        Assert.Contains($"StartupWMClass={WindowShell.Title}", entry);
    }

    private (int Code, string Output) Run(string arg) => Shell("/bin/sh", [Path.Combine(Published, "install.sh"), arg]);

    /// <summary>
    /// Returns the exit code and both streams joined, standard output first.
    /// </summary>
    private (int Code, string Output) Shell(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = Work, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Only HOME and PATH reach the script, so settings of the account running the tests, such
        // as XDG folders, cannot redirect the install out of the temporary home.
        start.Environment.Clear();
        start.Environment["HOME"] = Home;
        start.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
