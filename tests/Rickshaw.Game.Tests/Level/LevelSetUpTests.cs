/*
 * Checks what the controller has set up once a level scene is loaded, and what its checks in later
 * frames do about the phone, the fuel and a time-out. Each test opens its own LevelSession, which
 * writes the stored level and rickshaw number before it loads the scene, so those values must go
 * in through the constructor. The set-up tests assert straight after the load, while the per-frame
 * tests first run frames with Step, RunFor or RunUntil.
 */
using Rickshaw.Game.Level;
using Rickshaw.Platform;
using static Rickshaw.Game.Tests.Level.Placement;

namespace Rickshaw.Game.Tests.Level;

public class LevelSetUpTests
{
    /// <summary>
    /// A null level leaves the key unwritten and must open level index 0, the same as a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(null, 1, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(5, 0, 5)]
    [InlineData(5, 1, 5)]
    public void Set_up_opens_the_stored_level_with_only_the_chosen_rickshaw_and_the_ringing_phone(int? stored, int rickshaw, int expectedLevel)
    {
        using var s = new LevelSession(stored, rickshaw);
        var gm = s.Gm;

        Assert.Equal(expectedLevel, gm.levelIndex);
        Assert.Equal(1f, Time.Scale);
        // With rickshaw 1, index 1 must be active and the others inactive, so a second visible
        // rickshaw fails too.
        for (var i = 0; i < gm.RickShaws.Length; i++)
        {
            Assert.Equal(i == rickshaw, gm.RickShaws[i].ActiveSelf);
        }

        Assert.False(s.Vehicle.inputEnabled);
        Assert.All(gm.Passenger, p => Assert.False(p.ActiveSelf));
        Assert.True(gm.Phone.ActiveSelf);
        Assert.False(gm.TimerBG.ActiveSelf);
        Assert.False(gm.Timer_txt.Enabled);
        Assert.False(gm.fuelPanel[0].ActiveSelf);
        Assert.False(gm.FailedLevel.ActiveSelf);
        Assert.True(gm.PauseButton.ActiveSelf);
        Assert.False(GameManager.PhoneButtonChecker);
        Assert.True(gm.LadyPosition);
        Assert.False(gm.SecondLadyWalk);
        Assert.True(gm.CutScene.IsPlaying);

        // The cut scene starts from there at once and lifts the camera a little as it begins.
        AssertNear(gm.CameraParentPosition[expectedLevel].Transform.Position, gm.CameraForCutSceneDisplay.Transform.Position, 0.2f);
        // Being a child of the chosen rickshaw, the camera moves along with it.
        Assert.True(IsChildOf(gm.CameraForCutSceneDisplay, gm.RickShaws[rickshaw]));
        AssertAt(gm.DriverOnStartPosiition, gm.RickShawDriver);
        Assert.True(IsChildOf(gm.RickShawDriver, gm.RickShaws[rickshaw]));

        // The second rickshaw carries the walk-up waypoints and the passenger seat on its own holders.
        Assert.Equal(rickshaw == 1, IsChildOf(gm.WayPointManager, gm.WayPointHolder));
        Assert.Equal(rickshaw == 1, IsChildOf(gm.PassengerSitting, gm.PassengerSittingHolder));
        if (rickshaw == 1)
        {
            AssertAt(gm.WayPointHolder, gm.WayPointManager);
            AssertAt(gm.PassengerSittingHolder, gm.PassengerSitting);
        }

        Assert.Contains(expectedLevel + " LevelIndex ", s.Log);
        // Event names count levels from one, so index 5 sends "Level 6 Loaded". Comparing the
        // whole list also proves that nothing else was sent.
        Assert.Equal(["Level " + (expectedLevel + 1) + " Loaded"], AnalyticsService.Sent);
        Assert.Contains("Analytic message status = NotInitialized", s.Log);
    }

    [Fact]
    public void The_first_level_starts_on_the_cut_scene_camera_with_the_driving_view_hidden()
    {
        using var first = new LevelSession(0);
        Assert.True(first.Gm.CameraForCutSceneDisplay.ActiveSelf);
        Assert.False(first.Gm.RccCanvas.ActiveSelf);
        Assert.False(first.Gm.Rcc_Camera.ActiveSelf);
    }

    /// <summary>
    /// Indexes run from 0 to 9: 42 and 10 both play 9, with 10 the first value past the end, and -3
    /// plays 0.
    /// </summary>
    [Theory]
    [InlineData(42, 9)]
    [InlineData(-3, 0)]
    [InlineData(10, 9)]
    public void A_stored_level_that_is_no_level_plays_the_nearest_one_and_keeps_the_store(int stored, int played)
    {
        using var s = new LevelSession(stored);

        Assert.Equal(played, s.Gm.levelIndex);
        // The nearest level is used for play without being written back, so the store still holds
        // the bad number.
        Assert.Equal(stored, PersistentStore.GetInt("CurrentLevel"));
        Assert.Contains(s.Log, l => l.StartsWith("CurrentLevel " + stored + " is not a level", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_restart_Instance_is_the_new_controller()
    {
        using var s = new LevelSession(2);
        // Gm reads the static Instance on each call, so the old controller has to be held here to
        // compare it with its successor.
        var old = s.Gm;

        old.Restart();
        // The restart finishes in a later frame; until the old controller is destroyed, Gm could
        // still return it.
        s.RunUntil(() => old.IsDestroyed, 10f);

        Assert.NotSame(old, s.Gm);
        Assert.False(s.Gm.IsDestroyed);
        Assert.Equal(2, s.Gm.levelIndex);
    }
}

public class LevelPerFrameCheckTests
{
    [Fact]
    public void In_the_first_scene_of_a_run_the_phone_rings_again_ten_seconds_after_the_first_frame()
    {
        using var s = new LevelSession(2);
        s.Step();
        var firstFrame = Time.Now;

        // Declined once the opening cut scene has brought the call up.
        s.RunFor(1f);
        s.Gm.PhoneNotPicked();
        s.RunFor(0.55f);
        Assert.False(s.Gm.Phone.ActiveSelf);
        // The decline came about 1 s in, so its own ring would be due near 11 s. A ring at 10 s
        // can therefore only be the one pending from the first frame.
        s.RunUntil(() => s.Gm.Phone.ActiveSelf, 11f);

        // The re-ring pending from the first frame comes before the one the decline asked for.
        Assert.InRange(Time.Now - firstFrame, 9.99, 10.02);
        Assert.True(s.Gm.PhoneIsRinging);
    }

    [Fact]
    public void In_a_later_scene_the_phone_rings_again_only_ten_seconds_after_a_decline()
    {
        using var s = new LevelSession(2);
        s.Gm.Restart();
        s.RunUntil(() => s.Gm.levelStage == 0 && !s.Gm.leavingLevel && s.Gm.Phone.ActiveSelf, 10f);
        // Longer than the ten-second delay, so a ring pending from this scene's first frame would
        // already have fired and can't be mistaken for the one after the decline.
        s.RunFor(12f);
        Assert.True(s.Gm.PhoneIsRinging);

        var declined = Time.Now;
        s.Gm.PhoneNotPicked();
        // The phone must first go away, or the next wait would end at once on the phone that is
        // still showing.
        s.RunUntil(() => !s.Gm.Phone.ActiveSelf, 1f);
        s.RunUntil(() => s.Gm.Phone.ActiveSelf, 12f);

        Assert.InRange(Time.Now - declined, 10.0, 10.05);
        Assert.True(s.Gm.PhoneIsRinging);
    }

    [Fact]
    public void An_empty_tank_fails_level_index_5_once_without_stopping_time()
    {
        using var s = new LevelSession(5);
        s.Step();
        s.Vehicle.fuel = 0f;

        // Thirty frames with an empty tank give the check many chances to repeat, yet a single
        // failure event may be sent.
        s.Step(30);

        Assert.False(s.Gm.PauseButton.ActiveSelf);
        Assert.True(s.Gm.FailedLevel.ActiveSelf);
        Assert.Equal(1, AnalyticsService.Sent.Count(e => e == "Level 6 Failed"));
        Assert.True(AdService.InterstitialVisible);
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// Each case misses one of the two conditions: an empty tank in the wrong level, then the right
    /// level with a trace of fuel left.
    /// </summary>
    [Theory]
    [InlineData(4, 0f)]
    [InlineData(5, 0.001f)]
    public void Only_an_exactly_empty_tank_in_level_index_5_fails(int level, float fuel)
    {
        using var s = new LevelSession(level);
        s.Step();
        s.Vehicle.fuel = fuel;

        s.Step(30);

        Assert.False(s.Gm.FailedLevel.ActiveSelf);
        Assert.True(s.Gm.PauseButton.ActiveSelf);
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith(" Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_time_out_during_a_cut_scene_brings_the_driving_view_back_while_time_is_stopped()
    {
        using var s = new LevelSession(2);
        s.Step();
        s.Gm.CutScenePlay();
        s.Gm.StartRoutine(s.Gm._StartTimer(2));

        s.RunUntil(() => Time.Scale == 0f, 2f);
        Assert.True(s.Gm.TimeIsOut);
        // The time-out raises TimeIsOut and stops time; the next frame still runs its checks at
        // scale 0, logs the flag, clears it and swaps the canvases back.
        s.Step();

        Assert.Equal(0f, Time.Scale);
        Assert.Contains("TimeIsOutTrue", s.Log);
        Assert.False(s.Gm.TimeIsOut);
        Assert.False(s.Gm.canvas2.ActiveSelf);
        Assert.True(s.Gm.RccCanvas.ActiveSelf);
    }
}
