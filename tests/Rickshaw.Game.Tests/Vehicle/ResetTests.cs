/*
 * Puts the rickshaw into a bad spot in a loaded level and checks whether RickshawReset rights it,
 * and where. A reset is asked for in three ways: the R key through the scripted input, a direct
 * TryReset, or a wait upside down. Block and Tip set the scene, Press taps a key, and reset.Count
 * and LastRefusal tell what came of it; AssertOnTheRoadAtRest then checks the pose. The
 * MissionSession must exist before Reset() is called, because the component is looked up in the
 * active scene.
 */
using System.Numerics;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The way out when stuck or tipped: when R resets the rickshaw (slow for a second whatever the keys,
// or tipped), where it puts it, and when it refuses.
public sealed class ResetTests
{
    /// <summary>
    /// The capture test uses level 0 instead, with the police left in play.
    /// </summary>
    private const int Level = 2;

    /// <summary>
    /// The text selects the set-up in the test's switch, and the flag says whether R should work. A
    /// text without a case of its own falls to the default, which tips the rickshaw on its side.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "against a wall, throttle held", true },
        { "against a wall, throttle let go", true },
        { "standing still, no keys", true },
        { "tipped on its side", true },
        { "going faster than 1 m/s", false },
        { "stopped a moment ago", false },
        { "phone ringing", false },
        { "cut-scene view", false },
        { "level decided", false },
    };

    /// <summary>
    /// Each situation is set up on a fresh level, then R is tapped once. A case that must reset
    /// ends with the pose check; a refused one must leave the rickshaw where it was, give a reason
    /// and show the hint only if the rickshaw was still on the move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void R_resets_a_rickshaw_slow_for_a_second_or_tipped_and_nothing_else(string situation, bool resets)
    {
        // The phone rings on for as long as the session does not answer it.
        using var s = new MissionSession(Level, answer: situation != "phone ringing");
        var reset = Reset();
        var keys = (ScriptedInputBackend)s.Engine.Input.Backend;
        s.Vehicle.inputEnabled = true;
        s.Steps(10);
        switch (situation)
        {
            case "against a wall, throttle held":
                Block(s);
                keys.State.Keys[(int)Key.W] = true;
                s.RunFor(3f);
                break;
            case "against a wall, throttle let go":
                // Let go the moment it stops dead, then R a second later.
                Block(s);
                keys.State.Keys[(int)Key.W] = true;
                // Gets it moving first: it starts at rest, so the wait for a speed under 0.2 would
                // otherwise end at once, before it ever met the wall.
                s.RunFor(0.3f);
                s.RunUntil(() => MathF.Abs(s.Vehicle.Speed) < 0.2f, 4f, "stopped by the wall");
                keys.State.Keys[(int)Key.W] = false;
                s.RunFor(RickshawReset.SlowSeconds + 0.1f);
                break;
            case "standing still, no keys":
                s.RunFor(RickshawReset.SlowSeconds + 0.1f);
                break;
            case "going faster than 1 m/s":
                keys.State.Keys[(int)Key.W] = true;
                s.RunUntil(() => s.Vehicle.Speed > 4f, 6f);
                break;
            case "stopped a moment ago":
                // Driving, then braked hard: at rest now, but it got further than a metre in the last second.
                keys.State.Keys[(int)Key.W] = true;
                s.RunUntil(() => s.Vehicle.Speed > 5f, 6f);
                keys.State.Keys[(int)Key.W] = false;
                keys.State.Keys[(int)Key.Space] = true;
                keys.State.Keys[(int)Key.S] = true;
                // Ends the moment the pace is low enough, so R comes before a whole slow second
                // has gone by. The absolute value matters because S may push the speed below zero.
                s.RunUntil(() => MathF.Abs(s.Vehicle.Speed) < RickshawReset.SlowPace, 6f);
                keys.State.Keys[(int)Key.Space] = false;
                keys.State.Keys[(int)Key.S] = false;
                break;
            case "cut-scene view":
                // Tipped, so R would work but for the view; the refusal can then come only from
                // the cut scene. The decided level below is tipped for the same reason.
                Tip(s, 90f);
                s.Gm.Rcc_Camera.SetActive(false);
                s.Gm.CameraForCutSceneDisplay.SetActive(true);
                break;
            case "level decided":
                Tip(s, 90f);
                s.Gm.levelFailed = true;
                break;
            // Takes "tipped on its side" and "phone ringing": the same pose, and only the
            // unanswered phone makes the second one a refusal.
            default:
                Tip(s, 90f);
                break;
        }

        // Taken after the set-up, so the 3 m limit below covers just the two frames of the key
        // press. Rolling on at 4 m/s makes about 0.13 m in that time, while a move back to the
        // road can be far more.
        var before = s.Rickshaw.Transform.Position;
        Press(s, keys, Key.R);

        Assert.Equal(resets ? 1 : 0, reset.Count);
        if (!resets)
        {
            Assert.NotNull(reset.LastRefusal);
            Assert.True(Vector3.Distance(before, s.Rickshaw.Transform.Position) < 3f, "refused, yet the rickshaw was moved");

            // Refused while it still goes, the HUD says when R works, for a moment; otherwise it says nothing.
            var hint = s.Gm.RccCanvas.FindChild("ResetHint")!;
            Assert.Equal(situation is "going faster than 1 m/s" or "stopped a moment ago", hint.ActiveSelf);
            s.RunFor(RickshawReset.HintSeconds + 0.1f);
            Assert.False(hint.ActiveSelf, "the reset hint stayed up");
            return;
        }

        // The throttle may still be held from the set-up, and the pose check wants the rickshaw at
        // rest.
        keys.State.Keys[(int)Key.W] = false;
        AssertOnTheRoadAtRest(s, reset);
    }

    /// <summary>
    /// Uses the city's own solids rather than a test wall: drive into one, press R once, then prove
    /// by driving off that the new place is free.
    /// </summary>
    [Theory]
    [InlineData("ParkedCar")]
    [InlineData("LampPost")]
    [InlineData("Wall")]
    public void Wedged_against_the_city_one_press_puts_it_back_on_the_road_free_to_drive(string solid)
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        var keys = (ScriptedInputBackend)s.Engine.Input.Backend;
        var roads = reset.Roads!;
        var obstacle = Nearest(s, solid);

        // Head-on into it from the road it stands by.
        var at = obstacle.Transform.Position;
        roads.NearestEdge(at, out var a, out var b, out var along);
        var road = Vector3.Lerp(roads[a], roads[b], along);
        var towards = Vector3.Normalize((at - road) with { Y = 0 });
        var t = s.Rickshaw.Transform;
        var eye = road with { Y = t.Position.Y + 0.6f };
        Assert.True(s.Engine.Physics.Raycast(eye, towards, 40f, out var face, s.Rickshaw.GetComponent<PhysicsBody>()), $"no {solid} seen from its road");
        // Whatever the ray meets first must be the chosen solid; anything standing in between
        // would stop the rickshaw early and test the wrong thing.
        Assert.Equal(obstacle, face.Collider.GameObject);
        // Four metres back from the face it hit, on the road's side, which leaves a short run-up.
        t.Position = (face.Point - (towards * 4f)) with { Y = t.Position.Y };
        // The nose is +Z at zero yaw, so Atan2 takes x before z: a direction of (1, 0, 0) gives 90
        // degrees.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(towards.X, towards.Z));
        // The position stays as it is; the call is there to clear the body's velocities.
        s.Place(t.Position);
        // As a person does: throttle until it stops dead, let go, then R a second later.
        s.Vehicle.inputEnabled = true;
        keys.State.Keys[(int)Key.W] = true;
        s.RunFor(0.5f);
        s.RunUntil(() => MathF.Abs(s.Vehicle.Speed) < 0.2f, 4f, $"the rickshaw stopped by the {solid}");
        keys.State.Keys[(int)Key.W] = false;
        // It set off 4 m from the face, so being within 3 m shows that it drove up to the solid
        // and did not stall on the way.
        Assert.True(Vector3.Distance(t.Position with { Y = 0 }, face.Point with { Y = 0 }) < 3f, $"never reached the {solid}");
        s.RunFor(RickshawReset.SlowSeconds + 0.1f);

        Press(s, keys, Key.R);
        Assert.Equal(1, reset.Count);
        keys.State.Keys[(int)Key.W] = false;
        s.Steps(2);
        AssertOnTheRoadAtRest(s, reset);

        // Free: it drives off along the road at once.
        var from = t.Position;
        keys.State.Keys[(int)Key.W] = true;
        s.RunFor(2f);
        Assert.True(Vector3.Distance(from, t.Position) > 4f, $"still wedged after the reset: got {Vector3.Distance(from, t.Position):F1} m");
    }

    // The city's solid of that kind nearest the rickshaw; walls are the buildings' own boxes.
    private static GameObject Nearest(MissionSession s, string kind)
    {
        // Solids are told by their parent's name, "Solids", and triggers are left out. The list is
        // checked before MinBy, which would return null for an empty one.
        var all = new List<BoxCollider>();
        SceneManager.ActiveScene.FindObjectsOfType(all);
        var here = s.Rickshaw.Transform.Position;
        var solids = all.FindAll(c => !c.IsTrigger && c.Transform.Parent?.GameObject.Name == "Solids"
            && c.GameObject.Name == (kind == "Wall" ? "Building" : kind));
        Assert.NotEmpty(solids);
        return solids.MinBy(c => Vector3.Distance(c.Transform.Position, here))!.GameObject;
    }

    /// <summary>
    /// No key is pressed here: the reset has to come from the time spent upside down.
    /// </summary>
    [Fact]
    public void Upside_down_for_three_seconds_it_is_reset_by_itself()
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        var start = Time.Now;
        Tip(s, 180f);
        // Also ends if the rickshaw rolls upright on its own; the count below then fails the test,
        // as no reset was made.
        s.RunUntil(() => reset.Count > 0 || s.Rickshaw.Transform.Up.Y > 0f, 6f);
        var waited = Time.Now - start;

        Assert.Equal(1, reset.Count);
        // The clock started before Tip, whose two physics steps are part of the wait, hence the
        // slack on both sides.
        Assert.InRange(waited, RickshawReset.UpsideDownSeconds - 0.05, RickshawReset.UpsideDownSeconds + 0.1);
        AssertOnTheRoadAtRest(s, reset);
    }

    [Theory]
    [InlineData("level decided")]
    [InlineData("phone ringing")]
    public void Upside_down_it_stays_when_no_reset_may_be_made(string situation)
    {
        using var s = new MissionSession(Level, answer: situation != "phone ringing");
        var reset = Reset();
        if (situation == "level decided")
        {
            s.Gm.levelFailed = true;
        }

        Tip(s, 180f);
        // A second longer than the automatic reset needs, so a reset that was merely late would
        // show as well.
        s.RunFor(RickshawReset.UpsideDownSeconds + 1f);
        Assert.Equal(0, reset.Count);
        Assert.True(s.Rickshaw.Transform.Up.Y < 0f, "righted though no reset may be made");
    }

    [Theory]
    // where the marker is along the street the rickshaw lies in (or parked out of the city), and which way its nose points
    [InlineData("ahead", false)]
    [InlineData("ahead", true)]
    [InlineData("behind", false)]
    [InlineData("behind", true)]
    [InlineData("parked", false)]
    [InlineData("parked", true)]
    public void A_reset_faces_along_the_road_towards_the_target_or_on_the_way_it_was_heading(string marker, bool noseToEnd)
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        var roads = reset.Roads!;

        // Lying on its side in the middle of a long street, one end of it towards the marker; with
        // the marker parked there is no target, and the reset keeps the way the nose was heading.
        var goal = roads.Nearest(s.Gm.pickupPoint.Transform.Position);
        // The longest street at the marker's junction, with its middle well away from both ends.
        var from = roads.Neighbours(goal).OrderByDescending(n => Vector3.Distance(roads[n], roads[goal])).First();
        // Near is the end that gets the marker. "ahead" puts it at goal, so end points from `from`
        // to goal; "behind" swaps the two and end points the other way. Neither word refers to the
        // nose, which noseToEnd sets separately.
        var (near, far) = marker == "behind" ? (from, goal) : (goal, from);
        var end = Vector3.Normalize((roads[near] - roads[far]) with { Y = 0 });
        var point = s.Gm.pickupPoint.Transform;
        point.Position = marker == "parked" ? GameplayScene.MarkerParking : roads[near] with { Y = point.Position.Y };
        var nose = noseToEnd ? end : -end;
        var t = s.Rickshaw.Transform;
        t.Position = Vector3.Lerp(roads[from], roads[goal], 0.5f) with { Y = t.Position.Y };
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(nose.X, nose.Z));
        s.Vehicle.Halt();
        Tip(s, 90f);

        Assert.True(reset.TryReset(), reset.LastRefusal);
        s.Steps(2);

        AssertOnTheRoadAtRest(s, reset);
        // With a target the nose's old direction must not matter, so both values of noseToEnd
        // expect the same facing. A dot product over 0.98 allows about 11 degrees of error.
        var want = marker == "parked" ? nose : end;
        Assert.True(Vector3.Dot(t.Forward with { Y = 0 }, want) > 0.98f, $"faces {t.Forward}, wanted {want}");
    }

    [Fact]
    public void A_refused_R_hint_goes_the_moment_R_works()
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        var keys = (ScriptedInputBackend)s.Engine.Input.Backend;
        var hint = s.Gm.RccCanvas.FindChild("ResetHint")!;
        s.Vehicle.inputEnabled = true;
        keys.State.Keys[(int)Key.W] = true;
        s.RunUntil(() => s.Vehicle.Speed > 4f, 6f);
        keys.State.Keys[(int)Key.W] = false;
        Press(s, keys, Key.R);
        Assert.True(hint.ActiveSelf);

        // Still shown when the rickshaw has come to rest; R now works, and the hint has nothing left to say.
        s.Vehicle.Halt();
        // Long enough for R to work again, yet the hint must still be up: the test relies on
        // HintSeconds being longer than this wait.
        s.RunFor(RickshawReset.SlowSeconds + 0.1f);
        Assert.True(hint.ActiveSelf, "the hint went before its time");
        Press(s, keys, Key.R);

        Assert.Equal(1, reset.Count);
        Assert.False(hint.ActiveSelf, "the hint still says R does not work, just after it did");
    }

    /// <summary>
    /// The police stay active and are put 10 units away to start the capture. Tipping the rickshaw
    /// rules out its pace as the ground for refusal, and the exact reason is checked.
    /// </summary>
    [Fact]
    public void R_is_refused_while_the_police_capture_plays()
    {
        using var s = new MissionSession(0, policeAway: false);
        var reset = Reset();
        s.PolicePlacedAt(10f);
        s.RunUntil(() => s.Gm.PoliceChasedCutSceneCam.ActiveInHierarchy, 3f, "the capture");
        Tip(s, 90f);

        Assert.False(reset.TryReset());
        Assert.Equal("a cut scene is showing", reset.LastRefusal);
    }

    [Fact]
    public void A_rickshaw_put_somewhere_else_has_not_driven_there()
    {
        // As the level's opening or the previous reset puts it: the jump is no pace, so R works at once.
        using var s = new MissionSession(Level);
        var reset = Reset();
        // Time at rest first, so that the 30 m jump is the one thing that could count as pace.
        s.Steps(60);
        s.Place(s.Rickshaw.Transform.Position + new Vector3(0f, 0f, 30f));
        s.Steps(3);

        Assert.True(reset.IsSlow);
        Assert.True(reset.TryReset(), reset.LastRefusal);
    }

    [Fact]
    public void A_reset_out_of_the_zone_empties_the_bar()
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        var roads = reset.Roads!;

        // The zone moved onto the pavement beside its road, so that the road's middle is outside it.
        var marker = s.Gm.pickupPoint.Transform;
        roads.NearestEdge(marker.Position, out var a, out var b, out var along);
        var road = Vector3.Lerp(roads[a], roads[b], along);
        // The cross product with the vertical gives a level direction at right angles to the road;
        // 7 m along it takes the zone off the road's middle.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, roads[b] - roads[a]));
        marker.Position = road with { Y = marker.Position.Y } + (across * 7f);
        s.EnterZone();
        // 100 steps at 0.005 make about 0.5, so the bar is clearly part full and not yet acting.
        s.Steps(100);
        Assert.True(s.Gm.Fillbars.ActiveSelf);
        Assert.True(s.Bar.Fill > 0.4f);

        Tip(s, 90f);
        Assert.True(reset.TryReset(), reset.LastRefusal);
        // Gives the physics steps in which the zone notices that the rickshaw has gone.
        s.Steps(2);

        Assert.False(s.Gm.Fillbars.ActiveSelf);
        Assert.Equal(0f, s.Bar.Fill);
    }

    /// <summary>
    /// Fails unless the active scene holds exactly one, so call it after the session has loaded the
    /// level.
    /// </summary>
    private static RickshawReset Reset()
    {
        var all = new List<RickshawReset>();
        SceneManager.ActiveScene.FindObjectsOfType(all);
        return Assert.Single(all);
    }

    // A wall across the road just ahead of the nose.
    private static void Block(MissionSession s)
    {
        // The wall's middle is 2.2 m ahead and it is 0.6 m thick, so its near face is 1.9 m from
        // the rickshaw's origin. Raised by half its 3 m height, it starts level with that origin.
        var t = s.Rickshaw.Transform;
        var wall = new GameObject(SceneManager.ActiveScene, "TestWall");
        wall.Transform.Position = t.Position + (t.Forward * 2.2f) + new Vector3(0, 1.5f, 0);
        wall.Transform.Rotation = t.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 0.6f);
    }

    /// <summary>
    /// Rolls the rickshaw about its own long axis: 90 lays it on its side (up·Y near 0), 180 on its
    /// roof (near -1). It is lifted 1.2 m first to make room for the roll, and Place clears its
    /// velocities. The closing check stops a test whose rickshaw did not stay tipped.
    /// </summary>
    private static void Tip(MissionSession s, float degrees)
    {
        var t = s.Rickshaw.Transform;
        t.Position += new Vector3(0, 1.2f, 0);
        t.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        s.Place(t.Position);
        s.Steps(2);
        Assert.True(t.Up.Y < RickshawReset.TippedUpY, $"not tipped: up·Y {t.Up.Y:F2}");
    }

    /// <summary>
    /// One frame down and one frame up, so that a second call counts as a new press.
    /// </summary>
    private static void Press(MissionSession s, ScriptedInputBackend keys, Key key)
    {
        keys.State.Keys[(int)key] = true;
        s.Frames(1);
        keys.State.Keys[(int)key] = false;
        s.Frames(1);
    }

    /// <summary>
    /// What every successful reset must leave: within half a metre of a road, upright to about 8
    /// degrees, nearly still and in line with the street. Which way it faces is left to the caller,
    /// hence the absolute dot product.
    /// </summary>
    private static void AssertOnTheRoadAtRest(MissionSession s, RickshawReset reset)
    {
        var t = s.Rickshaw.Transform;
        var roads = reset.Roads!;
        Assert.True(roads.DistanceToRoad(t.Position with { Y = 0 }) < 0.5f, $"{t.Position} is {roads.DistanceToRoad(t.Position):F2} m off the road");
        Assert.True(t.Up.Y > 0.99f, $"up·Y {t.Up.Y:F3}");
        Assert.True(s.Rickshaw.GetComponent<PhysicsBody>()!.Velocity.Length() < 0.5f);

        // Facing along the road, one way or the other.
        roads.NearestEdge(t.Position, out var a, out var b, out _);
        var along = Vector3.Normalize((roads[b] - roads[a]) with { Y = 0 });
        Assert.True(MathF.Abs(Vector3.Dot(t.Forward with { Y = 0 }, along)) > 0.98f);
    }
}
