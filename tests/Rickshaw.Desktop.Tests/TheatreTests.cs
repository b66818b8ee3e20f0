/*
 * Plays recordings through TheatreShell with a script in the viewer's place and compares the
 * outcome with what was recorded. The fixture records one autopilot run in a separate process, and
 * Watch opens that file anew on each call, builds the playback and shell around it and runs them
 * until the script leaves. A script is asked for a command as frames are shown, and it also
 * collects what the test wants to know, so it has to return Leave at some point. Tests then look
 * at the shell's Playback and the printed final hash. The roadside camera is tested without a
 * replay, and the last test opens a real window.
 */
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Theatre;

namespace Rickshaw.Desktop.Tests;

/// <summary>The replay theatre plays a recording with the same input as a headless replay, whatever the viewer does with it, and leaves the player's files alone.</summary>
public sealed class TheatreTests : IClassFixture<TheatreTests.LevelRecording>
{
    private readonly LevelRecording _recording;

    public TheatreTests(LevelRecording recording) => _recording = recording;

    /// <summary>The autopilot playing level 1 to its win, recorded once for every test here.</summary>
    public sealed class LevelRecording : IDisposable
    {
        private readonly TempDir _dir = new();

        public LevelRecording()
        {
            File = _dir.File("level.rpl");
            // The data folder lies inside the temporary one, so the recording run starts without
            // saved progress and its files go when the fixture is disposed.
            var run = ProgramProcess.Run(["--headless", "--autoplay", "0", "--frames", "4200", "--data-dir", _dir.File("data"), "--record", File], timeoutSeconds: 180);
            // A failure here is thrown from the fixture's constructor, so it fails the tests of
            // the class together, with the process's error text as the message.
            Assert.True(run.ExitCode == 0, run.Error);
            // Keeps the whole line, prefix included, because the tests compare it with the line
            // the theatre prints. Trim removes the carriage return that splitting on '\n' leaves
            // on Windows.
            FinalHash = run.Output.Split('\n').Last(l => l.StartsWith("final hash ", StringComparison.Ordinal)).Trim();
        }

        /// <summary>A recording made elsewhere.</summary>
        internal LevelRecording(string file, ulong finalHash)
        {
            // This constructor is internal because xUnit accepts just one public constructor on a
            // class fixture.
            File = file;
            // Given the same form as the printed line, so FinalHash means the same whichever
            // constructor made it.
            FinalHash = "final hash " + StateHash.Format(finalHash);
        }

        public string File { get; }

        public string FinalHash { get; }

        public void Dispose() => _dir.Dispose();
    }

    // Plays the recording through the theatre without a window, the script giving a command per shown frame.
    private (TheatreShell Shell, int Code, string Output) Watch(Func<TheatreShell, TheatreCommand> script, string? dataDir = null, int? from = null)
    {
        var replay = ReplayFile.Read(_recording.File, out var problem) ?? throw new InvalidOperationException(problem);
        using var output = new StringWriter();
        using var error = new StringWriter();
        var options = TheatreRun.OptionsFor(replay, new LaunchOptions { Replay = _recording.File, Watch = true, DataDir = dataDir });
        var playback = new TheatrePlayback(replay, output);
        // The start has to be set before the shell runs the playback; with null the replay plays
        // from its beginning.
        if (from is { } start)
        {
            playback.StartAt(start);
        }

        using var shell = new TheatreShell(playback, TheatreRun.Cameras(), script: script);
        var code = TheatreRun.Run(options, shell, GameScenes.RegisterAll, error, _recording.File);
        // The replay stays open until the run is over because the playback reads from it. Callers
        // still use the returned shell's Playback after this, for its frame, events and counters.
        replay.Dispose();
        // Checked here for all callers, which is why they can discard the code; a failure shows
        // the theatre's own error text.
        Assert.True(code == 0, error.ToString());
        return (shell, code, output.ToString());
    }

    private static TheatreCommand LeaveAtEnd(TheatreShell s) => s.Playback.AtEnd ? TheatreCommand.Leave : TheatreCommand.None;

    [Fact]
    public void A_watched_replay_ends_on_the_recordings_final_hash_whatever_the_speed_pauses_and_camera_changes()
    {
        // Every control in turn while it plays: nothing the viewer does reaches the run.
        TheatreCommand[] tour =
        [
            TheatreCommand.Fastest, TheatreCommand.TogglePause, TheatreCommand.NextCamera, TheatreCommand.TogglePause,
            TheatreCommand.Slowest, TheatreCommand.ToggleHud, TheatreCommand.OrbitCamera, TheatreCommand.HalfSpeed,
            TheatreCommand.RoadsideCamera, TheatreCommand.DoubleSpeed, TheatreCommand.HoodCamera, TheatreCommand.Fastest,
        ];
        var speeds = new HashSet<float>();
        var (shell, _, output) = Watch(s =>
        {
            // A pause is noted as speed 0, so the set shows that the pauses took effect as well as
            // the speeds.
            speeds.Add(s.Playback.Paused ? 0f : s.Playback.Speed);
            // Gives one command every 40 shown frames: tour[0] at 0, tour[1] at 40 and tour[11] at
            // 440. At 480 the index would be 12, so the bound stops it and the replay plays on at
            // the last speed. The end is tested first so that Leave wins over a command due on the
            // same frame.
            return s.Playback.AtEnd ? TheatreCommand.Leave : s.Shown % 40 == 0 && s.Shown / 40 < tour.Length ? tour[s.Shown / 40] : TheatreCommand.None;
        });

        Assert.True(shell.Playback.EndMatched);
        Assert.Equal(_recording.FinalHash, output.Split('\n').Last(l => l.StartsWith("final hash ", StringComparison.Ordinal)).Trim());
        // Normal speed is filtered out, since it is no command of the tour; the other four values
        // and the pause must all have been seen.
        Assert.Equal([0f, 0.25f, 0.5f, 2f, 4f], speeds.Where(v => v != 1f).Order());
        // Nothing in the tour seeks back, so the run must have been started just once.
        Assert.Equal(1, shell.Playback.Passes);
    }

    [Theory]
    // At 0.25× a recorded frame every fourth shown one; at 4× four a shown frame; paused none.
    [InlineData(0, 240, 60)]
    [InlineData(2, 240, 240)]
    [InlineData(4, 240, 960)]
    public void Each_speed_plays_its_share_of_recorded_frames_per_shown_frame(int speed, int shown, int played)
    {
        var start = 0;
        var (shell, _, _) = Watch(s =>
        {
            // Counting begins at shown frame 1 and ends at shown + 1, so exactly `shown` frames
            // lie between. For 240 shown frames at 0.25×, that is from 1 to 241, and 60 recorded
            // frames are played. The speed argument is an index, not a factor: 2 stands for normal
            // speed.
            if (s.Shown == 1)
            {
                s.Playback.SetSpeed(speed);
                start = s.Playback.Frame;
            }

            return s.Shown == shown + 1 ? TheatreCommand.Leave : TheatreCommand.None;
        });

        Assert.Equal(played, shell.Playback.Frame - start);
    }

    [Fact]
    public void Pause_holds_the_run_on_its_frame()
    {
        var held = -1;
        // The pause is asked for at shown frame 10 and the position read at 11, once it has taken
        // effect. The run then stays paused for 189 more shown frames, enough for any creeping to
        // show.
        var (shell, _, _) = Watch(s => s.Shown switch
        {
            10 => TheatreCommand.TogglePause,
            11 => Note(held = s.Playback.Frame),
            200 => TheatreCommand.Leave,
            _ => TheatreCommand.None,
        });

        Assert.True(shell.Playback.Paused);
        Assert.Equal(held, shell.Playback.Frame);
    }

    [Fact]
    public void Next_event_lands_on_each_event_of_the_level_in_turn_and_previous_goes_back_to_each()
    {
        var landed = new List<(int Frame, ReplayEventKind? Kind)>();
        var back = new List<int>();
        var forward = true;
        var (shell, _, _) = Watch(s =>
        {
            var p = s.Playback;
            if (forward)
            {
                // At shown frame 0 no jump has been made yet, so the starting position isn't
                // counted as a landing.
                if (s.Shown > 0)
                {
                    landed.Add((p.Frame, p.Events.LastOrDefault(e => e.Frame == p.Frame).Kind));
                }

                // Reaching the end turns the script round in the same call. The end is therefore
                // the last entry in `landed`, and `back` starts with the event before it.
                forward = !p.AtEnd;
                return forward ? TheatreCommand.NextEvent : TheatreCommand.PreviousEvent;
            }

            back.Add(p.Frame);
            // Frame 0 is noted before leaving, which is why the expected list for the way back
            // ends in 0.
            return p.Frame == 0 ? TheatreCommand.Leave : TheatreCommand.PreviousEvent;
        });

        var events = shell.Playback.Events;
        // Distinct keeps first appearances in order, so this checks the order in which the kinds
        // first occur, however many events of a kind there are.
        Assert.Equal(
            [ReplayEventKind.CallAnswered, ReplayEventKind.PickUp, ReplayEventKind.DropOff, ReplayEventKind.Finish],
            events.Select(e => e.Kind).Distinct());
        // Forward: every event's frame in turn (the drop-off and the win share one), then the end.
        Assert.Equal(events.Select(e => e.Frame).Distinct().Append(shell.Playback.FrameCount), landed.Select(l => l.Frame));
        // Back: every event's frame again, latest first, then the start; each seek back was a run from the start.
        Assert.Equal(events.Select(e => e.Frame).Distinct().Reverse().Append(0), back);
        // The first playing is one pass and each entry in `back` adds another: with three
        // different event frames, `back` has four entries and there are five passes.
        Assert.Equal(back.Count + 1, shell.Playback.Passes);
    }

    [Fact]
    public void After_seeking_back_the_run_plays_on_to_the_recordings_final_hash()
    {
        var sought = false;
        var (shell, _, output) = Watch(s =>
        {
            // Waits until a pick-up is known and frame 3000 is passed, so there is an event to go
            // back to. The flag is needed because the replay passes frame 3000 again after the
            // seek; without it the script would seek back for ever.
            if (!sought && s.Playback.Events.Any(e => e.Kind == ReplayEventKind.PickUp) && s.Playback.Frame > 3000)
            {
                sought = true;
                return TheatreCommand.PreviousEvent;
            }

            return s.Playback.AtEnd ? TheatreCommand.Leave : TheatreCommand.Fastest;
        });

        // One pass up to the seek and one more from the start after it.
        Assert.Equal(2, shell.Playback.Passes);
        Assert.True(shell.Playback.EndMatched);
        Assert.Equal(_recording.FinalHash, output.Split('\n').Last(l => l.StartsWith("final hash ", StringComparison.Ordinal)).Trim());
    }

    [Fact]
    public void Opened_where_the_level_began_it_shows_that_frame_first_and_seeks_back_no_further()
    {
        var seen = new List<int>();
        var (shell, _, output) = Watch(s =>
        {
            seen.Add(s.Playback.Frame);
            // Out past the pick-up, then back as far as it goes, twice, then on to the end.
            return seen.Count switch
            {
                1 or 2 => TheatreCommand.NextEvent,
                3 or 4 or 5 => TheatreCommand.PreviousEvent,
                _ => s.Playback.AtEnd ? TheatreCommand.Leave : TheatreCommand.Fastest,
            };
        }, from: 1000);

        // The entries follow the commands: seen[0] is the opening frame, seen[2] comes after two
        // jumps forward and seen[4] after two back. A third jump back is then asked for at the
        // start itself, and the minimum over all entries proves that it went no further.
        Assert.Equal(1000, seen[0]);
        Assert.True(seen[2] > 1000);
        Assert.Equal(1000, seen[4]);
        Assert.True(seen.Min() == 1000, "sought back before the start: " + seen.Min());
        Assert.True(shell.Playback.EndMatched);
        Assert.Equal(_recording.FinalHash, output.Split('\n').Last(l => l.StartsWith("final hash ", StringComparison.Ordinal)).Trim());
    }

    [Fact]
    public void Watching_a_replay_to_its_win_leaves_progress_records_and_ghosts_as_they_were()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(Path.Combine(data, "ghosts"));
        // A player with some progress, a slower best time than the recorded run's, and a ghost of it.
        File.WriteAllText(Path.Combine(data, "progress.json"), "{\"CurrentLevel\":0,\"LevelsUnlocked\":3}");
        File.WriteAllText(Path.Combine(data, "records.json"), "{\"Level1\":250000}");
        File.WriteAllBytes(Path.Combine(data, "ghosts", "Level1.ghost"), [1, 2, 3]);
        var before = Snapshot(data);

        var (shell, _, _) = Watch(s => LeaveAtEnd(s), data);

        Assert.True(shell.Playback.EndMatched);
        // Compares names and contents both ways, so a file that was added or removed fails the
        // test just as a changed one does.
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void The_roadside_camera_cuts_to_the_camera_nearest_the_rickshaw_and_holds_it_near_the_middle()
    {
        var cameras = new TheatreCameras([new(0, 0, 0), new(100, 0, 0)]) { Mode = TheatreCamera.Roadside };
        var along = new[] { 0f, 30f, 52f, 60f, 90f, 55f, 45f, 10f };
        // PoleFor remembers its last choice, so the positions have to be asked for in this order
        // and once each; ToArray sees to that before Cuts is read. At 52 the second camera is
        // already nearer, 48 against 52, yet the first is kept.
        var poles = along.Select(x => cameras.PoleFor(new(x, 0, 0))).ToArray();

        // Past the middle it keeps the first camera until the second is clearly nearer, and back likewise.
        Assert.Equal([0, 0, 0, 0, 1, 1, 0, 0], poles);
        // One cut to the second camera and one back; the first choice isn't counted.
        Assert.Equal(2, cameras.Cuts);
    }

    [Fact]
    public void The_recording_a_window_run_keeps_in_memory_plays_in_the_theatre_to_the_state_the_run_was_in()
    {
        using var dir = new TempDir();
        var options = new LaunchOptions { Headless = true, Autoplay = "0", Frames = 2500, DataDir = dir.File("data") };
        using var error = new StringWriter();
        var live = new LiveRecording(null, error);
        // The hook is in place before the host is prepared, and the driver is set after that but
        // before Run, so the recording covers the run from its first frame.
        var host = new GameHost(options, GameScenes.RegisterAll) { Hook = live };
        Assert.True(host.Prepare(error), error.ToString());
        Assert.True(DriverFactory.TryCreate(options, error, out var driver), error.ToString());
        host.Driver = driver;
        host.Run(new HeadlessShell());
        var file = dir.File("kept.rpl");
        // Taken after the last frame, from the engine as the run left it; this is the value the
        // theatre must arrive at.
        var final = StateHash.Compute(host.Engine!);
        // The block closes the file before it is read back below.
        using (var stream = File.Create(file))
        {
            live.WriteTo(stream, final);
        }

        var replay = ReplayFile.Read(file, out var problem);

        Assert.True(replay is not null, problem);
        Assert.Equal(2500, replay.FrameCount);
        Assert.Equal(final, replay.FinalHash);
        replay.Dispose();
        // A test object made by hand, so that Watch plays this file and not the fixture's. Watch
        // opens the file itself, so the copy read above is disposed first.
        var (shell, _, _) = new TheatreTests(new LevelRecording(file, final)).Watch(s => LeaveAtEnd(s));
        Assert.True(shell.Playback.EndMatched);
    }

    [DisplayFact]
    public void In_the_window_each_camera_shows_the_run_from_elsewhere_and_the_hud_can_be_hidden()
    {
        using var dir = new TempDir();
        var replay = ReplayFile.Read(_recording.File, out var problem) ?? throw new InvalidOperationException(problem);
        // The size is fixed because the pixel rectangles compared below are laid out for 1280 ×
        // 720.
        var options = TheatreRun.OptionsFor(replay, new LaunchOptions { Replay = _recording.File, Watch = true, DataDir = dir.File("data"), WindowSize = (1280, 720) });
        var controls = new TheatreControls(new WindowShell(options));
        // Two events on (the pick-up), paused; then a picture from each camera, and one without the HUD.
        (TheatreCommand Command, string? Shot)[] plan =
        [
            (TheatreCommand.NextEvent, null), (TheatreCommand.NextEvent, null), (TheatreCommand.TogglePause, null),
            (TheatreCommand.None, "chase"), (TheatreCommand.HoodCamera, "hood"), (TheatreCommand.OrbitCamera, "orbit"),
            (TheatreCommand.RoadsideCamera, "roadside"), (TheatreCommand.ToggleHud, "no-hud"), (TheatreCommand.Leave, null),
        ];
        var step = 0;
        var shots = new Dictionary<string, string>();
        using (var shell = new TheatreShell(new TheatrePlayback(replay, TextWriter.Null), TheatreRun.Cameras(), controls, s =>
        {
            // A step of the plan is used up when it is given, so none is given during a seek;
            // otherwise the pause or a picture could come before the pick-up is reached. After the
            // last step nothing more is asked for.
            if (s.Playback.Seeking || step >= plan.Length)
            {
                return TheatreCommand.None;
            }

            var (command, shot) = plan[step++];
            if (shot is not null)
            {
                // The path is set in the same call that returns the camera command, so the picture
                // is paired with that camera.
                shots[shot] = controls.ShotPath = Path.Combine(FrontendWindowTests.ShotFolder, $"theatre-{shot}.png");
            }

            return command;
        }))
        {
            Assert.Equal(0, TheatreRun.Run(options, shell, GameScenes.RegisterAll, TextWriter.Null, _recording.File));
        }

        replay.Dispose();
        var pictures = shots.ToDictionary(p => p.Key, p => Png.Read(p.Value));
        string[] views = ["chase", "hood", "orbit", "roadside"];
        foreach (var a in views)
        {
            // The ordinal comparison takes each pair once and no view against itself, so four
            // views give six comparisons.
            foreach (var b in views.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                // The lowest 100 rows are left out, since the controls' bar lies there and looks
                // alike from any camera. More than a fifth of the rest must differ, which is
                // 158,720 of 793,600 pixels.
                Assert.True(Differing(pictures[a], pictures[b], 0, 0, 1280, 620) > 1280 * 620 / 5, $"{a} and {b} show the same picture");
            }
        }

        // The controls' bar stays (its buttons left of the HUD one, which lights up); the HUD's objective panel (top left) goes.
        Assert.True(Differing(pictures["roadside"], pictures["no-hud"], 0, 668, 980, 708) < 980 * 40 / 50, "the bar changed with the HUD");
        Assert.True(Differing(pictures["roadside"], pictures["no-hud"], 24, 18, 444, 138) > 420 * 120 / 3, "the HUD is still drawn");
    }

    private static int Differing(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                // The three channel differences are added and must exceed 40 of a possible 765, so
                // slight shading is passed over: 10 in each channel gives 30 and doesn't count, 20
                // in each gives 60 and does. The right and bottom edges are exclusive.
                n += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Lets a switch arm store a value and still yield a command: the assignment is evaluated as
    /// the argument, and the result is None.
    /// </summary>
    private static TheatreCommand Note(int _) => TheatreCommand.None;

    // Every file under the folder but the log, with its bytes.
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith("debug", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(File.ReadAllBytes(f)));
}
