/*
 * Checks when a reset is made and refused, through RickshawReset's Count and LastRefusal, and
 * where it leaves the rickshaw. The tests bring a session into a state with Block or Tip, then ask
 * for the reset with the R key, with TryReset, or by waiting upside down. Reset() looks the
 * component up in the active scene, so the MissionSession has to be built first. After a reset,
 * AssertOnTheRoadAtRest compares position, tilt, speed and heading with the component's own road
 * graph.
 */
using System.Numerics;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// The way out when stuck or tipped: when R resets the rickshaw, where it puts it, and when it refuses.
public sealed class ResetTests
{
    /// <summary>
    /// One of the levels without a police chase, so no capture can decide the level during a test.
    /// </summary>
    private const int Level = 2;

    /// <summary>
    /// The text selects the set-up in the test's switch, and the flag says whether R must work. A
    /// text without a case of its own, such as "phone ringing", lands in the default branch and is
    /// tipped.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "stuck against a wall", true },
        { "tipped on its side", true },
        { "moving normally", false },
        { "standing still without throttle", false },
        { "phone ringing", false },
        { "cut-scene view", false },
        { "level decided", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void R_resets_a_stuck_or_tipped_rickshaw_and_nothing_else(string situation, bool resets)
    {
        using var s = new MissionSession(Level, answer: situation != "phone ringing");
        var reset = Reset();
        var keys = (ScriptedInputBackend)s.Engine.Input.Backend;
        s.Vehicle.inputEnabled = true;
        s.Steps(10);
        switch (situation)
        {
            case "stuck against a wall":
                Block(s);
                // The throttle is held while waiting, because a rickshaw that stands still without
                // it does not count as stuck.
                keys.State.Keys[(int)Key.W] = true;
                s.RunUntil(() => reset.IsStuck, 6f);
                break;
            case "standing still without throttle":
                // Stopped where the player chose, for longer than a stuck rickshaw needs: not stuck.
                s.RunFor(RickshawReset.StuckSeconds + 1f);
                break;
            case "moving normally":
                keys.State.Keys[(int)Key.W] = true;
                s.RunUntil(() => s.Vehicle.Speed > 4f, 6f);
                break;
            case "cut-scene view":
                // Tipped first, so that a reset would be due and only the change of cameras can be
                // the reason for refusing it.
                Tip(s, 90f);
                s.Gm.Rcc_Camera.SetActive(false);
                s.Gm.CameraForCutSceneDisplay.SetActive(true);
                break;
            case "level decided":
                Tip(s, 90f);
                // Only the flag is set, so time keeps running and the refusal comes from the
                // decided level, not from a stopped game.
                s.Gm.levelFailed = true;
                break;
            default:
                Tip(s, 90f);
                break;
        }

        var before = s.Rickshaw.Transform.Position;
        Press(s, keys, Key.R);

        Assert.Equal(resets ? 1 : 0, reset.Count);
        if (!resets)
        {
            Assert.NotNull(reset.LastRefusal);
            // Three units leave room for its own rolling or falling during the two frames of the
            // key press.
            Assert.True(Vector3.Distance(before, s.Rickshaw.Transform.Position) < 3f, "refused, yet the rickshaw was moved");

            // Refused while it drives normally, the HUD says when R works, for a moment; otherwise it says nothing.
            var hint = s.Gm.RccCanvas.FindChild("ResetHint")!;
            Assert.Equal(situation is "moving normally" or "standing still without throttle", hint.ActiveSelf);
            s.RunFor(RickshawReset.HintSeconds + 0.1f);
            Assert.False(hint.ActiveSelf, "the reset hint stayed up");
            return;
        }

        keys.State.Keys[(int)Key.W] = false;
        AssertOnTheRoadAtRest(s, reset);
    }

    [Fact]
    public void Upside_down_for_three_seconds_it_is_reset_by_itself()
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        // Taken before Tip, whose two physics steps already count towards the time spent upside
        // down.
        var start = Time.Now;
        Tip(s, 180f);
        // The second condition also ends the wait if the rickshaw rolls back by itself; Count is
        // then still 0 and the next check fails with a clear cause.
        s.RunUntil(() => reset.Count > 0 || s.Rickshaw.Transform.Up.Y > 0f, 6f);
        var waited = Time.Now - start;

        Assert.Equal(1, reset.Count);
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
        s.RunFor(RickshawReset.UpsideDownSeconds + 1f);
        Assert.Equal(0, reset.Count);
        Assert.True(s.Rickshaw.Transform.Up.Y < 0f, "righted though no reset may be made");
    }

    [Fact]
    public void A_reset_faces_along_the_road_towards_the_target_not_the_way_it_lay()
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        var roads = reset.Roads!;

        // On a long street that leads straight to the node nearest the target, lying on its side
        // with its nose pointing away from the target.
        var target = s.Gm.pickupPoint.Transform.Position;
        var goal = roads.Nearest(target);
        // Among the streets meeting at the goal node, the longest is taken.
        var from = roads.Neighbours(goal).OrderByDescending(n => Vector3.Distance(roads[n], roads[goal])).First();
        // Height is removed before normalizing, so this is a pure heading on the ground.
        var away = Vector3.Normalize((roads[from] - roads[goal]) with { Y = 0 });
        var t = s.Rickshaw.Transform;
        t.Position = Vector3.Lerp(roads[from], roads[goal], 0.5f) with { Y = t.Position.Y };
        // Yaw that turns +Z onto the heading: for away = (1, 0, 0), Atan2(1, 0) gives 90 degrees
        // about Y, which takes +Z to +X.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(away.X, away.Z));
        s.Vehicle.Halt();
        Tip(s, 90f);

        Assert.True(reset.TryReset(), reset.LastRefusal);
        s.Steps(2);

        AssertOnTheRoadAtRest(s, reset);
        // The sign matters here, unlike in AssertOnTheRoadAtRest, which accepts both directions:
        // 0.98 allows about 11 degrees off the way to the target.
        Assert.True(Vector3.Dot(t.Forward with { Y = 0 }, -away) > 0.98f, $"faces {t.Forward}, the target's way is {-away}");
    }

    [Fact]
    public void A_reset_out_of_the_zone_empties_the_bar()
    {
        using var s = new MissionSession(Level);
        var reset = Reset();
        var roads = reset.Roads!;

        // The zone moved onto the pavement beside its road, so that the road's middle is outside it.
        var marker = s.Gm.pickupPoint.Transform;
        // Yields the two end nodes of the closest road and how far along it the marker lies, from
        // which the nearest point on the road's middle follows.
        roads.NearestEdge(marker.Position, out var a, out var b, out var along);
        var road = Vector3.Lerp(roads[a], roads[b], along);
        // Up crossed with the road's direction is level and at right angles to it: for a road
        // along +Z it is +X, so the marker ends up 7 units to that side.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, roads[b] - roads[a]));
        marker.Position = road with { Y = marker.Position.Y } + (across * 7f);
        s.EnterZone();
        // Long enough to fill the bar past 0.4, yet short of a full bar, which would move the
        // stage on and leave nothing to empty.
        s.Steps(100);
        Assert.True(s.Gm.Fillbars.ActiveSelf);
        Assert.True(s.Bar.Fill > 0.4f);

        Tip(s, 90f);
        Assert.True(reset.TryReset(), reset.LastRefusal);
        // The reset only moves the rickshaw; the steps let the physics notice that it has left the
        // zone.
        s.Steps(2);

        Assert.False(s.Gm.Fillbars.ActiveSelf);
        Assert.Equal(0f, s.Bar.Fill);
    }

    /// <summary>
    /// Fails unless the active scene holds exactly one reset component.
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
        var t = s.Rickshaw.Transform;
        var wall = new GameObject("TestWall");
        // The centre is 2.2 ahead and the wall 0.6 thick, so its near face stands 1.9 from the
        // rickshaw's origin. Raised by 1.5 at a height of 3, it starts level with that origin.
        wall.Transform.Position = t.Position + (t.Forward * 2.2f) + new Vector3(0, 1.5f, 0);
        wall.Transform.Rotation = t.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 0.6f);
    }

    /// <summary>
    /// Rolls the rickshaw about its own long axis, as the roll is multiplied on the right of its
    /// rotation. It is lifted 1.2 first, so that the rolled body does not start inside the road.
    /// </summary>
    private static void Tip(MissionSession s, float degrees)
    {
        var t = s.Rickshaw.Transform;
        t.Position += new Vector3(0, 1.2f, 0);
        t.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // The position stays as it is; the call is made because Place also clears the body's
        // linear and angular velocity.
        s.Place(t.Position);
        s.Steps(2);
        // Guards the set-up: had it swung back upright within the two steps, the tests would be
        // checking an ordinary rickshaw.
        Assert.True(t.Up.Y < RickshawReset.TippedUpY, $"not tipped: up·Y {t.Up.Y:F2}");
    }

    /// <summary>
    /// One frame with the key down and one with it up, so the next press counts as a new one.
    /// </summary>
    private static void Press(MissionSession s, ScriptedInputBackend keys, Key key)
    {
        keys.State.Keys[(int)key] = true;
        s.Frames(1);
        keys.State.Keys[(int)key] = false;
        s.Frames(1);
    }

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
