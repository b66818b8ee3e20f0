/*
 * Checks the autoplay option from both ends. The theories parse a command line and hand the
 * options to DriverFactory.TryCreate, expecting either an AutopilotDriver whose plan holds the
 * requested levels or a one-line refusal. The last test runs the whole program without a display
 * on a prepared progress file, then reads the exit code, the JSON report and the progress file it
 * leaves behind.
 */
using System.Text.Json;

namespace Rickshaw.Desktop.Tests;

public class AutoplayTests
{
    /// <summary>
    /// Names the display variables of both X11 and Wayland, since either one alone could lead the
    /// child process to a screen.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData("--autoplay all", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("--autoplay ALL", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData("--autoplay 0,6,7", new[] { 0, 6, 7 })]
    [InlineData("--autoplay 9,2", new[] { 9, 2 })]
    public void A_list_of_levels_is_played_in_the_order_given(string line, int[] levels)
    {
        var options = CommandLine.Parse(line.Split(' ')).Options!;
        using var error = new StringWriter();

        Assert.True(DriverFactory.TryCreate(options, error, out var driver), error.ToString());

        // The order counts: "9,2" must stay 9 then 2, not be sorted, while "all" in either case
        // becomes 0 to 9.
        Assert.Equal(levels, Assert.IsType<AutopilotDriver>(driver).Plan.Levels);
    }

    [Theory]
    [InlineData(new[] { "--autoplay", "10" }, "\"10\" is not a level index")]
    [InlineData(new[] { "--autoplay", "-1" }, "\"-1\" is not a level index")]
    [InlineData(new[] { "--autoplay", "two" }, "\"two\" is not a level index")]
    [InlineData(new[] { "--autoplay", "1,,2" }, "empty entry")]
    [InlineData(new[] { "--autoplay", "1;2" }, "\"1;2\" is not a level index")]
    [InlineData(new[] { "--autoplay", " " }, "needs \"all\" or a comma-separated list")]
    [InlineData(new[] { "--autoplay", "all", "--scene", "Demo" }, "starts from the main menu")]
    [InlineData(new[] { "--autoplay", "2", "--level", "3" }, "leave out --level 3")]
    public void A_list_it_cannot_play_is_refused_in_one_line(string[] args, string message)
    {
        // Parsing accepts these lines; the level list is judged only when the driver is created,
        // so Options is expected to be there.
        var options = CommandLine.Parse(args).Options!;
        using var error = new StringWriter();

        Assert.False(DriverFactory.TryCreate(options, error, out var driver));

        Assert.Null(driver);
        // TrimEnd takes off the final line break, which would otherwise add an empty second piece
        // to the split.
        var line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("rickshaw: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void A_headless_autoplay_of_an_unlocked_level_completes_it_exits_0_and_reports_it()
    {
        using var dir = new TempDir();
        // A player who has got as far as the third level.
        File.WriteAllText(dir.File("progress.json"), """{ "LevelsUnlocked": 2 }""");
        // The test does not make the "out" folder itself; it only names it in the path.
        var report = Path.Combine(dir.Path, "out", "r.json");

        var run = ProgramProcess.Run(["--headless", "--autoplay", "2", "--report", report, "--data-dir", dir.Path], NoDisplay);

        Assert.True(run.ExitCode == 0, run.Error);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.True(root.GetProperty("allCompleted").GetBoolean());
        var level = Assert.Single(root.GetProperty("results").EnumerateArray());
        Assert.Equal(2, level.GetProperty("level").GetInt32());
        Assert.Equal("completed", level.GetProperty("outcome").GetString());
        Assert.InRange(level.GetProperty("gameSeconds").GetDouble(), 20, 300);
        Assert.True(level.GetProperty("realSeconds").GetDouble() > 0);
        // The first event carries the index, 2, while the other two carry the player's number, 3,
        // for the same level.
        Assert.Equal(["Level 2 Loading", "Level 3 Loaded", "Level 3 Completed"], level.GetProperty("events").EnumerateArray().Select(e => e.GetString()));
        // The file started at 2; completing index 2 unlocks the one after it, hence 3.
        Assert.Equal(3, root.GetProperty("store").GetProperty("LevelsUnlocked").GetInt32());
        // The progress is the player's own: the next level stays unlocked for the next session.
        Assert.Contains("\"LevelsUnlocked\": 3", File.ReadAllText(dir.File("progress.json")));
    }
}
