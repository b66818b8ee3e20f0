/*
 * Checks how answering, declining or ignoring the phone call drives the start of a level.
 * LevelOpeningTests answers the call in each level and compares the scene with a table of
 * openings, then follows the timed events after it. PhoneRingTests covers when the phone's buttons
 * work, when it leaves the screen and when it rings again. Tests run at least one frame before
 * they answer or decline, and some call the controller directly to get past a button that would
 * refuse the press. The answered state is a static flag on GameManager, PhoneButtonChecker.
 */
using Rickshaw.Game.Level;
using Rickshaw.Platform;
using static Rickshaw.Game.Tests.Level.Placement;

namespace Rickshaw.Game.Tests.Level;

public class LevelOpeningTests
{
    /// <summary>One opening: the police car, whether the rickshaw is turned, the passengers shown and stored, the marker's entry, the instruction's entry, the countdown's first text and whether the objective area is shown (null: left as it was).</summary>
    public sealed record Opening(int Level, bool Police, bool Turned, int[] Shown, int[] Stored, int? Marker, int Objective, string? Countdown, bool? ObjectiveArea)
    {
        /// <summary>
        /// Names the test case by its level in place of the record's long list of values.
        /// </summary>
        public override string ToString() => "level index " + Level;
    }

    /// <summary>
    /// One row for each level index from 0 to 9. Level 4 has no passenger or marker at the answer
    /// because both come later, and level 6 has no countdown because the race waits for its button.
    /// </summary>
    public static TheoryData<Opening> Openings =>
    [
        new(0, true, true, [0], [0], 0, 0, "6:20", true),
        new(1, true, false, [1], [1], 2, 2, "6:20", true),
        new(2, false, false, [2], [2], 4, 3, "6:30", true),
        new(3, false, false, [3], [3], 6, 4, "5:00", true),
        new(4, false, false, [], [], null, 5, "6:20", true),
        new(5, false, false, [5], [5], 11, 6, "6:20", true),
        new(6, false, true, [], [], 13, 7, null, true),
        new(7, false, false, [6], [6], 14, 8, "6:20", null),
        new(8, false, false, [8, 9], [8, 9], 18, 10, "6:30", true),
        new(9, false, false, [10], [], 20, 11, "6:20", null),
    ];

    [Theory]
    [MemberData(nameof(Openings))]
    public void Answering_opens_the_level_as_its_opening_says(Opening o)
    {
        using var s = new LevelSession(o.Level);
        s.Step();
        var gm = s.Gm;
        var rickshaw = gm.SelectedRickshaw;

        // Whatever the ringing time left them at (the rickshaw rolled or pushed, the police car and
        // the objective area in the other state), the answer sets the level's start.
        rickshaw.Transform.Position += new System.Numerics.Vector3(6, 0, -4);
        // A quarter turn makes the two kinds of level differ: those marked Turned must take the
        // spawn area's rotation, the others must keep this one.
        rickshaw.Transform.Rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        // The police car starts in the opposite state, so the answer has to switch it in each
        // level for the check to pass.
        gm.Ai.SetActive(!o.Police);
        gm.SubObjectiveArea.SetActive(false);
        // The snapshots from here on are taken after the disturbances and before the answer, so
        // they show what the answer itself leaves alone.
        var rotationBefore = rickshaw.Transform.Rotation;
        var markerBefore = gm.pickupPoint.Transform.Position;
        var areaBefore = gm.SubObjectiveArea.ActiveSelf;
        // A copy of the array, because the answer replaces entries in the controller's own.
        var animatorsBefore = gm.PassengerAnimator.ToArray();
        var textBefore = gm.SubObjectivetext.Text;
        var agentBefore = gm.Ai.GetComponent<NavAgent>()!.Enabled;
        var hudChildBefore = gm.RccCanvas.Transform.GetChild(0).GameObject.ActiveSelf;
        var fuelBefore = s.Vehicle.fuel;
        var rivalBefore = gm.RacingRickShaw.ActiveSelf;
        var wreckBefore = gm.DestoryCar.ActiveSelf;

        gm.PhonePicked();

        Assert.Equal(o.Police, gm.Ai.ActiveSelf);
        // In a police level the agent keeps the state it had; in the others it must end up
        // disabled.
        Assert.Equal(o.Police && agentBefore, gm.Ai.GetComponent<NavAgent>()!.Enabled);
        AssertNear(gm.RickShawSpawnArea[o.Level].Transform.Position, rickshaw.Transform.Position);
        AssertSameRotation(o.Turned ? gm.RickShawSpawnArea[o.Level].Transform.Rotation : rotationBefore, rickshaw.Transform.Rotation);
        AssertAt(gm.RickShawDriverSeat[0], gm.RickShawDriver);

        for (var slot = 0; slot < gm.Passenger.Length; slot++)
        {
            Assert.Equal(o.Shown.Contains(slot), gm.Passenger[slot].ActiveSelf);
            // A slot outside Stored must keep its earlier animator. Level 9 shows passenger 10
            // without storing its animator, so being shown and being stored are checked apart.
            var stored = o.Stored.Contains(slot) ? gm.Passenger[slot].GetComponentInChildren<Animator>() : animatorsBefore[slot];
            Assert.Same(stored, gm.PassengerAnimator[slot]);
        }

        // Skipped for level 8, which shows two passengers, and for levels 4 and 6, which show none
        // at this point.
        if (o.Shown.Length == 1)
        {
            Assert.Same(gm.Passenger[o.Shown[0]], gm.SinglePassengerInstantiated);
        }

        if (o.Marker is { } entry)
        {
            AssertAt(gm.destinationPositions[entry], gm.pickupPoint);
        }
        else
        {
            AssertNear(markerBefore, gm.pickupPoint.Transform.Position);
        }

        // Just the first element of the instruction has been added to the text when the answer
        // returns.
        Assert.Equal(textBefore + gm.SubObjectiveParameterSting[o.Objective][0], gm.SubObjectivetext.Text);
        Assert.Equal(o.Countdown is not null, gm.TimerBG.ActiveSelf);
        Assert.Equal(o.Countdown is not null, gm.Timer_txt.Enabled);
        if (o.Countdown is not null)
        {
            Assert.Equal(o.Countdown, gm.Timer_txt.Text);
        }

        // For levels 7 and 9 the expected state is the hidden one set above, since their openings
        // don't touch the area.
        Assert.Equal(o.ObjectiveArea ?? areaBefore, gm.SubObjectiveArea.ActiveSelf);
        // Levels 0 and 1 must switch this child on, while other levels keep the state it had. The
        // rival in level 6 and the wreck in level 9 are checked below by the same pattern.
        Assert.Equal(o.Level is 0 or 1 || hudChildBefore, gm.RccCanvas.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(o.Level == 4, gm.fuelPanel[0].ActiveSelf);
        // Level 4 starts with its fuel set to 50; the other levels keep what the vehicle had.
        Assert.Equal(o.Level == 4 ? 50f : fuelBefore, s.Vehicle.fuel);
        Assert.Equal(o.Level == 6 || rivalBefore, gm.RacingRickShaw.ActiveSelf);
        Assert.Equal(o.Level == 9 || wreckBefore, gm.DestoryCar.ActiveSelf);
        Assert.False(s.Vehicle.inputEnabled);
    }

    [Fact]
    public void Answering_gives_the_phone_its_answered_look_and_slides_it_away()
    {
        using var s = new LevelSession(3, rickshaw: 1);
        s.Step();
        var gm = s.Gm;
        // Both panels are switched on first, so finding them hidden afterwards proves that the
        // answer hides them.
        gm.FailedLevel.SetActive(true);
        gm.fuelPanel[0].SetActive(true);

        gm.PhonePicked();

        Assert.True(GameManager.PhoneButtonChecker);
        Assert.False(GameManager.StayOnlyOneTime);
        Assert.False(gm.PhoneRing.Enabled);
        var phone = gm.Phone.Transform;
        // The first two children swap their images, and the last two are switched off as whole
        // objects.
        Assert.False(phone.GetChild(0).GameObject.GetComponent<UiImage>()!.Enabled);
        Assert.True(phone.GetChild(1).GameObject.GetComponent<UiImage>()!.Enabled);
        Assert.False(phone.GetChild(2).GameObject.ActiveSelf);
        Assert.False(phone.GetChild(3).GameObject.ActiveSelf);
        Assert.True(s.PhoneAnimator.GetBool("PhonePicked"));
        Assert.False(gm.FailedLevel.ActiveSelf);
        Assert.False(gm.fuelPanel[0].ActiveSelf);
        Assert.True(gm.RickShawDriver.GetComponentInChildren<Animator>()!.GetBool("Sitting"));
        AssertAt(gm.RickShawDriverSeat[1], gm.RickShawDriver);
        Assert.True(IsChildOf(gm.RickShawDriver, gm.RickShaws[1]));

        // The slide is delayed: its flag is still clear at 0.15 s and set by 0.25 s after the
        // answer.
        s.RunFor(0.15f);
        Assert.False(s.PhoneAnimator.GetBool("SlideLeft"));
        s.RunFor(0.1f);
        Assert.True(s.PhoneAnimator.GetBool("SlideLeft"));
    }

    [Fact]
    public void The_fuel_levels_passenger_appears_after_35_s_of_running_game_time()
    {
        using var s = new LevelSession(4);
        s.Answer();
        s.RunFor(20f);
        s.Gm.Pause();
        s.RunFor(5f);
        s.Gm.Resume();

        // 20 s before the pause and 14.9 s after it make 34.9 s of running time. The next 0.2 s
        // crosses 35 s, and the 5 s spent paused must not count.
        s.RunFor(14.9f);
        Assert.False(s.Gm.Passenger[4].ActiveSelf);
        s.RunFor(0.2f);

        Assert.True(s.Gm.Passenger[4].ActiveSelf);
        Assert.Same(s.Gm.Passenger[4], s.Gm.SinglePassengerInstantiated);
        Assert.Same(s.Gm.Passenger[4].GetComponentInChildren<Animator>(), s.Gm.PassengerAnimator[4]);
        AssertAt(s.Gm.destinationPositions[9], s.Gm.pickupPoint);
    }

    [Fact]
    public void The_race_waits_for_its_start_button()
    {
        using var s = new LevelSession(6);
        s.Answer();
        var rival = s.Gm.RacingRickShaw.GetComponent<PathFollower>()!;
        Assert.False(rival.Enabled);
        Assert.True(s.Gm.pickupPoint.GetComponent<NavigationMarker>()!.Enabled);
        s.RunUntil(() => s.Gm.StartRaceButton.ActiveSelf, 30f);
        Assert.False(s.Vehicle.inputEnabled);
        // The level's clock has no value until StartRace, however long the player waits at the
        // button.
        Assert.Null(s.Gm.LevelSeconds);

        s.Gm.StartRace();
        s.RunFor(2f);

        // The fallback of -1 makes a clock that never started fail the range check.
        Assert.InRange(s.Gm.LevelSeconds ?? -1f, 1.9f, 2.1f);
        Assert.True(rival.Enabled);
        Assert.True(s.Vehicle.inputEnabled);
        Assert.False(s.Gm.StartRaceButton.ActiveSelf);
    }

    [Fact]
    public void A_later_call_in_the_same_level_is_only_answered_the_level_does_not_open_again()
    {
        using var s = new LevelSession(7);
        s.Answer();
        s.RunFor(5f);
        var gm = s.Gm;
        var timerText = gm.Timer_txt.Text;
        // Keeps the instruction as typed so far; a second opening would change the start of this
        // text.
        var typed = gm.SubObjectivetext.Text;
        // Held in the air away from its spawn point, where nothing else can move it.
        gm.SelectedRickshaw.GetComponent<PhysicsBody>()!.FreezeAll = true;
        gm.SelectedRickshaw.Transform.Position += new System.Numerics.Vector3(0, 20, 0);
        var drivenTo = gm.SelectedRickshaw.Transform.Position;

        // The second passenger's call: the phone goes away with the first pick-up and rings again.
        gm.Phone.SetActive(false);
        gm.RingPhone();
        // Clears the answered flag by hand, so that the later call counts as new and the check
        // below shows that the answer sets it again.
        GameManager.PhoneButtonChecker = false;
        s.Step();
        Assert.True(gm.PhoneIsRinging);
        gm.PhonePicked();
        // Just over a second, enough for the countdown to move on to another text and for the
        // phone to start its slide.
        s.RunFor(1.02f);

        Assert.True(GameManager.PhoneButtonChecker);
        Assert.True(s.PhoneAnimator.GetBool("PhonePicked"));
        Assert.True(s.PhoneAnimator.GetBool("SlideLeft"));
        AssertNear(drivenTo, gm.SelectedRickshaw.Transform.Position, 0.05f);
        // A reopened level would put the countdown back near "6:20", and a stopped one would still
        // show the earlier text.
        Assert.NotEqual("6:20", gm.Timer_txt.Text);
        Assert.NotEqual(timerText, gm.Timer_txt.Text);
        Assert.StartsWith(typed, gm.SubObjectivetext.Text);
    }
}

/// <summary>
/// Covers the phone itself: while it rings its buttons work, and once answered, declined or put
/// away they must refuse.
/// </summary>
public class PhoneRingTests
{
    /// <summary>
    /// Finds a phone button by the controller method it calls. Single throws if none or several
    /// match, so a changed phone layout fails here.
    /// </summary>
    private static UiButton Button(GameManager gm, string method)
    {
        var buttons = new List<UiButton>();
        gm.Phone.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.Method == method);
    }

    [Fact]
    public void The_phone_buttons_press_only_while_it_rings()
    {
        using var s = new LevelSession(2);
        s.Step();
        var answer = Button(s.Gm, nameof(GameManager.PhonePicked));
        var decline = Button(s.Gm, nameof(GameManager.PhoneNotPicked));
        Assert.True(answer.Pressable);
        Assert.True(decline.Pressable);

        Assert.True(answer.Press());
        s.Step();

        Assert.True(s.Gm.Passenger[2].ActiveSelf);
        Assert.False(answer.Pressable);
        Assert.False(decline.Pressable);
        Assert.False(decline.Press());
        // Called directly, past the button that has just refused. The controller must ignore the
        // decline as well, leaving the animator flag clear and the call answered.
        s.Gm.PhoneNotPicked();
        Assert.False(s.PhoneAnimator.GetBool("PhoneDon'tPicked"));
        Assert.True(GameManager.PhoneButtonChecker);
    }

    [Fact]
    public void The_answered_phone_slides_out_of_sight()
    {
        using var s = new LevelSession(3);
        s.Step();
        var phone = s.Gm.Phone.GetComponent<UiElement>()!;
        Assert.True(OnScreen(phone));

        s.Gm.PhonePicked();
        s.RunFor(1f);

        Assert.False(OnScreen(phone));
    }

    [Fact]
    public void A_pick_up_cut_scene_does_not_bring_an_answered_call_back()
    {
        using var s = new LevelSession(1);
        s.Answer();
        s.RunUntil(() => !s.Gm.Phone.ActiveSelf, 30f);

        // Played by hand after the phone has been put away, since a cut scene can also bring up
        // the call.
        s.Gm.CutScenePlay();
        s.RunFor(1f);

        Assert.False(s.Gm.PhoneIsRinging);
        Assert.False(OnScreen(s.Gm.Phone.GetComponent<UiElement>()!));
        Assert.False(Button(s.Gm, nameof(GameManager.PhoneNotPicked)).Press());
    }

    /// <summary>
    /// Visible means active, not faded out and overlapping the reference canvas. The comparisons
    /// are strict: a phone at X -300 with a width of 300 ends exactly at 0 and counts as off
    /// screen.
    /// </summary>
    private static bool OnScreen(UiElement element)
    {
        var canvas = new System.Numerics.Vector2(UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);
        var r = element.ComputeRect(canvas);
        var inside = r.X < canvas.X && r.Y < canvas.Y && r.X + r.Width > 0 && r.Y + r.Height > 0;
        return element.IsActive && inside && element.EffectiveAlpha() > 0.01f;
    }

    [Fact]
    public void An_answer_while_the_declined_phone_goes_away_is_not_taken_and_the_next_ring_can_be_answered()
    {
        using var s = new LevelSession(2);
        s.Step();
        var gm = s.Gm;
        gm.PhoneNotPicked();
        // One frame into the decline the phone is still going away, which is the moment when a
        // late answer could slip in.
        s.Step();

        Assert.False(Button(gm, nameof(GameManager.PhonePicked)).Pressable);
        // The direct call must change nothing: no answered flag, no passenger and no countdown.
        gm.PhonePicked();
        Assert.False(GameManager.PhoneButtonChecker);
        Assert.False(gm.Passenger[2].ActiveSelf);
        Assert.False(gm.TimerBG.ActiveSelf);
        s.RunFor(0.5f);
        Assert.False(gm.Phone.ActiveSelf);

        // The limit of 11 s leaves room for the ten-second wait before the phone rings again.
        s.RunUntil(() => gm.Phone.ActiveSelf, 11f);
        s.Step();
        Assert.True(Button(gm, nameof(GameManager.PhonePicked)).Press());

        Assert.True(gm.Passenger[2].ActiveSelf);
        Assert.True(GameManager.PhoneButtonChecker);
    }

    [Fact]
    public void An_answered_call_does_not_ring_again()
    {
        using var s = new LevelSession(1);
        s.Answer();

        // The chase levels put the phone away after the instruction; the re-ring asked for on the
        // first frame then finds the call answered.
        s.RunUntil(() => !s.Gm.Phone.ActiveSelf, 30f);
        // Runs past the ten-second mark of the re-ring, so a phone that is still hidden shows that
        // the ring was dropped.
        s.RunUntil(() => Time.Now > 10.5, 11f);

        Assert.False(s.Gm.Phone.ActiveSelf);
    }

    [Fact]
    public void The_cut_scene_call_seats_the_driver_and_brings_a_sent_away_phone_back_ringing()
    {
        using var s = new LevelSession(2, rickshaw: 1);
        // Lets the opening cut scene bring up its own call first, so that the later DelayOnCall is
        // what brings the phone back.
        s.RunFor(1f);
        var gm = s.Gm;
        gm.PhoneNotPicked();
        s.RunFor(0.6f);
        Assert.False(gm.Phone.ActiveSelf);

        gm.DelayOnCall();
        s.Step();

        Assert.True(gm.PhoneIsRinging);
        Assert.True(Button(gm, nameof(GameManager.PhonePicked)).Pressable);
        // The second rickshaw has its own driver seat, at the same index as the rickshaw.
        AssertAt(gm.RickShawDriverSeat[1], gm.RickShawDriver);
        Assert.True(IsChildOf(gm.RickShawDriver, gm.RickShaws[1]));
        Assert.True(gm.RickShawDriver.GetComponentInChildren<Animator>()!.GetBool("Sitting"));
    }
}
