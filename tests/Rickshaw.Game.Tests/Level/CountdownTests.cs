/*
 * Drives the level's countdown, its two typewriters and the police warning through a LevelSession,
 * which builds one level and steps game time. Most tests start a GameManager routine by hand, run
 * it for a set time and read the text field or objects it changes; the warning tests call Alert
 * and the last test finds the typing component in the scene. A started routine runs to its first
 * wait inside StartRoutine, so its first effect can be read without a step. The run lengths stop a
 * little before or after a due moment, never on it, to keep the checks clear of frame rounding.
 */
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

public class CountdownTests
{
    [Theory]
    [InlineData(380, "6:20")]
    [InlineData(369, "6:09")]
    [InlineData(360, "6:00")]
    [InlineData(359, "5:59")]
    [InlineData(300, "5:00")]
    [InlineData(60, "1:00")]
    [InlineData(10, "0:10")]
    [InlineData(9, "0:09")]
    public void A_tick_shows_the_count_it_starts_with_as_minutes_and_two_digit_seconds(int count, string text)
    {
        using var s = new LevelSession(2);
        s.Step();

        // No step follows, because the first tick writes its text during this call.
        s.Gm.StartRoutine(s.Gm._StartTimer(count));

        Assert.Equal(text, s.Gm.Timer_txt.Text);
    }

    [Fact]
    public void The_count_goes_down_once_a_second_in_game_time()
    {
        using var s = new LevelSession(2);
        s.Step();
        s.Gm.StartRoutine(s.Gm._StartTimer(380));

        // The start value shows at 0 s and drops at each full second, so at 10.5 s ten ticks have
        // passed: 380 - 10 = 370, which is 6:10.
        s.RunFor(10.5f);
        Assert.Equal("6:10", s.Gm.Timer_txt.Text);
        s.RunFor(1f);
        Assert.Equal("6:09", s.Gm.Timer_txt.Text);
    }

    [Fact]
    public void The_last_tick_shows_0_00_fails_the_level_silences_the_engine_and_stops_time()
    {
        using var s = new LevelSession(3);
        s.Step();
        // The tick for a count of 1 shows 0:00 and fails the level, so a count of 3 ends after two
        // seconds: 0:03 at 0 s, 0:02 at 1 s, 0:00 at 2 s.
        s.Gm.StartRoutine(s.Gm._StartTimer(3));
        s.RunFor(1.5f);
        Assert.Equal("0:02", s.Gm.Timer_txt.Text);
        Assert.Equal(1f, Time.Scale);

        s.RunFor(0.55f);

        // Time is up: the player is never failed with a second still showing.
        Assert.Equal("0:00", s.Gm.Timer_txt.Text);
        Assert.Equal(0f, Time.Scale);
        Assert.True(s.Gm.FailedLevel.ActiveSelf);
        s.AssertLastEvent("Level 4 Failed");
        Assert.Equal(0f, s.Vehicle.engineIdleVolume);
        Assert.Equal(0f, s.Vehicle.engineMinVolume);
        Assert.Equal(0f, s.Vehicle.engineMaxVolume);
        Assert.True(s.Gm.PauseButton.ActiveSelf);

        // The time-out left the scale at zero. Time is set running again so that a countdown still
        // alive would tick and report a second failure.
        Time.Scale = 1f;
        s.RunFor(3f);
        Assert.Equal("0:00", s.Gm.Timer_txt.Text);
        Assert.Equal(1, AnalyticsService.Sent.Count(e => e == "Level 4 Failed"));
    }

    [Fact]
    public void Pausing_holds_the_count_between_two_ticks()
    {
        using var s = new LevelSession(2);
        s.Step();
        s.Gm.StartRoutine(s.Gm._StartTimer(380));
        // Ticks fell at 1 s and 2 s, giving 378 or 6:18, and the next is due at 3 s.
        s.RunFor(2.5f);
        Assert.Equal("6:18", s.Gm.Timer_txt.Text);

        s.Gm.Pause();
        // Pause has set the time scale to zero, so this stretch must not use up the wait.
        s.RunFor(5f);
        Assert.Equal("6:18", s.Gm.Timer_txt.Text);
        s.Gm.Resume();

        // Half a second of the interrupted wait was left.
        s.RunFor(0.45f);
        Assert.Equal("6:18", s.Gm.Timer_txt.Text);
        s.RunFor(0.1f);
        Assert.Equal("6:17", s.Gm.Timer_txt.Text);
    }
}

public class SubObjectiveTypewriterTests
{
    [Fact]
    public void A_comma_shows_the_line_for_0_4_s_then_clears_it_and_the_full_stop_hands_over_the_rickshaw()
    {
        using var s = new LevelSession(2);
        s.Step();
        var text = s.Gm.SubObjectivetext;
        // Cleared first because the typewriter appends to whatever the field holds.
        text.Text = "";

        // Letters come 0.1 s apart: G at 0 s, the comma at 0.2 s. The line is cleared at 0.6 s,
        // the space follows at 0.7 s and the full stop at 1.1 s. The checks below fall at 0.25,
        // 0.55, 0.65, 0.75, 1.05 and 1.15 s.
        s.Gm.StartRoutine(s.Gm.WriteSubObjective("Go, now."));

        Assert.Equal("G", text.Text);
        s.RunFor(0.25f);
        Assert.Equal("Go,", text.Text);
        s.RunFor(0.3f);
        Assert.Equal("Go,", text.Text);
        s.RunFor(0.1f);
        Assert.Equal("", text.Text);
        s.RunFor(0.1f);
        Assert.Equal(" ", text.Text);
        s.RunFor(0.3f);
        Assert.Equal(" now", text.Text);
        Assert.False(s.Vehicle.inputEnabled);
        Assert.False(s.PhoneAnimator.GetBool("SlideLeft"));

        s.RunFor(0.1f);
        Assert.Equal(" now.", text.Text);
        Assert.True(s.Vehicle.inputEnabled);
        Assert.True(s.PhoneAnimator.GetBool("SlideLeft"));
        Assert.False(s.Gm.StartRaceButton.ActiveSelf);
    }

    [Fact]
    public void In_the_race_the_full_stop_shows_the_start_button_and_keeps_the_rickshaw_still()
    {
        using var s = new LevelSession(6);
        s.Step();
        // Switched on beforehand, so that the false checked below shows the routine took control
        // away. The full stop of "Race." is typed at 0.4 s.
        s.Vehicle.inputEnabled = true;

        s.Gm.StartRoutine(s.Gm.WriteSubObjective("Race."));
        s.RunFor(0.45f);

        Assert.False(s.Vehicle.inputEnabled);
        Assert.True(s.Gm.StartRaceButton.ActiveSelf);
    }

    [Fact]
    public void A_new_instruction_is_appended_and_an_empty_one_ends_at_once()
    {
        using var s = new LevelSession(2);
        s.Step();
        s.Gm.SubObjectivetext.Text = "Before";

        // With nothing to type the routine ends inside StartRoutine and leaves "Before" as it was.
        var empty = s.Gm.StartRoutine(s.Gm.WriteSubObjective(""))!;
        Assert.True(empty.IsDone);
        s.Gm.StartRoutine(s.Gm.WriteSubObjective("Ab"));

        Assert.Equal("BeforeA", s.Gm.SubObjectivetext.Text);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(9, false, false)]
    public void Only_the_chase_levels_send_the_phone_away_after_a_sentence_and_only_the_first_warns_of_the_police(int level, bool phoneOff, bool alert)
    {
        using var s = new LevelSession(level);
        s.Step();
        var policeAlert = s.PoliceAlert;
        s.Gm.StartRoutine(s.Gm.WriteSubObjective("A."));

        // The full stop is typed 0.1 s in.
        s.RunFor(3.15f);
        Assert.Equal(alert, policeAlert.ActiveSelf);
        Assert.True(s.Gm.Phone.ActiveSelf);
        s.RunFor(1f);

        Assert.Equal(!phoneOff, s.Gm.Phone.ActiveSelf);
        Assert.Equal(!phoneOff, s.PhoneAnimator.Enabled);
    }

    [Fact]
    public void The_police_warning_shows_briefly_with_a_siren_blip()
    {
        using var s = new LevelSession(0);
        s.Step();
        var alert = s.PoliceAlert;
        var siren = alert.GetComponentInChildren<AudioSource>()!;

        s.Gm.Alert();
        Assert.True(alert.ActiveSelf);
        Assert.True(siren.IsAudible);
        s.RunFor(1.25f);
        Assert.False(siren.IsAudible);
        Assert.True(alert.ActiveSelf);
        s.RunFor(1.3f);

        Assert.False(alert.ActiveSelf);
    }

    [Fact]
    public void A_second_warning_sounds_and_stays_up_its_full_time()
    {
        using var s = new LevelSession(0);
        s.Step();
        var alert = s.PoliceAlert;
        var siren = alert.GetComponentInChildren<AudioSource>()!;
        // The second warning comes 1 s after the first. At 1.5 s the first siren would already be
        // silent, and at 3 s the first warning would already be hidden, so both checks hold only
        // if the second call restarts the timing. The alert then goes by 3.55 s, 2.55 s after that
        // call.
        s.Gm.Alert();
        s.RunFor(1f);

        s.Gm.Alert();
        s.RunFor(0.5f);
        Assert.True(siren.IsAudible);
        s.RunFor(1.5f);
        Assert.True(alert.ActiveSelf);
        s.RunFor(0.55f);
        Assert.False(alert.ActiveSelf);
    }
}

public class ObjectiveTypewriterTests
{
    [Fact]
    public void The_objective_types_a_letter_every_0_05_s_and_lingers_0_1_s_after_a_full_stop()
    {
        using var s = new LevelSession(4);
        var typer = SceneManager.ActiveScene.FindObjectOfType<ObjectivesText>()!;
        var field = typer.GetComponent<UiText>()!;
        // An object is active only when all its parents are, so the whole chain up to the root is
        // switched on.
        for (var p = typer.Transform; p is not null; p = p.Parent)
        {
            p.GameObject.SetActive(true);
        }

        var before = field.Text;
        var objective = s.Gm.Objectives[4];
        Assert.NotEmpty(objective);
        var shownAt = new List<double>();
        // The frame limit ends the loop if typing stalls, and the text comparison after it then
        // fails.
        for (var frame = 0; shownAt.Count < objective.Length && frame < 10_000; frame++)
        {
            s.Step();
            // Letters that appear in the same frame get the same time, so a skipped wait shows up
            // as a gap of zero.
            while (field.Text.Length - before.Length > shownAt.Count)
            {
                shownAt.Add(Time.Now);
            }
        }

        Assert.Equal(before + objective, field.Text);
        for (var i = 1; i < objective.Length; i++)
        {
            var gap = shownAt[i] - shownAt[i - 1];
            // The wait belongs to the letter before: the one after a full stop comes 0.1 s later,
            // others 0.05 s.
            var expected = objective[i - 1] == '.' ? 0.1 : 0.05;
            Assert.True(Math.Abs(gap - expected) < 0.005, $"letter {i} came {gap:F3} s after the one before, not {expected} s");
        }
    }
}
