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

    // Where the traffic may appear is no matter of how the player sets the camera: two players with
    // other camera options get the same traffic from the same input, and a recording replays to its
    // hashes whatever the options where it is played.
    [Fact]
    public void Other_camera_options_give_the_same_traffic_and_their_recording_replays()
    {
        using var dir = new TempDir();
        var hashes = new Dictionary<string, List<string>>();
        foreach (var (name, options) in new[] { ("far-wide", "{ \"cameraDistance\": 1.5, \"fieldOfView\": 90 }"), ("near-narrow", "{ \"cameraDistance\": 0.75, \"fieldOfView\": 45 }") })
        {
            var config = dir.File("config-" + name);
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "options.json"), options);
            hashes[name] = Record(dir, name, ["--rickshaw", "0", "--config-dir", config], "all", 10800);
        }

        var defaults = Record(dir, "defaults", ["--rickshaw", "0"], "all", 10800);
        var replay = ProgramProcess.Run(["--replay", dir.File("far-wide.rpl"), "--data-dir", dir.File("replay-data")], timeoutSeconds: HangLimitSeconds);

        // With the far, wide camera the traffic went another way by frame 9000 when it hid from the live camera.
        Assert.Equal(defaults, hashes["far-wide"]);
        Assert.Equal(defaults, hashes["near-narrow"]);
        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Equal(defaults, Hashes(replay.Output));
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

    // A run of the autopilot (level 0 for 1900 frames unless told) with --traffic (or, given other arguments, with those instead), recorded as NAME.rpl.
    private static List<string> Record(TempDir dir, string name, string[]? args = null, string levels = "0", int frames = 1900)
    {
        var run = ProgramProcess.Run(
            ["--headless", "--autoplay", levels, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args ?? ["--traffic", name], "--data-dir", dir.File("data-" + name), "--record", dir.File(name + ".rpl")],
            timeoutSeconds: HangLimitSeconds);
        var hashes = Hashes(run.Output);
        Assert.True(hashes.Count >= 2, run.Output + run.Error);
        return hashes;
    }

    private static List<string> Hashes(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains("hash ", StringComparison.Ordinal)).ToList();
}
