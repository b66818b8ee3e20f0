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
