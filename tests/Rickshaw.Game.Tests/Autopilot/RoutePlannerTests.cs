/*
 * Checks the route planner on a small street grid built in memory, with no scene or engine
 * running. Grid lays out the crossings and streets, Plan fills a caller's list with points from
 * start to goal, and the facts judge that list by its corners, end points and distance from a
 * hazard. Every fact makes its own graph, list and planners, so their order does not matter.
 */
using System.Numerics;
using Rickshaw.Game.Autopilot;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Autopilot;

public class RoutePlannerTests
{
    private const float Block = 75f;

    // Streets on a square grid, crossings every block, like the city's.
    private static RoadGraph Grid(int size)
    {
        // Nodes are added row by row, so the crossing at (i, j) gets number i * size + j. In
        // Grid(4), crossing (1, 2) is node 6 and stands at (75, 0, 150). The second pass relies on
        // this numbering and on every node being there already.
        var g = new RoadGraph();
        for (var i = 0; i < size; i++)
        {
            for (var j = 0; j < size; j++)
            {
                g.AddNode(new Vector3(i * Block, 0, j * Block));
            }
        }

        for (var i = 0; i < size; i++)
        {
            for (var j = 0; j < size; j++)
            {
                var n = (i * size) + j;
                // Each crossing is joined just to its next neighbour along x (n + size) and along
                // z (n + 1), which makes each street once. The bounds checks keep the last row and
                // column from linking past the grid's edge.
                if (i + 1 < size)
                {
                    g.Connect(n, n + size);
                }

                if (j + 1 < size)
                {
                    g.Connect(n, n + 1);
                }
            }
        }

        return g;
    }

    private static int Corners(List<Vector3> route)
    {
        var corners = 0;
        for (var i = 1; i < route.Count - 1; i++)
        {
            var a = Vector3.Normalize(route[i] - route[i - 1]);
            var b = Vector3.Normalize(route[i + 1] - route[i]);
            // Legs that run straight on give a dot product of 1 and a right-angle turn gives 0, so
            // 0.9 tolerates a slight bend without counting it.
            if (Vector3.Dot(a, b) < 0.9f)
            {
                corners++;
            }
        }

        return corners;
    }

    [Fact]
    public void Of_routes_equally_long_the_one_with_fewest_corners_is_driven()
    {
        var route = new List<Vector3>();

        Assert.True(new RoutePlanner().Plan(Grid(4), new Vector3(1, 0, 0), Vector3.UnitX, new Vector3(3 * Block, 0, 3 * Block), [], route));

        Assert.Equal(1, Corners(route));
        Assert.Equal(new Vector3(1, 0, 0), route[0]);
        Assert.Equal(new Vector3(3 * Block, 0, 3 * Block), route[^1]);
    }

    [Fact]
    public void A_hazard_on_the_way_is_driven_round_when_a_way_round_is_there()
    {
        var route = new List<Vector3>();
        var police = new Vector3(3 * Block, 0, 0);

        // Without the hazard the single-corner route turns right where it stands.
        new RoutePlanner().Plan(Grid(4), new Vector3(1, 0, 0), Vector3.UnitX, new Vector3(3 * Block, 0, 3 * Block), [], route);
        Assert.Contains(route, p => Vector3.Distance(p, police) < 1f);

        // The list still holds the first route, which touches the hazard, so this call has to
        // replace its contents. The crossings next to the hazard are 75 m away, so a route through
        // them passes the 70 m check.
        new RoutePlanner().Plan(Grid(4), new Vector3(1, 0, 0), Vector3.UnitX, new Vector3(3 * Block, 0, 3 * Block), [new Hazard(police, 85f, 900f)], route);

        Assert.All(route, p => Assert.True(Vector3.Distance(p, police) > 70f, $"the route passes {p}, {Vector3.Distance(p, police):0} m from the hazard"));
    }

    [Fact]
    public void A_goal_behind_is_reached_by_turning_round_and_an_unreachable_one_is_refused()
    {
        var grid = Grid(3);
        var route = new List<Vector3>();

        // Halfway along a street, the goal a little way back along it: turn round rather than go round the block.
        Assert.True(new RoutePlanner().Plan(grid, new Vector3(40, 0, 0), Vector3.UnitX, new Vector3(10, 0, 0), [], route));
        Assert.Equal([new Vector3(40, 0, 0), new Vector3(10, 0, 0)], route);

        // A street on its own, joined to nothing else.
        var island = grid.AddNode(new Vector3(1000, 0, 1000));
        grid.Connect(island, grid.AddNode(new Vector3(1075, 0, 1000)));
        Assert.False(new RoutePlanner().Plan(grid, new Vector3(1, 0, 0), Vector3.UnitX, new Vector3(1030, 0, 1000), [], route));
        // The list held two points from the turn-round plan, so a refusal must also clear it.
        Assert.Empty(route);
    }
}
