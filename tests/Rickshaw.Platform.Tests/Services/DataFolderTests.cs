/*
 * Checks how DataFolder.Resolve picks a data folder from what it is handed: an override, a
 * function that looks up environment variables by name, and the account's home. Because the lookup
 * is a lambda, the cases need no change to the real process environment. The final test is
 * different in kind: it runs id and getent through Output and compares their answer with
 * DataFolder.AccountHome, so it needs a system that has both programs.
 */
using System.Diagnostics;

namespace Rickshaw.Platform.Tests.Services;

public sealed class DataFolderTests
{
    const string Home = "/home/player";

    [Theory]
    [InlineData("/games/saves", "/xdg", "/games/saves")]
    [InlineData("/games/saves/../other/", null, "/games/other/")]
    [InlineData(null, "/xdg/data", "/xdg/data/rickshaw")]
    [InlineData(null, "relative/data", "/home/player/.local/share/rickshaw")]
    [InlineData(null, "", "/home/player/.local/share/rickshaw")]
    [InlineData(null, null, "/home/player/.local/share/rickshaw")]
    [InlineData("", null, "/home/player/.local/share/rickshaw")]
    public void The_folder_is_the_override_then_an_absolute_xdg_data_home_then_the_home_default(
        string? overrideDir, string? xdgDataHome, string expected)
    {
        // The lookup gives null for every other name, HOME included, so the last four rows can
        // only end at the account home.
        var resolved = DataFolder.Resolve(overrideDir, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, Home);

        Assert.Equal(expected, resolved);
    }

    [Theory]
    [InlineData("/home/elsewhere", "/home/elsewhere/.local/share/rickshaw")]
    [InlineData("relative-home", "/home/player/.local/share/rickshaw")]
    [InlineData("./", "/home/player/.local/share/rickshaw")]
    [InlineData("", "/home/player/.local/share/rickshaw")]
    public void A_relative_home_is_ignored_for_the_account_home_as_a_relative_xdg_data_home_is(string home, string expected)
    {
        var resolved = DataFolder.Resolve(null, name => name == "HOME" ? home : null, Home);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void No_absolute_home_anywhere_gives_no_folder_rather_than_the_current_one()
    {
        Assert.Null(DataFolder.Resolve(null, name => name == "HOME" ? "rel" : null, accountHome: null));
        Assert.Null(DataFolder.Resolve(null, _ => null, accountHome: "also/relative"));
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        // The lookup answers /xdg to any name, so the result also shows that a relative override
        // still wins over the environment.
        var resolved = DataFolder.Resolve("saves", _ => "/xdg", Home);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }

    // Read from the C library's passwd record by its offset: checked against what getent prints.
    [Fact]
    public void The_account_home_is_the_one_the_account_database_gives()
    {
        var uid = Output("id", "-u").Trim();
        var entry = Output("getent", "passwd", uid).Trim().Split(':');

        // A passwd entry is name:password:uid:gid:comment:home:shell, which puts the home
        // directory at index 5.
        Assert.Equal(entry[5], DataFolder.AccountHome());
    }

    static string Output(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading to the end comes before waiting: a child that fills the pipe blocks until it is
        // read, so waiting first could hang.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return text;
    }
}
