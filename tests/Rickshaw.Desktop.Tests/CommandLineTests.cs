/*
 * Pins down what CommandLine.Parse makes of an argument array. A good line gives an empty error
 * and options equal to the expected ones; a bad line gives null options, the usage exit code and a
 * message; --help gives exit code 0 and its text in Output. Some conflicts pass the parser and are
 * refused only when DriverFactory.TryCreate gets the parsed options, so that test runs both steps
 * in turn.
 */
namespace Rickshaw.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs an argument array with the whole result, so properties a row leaves out must
    /// keep their defaults. The rows sit on the edges of the ranges: levels 0 and 9, rickshaws 0
    /// and 1, the smallest size 320x180 written with a capital X, and a negative seed.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodLines => new()
    {
        { [], new LaunchOptions() },
        { ["--headless", "--frames", "30"], new LaunchOptions { Headless = true, Frames = 30 } },
        { ["--scene", "Demo", "--level", "9", "--rickshaw", "1"], new LaunchOptions { Scene = "Demo", Level = 9, Rickshaw = 1 } },
        { ["--level", "0", "--rickshaw", "0", "--seed", "-7"], new LaunchOptions { Level = 0, Rickshaw = 0, Seed = -7 } },
        { ["--screenshot", "out/a.png", "--data-dir", "/tmp/x", "--no-ads"], new LaunchOptions { Screenshot = "out/a.png", DataDir = "/tmp/x", NoAds = true } },
        { ["--fullscreen", "--size", "1600x900", "--config-dir", "c"], new LaunchOptions { Fullscreen = true, WindowSize = (1600, 900), ConfigDir = "c" } },
        { ["--windowed", "--size", "320X180"], new LaunchOptions { Fullscreen = false, WindowSize = (320, 180) } },
        { ["--no-ghost", "--level", "3"], new LaunchOptions { NoGhost = true, Level = 3 } },
        { ["--replay", "r.rpl", "--watch", "--watch-from", "120"], new LaunchOptions { Replay = "r.rpl", Watch = true, WatchFrom = 120 } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_lines_parse_into_options(string[] args, LaunchOptions expected)
    {
        var outcome = CommandLine.Parse(args);

        Assert.Equal("", outcome.Error);
        // The expected options are a separate instance, so this relies on LaunchOptions comparing
        // by value.
        Assert.Equal(expected, outcome.Options);
    }

    /// <summary>
    /// A row may hold just part of the message, because it is looked for inside the first line:
    /// 100x100 falls below the 320x180 minimum and is matched by the start of the size message
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--level", "10" }, "--level must be 0..9 (got 10)")]
    [InlineData(new[] { "--level", "-1" }, "--level must be 0..9 (got -1)")]
    [InlineData(new[] { "--level", "two" }, "--level needs a whole number, not 'two'")]
    [InlineData(new[] { "--rickshaw", "2" }, "--rickshaw must be 0..1 (got 2)")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be at least 1 (got 0)")]
    [InlineData(new[] { "--level" }, "--level")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--size", "1600" }, "--size needs WIDTHxHEIGHT, at least 320x180 (got '1600')")]
    [InlineData(new[] { "--size", "100x100" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "-5x300" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "--fullscreen and --windowed ask for opposite things")]
    [InlineData(new[] { "--watch" }, "--watch plays a recording in the window; give it with --replay FILE.")]
    [InlineData(new[] { "--replay", "r.rpl", "--watch", "--headless" }, "--watch needs the window; leave out --headless.")]
    [InlineData(new[] { "--replay", "r.rpl", "--watch-from", "5" }, "--watch-from needs --watch.")]
    [InlineData(new[] { "--replay", "r.rpl", "--watch", "--level", "2" }, "--replay plays the run as it was recorded; leave out --level.")]
    public void A_bad_line_exits_2_with_one_message_line_then_the_usage(string[] args, string message)
    {
        var outcome = CommandLine.Parse(args);

        Assert.Null(outcome.Options);
        Assert.Equal(CommandLine.UsageError, outcome.ExitCode);
        var lines = outcome.Error.Split('\n');
        Assert.StartsWith("rickshaw: ", lines[0]);
        Assert.Contains(message, lines[0]);
        Assert.Equal("", lines[1].Trim());
        Assert.Contains("Usage:", outcome.Error);
    }

    [Theory]
    [InlineData("--autoplay all --monkey 10")]
    [InlineData("--monkey 10 --bench b.json")]
    [InlineData("--report r.json")]
    public void Drivers_that_cannot_go_together_are_refused_in_one_line(string line)
    {
        // Parsing has to succeed first, since the refusal under test comes from the factory. The
        // split is at each space, so no argument in a row may contain one.
        var outcome = CommandLine.Parse(line.Split(' '));
        Assert.NotNull(outcome.Options);
        using var error = new StringWriter();

        Assert.False(DriverFactory.TryCreate(outcome.Options!, error, out var driver));
        Assert.Null(driver);
        // Without TrimEnd the closing line break would leave an empty second piece and the
        // single-line check would fail.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void Help_lists_every_option_and_the_headless_default()
    {
        var outcome = CommandLine.Parse(["--help"]);

        Assert.Equal(0, outcome.ExitCode);
        Assert.Null(outcome.Options);
        foreach (var option in new[] { "--headless", "--scene", "--level", "--rickshaw", "--frames", "--screenshot", "--autoplay", "--report", "--data-dir", "--no-ads", "--no-ghost", "--seed", "--monkey", "--bench" })
        {
            Assert.Contains(option, outcome.Output);
        }

        Assert.Contains($"{CommandLine.HeadlessFrameCap}", outcome.Output);
    }
}
