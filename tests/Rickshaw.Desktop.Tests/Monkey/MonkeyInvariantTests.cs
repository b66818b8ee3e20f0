/*
 * Tests the monkey itself on small scenes with one planted condition each. A fault's Act breaks a
 * rule, its When or AtFrame picks the moment, and Run returns the exit code, the log lines and the
 * driver to assert on. Breaking turns a fault's name into that Act. The later tests rely on the
 * seed fixing the input, so that a failure can be replayed or stopped one event short of it.
 */
using System.Numerics;
using Rickshaw.Platform;
using static Rickshaw.Desktop.Tests.Monkey.MonkeyFixture;

namespace Rickshaw.Desktop.Tests.Monkey;

public sealed class MonkeyInvariantTests
{
    /// <summary>
    /// The first value is both the end of the scene's name and the key in Breaking; the second must
    /// appear in the first log line. A new row needs its own arm in Breaking, or the switch throws.
    /// </summary>
    [Theory]
    [InlineData("OddTimeScale", "Time.Scale is 0.5, not 0, 0.3 or 1")]
    [InlineData("StoppedBehindNothing", "time is stopped (Time.Scale 0) with no pause, win, failure or loading panel")]
    [InlineData("LevelPastTheLast", "the store holds CurrentLevel 10")]
    [InlineData("NegativeUnlock", "the store holds LevelsUnlocked -1")]
    [InlineData("Throws", "an exception escaped: System.InvalidOperationException: the fixture's fault")]
    [InlineData("Quits", "the game quit")]
    [InlineData("LostCamera", "the camera Canvas is at")]
    [InlineData("HangingLoad", "a load from Monkey.HangingLoad has not finished after 15")]
    [InlineData("UnlockFalls", "LevelsUnlocked went down from 3 to 1")]
    [InlineData("SaveDiffers", "holds {CurrentLevel: 1} while the store holds {CurrentLevel: 2}")]
    [InlineData("SaveUnreadable", "does not read back")]
    [InlineData("BestWorsens", "the best time of Level1 got worse, from 4000 ms to 9000 ms")]
    [InlineData("RecordsDiffer", "records.json holds {Level1: 5000} while the store holds {Level1: 4000}")]
    public void A_broken_invariant_ends_the_run_with_the_seed_and_the_event_and_exit_code_1(string fault, string expected)
    {
        // HangingLoad loads this scene by name, so it has to be there before the run; the other
        // faults do not use it.
        Scene("Monkey.Target");
        Scene("Monkey." + fault, f => f.Act = Breaking(fault, f));

        var (code, lines, driver) = Run("Monkey." + fault, 2000);

        Assert.Equal(MonkeyDriver.FailedExitCode, code);
        Assert.True(driver.EventNumber < 2000, "the run went on after the failure");
        Assert.StartsWith($"Monkey: seed {Seed}, event {driver.EventNumber} of 2000 (", lines[0], StringComparison.Ordinal);
        Assert.Contains(expected, lines[0], StringComparison.Ordinal);
        // The number of the failing event becomes the event count of the replay: a failure at
        // event 40 is replayed with --monkey 40 and ends on it.
        Assert.Equal($"--headless --monkey {driver.EventNumber} --seed {Seed}", Between(lines[1], "replay with ", ";"));
    }

    /// <summary>
    /// Builds the action without running it, but the arms that use Twice also replace f.When at
    /// once, so f must be the same fault the action is given to.
    /// </summary>
    private static Action Breaking(string fault, Fault f) => fault switch
    {
        "OddTimeScale" => () => Time.Scale = 0.5f,
        "StoppedBehindNothing" => () => Time.Scale = 0f,
        "LevelPastTheLast" => () => PersistentStore.SetInt("CurrentLevel", 10),
        "NegativeUnlock" => () => PersistentStore.SetInt("LevelsUnlocked", -1),
        "Throws" => () => throw new InvalidOperationException("the fixture's fault"),
        "Quits" => Application.Quit,
        "LostCamera" => () => f.GameObject.AddComponent<Camera>().Transform.Position = new Vector3(float.NaN, 0f, 0f),
        "HangingLoad" => () => SceneManager.LoadAsync("Monkey.Target").AllowActivation = false,
        "UnlockFalls" => Twice(f, () => PersistentStore.SetInt("LevelsUnlocked", 3), () => PersistentStore.SetInt("LevelsUnlocked", 1)),
        "SaveDiffers" => () => SaveThenWrite(2, """{ "CurrentLevel": 1 }"""),
        "SaveUnreadable" => () => SaveThenWrite(2, """{ "CurrentLevel": """),
        "BestWorsens" => Twice(f, () => Records.Set("Level1", 4000), () => Records.Set("Level1", 9000)),
        "RecordsDiffer" => () =>
        {
            Records.Set("Level1", 4000);
            File.WriteAllText(Records.FilePath!, """{ "Level1": 5000 }""");
        },
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    /// <summary>
    /// Looked up at each use, so it belongs to the store that is Current when the action runs and
    /// not to that of an earlier run.
    /// </summary>
    private static PersistentStore Records => PersistentStore.Current.Companion("records.json", "Records");

    // The first action on the fixture's frame, the second on the frame after it.
    private static Action Twice(Fault f, Action first, Action second)
    {
        // With AtFrame 10, frame 10 runs first and frame 11 runs second. The two values need
        // separate frames: a fall from 3 to 1 shows only if the 3 was there to be seen before.
        f.When = () => Time.FrameCount == f.AtFrame || Time.FrameCount == f.AtFrame + 1;
        return () => (Time.FrameCount == f.AtFrame ? first : second)();
    }

    // A save, then something else writing the progress file behind the store's back.
    private static void SaveThenWrite(int level, string text)
    {
        // In the other order the save could replace the planted text, and store and file would
        // agree again.
        PersistentStore.SetInt("CurrentLevel", level);
        File.WriteAllText(PersistentStore.Current.FilePath!, text);
    }

    [Fact]
    public void The_reported_event_replays_the_failure_and_the_run_before_it_passes()
    {
        // A fault that only the monkey's own input can set off: the event that breaks it depends on the seed.
        Scene("Monkey.EscapeBreaks", f =>
        {
            f.When = () => Input.GetKeyDown(Key.Escape);
            f.Act = () => Time.Scale = 0.5f;
        });

        var first = Run("Monkey.EscapeBreaks", 5000);
        var n = first.Driver.EventNumber;
        var replay = Run("Monkey.EscapeBreaks", n);
        var before = Run("Monkey.EscapeBreaks", n - 1);

        Assert.Equal(MonkeyDriver.FailedExitCode, first.ExitCode);
        Assert.Contains("Escape", first.Lines[0], StringComparison.Ordinal);
        // Only the total differs between the two lines: if n is 340, "event 340 of 5000 " has to
        // become "event 340 of 340 ".
        Assert.Equal(first.Lines[0].Replace(" of 5000 ", $" of {n} ", StringComparison.Ordinal), replay.Lines[0]);
        Assert.Equal(0, before.ExitCode);
        Assert.StartsWith($"Monkey: {n - 1} events with seed {Seed}: every check held", before.Lines[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, MonkeyDriver.FailedExitCode)]
    [InlineData(false, true, MonkeyDriver.FailedExitCode)]
    public void A_way_home_must_be_reachable_by_pointer_or_keys_within_seconds(bool covered, bool hidden, int expectedCode)
    {
        var name = $"Monkey.Home.{covered}.{hidden}";
        Scene(name, homeCovered: covered, homeHidden: hidden);

        var (code, lines, driver) = Run(name, 600);

        Assert.Equal(expectedCode, code);
        if (expectedCode != 0)
        {
            Assert.Contains("no way back to the main menu", lines[0], StringComparison.Ordinal);
            // Only time the game runs counts: a window in the background holds the clock.
            Assert.True(driver.Checks.FramesIn[name] >= MonkeyChecks.MaxSecondsWithoutWayHome * 60, $"failed after {driver.Checks.FramesIn[name]} frames");
        }
    }

    [Fact]
    public void The_same_seed_sends_the_same_events_and_another_seed_others()
    {
        Scene("Monkey.Calm");

        var a = Run("Monkey.Calm", 1500);
        var b = Run("Monkey.Calm", 1500);
        var c = Run("Monkey.Calm", 1500, seed: Seed + 1);

        // Exit code 0 shows that the traces compared below come from a run that no failed check
        // cut short.
        Assert.Equal(0, a.ExitCode);
        Assert.Equal(a.Driver.Trace, b.Driver.Trace);
        Assert.NotEqual(a.Driver.Trace, c.Driver.Trace);
    }

    private static string Between(string text, string start, string end)
    {
        // Both markers must occur in the text. The end is searched for only after the start, so an
        // earlier ";" does not cut the result short.
        var from = text.IndexOf(start, StringComparison.Ordinal) + start.Length;
        return text[from..text.IndexOf(end, from, StringComparison.Ordinal)];
    }
}
