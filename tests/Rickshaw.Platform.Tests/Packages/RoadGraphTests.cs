/*
 * Checks route finding on RoadGraph: shortest paths between nodes, drives between free positions,
 * nearest nodes, reachability and refused input. Most tests use the small grid from Streets.Grid,
 * whose closed middle road forces a detour that can be worked out by hand. FindPath and FindRoute
 * report success and write into a list the caller owns, which the last test relies on to show that
 * repeated planning allocates nothing. Streets is also used by the agent tests, with a wider
 * spacing.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

public sealed class RoadGraphTests
{
    /// <summary>
    /// From 3 to 5 the straight way would be 20 m, but 4 to 5 is closed. A shortest detour such as
    /// 3, 0, 1, 2, 5 has four hops of 10 m. From a node to itself the route is that single node,
    /// with length 0.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 40f)]   // corner to corner: four blocks, the closed road in the middle changes nothing
    [InlineData(3, 5, 40f)]   // across the closed road in the middle row: round the block
    [InlineData(0, 2, 20f)]
    [InlineData(4, 4, 0f)]
    public void Finds_the_shortest_route_along_the_roads(int from, int to, float length)
    {
        var graph = Streets.Grid();
        var route = new List<int>();

        Assert.True(graph.FindPath(from, to, route));

        Assert.Equal(from, route[0]);
        Assert.Equal(to, route[^1]);
        var total = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            // Each hop must follow an existing road; without this a route could have the right
            // length and still cut through the closed one.
            Assert.Contains(route[i], graph.Neighbours(route[i - 1]));
            total += Vector3.Distance(graph[route[i - 1]], graph[route[i]]);
        }

        Assert.Equal(length, total, 0.01f);
    }

    [Fact]
    public void A_node_on_a_road_of_its_own_is_unreachable()
    {
        var graph = Streets.Grid();
        var island = graph.AddNode(new Vector3(100f, 0f, 100f));
        var bridge = graph.AddNode(new Vector3(110f, 0f, 100f));
        graph.Connect(island, bridge);
        // Starts with an entry in it, so the empty list below proves that a failed search clears
        // old results.
        var route = new List<Vector3> { Vector3.One };

        Assert.False(graph.IsReachable(0, island));
        Assert.True(graph.IsReachable(island, bridge));
        Assert.False(graph.FindPath(Vector3.Zero, new Vector3(101f, 0f, 100f), route));
        Assert.Empty(route);
        Assert.False(graph.FindRoute(Vector3.Zero, new Vector3(101f, 0f, 100f), route));

        // Joining it to the grid makes it reachable: the cached parts follow the change.
        graph.Connect(bridge, 8);
        Assert.True(graph.IsReachable(0, island));
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0)]
    [InlineData(9f, 0f, 11f, 4)]
    [InlineData(26f, 0f, -3f, 2)]
    [InlineData(-50f, 0f, 50f, 6)]
    public void Nearest_is_the_closest_node(float x, float y, float z, int node)
    {
        // For example, (9, 0, 11) is about 1.4 m from node 4 at (10, 0, 10). Points outside the
        // grid go to its nearest edge or corner node.
        Assert.Equal(node, Streets.Grid().Nearest(new Vector3(x, y, z)));
    }

    [Fact]
    public void An_empty_graph_has_no_nearest_node_and_no_routes()
    {
        var graph = new RoadGraph();
        var into = new List<Vector3>();

        Assert.Equal(-1, graph.Nearest(Vector3.Zero));
        Assert.False(graph.FindPath(Vector3.Zero, Vector3.One, into));
        Assert.False(graph.FindRoute(Vector3.Zero, Vector3.One, into));
        // Infinity keeps comparisons such as "closer than 3 m" false when there is no road at all.
        Assert.Equal(float.PositiveInfinity, graph.DistanceToRoad(Vector3.Zero));
    }

    [Fact]
    public void A_drive_from_halfway_along_a_street_joins_it_without_a_detour_to_the_crossing_behind()
    {
        var graph = Streets.Grid();
        var corners = new List<Vector3>();

        // On the street from node 0 (0,0) to node 1 (10,0), heading for node 2 (20,0).
        Assert.True(graph.FindRoute(new Vector3(7f, 0f, 0f), new Vector3(20f, 0f, 2f), corners));

        // The starting position isn't listed, and the exact destination follows the last crossing.
        // Node 0, behind the start, must not appear.
        Assert.Equal([graph[1], graph[2], new Vector3(20f, 0f, 2f)], corners);

        // Both ends on the same street: straight there.
        Assert.True(graph.FindRoute(new Vector3(2f, 0f, 0f), new Vector3(8f, 0f, 0f), corners));
        // The same list is passed again, so this also shows that an earlier route is replaced and
        // not added to.
        Assert.Equal([new Vector3(8f, 0f, 0f)], corners);
    }

    [Fact]
    public void Bad_connections_are_refused_with_the_node_named()
    {
        var graph = Streets.Grid();

        var unknown = Assert.Throws<ArgumentOutOfRangeException>(() => graph.Connect(0, 42));
        // The message has to give the valid range, which is 0 to 8 for nine nodes.
        Assert.Contains("0 to 8", unknown.Message);
        Assert.Throws<ArgumentException>(() => graph.Connect(3, 3));
        Assert.Throws<ArgumentException>(() => graph.AddNode(new Vector3(float.NaN, 0f, 0f)));

        var edges = graph.EdgeCount;
        graph.Connect(0, 1);
        // Connecting two nodes that are already joined is accepted but adds no second edge.
        Assert.Equal(edges, graph.EdgeCount);
    }

    [Fact]
    public void Planning_again_allocates_nothing_once_warmed_up()
    {
        var graph = Streets.Grid();
        var nodes = new List<int>(16);
        var corners = new List<Vector3>(16);
        // These first calls let the graph set up its working storage. The lists have room for 16
        // entries from the start, so they needn't grow during the measured loop.
        graph.FindPath(0, 8, nodes);
        graph.FindRoute(new Vector3(3f, 0f, 0f), new Vector3(17f, 0f, 20f), corners);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Pairs opposite nodes, from 0 to 8 up to 8 to 0, and includes 4 to 4, where start and
            // end coincide.
            graph.FindPath(i % 9, 8 - (i % 9), nodes);
            graph.FindRoute(new Vector3(i % 20, 0f, 0f), new Vector3(17f, 0f, 20f), corners);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>Road graphs for the navigation tests.</summary>
internal static class Streets
{
    /// <summary>
    /// A 3×3 grid of crossings 10 m apart (node = row × 3 + column, at x = 10·column, z = 10·row),
    /// with the road between the middle crossings 4 and 5 closed.
    /// </summary>
    public static RoadGraph Grid(float spacing = 10f)
    {
        var graph = new RoadGraph();
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Nodes are numbered in the order they are added, so filling row by row gives the
                // index row × 3 + column that the tests count on.
                graph.AddNode(new Vector3(column * spacing, 0f, row * spacing));
            }
        }

        // Runs after all nodes exist, because Connect throws on an unknown node and n + 3 belongs
        // to the next row.
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var n = (row * 3) + column;
                // The last column has no neighbour to the east, and skipping n = 4 leaves out the
                // road from 4 to 5. Node 4 keeps its roads to 1, 3 and 7.
                if (column < 2 && n != 4)
                {
                    graph.Connect(n, n + 1);
                }

                if (row < 2)
                {
                    graph.Connect(n, n + 3);
                }
            }
        }

        return graph;
    }
}
