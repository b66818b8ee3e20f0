using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Scenes.Hud;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Hud;

// The map's route: a drive over the roads from the rickshaw to the marker the level has switched on,
// planned again when the target moves or the rickshaw leaves it.
public sealed class MinimapTests
{
    [Fact]
    public void The_route_runs_along_the_roads_from_the_rickshaw_to_the_target()
    {
        using var s = new MissionSession(0);
        var map = Map(s);
        map.Refresh();

        Assert.True(map.HasTarget);
        Assert.Equal(s.Slot(0).Transform.Position, map.Target);
        AssertRoadRoute(s, map);
        Assert.Equal(map.Target, map.Route[^1]);
        Assert.True(map.PoliceShown, "the first level's police car is out");
        Assert.Equal(s.Gm.Ai.Transform.Position, map.Police);
        Assert.False(map.RivalShown, "the rival only races in the race");
    }

    [Fact]
    public void The_route_follows_the_rickshaw_when_it_leaves_and_not_while_it_drives_along()
    {
        using var s = new MissionSession(0);
        var map = Map(s);
        map.Refresh();
        var plans = map.Plans;

        // A few metres along the route's first leg: still on it, nothing is planned again.
        var first = map.Route[0];
        var along = s.Rickshaw.Transform.Position + (Vector3.Normalize(Flat(first - s.Rickshaw.Transform.Position)) * 4f);
        s.Place(along);
        map.Refresh();
        Assert.Equal(plans, map.Plans);

        // Driven off to the far side of the city: the route is planned again from there.
        var graph = s.Engine.ActiveScene.FindObjectOfType<CityMap>()!.Graph;
        var far = graph[graph.Nearest(new Vector3(-220f, 0f, -290f))];
        s.Place(far);
        map.Refresh();
        Assert.Equal(plans + 1, map.Plans);
        AssertRoadRoute(s, map);
        Assert.True(Vector3.Distance(Flat(map.Route[0]), Flat(far)) < 80f, "the new route starts where the rickshaw now is");
    }

    [Fact]
    public void After_the_pick_up_the_route_leads_to_the_drop_off()
    {
        using var s = new MissionSession(0);
        var map = Map(s);
        s.FillAndAct();
        s.Frames(2);

        Assert.True(map.HasTarget);
        Assert.Equal(s.Gm.destinationPositions[1].Transform.Position, map.Target);
        Assert.Equal(map.Target, map.Route[^1]);
        AssertRoadRoute(s, map);
    }

    [Fact]
    public void M_flips_the_corner_map_between_heading_up_and_north_up()
    {
        using var s = new MissionSession(0);
        var map = Map(s);
        var input = (ScriptedInputBackend)s.Engine.Input.Backend;
        Assert.False(map.NorthUp);

        input.State.Keys[(int)Key.M] = true;
        s.Frames(1);
        input.State.Keys[(int)Key.M] = false;
        s.Frames(1);
        Assert.True(map.NorthUp);

        input.State.Keys[(int)Key.M] = true;
        s.Frames(1);
        input.State.Keys[(int)Key.M] = false;
        s.Frames(1);
        Assert.False(map.NorthUp);
    }

    [Fact]
    public void The_heading_up_map_turns_with_the_rickshaw_as_drawn_in_every_frame_of_a_turn()
    {
        // 60 frames a second against 50 physics steps: some frames run no step, some two. The map
        // must turn with the rickshaw the player sees, smoothly, not with the last step's transform.
        using var s = new MissionSession(2);
        var map = Map(s);
        s.RunUntil(() => s.Vehicle.inputEnabled, 20f, "the wheel");
        s.Hold(Key.W);
        s.RunUntil(() => map.Speed > 25f / 3.6f, 20f, "25 km/h");
        s.Hold(Key.D);
        s.RunFor(0.3f);

        var last = Degrees(map.Heading);
        for (var frame = 0; frame < 40; frame++)
        {
            s.Frames(1);
            PhysicsBody.GetDrawPose(s.Rickshaw.Transform, out _, out var drawn);
            var nose = Vector3.Transform(Vector3.UnitZ, drawn);
            var heading = Degrees(map.Heading);
            Assert.InRange(MathF.Abs(Turned(Degrees(new Vector2(nose.X, nose.Z)), heading)), 0f, 0.05f);
            var turned = MathF.Abs(Turned(heading, last));
            Assert.True(turned > 0.2f, $"frame {frame}: the map turned {turned:0.00}° while the rickshaw was turning");
            last = heading;
        }
    }

    private static float Degrees(Vector2 heading) => MathF.Atan2(heading.X, heading.Y) * 180f / MathF.PI;

    private static float Turned(float to, float from) => ((to - from + 540f) % 360f) - 180f;

    [Fact]
    public void The_next_turn_is_the_first_corner_the_route_bends_at_with_the_road_to_it()
    {
        // The first level starts heading north on its street; the Park's gate lies up the road and
        // round a corner to the rickshaw's right (with +Y up and north +Z, the right is -X).
        using var s = new MissionSession(0);
        var map = Map(s);
        map.Refresh();

        Assert.True(map.HasTurn);
        Assert.InRange(map.TurnAngle, 60f, 120f);
        var i = IndexOf(map, map.TurnAt);
        var road = Vector2.Distance(Flat2(map.Player), Flat2(map.Route[map.RouteAhead]));
        for (var k = map.RouteAhead; k < i; k++)
        {
            road += Vector2.Distance(Flat2(map.Route[k]), Flat2(map.Route[k + 1]));
        }

        Assert.Equal(road, map.TurnDistance, 0.01f);
        Assert.True(map.Route[i + 1].X < map.Route[i].X - 1f, "the road after the turn runs towards -X");

        // Driven up to just short of the corner, the same turn is close.
        var corner = map.TurnAt;
        s.Place(corner + new Vector3(0f, 0f, -30f));
        map.Refresh();
        Assert.Equal(map.Route[i], map.TurnAt);
        Assert.InRange(map.TurnDistance, 25f, 35f);

        // Overshot, still heading north: the plate says to take the corner's turn now, the same way
        // round, not the turn after it as though that were the next one ahead.
        var turn = map.TurnAngle;
        s.Place(corner + new Vector3(0f, 0f, 8f));
        map.Refresh();
        Assert.True(map.HasTurn);
        Assert.Equal(0f, map.TurnDistance);
        Assert.True(map.TurnAngle == 180f || MathF.Sign(map.TurnAngle) == MathF.Sign(turn), $"turn {map.TurnAngle:0}° after {turn:0}°");
    }

    [Fact]
    public void The_corner_map_sees_further_ahead_as_the_rickshaw_speeds_up()
    {
        using var s = new MissionSession(2);
        var view = s.Object("CornerMap").GetComponent<MinimapView>()!;
        s.Frames(2);
        Assert.Equal(view.Reach, view.SeenReach, 0.5f);

        s.Hold(Key.W);
        s.RunUntil(() => Map(s).Speed > 40f / 3.6f, 20f, "40 km/h");
        s.RunFor(1.5f);
        Assert.True(view.SeenReach > view.Reach * 1.5f, $"sees {view.SeenReach:0} m at {Map(s).Speed * 3.6f:0} km/h");
        var ahead = view.Focus - Flat2(Map(s).Player);
        Assert.True(Vector2.Dot(ahead, Map(s).Heading) > view.SeenReach * 0.25f, "the view is centred ahead of the rickshaw");

        s.Release(Key.W);
        s.Hold(Key.S);
        s.RunUntil(() => Map(s).Speed < 1f, 20f, "a stop");
        s.Release(Key.S);
        s.RunFor(4f);
        Assert.True(view.SeenReach < view.Reach * 1.15f, "standing, it closes in again");
    }

    [Fact]
    public void No_two_place_names_on_the_whole_city_map_overlap()
    {
        // The pause panel's whole-city map: every name wanted where its place is, as the map draws it.
        using var s = new MissionSession(0);
        var chart = Map(s).Chart!;
        var size = new Vector2(420, 420);
        var scale = MathF.Min(size.X / (chart.Max - chart.Min).X, size.Y / (chart.Max - chart.Min).Y);
        var taken = new List<UiRect>();
        var bounds = new UiRect(0, 0, size.X, size.Y);
        var placed = new List<string>();
        foreach (var place in chart.Places)
        {
            var at = (size / 2) - ((place.At - ((chart.Min + chart.Max) / 2)) * scale);
            if (MapLabels.Place(at, new Vector2(place.Name.Length * 7f, 15f), bounds, taken, out _))
            {
                placed.Add(place.Name);
            }
        }

        for (var a = 0; a < taken.Count; a++)
        {
            for (var b = a + 1; b < taken.Count; b++)
            {
                Assert.False(MapLabels.Overlap(taken[a], taken[b]), $"{placed[a]} overlaps {placed[b]}");
            }
        }

        Assert.Contains("Railway Station", placed);
        Assert.Contains("Bazaar", placed);
        Assert.Contains(chart.Roundabouts, r => r.Name == "Gol Chakkar");
    }

    [Fact]
    public void A_name_with_no_free_spot_is_left_out()
    {
        var taken = new List<UiRect>();
        var bounds = new UiRect(0, 0, 100, 40);
        Assert.True(MapLabels.Place(new Vector2(50, 20), new Vector2(60, 12), bounds, taken, out var first));
        Assert.True(MapLabels.Place(new Vector2(50, 20), new Vector2(60, 12), bounds, taken, out var second));
        Assert.False(MapLabels.Overlap(first, second));
        Assert.True(MapLabels.Place(new Vector2(50, 20), new Vector2(60, 12), bounds, taken, out _));
        Assert.False(MapLabels.Place(new Vector2(50, 20), new Vector2(60, 12), bounds, taken, out _), "a fourth has no room in 40 px");
        Assert.Equal(3, taken.Count);
    }

    private static int IndexOf(Minimap map, Vector3 corner)
    {
        for (var i = 0; i < map.Route.Count; i++)
        {
            if (map.Route[i] == corner)
            {
                return i;
            }
        }

        Assert.Fail("the turn is a corner of the route");
        return -1;
    }

    private static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);

    private static Minimap Map(MissionSession s) => s.Engine.ActiveScene.FindObjectOfType<Minimap>()!;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // Every leg of the route lies on a road: its corners are road nodes, each joined by a road to
    // the one before, and the last is the target, beside its road.
    private static void AssertRoadRoute(MissionSession s, Minimap map)
    {
        var city = s.Engine.ActiveScene.FindObjectOfType<CityMap>()!;
        var graph = city.Graph;
        Assert.NotEmpty(map.Route);
        for (var i = 0; i < map.Route.Count - 1; i++)
        {
            var node = map.Route[i];
            Assert.True(Vector3.Distance(graph[graph.Nearest(node)], node) < 0.01f, $"corner {i} at {node} is a road node");
            if (i > 0)
            {
                var before = graph.Nearest(map.Route[i - 1]);
                Assert.Contains(graph.Nearest(node), graph.Neighbours(before));
            }
        }

        // A waiting passenger stands on the pavement beside the road.
        Assert.True(graph.DistanceToRoad(map.Route[^1]) < city.HalfRoadWidth + LevelRules.MaxWalk);
        Assert.True(Vector3.Distance(Flat(map.Route[0]), Flat(s.Rickshaw.Transform.Position)) <= city.Plan!.BlockSize + 1f,
            "the route starts at a crossing of the rickshaw's own street");
    }
}
