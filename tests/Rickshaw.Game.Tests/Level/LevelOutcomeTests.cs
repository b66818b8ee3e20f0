/*
 * Drives a level's GameManager through completion, failure, a lost race, pausing and leaving, and
 * checks panels, time scale, stored progress and analytics events. Each test opens a LevelSession
 * on a zero-based level index, calls the manager directly or lets game time run, then looks at the
 * result. Much depends on order: once an outcome has taken effect, a later failure, completion or
 * countdown must not act on top of it. Loads take several frames, during which the old manager is
 * still alive with its routines pending. AudioFixture supplies the click sound for the button
 * tests.
 */
using Rickshaw.Game.Audio;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

/// <summary>
/// Completion works in steps: the unlock and the HUD change within the call, the freeze follows
/// between 0.15 and 0.25 s, and the win panel at about 3 s.
/// </summary>
public class LevelCompletionTests
{
    /// <summary>
    /// Rows give the level, the stored unlock and the expected one. Level 3 with 3 stored gives 4;
    /// nothing stored counts as 0, so level 0 gives 1; replaying level 2 with 5 stored keeps 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(0, null, 1)]
    [InlineData(2, 5, 5)]
    [InlineData(9, 9, 10)]
    public void Completion_unlocks_the_next_level_at_once_only_from_the_highest_unlocked(int level, int? unlocked, int expected)
    {
        using var s = new LevelSession(level, levelsUnlocked: unlocked);
        s.Step();

        s.Gm.LevelCompleted();

        Assert.Equal(expected, PersistentStore.GetInt("LevelsUnlocked"));
        // The unlock is already stored while the panel is still due, so leaving early does not
        // lose it.
        Assert.False(s.Gm.WinPanel.ActiveSelf);
    }

    [Fact]
    public void Completion_hides_the_level_HUD_at_once_and_shows_the_win_panel_three_seconds_later()
    {
        using var s = new LevelSession(2);
        s.Answer();
        s.Step();
        var gm = s.Gm;

        gm.LevelCompleted();

        Assert.False(gm.PauseButton.ActiveSelf);
        Assert.False(gm.TimerBG.ActiveSelf);
        Assert.False(gm.Phone.ActiveSelf);
        Assert.False(gm.Timer_txt.Enabled);
        Assert.False(s.Vehicle.inputEnabled);
        Assert.Equal(0f, s.Vehicle.engineIdleVolume);
        Assert.Equal(0f, s.Vehicle.engineMaxVolume);

        // The two runs bracket the three seconds: nothing at 2.95 s, everything by 3.05 s.
        s.RunFor(2.95f);
        Assert.False(gm.WinPanel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        s.RunFor(0.1f);

        Assert.True(gm.WinPanel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.True(AdService.InterstitialVisible);
        s.AssertLastEvent("Level 3 Completed");
    }

    /// <summary>
    /// Level 6 is the race, whose rickshaw must stay free to move.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void The_rickshaw_is_frozen_a_moment_after_completion_except_in_the_race(int level, bool frozen)
    {
        using var s = new LevelSession(level);
        s.Step();
        var body = s.Gm.SelectedRickshaw.GetComponent<PhysicsBody>()!;

        s.Gm.LevelCompleted();
        s.RunFor(0.15f);
        Assert.False(body.FreezeAll);
        s.RunFor(0.1f);

        Assert.Equal(frozen, body.FreezeAll);
    }
}

/// <summary>
/// The first failure counts and shuts out both a second failure and a later completion; a
/// completion in turn shuts out failures.
/// </summary>
public class LevelFailureTests
{
    [Fact]
    public void A_failure_shows_its_panel_with_an_interstitial_and_its_event_and_leaves_time_to_the_caller()
    {
        using var s = new LevelSession(3);
        s.Step();

        s.Gm.LevelFailed();

        Assert.True(s.Gm.FailedLevel.ActiveSelf);
        Assert.True(AdService.InterstitialVisible);
        s.AssertLastEvent("Level 4 Failed");
        // The countdown and the lost race also stop time, but LevelFailed alone leaves the clock
        // running and the pause button showing.
        Assert.Equal(1f, Time.Scale);
        Assert.True(s.Gm.PauseButton.ActiveSelf);
    }

    [Fact]
    public void A_failure_is_reported_once_however_many_paths_fail()
    {
        using var s = new LevelSession(5);
        s.Answer();
        // An empty tank fails the level on the next step. The ad and panel are then put away by
        // hand, so a second failure that acted would be seen bringing them back.
        s.Vehicle.fuel = 0f;
        s.Step();
        AdService.Close();
        s.Gm.FailedLevel.SetActive(false);

        // The countdown's last tick and the rickshaw's own failures come after the fuel ran out.
        s.Gm.StartRoutine(s.Gm._StartTimer(1));
        s.Gm.LevelFailed();
        s.Step(5);

        Assert.Equal(1, AnalyticsService.Sent.Count(e => e.EndsWith(" Failed", StringComparison.Ordinal)));
        Assert.False(AdService.InterstitialVisible);
        Assert.False(s.Gm.FailedLevel.ActiveSelf);
        // A countdown that still acted on its last tick would have set this to 0.
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void After_a_failure_the_level_cannot_be_completed()
    {
        // With 2 stored, completing level 2 would normally store 3, so a value still at 2 shows
        // that the completion was refused.
        using var s = new LevelSession(2, levelsUnlocked: 2);
        s.Step();
        s.Gm.LevelFailed();

        s.Gm.LevelCompleted();
        // Runs past the three seconds after which a win panel would have come.
        s.RunFor(3.5f);

        Assert.Equal(2, PersistentStore.GetInt("LevelsUnlocked"));
        Assert.False(s.Gm.WinPanel.ActiveSelf);
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith(" Completed", StringComparison.Ordinal));
    }

    [Fact]
    public void After_completion_no_failure_acts_and_the_win_panel_still_comes()
    {
        using var s = new LevelSession(5);
        s.Answer();
        s.Gm.StartRoutine(s.Gm._StartTimer(2));

        s.Gm.LevelCompleted();
        s.Vehicle.fuel = 0f;
        s.Gm.LevelFailed();
        // Long enough for the countdown of 2 to run out, yet short of the win panel at 3 s, which
        // stops time itself. A time scale of 1 here therefore shows that no failure stopped the
        // clock.
        s.RunFor(2.5f);

        Assert.Equal(1f, Time.Scale);
        Assert.False(s.Gm.FailedLevel.ActiveSelf);
        Assert.False(s.Gm.TimeIsOut);
        s.RunUntil(() => s.Gm.WinPanel.ActiveSelf, 1f);
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith(" Failed", StringComparison.Ordinal));
        s.AssertLastEvent("Level 6 Completed");
    }
}

/// <summary>
/// The rival's win does not settle the race at once: a grace of more than 0.5 s and at most about
/// 1.5 s follows, in which the player can still finish and win.
/// </summary>
public class RaceLossTests
{
    [Fact]
    public void The_rivals_win_loses_the_race_after_a_short_grace()
    {
        using var s = new LevelSession(6);
        s.Answer();
        s.Gm.StartRace();

        s.Gm.OpponentRickShawIsWin();
        s.RunFor(0.5f);
        Assert.False(s.Gm.FailedLevel.ActiveSelf);
        s.RunUntil(() => Time.Scale == 0f, 1f);

        Assert.True(s.Gm.FailedLevel.ActiveSelf);
        // A lost race takes the pause button away, unlike a plain call to LevelFailed.
        Assert.False(s.Gm.PauseButton.ActiveSelf);
        s.AssertLastEvent("Level 7 Failed");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_at_the_finish_first_or_within_the_grace_wins_the_race(bool playerFirst)
    {
        using var s = new LevelSession(6);
        s.Answer();
        s.Gm.StartRace();
        if (!playerFirst)
        {
            s.Gm.OpponentRickShawIsWin();
            s.RunFor(0.5f);
        }

        // Set to true as the player finishes, whatever the name suggests, and before
        // LevelCompleted is called.
        s.Gm.OurPlayerNotReachFinishLine = true;
        s.Gm.LevelCompleted();
        // In both rows the rival's win is reported after the player's completion and must change
        // nothing; in the false row it was also reported half a second before.
        s.Gm.OpponentRickShawIsWin();
        // Outlasts both the rival's grace and the wait for the win panel.
        s.RunFor(3.1f);

        Assert.False(s.Gm.FailedLevel.ActiveSelf);
        Assert.True(s.Gm.WinPanel.ActiveSelf);
    }
}

public class PauseTests
{
    [Fact]
    public void Pause_stops_the_game_under_its_panel_and_resume_sets_it_running()
    {
        using var s = new LevelSession(3);
        s.Answer();
        s.Step();
        var gm = s.Gm;

        gm.Pause();

        Assert.Equal(0f, Time.Scale);
        Assert.True(gm.PausePanel.ActiveSelf);
        Assert.False(gm.PauseButton.ActiveSelf);
        Assert.False(gm.TimerBG.ActiveSelf);
        Assert.Equal(0f, s.Vehicle.engineMinVolume);
        Assert.True(AdService.InterstitialVisible);
        s.AssertLastEvent("Game Level 4 Paused");

        gm.Resume();

        Assert.Equal(1f, Time.Scale);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.True(gm.PauseButton.ActiveSelf);
        Assert.True(gm.TimerBG.ActiveSelf);
        // Resume sets all three engine volumes to the one default.
        Assert.Equal(VehicleController.DefaultEngineVolume, s.Vehicle.engineIdleVolume);
        Assert.Equal(VehicleController.DefaultEngineVolume, s.Vehicle.engineMinVolume);
        Assert.Equal(VehicleController.DefaultEngineVolume, s.Vehicle.engineMaxVolume);
    }

    [Fact]
    public void Esc_pauses_the_level_and_resumes_it()
    {
        using var s = new LevelSession(2);
        s.Answer();
        s.Step();

        s.Tap(Key.Escape);
        Assert.Equal(0f, Time.Scale);
        Assert.True(s.Gm.PausePanel.ActiveSelf);

        // Pausing opened an interstitial, so it is closed before Esc is pressed again.
        AdService.Close();
        s.Tap(Key.Escape);
        Assert.Equal(1f, Time.Scale);
        Assert.False(s.Gm.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Pause_and_resume_after_a_time_out_leave_the_game_stopped_under_the_failure_panel()
    {
        using var s = new LevelSession(2);
        s.Step();
        // A countdown of 1 runs out within this call, so time has stopped before any further step.
        s.Gm.StartRoutine(s.Gm._StartTimer(1));
        Assert.Equal(0f, Time.Scale);
        // Counted after the failure was reported, so an event sent by Pause or Resume would show.
        var sent = AnalyticsService.Sent.Count;

        s.Gm.Pause();
        s.Gm.Resume();

        Assert.Equal(0f, Time.Scale);
        Assert.True(s.Gm.FailedLevel.ActiveSelf);
        Assert.False(s.Gm.PausePanel.ActiveSelf);
        Assert.Equal(sent, AnalyticsService.Sent.Count);
    }

    [Theory]
    [InlineData(nameof(GameManager.Resume), true)]
    [InlineData(nameof(GameManager.Home), true)]
    [InlineData(nameof(GameManager.Restart), true)]
    [InlineData(nameof(GameManager.Pause), false)]
    [InlineData(nameof(GameManager._NextLevel), false)]
    public void The_panel_buttons_click_for_0_4_s_and_pause_and_next_level_do_not(string operation, bool clicks)
    {
        using var s = new LevelSession(2);
        var click = AudioFixture.ClickAudio();
        s.Step();

        Operations.Find(typeof(GameManager), operation)!(s.Gm);

        Assert.Equal(clicks, click.Enabled);
        // Pause stops game time, so it is set running again or the 0.45 s could not pass.
        Time.Scale = 1f;
        s.RunFor(0.45f);
        Assert.False(click.Enabled);
    }
}

/// <summary>
/// Leaving starts a load and the old level lives on until it ends. The tests hold on to the old
/// manager, because s.Gm is the new level's once a gameplay scene has loaded.
/// </summary>
public class LeavingTests
{
    [Theory]
    [InlineData(nameof(GameManager.Home), GameScenes.MainMenu)]
    [InlineData(nameof(GameManager.Restart), GameScenes.Gameplay)]
    [InlineData(nameof(GameManager._NextLevel), GameScenes.Gameplay)]
    public void Leaving_from_a_stopped_game_sets_time_running_and_loads_through_the_loader(string operation, string scene)
    {
        using var s = new LevelSession(4);
        s.Step();
        var old = s.Gm;
        old.Pause();

        Operations.Find(typeof(GameManager), operation)!(old);

        Assert.Equal(1f, Time.Scale);
        Assert.True(old._loading.IsLoading);
        s.RunUntil(() => old.IsDestroyed, 10f);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        // Only the next-level operation moves the stored level, from 4 to 5; Home and Restart keep
        // it.
        Assert.Equal(operation == nameof(GameManager._NextLevel) ? 5 : 4, PersistentStore.GetInt("CurrentLevel"));
    }

    [Fact]
    public void The_countdown_running_out_while_the_level_is_left_does_not_stop_the_load()
    {
        using var s = new LevelSession(2);
        s.Step();
        var old = s.Gm;
        // The first tick falls in this call and the last comes due during the load, where a
        // failure would stop time.
        old.StartRoutine(old._StartTimer(2));

        old.Home();
        s.RunUntil(() => old.IsDestroyed, 10f);

        Assert.Equal(GameScenes.MainMenu, SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(AnalyticsService.Sent, e => e.EndsWith(" Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_panel_still_due_while_the_level_is_left_does_not_stop_the_load()
    {
        using var s = new LevelSession(2, levelsUnlocked: 2);
        s.Step();
        var old = s.Gm;
        old.LevelCompleted();
        // One second into the three, so the win panel is still pending when Restart begins.
        s.RunFor(1f);

        old.Restart();
        s.RunUntil(() => old.IsDestroyed, 10f);

        Assert.Equal(1f, Time.Scale);
        Assert.Equal(3, PersistentStore.GetInt("LevelsUnlocked"));
        Assert.False(s.Gm.WinPanel.ActiveSelf);
    }

    [Fact]
    public void A_second_next_level_request_does_not_skip_a_level()
    {
        using var s = new LevelSession(3);
        s.Step();
        var old = s.Gm;

        old._NextLevel();
        // Acting twice would store 5 and skip level 4.
        old._NextLevel();
        s.RunUntil(() => old.IsDestroyed, 10f);

        Assert.Equal(4, PersistentStore.GetInt("CurrentLevel"));
        Assert.Equal(4, s.Gm.levelIndex);
    }

    [Fact]
    public void A_load_that_fails_gives_the_level_back_to_the_player()
    {
        using var s = new LevelSession(2);
        s.Step();
        // Replaces the menu's scene builder with one that throws, so the load started by Home must
        // fail.
        SceneManager.Register(GameScenes.MainMenu, _ => throw new InvalidOperationException("menu is broken"));

        s.Gm.Home();
        s.RunUntil(() => !s.Gm._loading.IsLoading, 2f);
        s.Step();

        Assert.False(s.Gm.leavingLevel);
        // A level being left ignores its outcomes, so the panel appearing shows that play is truly
        // handed back.
        s.Gm.LevelFailed();
        Assert.True(s.Gm.FailedLevel.ActiveSelf);
    }
}

/// <summary>A minimal audio manager so that the click sound has somewhere to play.</summary>
internal static class AudioFixture
{
    /// <summary>
    /// Call this with a level already open, since the objects go into the active scene.
    /// </summary>
    public static AudioSource ClickAudio()
    {
        GameObject Child(GameObject parent, string name) => new(name, parent);
        var root = new GameObject(SceneManager.ActiveScene, "Audio");
        var manager = new SoundManager
        {
            MusicObj = Child(root, "Music"),
            SoundObj = Child(root, "Click"),
            SoundOnImg = Child(root, "SoundOn"),
            SoundOffImg = Child(root, "SoundOff"),
            MusicOnImg = Child(root, "MusicOn"),
            MusicOffImg = Child(root, "MusicOff"),
            MusicButton = Child(root, "MusicButton"),
            SoundButton = Child(root, "SoundButton"),
        };
        manager.MusicObj.AddComponent<AudioSource>();
        var click = manager.SoundObj.AddComponent<AudioSource>();
        // Starts disabled, so a test that finds it enabled knows the operation did it.
        click.Enabled = false;
        // The manager is attached last, when its objects and audio sources are all in place.
        root.AddComponent(manager);
        return click;
    }
}
