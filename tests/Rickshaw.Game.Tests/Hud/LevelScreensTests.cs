/*
 * Plays levels through a MissionSession and checks what the screens say and when they show or
 * hide. Most tests act through the session (FillAndAct, Board, StartRace), let frames run, then
 * read the text and active state of the game manager's objects; the waits matter, because a check
 * made too early would still see the screen before. Win plays a one-fare level from its opening to
 * the win panel for the tests that need a result. The last tests work on values and on the level
 * content itself: the clock's text is read back to seconds, the shipped levels are checked for
 * their lines and captions, and a damaged copy of levels.json must be refused.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Scenes.Hud;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Hud;

// What the level's screens tell the player: the fuel gauge where the tank can end the level, the
// cut scenes' captions, the win panel's own words, the race's board and the clock's last half minute.
public sealed class LevelScreensTests
{
    /// <summary>
    /// Only levels 4 and 5 expect the gauge, and the levels on both sides of them, 3 and 6, pin
    /// down that range.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    public void The_fuel_gauge_is_up_from_the_opening_in_every_level_the_tank_can_end(int level, bool shown)
    {
        // The call is left unanswered so that the hidden gauge can be seen first; PhonePicked then
        // opens the level by hand.
        using var s = new MissionSession(level, answer: false);
        s.Frames(2);
        Assert.False(s.Gm.fuelPanel[0].ActiveSelf, "no gauge before the call is answered");

        s.Gm.PhonePicked();
        s.Frames(2);
        Assert.Equal(shown, s.Gm.fuelPanel[0].ActiveSelf);
    }

    /// <summary>
    /// Both cut scenes share canvas2 and one caption object, so the text has to change between the
    /// pick-up and the first drop-off. The caption is looked up once and read again after each
    /// stage.
    /// </summary>
    [Fact]
    public void Each_cut_scene_of_the_two_fare_level_says_what_happens_in_it()
    {
        using var s = new MissionSession(7);
        var caption = s.Gm.canvas2.FindChild("CutSceneCaption")!.GetComponent<UiText>()!;

        s.FillAndAct();
        Assert.True(s.Gm.canvas2.ActiveSelf);
        Assert.Equal("Hop in, Rahul!", caption.Text);
        s.Board(6);
        // Without this wait the next check of canvas2 could pass on the pick-up's scene still
        // being open, and the caption would be the old one.
        s.RunUntil(() => !s.Gm.canvas2.ActiveSelf, 30f, "the pick-up's cut scene ends");

        // Rahul gets out here: the caption must not ask him in.
        s.FillAndAct();
        Assert.True(s.Gm.canvas2.ActiveSelf);
        Assert.Equal("Thanks, Rahul! The phone is ringing again...", caption.Text);
    }

    [Theory]
    [InlineData(0, "Hop in, Ravi!")]
    [InlineData(8, "Hop in, newlyweds! Congratulations!")]
    [InlineData(9, "Gently now... help Sanjay aboard.")]
    public void A_pick_up_s_caption_is_the_level_s_own(int level, string expected)
    {
        using var s = new MissionSession(level);
        s.FillAndAct();
        Assert.True(s.Gm.canvas2.ActiveSelf);
        Assert.Equal(expected, s.Gm.canvas2.FindChild("CutSceneCaption")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The title and the line are both given per level. The end screen's component sits on the same
    /// win panel in every level, so it must stay unshown here although it is present.
    /// </summary>
    [Theory]
    [InlineData(0, "Fare delivered!", "Ravi opens his sweet shop on the stroke of noon.")]
    [InlineData(8, "Just married!", "The newlyweds arrive at their reception in style.")]
    public void The_win_panel_says_the_level_s_own_line(int level, string title, string line)
    {
        using var s = new MissionSession(level);
        Win(s, level);
        Assert.Equal(title, Text(s.Gm.WinPanel, "WinTitle"));
        Assert.Equal(line, Text(s.Gm.WinPanel, "WinText"));
        Assert.DoesNotContain("smile", Text(s.Gm.WinPanel, "WinText"));
        Assert.False(s.Gm.WinPanel.GetComponent<GameEndScreen>()!.Shown, "only the last level ends the game");
    }

    /// <summary>
    /// Levels are counted from 0 but the card's rows from 1. Levels 0 to 7 get times of 100 to 107
    /// seconds, so GameEndTime1 reads 1:40.0; level 8 gets none and GameEndTime9 shows a dash;
    /// level 9's time comes from the win itself. The test relies on level 8 having no best time
    /// beforehand, which is also why exactly one level is reported without a time.
    /// </summary>
    [Fact]
    public void Completing_the_last_level_ends_on_a_card_of_every_level_s_best_time()
    {
        using var s = new MissionSession(9);
        for (var i = 0; i < 8; i++)
        {
            BestTimes.Submit(i, 100f + i);
        }

        // The other levels' times are submitted before this, so they are in place when the end
        // card comes up.
        Win(s, 9);
        var end = s.Gm.WinPanel.GetComponent<GameEndScreen>()!;
        Assert.True(end.Shown);
        Assert.False(UiKitCard(s).ActiveSelf, "the ordinary win card gives way");
        Assert.Equal("1:40.0", Text(end.EndCard, "GameEndTime1"));
        Assert.Equal("-", Text(end.EndCard, "GameEndTime9"));
        Assert.Equal(BestTimes.Format(BestTimes.Best(9)!.Value), Text(end.EndCard, "GameEndTime10"));
        Assert.Equal("One level still has no time", end.Total.Text);

        // The last level's own result is not lost to the end card: its ride, time and best show on it.
        Assert.True(end.EndCard.FindChild("WinRide")!.ActiveInHierarchy, "the ride");
        // Counts the lit stars among WinRideStar0 to WinRideStar4. ActiveInHierarchy also demands
        // that their parents are on, so a hidden ride row would count as none.
        Assert.Equal(s.Gm.RideResult!.Value.Ride.Stars, Enumerable.Range(0, 5).Count(i => end.EndCard.FindChild("WinRideStar" + i)!.ActiveInHierarchy));
        Assert.StartsWith("Time left ", end.RunTime.Text);
        Assert.Contains("Your time " + BestTimes.Format(s.Gm.Result!.Value.Seconds), end.RunTime.Text);
        Assert.Contains("Best " + BestTimes.Format(BestTimes.Best(9)!.Value), end.RunTime.Text);
        Assert.True(end.EndCard.FindChild("WinWatchReplayButton")!.ActiveInHierarchy, "the replay can be watched from the end card too");

        // Its buttons lead where the win card's do.
        var home = end.EndCard.FindChild("WinHomeButton")!.GetComponent<UiButton>()!;
        Assert.Equal(("Home", true), (home.Method, home.IsActiveAndEnabled));
    }

    [Fact]
    public void The_race_board_shows_place_gap_and_finish_and_the_instruction_moves_on_at_the_start()
    {
        using var s = new MissionSession(6);
        var board = s.Object("RaceBoard").GetComponent<RaceBoard>()!;
        // The race waits for its start button, so the board has to be up but not yet started at
        // this point.
        s.RunUntil(() => s.Gm.StartRaceButton.ActiveSelf, 20f, "the start button");
        Assert.StartsWith("Press start", s.Gm.SubObjectivetext.Text);
        Assert.True(board.Panel.ActiveSelf);
        Assert.False(board.Started);

        s.Gm.StartRace();
        s.RunFor(6f);
        Assert.True(board.Started);
        Assert.Equal("Race on! Beat Bunty to the finish line!", s.Gm.SubObjectivetext.Text);

        // Standing still at the start, the rival is ahead: second, behind by the road it has made.
        Assert.False(board.Leading);
        Assert.Equal("2nd", board.Place.Text);
        Assert.EndsWith(" m behind Bunty", board.Gap.Text);
        // Both values are road left to the finish, so the one in front has the smaller number and
        // a positive difference means the player is behind.
        Assert.InRange(board.PlayerLeft - board.RivalLeft, 40f, 120f);
        // The distance is rounded to the nearest multiple of RaceBoard.Step before it is shown. If
        // the step were 10, 347 m left would read "Finish 350 m".
        Assert.Equal("Finish " + (int)(MathF.Round(board.PlayerLeft / RaceBoard.Step) * RaceBoard.Step) + " m", board.Finish.Text);

        // Put near the finish, the player leads.
        var finish = s.Gm.pickupPoint.Transform.Position;
        // In the race pickupPoint marks the finish; 30 m short of it leaves the player less road
        // than the rival. The two frames let the board catch up with the move.
        s.Place(finish + new System.Numerics.Vector3(-30f, 0f, 0f));
        s.Frames(2);
        Assert.True(board.Leading);
        Assert.Equal("1st", board.Place.Text);
        Assert.EndsWith(" m ahead of Bunty", board.Gap.Text);
    }

    [Fact]
    public void The_clock_warns_in_its_last_half_minute_with_a_tick_each_second()
    {
        // With the call unanswered the test switches on the panel and the readout itself and
        // starts its own clock. Starting from 33 leaves a few calm readings before the warning
        // begins at 0:30.
        using var s = new MissionSession(3, answer: false);
        var gm = s.Gm;
        var warning = gm.TimerBG.GetComponent<ClockWarning>()!;
        gm.TimerBG.SetActive(true);
        gm.Timer_txt.Enabled = true;
        var calm = gm.Timer_txt.Color;
        gm.StartRoutine(gm._StartTimer(33));

        s.RunUntil(() => gm.Timer_txt.Text == "0:31", 5f);
        Assert.False(warning.Warns);
        Assert.Equal(calm, gm.Timer_txt.Color);

        s.RunUntil(() => gm.Timer_txt.Text == "0:30", 2f);
        // One more frame lets the warning react to the reading that has just changed.
        s.Frames(1);
        Assert.True(warning.Warns);
        Assert.NotEqual(calm, gm.Timer_txt.Color);
        // Taken right after a tick, while the text is enlarged; half a second later, before the
        // next tick, it must have shrunk.
        var size = gm.Timer_txt.FontSize;
        s.RunFor(0.5f);
        Assert.True(gm.Timer_txt.FontSize < size, "the clock beats: big at the tick, back to its size after");

        s.RunUntil(() => gm.Timer_txt.Text == "0:25", 6f);
        s.Frames(1);
        // One tick for each reading from 0:30 down to 0:25: 30, 29, 28, 27, 26 and 25 make six.
        Assert.Equal(6, warning.Ticks);

        // Out of time: the 0:00 stays red, with no tick of its own; the clock's last reading
        // before it is 0:02 (its last tick is the failure), so 0:30 to 0:02 ticked.
        s.RunUntil(() => gm.Timer_txt.Text == "0:00", 30f);
        s.Frames(3);
        Assert.True(warning.Warns);
        Assert.Equal(29, warning.Ticks);
    }

    // The clock's panel is a star beside the readout: shown with no reading beside it, it says nothing.
    [Theory]
    [InlineData(6, true, false)]
    [InlineData(3, false, false)]
    [InlineData(3, true, true)]
    public void The_clock_s_panel_comes_back_from_a_pause_only_beside_a_reading(int level, bool answer, bool clock)
    {
        using var s = new MissionSession(level, answer: answer);
        var gm = s.Gm;
        // Fails only when the panel is visible while the readout is off or empty; a hidden panel
        // passes whatever the readout holds.
        void Check(string when) => Assert.False(
            gm.TimerBG.ActiveInHierarchy && !(gm.Timer_txt.IsActiveAndEnabled && gm.Timer_txt.Text.Length > 0),
            $"level {level}, {when}: the clock's panel shows with no reading");

        if (answer)
        {
            // A race level stops at its start button and the others hand over the wheel, so either
            // one ends the wait.
            s.RunUntil(() => gm.SelectedVehicle.inputEnabled || gm.StartRaceButton.ActiveSelf, 20f, "the opening's instruction");
        }

        if (gm.StartRaceButton.ActiveSelf)
        {
            gm.StartRace();
        }

        s.RunFor(2f);
        gm.Pause();
        s.Frames(2);
        gm.Resume();
        s.Frames(2);
        Check("resumed");
        Assert.Equal(clock, gm.TimerBG.ActiveSelf);

        // The race is lost standing at the start: its board goes, and nothing is left in its place.
        if (level == 6)
        {
            var board = s.Object("RaceBoard").GetComponent<RaceBoard>()!;
            Assert.True(board.Panel.ActiveSelf);
            s.RunUntil(() => gm.OutcomeDecided, 200f, "the rival's finish");
            // The board does not have to vanish in the frame the race is decided, so a few seconds
            // pass before it is checked.
            s.RunFor(4f);
            Assert.False(board.Panel.ActiveSelf);
            Check("lost");
            Assert.False(gm.TimerBG.ActiveSelf);
        }
    }

    /// <summary>
    /// Minutes count sixty seconds each, so 6:20 gives 6 x 60 + 20 = 380. Anything that is not a
    /// proper reading gives -1: empty text, one digit of seconds, letters for minutes, or seconds
    /// above 59.
    /// </summary>
    [Theory]
    [InlineData("6:20", 380)]
    [InlineData("0:30", 30)]
    [InlineData("0:05", 5)]
    [InlineData("12:00", 720)]
    [InlineData("", -1)]
    [InlineData("0:7", -1)]
    [InlineData("a:10", -1)]
    [InlineData("0:75", -1)]
    public void The_clock_reading_is_read_back_to_seconds(string readout, int seconds) =>
        Assert.Equal(seconds, ClockWarning.SecondsIn(readout));

    [Fact]
    public void Every_shipped_level_has_a_win_line_of_its_own_and_a_caption_for_each_of_its_cut_scenes()
    {
        var (_, levels) = ContentFolder.Load();
        var lines = levels.Levels.Select(l => l.Screens.WinLine).ToList();
        // Two levels sharing a line would make the distinct count smaller than the full count.
        Assert.Equal(lines.Count, lines.Distinct().Count());
        Assert.DoesNotContain(LevelScreens.DefaultWinLine, lines);

        // A cut scene plays at each pick-up (and at the two-fare level's first drop-off): stages 0 to the last pick-up's.
        foreach (var level in levels.Levels.Where(l => l.Index != 6))
        {
            // One pick-up needs 1 caption; two need 3, for the pick-up, the drop-off between and
            // the second pick-up. Level 6, the race, is left out of this count.
            var pickups = LevelRules.Pickups(level).Count;
            Assert.True(level.Screens.Captions.Count >= (2 * pickups) - 1, $"level {level.Index} has {level.Screens.Captions.Count} captions");
        }
    }

    [Theory]
    [InlineData("winLine", "level 3: winLine is empty")]
    [InlineData("startedLine", "level 3: startedLine is empty")]
    public void An_empty_screen_text_in_the_content_is_named(string field, string message)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "levels.json")))!.AsObject();
        // A single space stands for empty here, so the check must treat blank text like no text.
        // Only the parsed copy is changed, not the file.
        root["levels"]![3]![field] = " ";
        var e = Assert.Throws<ContentException>(() => LevelPlan.Parse(root.ToJsonString()));
        Assert.Contains(message, e.Message);
    }

    // Completes the level from its opening: pick-up, boarding, drop-off, and the win panel's delay.
    private static void Win(MissionSession s, int level)
    {
        s.FillAndAct();
        // The slot to board comes from the level's first pick-up, so the helper does not depend on
        // a fixed passenger number.
        s.Board(LevelRules.Pickups(GameContent.Shipped.Levels.Levels[level])[0].Slots[0]);
        // The drop-off is only tried once the pick-up's scene has closed.
        s.RunUntil(() => !s.Gm.canvas2.ActiveSelf, 30f, "the pick-up's cut scene ends");
        s.FillAndAct();
        s.RunUntil(() => s.Gm.WinPanel.ActiveSelf, 10f, "the win panel");
    }

    /// <summary>
    /// Relies on the ordinary win card being the panel's first child.
    /// </summary>
    private static GameObject UiKitCard(MissionSession s) => s.Gm.WinPanel.Transform.GetChild(0).GameObject;

    private static string Text(GameObject under, string name) => under.FindChild(name)!.GetComponent<UiText>()!.Text;
}
