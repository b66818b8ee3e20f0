using System.Text;

namespace Rickshaw.Desktop.Tests;

/// <summary>A run recorded with --record and played with --replay goes the same way, to the same state hashes, whether it was played in the window or headless.</summary>
public sealed class ReplayTests
{
    // A child process per run: a replay is a fresh start of the program, as a player's would be.
    private const int HangLimitSeconds = 180;

    [Theory]
    // The autopilot drives through the menus into a level (scene loads, physics); the monkey adds
    // clicks, pad input, focus losses and window resizes.
    [InlineData("--autoplay", "0", "1900")]
    [InlineData("--monkey", "300", null)]
    public void A_headless_recording_replays_to_the_same_hashes_every_time(string driver, string value, string? frames)
    {
        using var dir = new TempDir();
        var file = dir.File("run.rpl");
        string[] extra = frames is null ? ["--seed", "11"] : ["--frames", frames];

        var recorded = ProgramProcess.Run(["--headless", driver, value, .. extra, "--data-dir", dir.File("data"), "--record", file], timeoutSeconds: HangLimitSeconds);
        var first = Replay(file, dir.File("replay-data"));
        var second = Replay(file, dir.File("replay-data"));

        var hashes = HashLines(recorded.Output);
        Assert.True(hashes.Count >= 2, recorded.Output + recorded.Error);
        Assert.StartsWith("final hash ", hashes[^1]);
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(hashes, HashLines(first.Output));
        Assert.Equal(hashes, HashLines(second.Output));
        // The player's progress is never touched by a replay.
        Assert.False(File.Exists(Path.Combine(dir.File("replay-data"), "progress.json")));
    }

    [Fact]
    public async Task A_recording_ended_by_a_terminate_signal_is_finished_and_replays()
    {
        using var dir = new TempDir();
        var file = dir.File("stopped.rpl");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "rickshaw.dll"), "--headless", "--data-dir", dir.File("data"), "--record", file])
        {
            start.ArgumentList.Add(a);
        }

        using var game = System.Diagnostics.Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        // Wait for the run to be well under way, then stop it as a kill or a closing terminal would.
        var limit = TimeSpan.FromSeconds(HangLimitSeconds);
        var first = await game.StandardOutput.ReadLineAsync().WaitAsync(limit);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        var rest = await game.StandardOutput.ReadToEndAsync().WaitAsync(limit);
        if (!game.WaitForExit(limit))
        {
            game.Kill();
            Assert.Fail("the recorded run did not end on SIGTERM");
        }

        var replayed = Replay(file, dir.File("replay-data"));

        Assert.StartsWith("frame 600 hash ", first);
        var final = HashLines(rest).LastOrDefault();
        Assert.True(final?.StartsWith("final hash ", StringComparison.Ordinal), rest + await error);
        Assert.True(replayed.ExitCode == 0, replayed.Error);
        Assert.Equal(final, HashLines(replayed.Output)[^1]);
    }

    [Fact]
    public void A_replay_that_ends_on_another_hash_than_its_recording_says_so_and_exits_1()
    {
        using var dir = new TempDir();
        var file = dir.File("run.rpl");
        var recorded = ProgramProcess.Run(["--headless", "--frames", "30", "--data-dir", dir.File("data"), "--record", file], timeoutSeconds: HangLimitSeconds);
        Assert.True(recorded.ExitCode == 0, recorded.Error);
        // The end record's last eight bytes before the checksum are the final hash (little-endian): its
        // top bit changed, and the checksum made again, as a build that went another way would have written it.
        var bytes = File.ReadAllBytes(file);
        bytes[^(ReplayFile.ChecksumBytes + 1)] ^= 0x80;
        File.WriteAllBytes(file, WithChecksum(bytes));

        var replayed = Replay(file, dir.File("replay-data"));

        Assert.Equal(1, replayed.ExitCode);
        var final = HashLines(recorded.Output)[^1]["final hash ".Length..];
        Assert.Equal(HashLines(recorded.Output), HashLines(replayed.Output));
        var line = Assert.Single(replayed.Error.Split('\n'), l => l.StartsWith("rickshaw: ", StringComparison.Ordinal));
        var tampered = ulong.Parse(final, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) ^ (0x80UL << 56);
        Assert.Equal($"rickshaw: replay {file} went another way than the recording: final hash {final}, the recording ended on {StateHash.Format(tampered)}.", line);
    }

    [Fact]
    public void A_recording_that_can_no_longer_be_written_is_given_up_in_one_line_and_the_run_goes_on()
    {
        using var dir = new TempDir();
        var file = dir.File("run.rpl");
        File.WriteAllText(file, "an older recording");

        // A file size limit stands in for a full disk: the header and the first frames fit, the rest
        // does not. The runtime's double-mapped code pages need files of their own, so they are off.
        var run = ProgramProcess.Run(
            ["--headless", "--frames", "5000", "--data-dir", dir.File("data"), "--record", file],
            new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" },
            timeoutSeconds: HangLimitSeconds,
            launcher: ["sh", "-c", "trap '' XFSZ; exec prlimit --fsize=3000 \"$@\"", "sh"]);

        Assert.True(run.ExitCode == 1, run.Error);
        var line = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("rickshaw: ", StringComparison.Ordinal));
        Assert.StartsWith($"rickshaw: cannot write the recording {file} (", line);
        Assert.EndsWith("); the run goes on unrecorded.", line);
        Assert.DoesNotContain("Crash:", run.Error);
        var hashes = HashLines(run.Output);
        Assert.Equal(9, hashes.Count);
        Assert.StartsWith("final hash ", hashes[^1]);
        // What was there stays, and the half-written temporary file is gone.
        Assert.Equal("an older recording", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_recording_of_the_format_before_the_checksum_still_replays_to_its_hashes()
    {
        using var dir = new TempDir();
        var file = dir.File("run.rpl");
        var recorded = ProgramProcess.Run(["--headless", "--frames", "1300", "--data-dir", dir.File("data"), "--record", file], timeoutSeconds: HangLimitSeconds);
        Assert.True(recorded.ExitCode == 0, recorded.Error);
        // Format 1 is this layout with no checksum after the end record.
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, [.. bytes[..16], 1, 0, .. bytes[18..^ReplayFile.ChecksumBytes]]);

        var replayed = Replay(file, dir.File("replay-data"));

        Assert.True(replayed.ExitCode == 0, replayed.Error);
        Assert.Equal(HashLines(recorded.Output), HashLines(replayed.Output));
    }

    // What a CPU without FMA, AVX2 or AVX, or a runtime told to use no intrinsics at all, runs: .NET's
    // multiply-add "estimates" round twice there where they round once on this machine. The last also
    // hides FMA and AVX from the C library, whose float sin, cos, exp and the like pick their code by them.
    public static TheoryData<string> OtherCpus =>
    [
        "DOTNET_EnableAVX2=0",
        "DOTNET_EnableAVX=0",
        "DOTNET_EnableHWIntrinsic=0",
        "DOTNET_EnableAVX=0 GLIBC_TUNABLES=glibc.cpu.hwcaps=-AVX2,-FMA,-AVX",
    ];

    private static Dictionary<string, string?> Settings(string settings) =>
        settings.Split(' ').Select(s => s.Split('=', 2)).ToDictionary(p => p[0], p => (string?)p[1]);

    [DisplayFact]
    public void A_window_recording_replayed_headless_ends_on_the_window_runs_own_final_hash_with_or_without_FMA_AVX2_AVX_or_intrinsics()
    {
        using var dir = new TempDir();
        var file = dir.File("window.rpl");

        // The window builds scenes on a worker and measures its own frame times; the autopilot gets
        // from the main menu into level 0 (two scene loads) within these frames.
        var recorded = ProgramProcess.Run(["--autoplay", "0", "--frames", "1300", "--data-dir", dir.File("data"), "--record", file], timeoutSeconds: HangLimitSeconds);
        var replayed = Replay(file, dir.File("replay-data"));

        var windowFinal = HashLines(recorded.Output).LastOrDefault();
        Assert.True(windowFinal?.StartsWith("final hash ", StringComparison.Ordinal), recorded.Output + recorded.Error);
        Assert.True(replayed.ExitCode == 0, replayed.Error);
        Assert.Equal(windowFinal, HashLines(replayed.Output)[^1]);
        // Scenes the worker built did activate during the recording, each on a frame the replay kept to.
        using var read = ReplayFile.Read(file, out _)!;
        Assert.True(read.Frames().Count(f => f.Activated) >= 2);

        // The transforms, the bodies, the vehicle and the police chase compute the same bits on a CPU
        // the runtime runs without those instructions.
        foreach (var setting in OtherCpus)
        {
            var elsewhere = Replay(file, dir.File("replay-data"), Settings(setting));
            Assert.True(elsewhere.ExitCode == 0, $"{setting}: {elsewhere.Error}");
            Assert.Equal(windowFinal, HashLines(elsewhere.Output)[^1]);
        }
    }

    [Theory]
    [MemberData(nameof(OtherCpus))]
    public void A_headless_recording_replays_to_the_same_hashes_on_a_CPU_without_FMA_AVX2_AVX_or_intrinsics(string setting)
    {
        using var dir = new TempDir();
        var file = dir.File("run.rpl");
        // Level 0 driven for half a minute: without portable math this went another way by frame 1200.
        var recorded = ProgramProcess.Run(["--headless", "--autoplay", "0", "--frames", "3000", "--data-dir", dir.File("data"), "--record", file], timeoutSeconds: HangLimitSeconds);
        Assert.True(HashLines(recorded.Output).Count == 6, recorded.Output + recorded.Error);

        var replayed = Replay(file, dir.File("replay-data"), Settings(setting));

        Assert.True(replayed.ExitCode == 0, replayed.Error);
        Assert.Equal(HashLines(recorded.Output), HashLines(replayed.Output));
    }

    [Theory]
    [MemberData(nameof(OtherCpus))]
    public void Fares_with_passengers_walking_and_traffic_keeping_clear_of_them_replay_alike_on_a_CPU_without_FMA_AVX2_AVX_or_intrinsics(string setting)
    {
        using var dir = new TempDir();
        var file = dir.File("fares.rpl");
        // Rickshaw 1 through five minutes of fares: passengers walk to the door and away while the
        // traffic keeps clear of them; a walk worked out with CPU-dependent maths went another way by frame 16800.
        var recorded = ProgramProcess.Run(["--headless", "--autoplay", "all", "--rickshaw", "1", "--frames", "18000", "--no-ads", "--data-dir", dir.File("data"), "--record", file], timeoutSeconds: HangLimitSeconds);
        Assert.True(HashLines(recorded.Output).Count == 31, recorded.Error);

        var replayed = Replay(file, dir.File("replay-data"), Settings(setting));

        Assert.True(replayed.ExitCode == 0, $"{setting}: {replayed.Error}");
        Assert.Equal(HashLines(recorded.Output), HashLines(replayed.Output));
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "is not a Rickshaw replay")]
    [InlineData("foreign", "is not a Rickshaw replay")]
    [InlineData("future-version", "was recorded by a newer build (replay format 9; this build plays formats 1 to 2)")]
    [InlineData("other-controls", "was recorded by a build with other controls (input layout 1/2/3/4; this build has ")]
    [InlineData("damaged-header", "has a damaged header")]
    [InlineData("cut-in-the-header", "is cut short")]
    [InlineData("cut-in-the-frames", "is cut short after ")]
    [InlineData("rickshaw-5", "has a damaged header (rickshaw 5 is not 0..1).")]
    [InlineData("rickshaw-minus-1", "has a damaged header (rickshaw -1 is not 0..1).")]
    [InlineData("rickshaw-max", "has a damaged header (rickshaw 2147483647 is not 0..1).")]
    [InlineData("scene-forging-a-line", "has a damaged header (scene \"Demo\\nProgress: forged\\u001b[31m\" is no scene name).")]
    [InlineData("current-level-50", "has a damaged header (saved progress CurrentLevel 50).")]
    [InlineData("header-too-long", "has a damaged header (its length is 2147483647 bytes).")]
    [InlineData("flipped-bit-in-the-seed", "is damaged (its checksum does not match what it holds).")]
    [InlineData("flipped-bit-in-a-frame", "is damaged (its checksum does not match what it holds).")]
    [InlineData("real-time-nan", "is damaged at frame 3 (real time NaN s).")]
    [InlineData("window-size-negative", "is damaged at frame 3 (window size -5×720).")]
    [InlineData("pad-axis-infinite", "is damaged at frame 3 (pad axis 0 at Infinity).")]
    [InlineData("directory", "is a directory")]
    [InlineData("fifo", "is a FIFO")]
    [InlineData("dev-zero-link", "links to a character device (/dev/zero)")]
    public void A_file_that_is_no_playable_replay_gets_one_line_and_exit_code_2(string kind, string problem)
    {
        using var dir = new TempDir();
        var file = dir.File("bad.rpl");
        Make(kind, file);

        // The program itself, so that a FIFO that hung the open would fail here rather than hang the tests.
        var run = ProgramProcess.Run(["--replay", file, "--data-dir", dir.File("data")], timeoutSeconds: HangLimitSeconds);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Output);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"rickshaw: replay {file} {problem}", line);
        // Refused before anything started.
        Assert.False(Directory.Exists(dir.File("data")));
    }

    [Theory]
    [InlineData("--level", "2")]
    [InlineData("--monkey", "5")]
    [InlineData("--record", "again.rpl")]
    public void A_replay_refuses_options_that_would_start_it_another_way(string option, string value)
    {
        var parsed = CommandLine.Parse(["--replay", "run.rpl", option, value]);

        Assert.Null(parsed.Options);
        Assert.Equal(2, parsed.ExitCode);
        Assert.StartsWith($"rickshaw: --replay plays the run as it was recorded; leave out {option}.", parsed.Error);
    }

    private static ProgramProcess.Result Replay(string file, string dataDir, Dictionary<string, string?>? environment = null) =>
        ProgramProcess.Run(["--replay", file, "--data-dir", dataDir], environment, timeoutSeconds: HangLimitSeconds);

    private static List<string> HashLines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains("hash ", StringComparison.Ordinal)).ToList();

    // A short real recording, then spoilt as the kind says.
    private static void Make(string kind, string file)
    {
        if (kind == "missing")
        {
            return;
        }

        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(file);
                return;
            case "fifo":
                HostileDataFileTests.MakeFifo(file);
                return;
            case "dev-zero-link":
                File.CreateSymbolicLink(file, "/dev/zero");
                return;
        }

        var header = new ReplayHeader { Scene = "Demo", Seed = 11, Store = new() { ["LevelsUnlocked"] = 1 }, Layout = ReplayFile.CurrentLayout() };
        header = kind switch
        {
            "other-controls" => header with { Layout = [1, 2, 3, 4] },
            "rickshaw-5" => header with { Rickshaw = 5 },
            "rickshaw-minus-1" => header with { Rickshaw = -1 },
            "rickshaw-max" => header with { Rickshaw = int.MaxValue },
            "scene-forging-a-line" => header with { Scene = "Demo\nProgress: forged\u001b[31m" },
            "current-level-50" => header with { Store = new() { ["CurrentLevel"] = 50 } },
            _ => header,
        };
        var good = Recording(header, kind);
        var bytes = kind switch
        {
            "empty" => [],
            "foreign" => Encoding.UTF8.GetBytes("""{ "LevelsUnlocked": 5, "CurrentLevel": 3 }"""),
            "future-version" => [.. good[..16], 9, 0, .. good[18..]],
            "other-controls" => good,
            "damaged-header" => [.. good[..22], (byte)'#', .. good[23..]],
            "cut-in-the-header" => good[..30],
            "cut-in-the-frames" => good[..^(ReplayFile.ChecksumBytes + 5)],
            // The header's length (after magic and version) made absurd.
            "header-too-long" => [.. good[..18], 0xFF, 0xFF, 0xFF, 0x7F, .. good[22..]],
            // "seed":11 read as "seed":10: a value a replay does not use, so only the checksum tells.
            "flipped-bit-in-the-seed" => Flip(good, "\"seed\":11"u8.ToArray(), 8),
            // The last frame's input flags gain a bit no device sets.
            "flipped-bit-in-a-frame" => Flip(good, [], good.Length - ReplayFile.ChecksumBytes - 18),
            _ => good,
        };
        File.WriteAllBytes(file, bytes);
    }

    // Ten frames whose input changes every frame; the kind may spoil the third frame as a recording never would.
    private static byte[] Recording(ReplayHeader header, string kind = "")
    {
        using var stream = new MemoryStream();
        using (var writer = new ReplayFile.Writer(stream, header))
        {
            var input = new Rickshaw.Platform.InputState();
            for (var i = 0; i < 10; i++)
            {
                input.Keys[1] = i % 2 == 0;
                var (delta, width) = (1f / 60f, 1280);
                if (i == 2)
                {
                    (delta, width) = kind switch
                    {
                        "real-time-nan" => (float.NaN, width),
                        "window-size-negative" => (delta, -5),
                        _ => (delta, width),
                    };
                    input.PadAxes[0] = kind == "pad-axis-infinite" ? float.PositiveInfinity : 0f;
                }

                writer.Frame(delta, width, 720, input, activated: false, hash: null);
            }

            writer.End(0x1234);
        }

        return stream.ToArray();
    }

    // One bit changed: in the byte <paramref name="offset"/> past where <paramref name="after"/> starts (or at <paramref name="offset"/> itself).
    private static byte[] Flip(byte[] bytes, byte[] after, int offset)
    {
        var copy = bytes.ToArray();
        var at = (after.Length == 0 ? 0 : copy.AsSpan().IndexOf(after)) + offset;
        Assert.True(at >= 0 && at < copy.Length);
        copy[at] ^= after.Length == 0 ? (byte)0x04 : (byte)0x01;
        return copy;
    }

    // The checksum a recording ends on, made again for bytes changed on purpose.
    private static byte[] WithChecksum(byte[] bytes)
    {
        var body = bytes[..^ReplayFile.ChecksumBytes];
        return [.. body, .. System.Security.Cryptography.SHA256.HashData(body)];
    }
}
