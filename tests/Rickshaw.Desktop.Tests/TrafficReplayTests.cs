namespace Rickshaw.Desktop.Tests;

/// <summary>Traffic is part of a run: recorded with the run's --traffic, in its state hashes, and replayed the same way.</summary>
public sealed class TrafficReplayTests
{
    private const int HangLimitSeconds = 180;

    [Fact]
    public void A_run_with_traffic_replays_to_its_hashes_and_its_traffic_shows_in_them()
    {
        using var dir = new TempDir();
        var withTraffic = Record(dir, "normal");
        var without = Record(dir, "off");

        var replay = ProgramProcess.Run(["--replay", dir.File("normal.rpl"), "--data-dir", dir.File("replay-data")], timeoutSeconds: HangLimitSeconds);

        Assert.Equal(0, replay.ExitCode);
        Assert.Equal(withTraffic, Hashes(replay.Output));
        // The same input with the streets empty is another run from the moment the level loads.
        Assert.NotEqual(withTraffic[^1], without[^1]);
    }

    // The options screen's choice plays like --traffic and is kept in the recording; --traffic still wins over it.
    [Fact]
    public void The_options_traffic_plays_as_the_command_lines_and_a_recording_keeps_it()
    {
        using var dir = new TempDir();
        var config = dir.File("config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "options.json"), "{ \"traffic\": \"off\" }");
        var byOptions = Record(dir, "options", ["--config-dir", config]);
        var byCommandLine = Record(dir, "off");
        var overridden = Record(dir, "overridden", ["--config-dir", config, "--traffic", "normal"]);

        var replay = ProgramProcess.Run(["--replay", dir.File("options.rpl"), "--data-dir", dir.File("replay-data")], timeoutSeconds: HangLimitSeconds);

        Assert.Equal(byCommandLine, byOptions);
        Assert.NotEqual(byOptions[^1], overridden[^1]);
        Assert.Equal(0, replay.ExitCode);
        Assert.Equal(byOptions, Hashes(replay.Output));
    }

    [Theory]
    [InlineData("jam", "rickshaw: --traffic must be off, light or normal, not 'jam'.")]
    [InlineData("NORMAL", "rickshaw: --traffic must be off, light or normal, not 'NORMAL'.")]
    public void An_unknown_traffic_setting_is_refused_in_one_line(string value, string line)
    {
        var parsed = CommandLine.Parse(["--traffic", value]);

        Assert.Null(parsed.Options);
        Assert.Equal(2, parsed.ExitCode);
        Assert.StartsWith(line, parsed.Error);
    }

    [Fact]
    public void A_replay_takes_its_traffic_from_the_recording_not_the_command_line()
    {
        var parsed = CommandLine.Parse(["--replay", "run.rpl", "--traffic", "off"]);

        Assert.Null(parsed.Options);
        Assert.StartsWith("rickshaw: --replay plays the run as it was recorded; leave out --traffic.", parsed.Error);
    }

    // A run of the autopilot with --traffic (or, given other arguments, with those instead), recorded as NAME.rpl.
    private static List<string> Record(TempDir dir, string name, string[]? args = null)
    {
        var run = ProgramProcess.Run(
            ["--headless", "--autoplay", "0", "--frames", "1900", .. args ?? ["--traffic", name], "--data-dir", dir.File("data-" + name), "--record", dir.File(name + ".rpl")],
            timeoutSeconds: HangLimitSeconds);
        var hashes = Hashes(run.Output);
        Assert.True(hashes.Count >= 2, run.Output + run.Error);
        return hashes;
    }

    private static List<string> Hashes(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains("hash ", StringComparison.Ordinal)).ToList();
}
