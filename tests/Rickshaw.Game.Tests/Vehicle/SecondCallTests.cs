/*
 * Plays level index 7 through its stages and checks the second phone call and the start of each
 * cut scene. AtTheSecondCall carries the first passenger to the drop-off, which makes the phone
 * ring, and keeps that moment in the static RangAt, so it has to run before RangAt is read.
 * Button, Text and OnScreen look into the phone's own UI, which lets the tests answer and decline
 * through its buttons.
 */
using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// Level index 7's second call, played through the real stages: it rings on screen with its own
// caller until it is answered or declined, however long the player waits, and the cut-scene camera
// starts every play from the level's place beside the rickshaw.
public sealed class SecondCallTests
{
    private const string SecondCaller = "Dadaji, Bazaar";

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(40f)]
    public void The_second_call_rings_on_screen_until_it_is_answered_and_the_second_passenger_can_then_be_picked_up(float after)
    {
        using var s = AtTheSecondCall();
        var g = s.Gm;
        // The limit leaves one second of slack beyond the wait itself.
        s.RunUntil(() => Time.Now >= RangAt + after, after + 1f);

        AssertRinging(g);
        Assert.True(Button(g, nameof(GameManager.PhonePicked)).Press());
        Assert.True(GameManager.PhoneButtonChecker);
        Assert.False(g.PhoneIsRinging);
        // The ringing flag drops with the press, but the buttons and the sound are checked only
        // after a frame has passed.
        s.Frames();
        Assert.False(Button(g, nameof(GameManager.PhoneNotPicked)).Pressable);
        Assert.False(g.PhoneRing.IsAudible, "the answered call stops ringing");
        Assert.True(OnScreen(g.Phone), "the answered phone slides away, it does not vanish at once");
        s.RunUntil(() => !OnScreen(g.Phone), 2f);

        // The level goes on: the second passenger is picked up and carried.
        s.FillAndAct();
        Assert.Equal(3, g.levelStage);
        // The second passenger sits in slot 7 and walks under a different animator flag than the
        // first, so the default name would not do.
        s.Board(7, "StartWalking");
        s.FillAndAct();
        Assert.True(g.levelCompleted);
    }

    [Fact]
    public void A_declined_second_call_goes_away_and_rings_again_to_be_answered()
    {
        using var s = AtTheSecondCall();
        var g = s.Gm;
        s.Frames(60);

        Assert.True(Button(g, nameof(GameManager.PhoneNotPicked)).Press());
        Assert.False(g.PhoneIsRinging);
        s.Frames();
        Assert.False(Button(g, nameof(GameManager.PhonePicked)).Pressable);
        Assert.Equal("Call declined", Text(g, "PhoneStatus"));
        s.RunUntil(() => !g.Phone.ActiveSelf, 1f);

        // The phone has already gone from the screen, so this waits for a new ring, not for the
        // rest of the old one.
        s.RunUntil(() => g.PhoneIsRinging, 11f);
        s.Frames();
        AssertRinging(g);
        Assert.True(Button(g, nameof(GameManager.PhonePicked)).Press());
        Assert.True(GameManager.PhoneButtonChecker);
    }

    [Fact]
    public void Every_cut_scene_of_the_two_leg_level_starts_at_the_levels_place_beside_the_rickshaw()
    {
        using var s = new MissionSession(7, answer: false);
        var g = s.Gm;
        var camera = g.CameraForCutSceneDisplay.Transform;
        // The level's camera place measured against its spawn point. A distance is compared
        // instead of a position, because the rickshaw stands somewhere else at each play.
        var expected = Vector3.Distance(g.CameraParentPosition[7].Transform.Position, g.RickShawSpawnArea[7].Transform.Position);
        var starts = new List<float>();
        s.Gm.PhonePicked();

        // The pick-up, the first drop-off and the second pick-up each start the cut scene afresh.
        for (var play = 0; play < 3; play++)
        {
            // The second pick-up comes only after the second call, which has to be answered first.
            if (play == 2)
            {
                s.RunUntil(() => g.PhoneIsRinging, 5f);
                g.PhonePicked();
            }

            s.EnterZone();
            var stage = g.levelStage;
            s.StepsUntil(() => g.levelStage != stage, 450);
            // The camera's distance is only worth comparing at the very start of the cut scene, so
            // its position is checked before the distance is taken.
            Assert.True(g.CutScene.Position < 0.05f, "the cut scene has just started");
            starts.Add(Vector3.Distance(camera.Position, s.Rickshaw.Transform.Position));
            // Play 1 is the drop-off, where nobody walks up to the rickshaw.
            if (play != 1)
            {
                s.RunUntil(() => !g.PassengerWalkingUp, 7f);
            }

            // The scene must have ended, or the next play would not be a fresh start.
            s.RunUntil(() => !g.CutScene.IsPlaying, 7f);
        }

        Assert.All(starts, d => Assert.InRange(d, expected - 0.2f, expected + 0.2f));
    }

    // Game time at which the second call rang.
    private static double RangAt { get; set; }

    /// <summary>
    /// The session is handed over open, and the caller's using disposes it. Slot 6 is the first
    /// passenger, who must be seated before the drop-off.
    /// </summary>
    private static MissionSession AtTheSecondCall()
    {
        var s = new MissionSession(7);
        s.FillAndAct();
        s.Board(6);
        s.FillAndAct();
        RangAt = Time.Now;
        Assert.True(s.Gm.PhoneIsRinging);
        return s;
    }

    private static void AssertRinging(GameManager g)
    {
        Assert.True(g.PhoneIsRinging);
        Assert.True(OnScreen(g.Phone), "the ringing phone is on screen");
        Assert.True(g.PhoneRing.IsAudible, "the ringing phone is heard");
        Assert.True(Button(g, nameof(GameManager.PhonePicked)).Pressable);
        Assert.True(Button(g, nameof(GameManager.PhoneNotPicked)).Pressable);
        Assert.True(Button(g, nameof(GameManager.PhonePicked)).GameObject.ActiveInHierarchy);
        Assert.Equal(SecondCaller, Text(g, "PhoneCaller"));
    }

    /// <summary>
    /// Finds a button by the name of the method it calls; Single throws if none or several match,
    /// so each method may have just one button on the phone.
    /// </summary>
    private static UiButton Button(GameManager g, string method)
    {
        var buttons = new List<UiButton>();
        g.Phone.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.Method == method);
    }

    private static string Text(GameManager g, string name)
    {
        var texts = new List<UiText>();
        g.Phone.GetComponentsInChildren(texts);
        return texts.Single(t => t.GameObject.Name == name).Text;
    }

    private static bool OnScreen(GameObject phone)
    {
        var element = phone.GetComponent<UiElement>()!;
        var canvas = new Vector2(UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);
        var r = element.ComputeRect(canvas);
        // Any overlap with the canvas counts as on screen. A phone whose top edge has reached the
        // reference height has slid out completely and does not.
        var inside = r.X < canvas.X && r.Y < canvas.Y && r.X + r.Width > 0 && r.Y + r.Height > 0;
        return element.IsActive && inside && element.EffectiveAlpha() > 0.01f;
    }
}
