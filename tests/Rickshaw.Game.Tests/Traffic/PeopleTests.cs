/*
 * Stages encounters between one pedestrian and a car, the horn, the moving rickshaw or the
 * autopilot. NorthZebra supplies the place, and PutWaiting sets the first of the scene's people at
 * the zebra. A test then overwrites fields such as Mode, OnRoad and Position to reach the moment
 * it needs, steps the mission and checks the person's state. These writes come after PutWaiting
 * and before the steps that depend on them.
 */
using System.Numerics;
using Rickshaw.Game.Ride;
using Rickshaw.Game.Traffic;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Traffic;

// People on the real city's pavements and zebras, round the real rickshaw.
public sealed class PeopleTests
{
    [Fact]
    public void Someone_at_a_zebra_waits_while_a_vehicle_comes_then_crosses_to_the_far_pavement_untouched()
    {
        using var s = new StreetScene();
        var (cx, cz, from, to) = NorthZebra(s);
        // The rickshaw is parked 40 m and 30 m off along the two axes, so that the car alone
        // decides whether the person waits.
        s.Mission.Place(new Vector3(cx + 40f, 0f, cz - 30f));
        var p = s.Life.PutWaiting(s.Life.People[0], from, to);
        var far = p.FarBlock;
        // Picks the lane heading towards -Z that ends 3 m to the -X side of the crossing's centre
        // and 11.5 m before it, each within half a metre.
        var lane = Array.Find(s.Life.Network.Lanes, l => l.Dir.Z < -0.99f && MathF.Abs(l.End.X - (cx - 3f)) < 0.5f && MathF.Abs(l.End.Z - (cz + 11.5f)) < 0.5f)!;
        // The car starts 20 m before the lane's end, or at its beginning if the lane is shorter
        // than that.
        var v = s.Life.Put(s.First(VehicleKind.Car), lane, MathF.Max(0f, lane.Length - 20f), 8f);

        var waited = 0;
        var crossedWhileComing = false;
        s.Mission.StepsUntil(
            () =>
            {
                // A vehicle is coming only while it moves, has the person in front of it (positive
                // dot product) and is within 30 m; one that has passed or stopped no longer
                // counts.
                var coming = v.Active && v.Speed > 0.5f && Vector3.Dot(p.Position - v.Position, v.Forward) > 0f && Vector3.Distance(p.Position, v.Position) < 30f;
                waited += p.Mode == WalkMode.Wait ? 1 : 0;
                // Only the first twentieth of the crossing counts as stepping out, so a car that
                // draws near when the person is already well across is no fault.
                crossedWhileComing |= coming && p.Mode == WalkMode.Cross && p.CrossT < 0.05f;
                Assert.False(v.Active && CityLife.Overlaps(v.Position, v.Forward, v.Traits.HalfLength, v.Traits.HalfWidth, p.Position, p.Forward, 0.25f, 0.25f), "a vehicle ran into someone crossing");
                return p.Mode == WalkMode.Walk && p.Block == far;
            },
            50 * 40);

        Assert.False(crossedWhileComing, "stepped out in front of a vehicle coming");
        Assert.True(waited > 25, $"waited only {waited} steps");
    }

    [Theory]
    [InlineData("walking 8 m away", 8f, false, true)]
    [InlineData("crossing 8 m away", 8f, true, true)]
    [InlineData("walking 25 m away", 25f, false, false)]
    public void The_horn_makes_people_near_it_step_aside_or_hurry_across(string who, float distance, bool crossing, bool reacts)
    {
        using var s = new StreetScene();
        var (cx, cz, from, to) = NorthZebra(s);
        var p = s.Life.PutWaiting(s.Life.People[0], from, to);
        if (crossing)
        {
            p.Mode = WalkMode.Cross;
            p.OnRoad = true;
        }
        else
        {
            // Three metres further from the road than the zebra's end lies the block whose
            // pavement the person is to walk.
            var block = s.Life.BlockAt(from + (Vector3.Normalize(from - to) * 3f));
            s.Life.PutWalking(p, block, CityLife.NearestAlong(s.Life.Blocks[block], from));
        }

        // The rickshaw on the road beside them, out of their way.
        var at = p.Position + new Vector3(0f, 0f, 1f) * -distance;
        s.Mission.Place(new Vector3(cx, 0f, at.Z));
        // One step lets the person's speed settle to the mode just set, before it is read for
        // comparison with the speed after the horn.
        s.Mission.Steps(1);
        var speed = p.Speed;
        s.Mission.Rickshaw.GetComponent<RickshawHorn>()!.Sound();
        s.Mission.Steps(50);

        if (!reacts)
        {
            Assert.True(p.Aside == 0f && !p.Hurry, $"{who}: reacted to a horn {distance} m off");
        }
        else if (crossing)
        {
            Assert.True(p.Hurry && p.Speed > speed * 1.5f, $"{who}: crossing at {p.Speed:F1} m/s, was {speed:F1}");
        }
        else
        {
            Assert.True(p.Aside > 0.8f, $"{who}: only {p.Aside:F2} m aside");
        }
    }

    // With a passenger aboard the brush costs the ride's comfort as a bump; with nobody aboard, nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_into_someone_pushes_them_aside_with_a_stumble_and_costs_the_rickshaw_its_speed(bool aboard)
    {
        using var s = new StreetScene();
        if (aboard)
        {
            s.Mission.FillAndAct();
            s.Mission.Board(2);
        }

        var ride = s.Mission.Gm.Ride!;
        var incidents = ride.Incidents;
        var (cx, cz, from, to) = NorthZebra(s);
        var p = s.Life.PutWaiting(s.Life.People[0], from, to);
        p.Mode = WalkMode.Cross;
        p.OnRoad = true;
        // CrossT and Position are set to the same halfway point, so the person's progress agrees
        // with where they stand.
        p.CrossT = 0.5f;
        p.Position = Vector3.Lerp(from, to, 0.5f);

        // Down the zebra's line at 20 km/h, too close to stop.
        var dir = Vector3.Normalize(to - from);
        var start = p.Position - (dir * 3f);
        s.Mission.Place(start);
        s.Rickshaw.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        // 20 km/h is 5.56 m/s, which covers the 3 m in about half a second. The check below allows
        // at most 60 % of it, 3.33 m/s, to remain.
        s.Body.Velocity = dir * (20f / 3.6f);
        s.Mission.Steps(1);

        s.Mission.StepsUntil(() => p.Stumbles > 0, 50);
        var after = s.Body.Velocity.Length();
        Assert.True(after < 20f / 3.6f * 0.6f, $"kept {after:F1} m/s");
        Assert.Equal(WalkMode.Stumble, p.Mode);
        s.Mission.Steps(10);
        Assert.False(CityLife.Overlaps(s.Rickshaw.Position, s.Rickshaw.Forward, 1.5f, 0.75f, p.Position, p.Forward, 0.2f, 0.2f), "someone was left under the rickshaw");
        // Comparing with aboard checks both cases in one line: with a passenger the incidents must
        // rise, without one they must not.
        Assert.Equal(aboard, ride.Incidents > incidents);
        Assert.Equal(aboard, ride.Comfort < 100);
        if (aboard)
        {
            Assert.Equal(RideIncident.Bump, ride.LastIncident);
        }
    }

    // The autopilot waits for someone on the road ahead of it, never for someone beside it (pushed
    // aside onto the zebra it stands on, they would wait on it as it waited on them).
    [Theory]
    [InlineData("beside the rickshaw", 0f, 1.2f, false)]
    [InlineData("beside its nose", 1.2f, 1.2f, false)]
    [InlineData("ahead of it", 6f, 0.5f, true)]
    public void The_autopilot_brakes_for_someone_on_the_road_ahead_not_beside_it(string where, float along, float side, bool brakes)
    {
        using var s = new StreetScene();
        var (_, _, from, to) = NorthZebra(s);
        var p = s.Life.PutWaiting(s.Life.People[0], from, to);
        p.Mode = WalkMode.Stumble;
        p.OnRoad = true;
        p.Timer = 1f;
        // The rickshaw standing on the zebra, facing south along the road.
        var mid = Vector3.Lerp(from, to, 0.5f);
        s.Mission.Place(mid);
        s.Rickshaw.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        s.Mission.Steps(1);
        var f = s.Rickshaw.Forward with { Y = 0f };
        // The person is placed from the rickshaw's settled pose, and no step follows before
        // SafeSpeed is asked, so along and side are exact. Facing -Z, the side vector (f.Z, 0,
        // -f.X) points to -X.
        p.Position = (s.Rickshaw.Position with { Y = 0f }) + (Vector3.Normalize(f) * along) + (new Vector3(f.Z, 0f, -f.X) * side);

        var safe = Rickshaw.Game.Autopilot.TrafficAhead.SafeSpeed(s.Mission.Vehicle);

        // Having nothing to brake for is reported as positive infinity, not as some high speed.
        Assert.True(brakes ? safe < 10f : float.IsPositiveInfinity(safe), $"{where}: the autopilot may go at {safe:F1} m/s");
    }

    // A crossing with zebras away from the water, and its zebra over the north approach, walked from east to west.
    private static (float Cx, float Cz, Vector3 From, Vector3 To) NorthZebra(StreetScene s)
    {
        var zebra = s.Life.ZebraCrossings.First(z => MathF.Abs(z.X) < 250f && MathF.Abs(z.Z) < 250f);
        var city = s.Life.City!;
        var z0 = zebra.Z + Zebras.Offset(city);
        // Each end lies 0.8 m beyond the road's edge: with a half road of 6 m the two points are
        // 13.6 m apart.
        var edge = city.HalfRoad + 0.8f;
        return (zebra.X, zebra.Z, new Vector3(zebra.X + edge, 0f, z0), new Vector3(zebra.X - edge, 0f, z0));
    }
}
