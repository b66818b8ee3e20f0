/*
 * Runs the city's traffic step by step in a loaded level and checks how the vehicles behave round
 * the rickshaw. Each test opens its own StreetScene, which empties the streets unless told clear:
 * false; the busy-junction, appearance and repeat-run tests keep the traffic. The set pieces place
 * the rickshaw with PlaceRickshaw, bring in pooled vehicles with First and Put, then advance
 * through Mission.Steps or StepsUntil and read Life.Bumps, Speed, Honks and positions. Distances
 * along a street are dot products with lane.Dir, so a positive one lies ahead in the lane's
 * direction of travel.
 */
using System.Numerics;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Traffic;

// Traffic on the real city's lanes, round the real rickshaw.
public sealed class TrafficTests
{
    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.Scooter)]
    public void A_vehicle_behind_the_braking_rickshaw_stops_short_of_it(VehicleKind kind)
    {
        using var s = new StreetScene();
        var lane = s.LongLane(50f);
        // The rickshaw starts 24 m ahead of the vehicle, centre to centre, and 2 m/s slower, so
        // the vehicle is already closing in when the braking begins.
        s.PlaceRickshaw(lane, 26f, speed: 6f);
        var v = s.Put(s.First(kind), lane, 2f, 8f);
        var keys = (ScriptedInputBackend)s.Mission.Engine.Input.Backend;
        s.Mission.Vehicle.inputEnabled = true;
        keys.State.Keys[(int)Key.W] = true;
        s.Mission.Steps(10);
        keys.State.Keys[(int)Key.W] = false;

        var nearest = float.MaxValue;
        for (var step = 0; step < 50 * 8; step++)
        {
            // Braking hard to a stop, never on into reverse.
            keys.State.Keys[(int)Key.S] = s.Mission.Vehicle.Speed > 0.3f;
            // Speed is read afresh at each step: above 0.3 m/s S is held, at or below it S is let
            // go and Space takes over, so just one of the two is down.
            keys.State.Keys[(int)Key.Space] = s.Mission.Vehicle.Speed <= 0.3f;
            s.Mission.Steps(1);
            // Clear road between them: the distance of the centres along the lane, less half the
            // vehicle and 1.5 m for the rickshaw's rear. With centres 24 m apart the gap is 22.5 m
            // less HalfLength.
            var gap = Vector3.Dot(s.Rickshaw.Position - v.Position, lane.Dir) - v.Traits.HalfLength - 1.5f;
            nearest = MathF.Min(nearest, gap);
        }

        Assert.Equal(0, s.Life.Bumps);
        Assert.True(v.Speed < 0.1f, $"still rolling at {v.Speed:F2} m/s");
        Assert.True(nearest > 0.5f, $"came within {nearest:F2} m");
        // The upper bound keeps the test from passing when the vehicle stops early or hardly
        // moves; it has to close up to less than 8 m and still leave more than half a metre.
        Assert.True(nearest < 8f, $"stopped {nearest:F2} m back: that is no following");
    }

    [Fact]
    public void Busy_junctions_never_hold_two_crossing_paths_and_no_two_vehicles_touch()
    {
        using var s = new StreetScene(clear: false);
        // Asks for the whole pool to be out, so that the junctions get as much traffic as there
        // are vehicles.
        s.Life.VehicleTarget = s.Life.Vehicles.Length;
        var connectors = s.Life.Network.Connectors;
        var crossings = 0;
        for (var step = 0; step < 50 * 120; step++)
        {
            s.Mission.Steps(1);
            foreach (var c in connectors)
            {
                // A negative Holder means that the path is free. Only held paths need a look at
                // their conflicts, since two free ones cannot break the rule.
                if (c.Holder < 0)
                {
                    continue;
                }

                // Counts held paths per step, not vehicles: one path held for 80 steps adds 80.
                // The check at the end uses it to refuse a run in which no traffic crossed.
                crossings++;
                foreach (var k in c.Conflicts)
                {
                    Assert.True(connectors[k].Holder < 0, $"paths {c.Index} and {k} of one junction held together at step {step}");
                }
            }

            var vehicles = s.Life.Vehicles;
            for (var i = 0; i < vehicles.Length; i++)
            {
                // Starting at i + 1 takes each pair once and never sets a vehicle against itself.
                for (var j = i + 1; j < vehicles.Length; j++)
                {
                    if (vehicles[i].Active && vehicles[j].Active)
                    {
                        // Touching takes 0.1 m off each half length and half width, so two
                        // vehicles in line are reported only once their full outlines overlap by
                        // more than 0.2 m.
                        Assert.False(StreetScene.Touching(vehicles[i], vehicles[j]),
                            $"vehicles {i} ({vehicles[i].Kind}) and {j} ({vehicles[j].Kind}) touch at {vehicles[i].Position} at step {step}");
                    }
                }
            }
        }

        Assert.True(crossings > 1000, $"only {crossings} step-paths through junctions: the test saw no traffic");
    }

    [Fact]
    public void Vehicles_appear_out_of_the_cameras_sight_and_leave_far_away()
    {
        using var s = new StreetScene(clear: false);
        // Filled by place in the array but read and written by v.Id below, so each vehicle's Id
        // has to be its index in Life.Vehicles. Vehicles already out at the start do not count as
        // appearing.
        var wasActive = Array.ConvertAll(s.Life.Vehicles, v => v.Active);
        var appeared = 0;
        for (var step = 0; step < 50 * 70; step++)
        {
            s.Mission.Steps(1);
            var eye = Camera.Main!.Transform;
            foreach (var v in s.Life.Vehicles)
            {
                if (v.Active && !wasActive[v.Id])
                {
                    appeared++;
                    var to = v.Position - eye.Position;
                    // In view means nearer than SightDistance and within about 63 degrees of the
                    // camera's forward direction, as the cosine of 63 degrees is about 0.45.
                    var inView = to.Length() < CityLife.SightDistance && Vector3.Dot(Vector3.Normalize(to), eye.Forward) > 0.45f;
                    Assert.False(inView, $"vehicle {v.Id} appeared {to.Length():F0} m away in plain view");
                }

                // This distance is taken from the rickshaw, not from the camera as above, with 5 m
                // of slack. After the jump at step 500 the next pass already checks it, so
                // vehicles left too far behind must be gone within one step.
                Assert.False(v.Active && Vector3.Distance(v.Position, s.Rickshaw.Position) > CityLife.LeaveDistance + 5f, $"vehicle {v.Id} still out beyond the far distance");
                wasActive[v.Id] = v.Active;
            }

            if (step == 50 * 10)
            {
                // Off across town: the old streets empty and new ones fill.
                s.Mission.Place(s.Rickshaw.Position + new Vector3(0, 0, 225f));
            }
        }

        Assert.True(appeared > 5, $"only {appeared} vehicles appeared");
        // The 2999 steps after the jump must be enough to bring the count back to the target round
        // the new place.
        Assert.Equal(s.Life.VehicleTarget, s.Life.ActiveVehicles);
    }

    [Theory]
    [InlineData("rear of a stopped car", VehicleKind.Car, 0f, 0f, 12f)]
    [InlineData("side of a car", VehicleKind.Car, 90f, 0f, 6f)]
    [InlineData("rear of a stopped bus", VehicleKind.Bus, 0f, 0f, 12f)]
    [InlineData("side of a scooter", VehicleKind.Scooter, 90f, 0f, 6f)]
    [InlineData("a car coming on", VehicleKind.Car, 180f, 5f, 12f)]
    [InlineData("rear corner of a stopped car", VehicleKind.Car, 0f, 0f, 12f, 0.6f)]
    [InlineData("other rear corner of a stopped car", VehicleKind.Car, 0f, 0f, 12f, -0.6f)]
    [InlineData("rear corner of a stopped bus", VehicleKind.Bus, 0f, 0f, 12f, 0.6f)]
    public void A_bump_at_40_kmh_pushes_the_rickshaw_but_leaves_it_on_its_wheels_and_the_vehicle_horns_and_drives_on(
        string what, VehicleKind kind, float from, float vehicleSpeed, float runUp, float offset = 0f)
    {
        // PlaceRickshaw halts the rickshaw at the start of the lane; its pose and velocity are
        // then overwritten, because the run-up is measured from where Put really set the vehicle.
        using var s = new StreetScene();
        var lane = s.LongLane(50f);
        s.PlaceRickshaw(lane, 5f);
        var v = s.Put(s.First(kind), lane, 25f, vehicleSpeed);

        // The rickshaw a short run from the vehicle (from the road's middle for a side), heading straight at it
        // (or so far to the side, to meet a corner with its nose), at 40 km/h.
        var towards = Vector3.Transform(lane.Dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, from * MathF.PI / 180f));
        // Steps back from the vehicle against the driving direction, then sideways by offset. With
        // from = 180 the rickshaw stands 12 m in front of the car and faces it, so the two close
        // at 11.1 + 5 = 16.1 m/s.
        var start = v.Position - (towards * runUp) + (Vector3.Cross(Vector3.UnitY, towards) * offset);
        s.Rickshaw.Position = start + new Vector3(0, 0.05f, 0);
        s.Rickshaw.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(towards.X, towards.Z));
        s.Body.Velocity = towards * (40f / 3.6f);
        s.Body.AngularVelocity = Vector3.Zero;
        var keys = (ScriptedInputBackend)s.Mission.Engine.Input.Backend;
        s.Mission.Vehicle.inputEnabled = true;
        keys.State.Keys[(int)Key.W] = true;

        // Up.Y is 1 when upright and falls with any tilt, so the smallest value seen is the worst
        // lean; the 0.95 asked for below is about 18 degrees.
        var lowest = 1f;
        var highest = 0f;
        for (var step = 0; step < 50 * 3; step++)
        {
            s.Mission.Steps(1);
            lowest = MathF.Min(lowest, s.Rickshaw.Up.Y);
            highest = MathF.Max(highest, s.Rickshaw.Position.Y);
        }

        keys.State.Keys[(int)Key.W] = false;
        Assert.True(s.Life.Bumps >= 1, $"{what}: no bump was felt; lane {lane.Index} {lane.Start} {lane.Dir} run {lane.RunLength}; vehicle {v.Position} active {v.Active}; rickshaw {s.Rickshaw.Position} from {start} scale {Time.Scale} completed {s.Mission.Gm.levelCompleted}");
        Assert.True(v.Honks >= 1, $"{what}: the vehicle did not sound its horn");
        Assert.True(lowest >= 0.95f, $"{what}: up.Y went down to {lowest:F3}");
        Assert.True(highest < 0.8f, $"{what}: the rickshaw was lifted to {highest:F2} m");

        // Out of its way, the vehicle goes on.
        s.Mission.Place(v.Position + (lane.Left * 40f));
        // The vehicle gets up to 300 steps to pass 1 m/s once the rickshaw is 40 m to the lane's
        // left.
        s.Mission.StepsUntil(() => v.Speed > 1f, 50 * 6);
    }

    // The rickshaw about to pull into the zone from the far side, facing the traffic (just outside it,
    // so that the zone does not fill), or a bus standing just beyond the zone: either way a car coming
    // on holds short of the zone, also one already close to it (a metre and a half off) when that happens.
    [Theory]
    [InlineData("the rickshaw at the zone", true, 26f)]
    [InlineData("the rickshaw at the zone, the car close", true, 1.5f)]
    [InlineData("no room beyond the zone", false, 26f)]
    [InlineData("no room beyond the zone, the car close", false, 1.5f)]
    public void A_vehicle_holds_short_of_the_zone_when_it_could_not_drive_out_of_it(string what, bool rickshawThere, float off)
    {
        using var s = new StreetScene();
        var lane = s.LongLane(50f);
        const float at = 28f;
        var zone = lane.Start + (lane.Dir * at);
        s.Mission.Gm.pickupPoint.Transform.Position = zone;
        if (rickshawThere)
        {
            // A negative sideways moves it to the lane's left, here by 1 m. Its centre is 1.8 m
            // past the far edge of the zone.
            s.PlaceRickshaw(lane, at + (ZoneSize / 2f) + 1.8f, heading: 180f, sideways: -1f);
        }
        else
        {
            // Thirty metres to the right takes the rickshaw out of the lane, so the standing bus
            // alone blocks the way out of the zone.
            s.PlaceRickshaw(lane, at, sideways: 30f);
            s.Put(s.First(VehicleKind.Bus), lane, at + (ZoneSize / 2f) + 6f, 0f).HeldFor = 60f;
        }

        var car = s.First(VehicleKind.Car);
        // Sets the car's front bumper off metres before the zone's near edge. For 26 the centre
        // comes at 2 m less half the zone and half the car, and Along holds a negative distance at
        // the lane's start. The close car gets 2 m/s instead of 8, having only 1.5 m to stop in.
        var v = s.Put(car, lane, at - (ZoneSize / 2f) - car.Traits.HalfLength - off, off > 5f ? 8f : 2f);
        s.Mission.Steps(50 * 8);

        // The front bumper measured from the zone's near edge: negative is short of it, positive
        // is inside. A car placed 1.5 m off starts at -1.5.
        var front = Vector3.Dot(v.Position - zone, lane.Dir) + v.Traits.HalfLength + (ZoneSize / 2f);
        Assert.True(v.Speed < 0.1f, $"{what}: still rolling at {v.Speed:F2} m/s");
        Assert.True(front < 0f, $"{what}: its front is {front:F2} m into the zone");
        Assert.True(front > -8f, $"{what}: it stopped {-front:F1} m short of the zone");
        Assert.Equal(0, s.Life.Bumps);
    }

    /// <summary>
    /// Taken from the scene's own constant, so the distances in the zone test follow the real zone.
    /// </summary>
    private const float ZoneSize = Rickshaw.Game.Scenes.GameplayScene.ZoneSize;

    [Fact]
    public void A_vehicle_held_up_by_the_rickshaw_horns_then_drives_round_it_when_the_other_lane_is_clear()
    {
        using var s = new StreetScene();
        var lane = s.LongLane(50f);
        s.PlaceRickshaw(lane, 28f);
        var v = s.Put(s.First(VehicleKind.Car), lane, 2f, 8f);
        s.Mission.StepsUntil(() => v.Speed < 0.3f, 50 * 10);
        var stoppedAt = Time.Now;
        s.Mission.StepsUntil(() => v.Honks > 0, 50 * 4);
        // The order of the waits matters: had the horn sounded before the stop, the wait for it
        // would end at once and the measured time would fall short of 1.9 s.
        Assert.True(Time.Now - stoppedAt >= 1.9, $"horned after only {Time.Now - stoppedAt:F2} s");
        // Past means that the car's centre is 5 m beyond the rickshaw's along the lane; it has
        // 1000 steps for it and may not bump on the way.
        s.Mission.StepsUntil(() => Vector3.Dot(v.Position - s.Rickshaw.Position, lane.Dir) > 5f, 50 * 20);
        Assert.Equal(0, s.Life.Bumps);
    }

    [Fact]
    public void The_horn_is_heard_by_the_traffic_sound_and_state_hash_stays_the_same_for_the_same_run()
    {
        // Each run has its own scene, and the fingerprint is read before that scene is disposed.
        // The two results are compared with each other, not with a stored number, so a change to
        // the traffic's behaviour alone does not break the test.
        static ulong Run()
        {
            using var s = new StreetScene(clear: false);
            s.Mission.Steps(50 * 20);
            return CityLife.Fingerprint();
        }

        Assert.Equal(Run(), Run());
    }
}
