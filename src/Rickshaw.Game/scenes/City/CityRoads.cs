using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>Turns the street grid into the road graph the police car and the autopilot drive over.</summary>
internal static class CityRoads
{
    // Nodes along a street every third of a block: the agents join the graph at the nearest edge, and
    // short edges keep that join close to where they really are.
    private const int StepsPerBlock = 3;

    // Eight points round a roundabout make a ring that drives like a circle at town speeds.
    private const int RingNodes = 8;

    /// <summary>Builds the graph: every street's centre line, and a ring round each roundabout instead of its crossing.</summary>
    public static RoadGraph Build(CityPlan city)
    {
        var graph = new RoadGraph();
        var columns = city.Columns;
        var rows = city.Rows;
        var crossing = new int[columns + 1, rows + 1];
        var rings = new Dictionary<(int, int), int[]>();
        for (var i = 0; i <= columns; i++)
        {
            for (var j = 0; j <= rows; j++)
            {
                var x = city.RoadX(i);
                var z = city.RoadZ(j);
                if (city.RoundaboutAt(x, z) is { } r)
                {
                    var ring = new int[RingNodes];
                    var radius = r.Radius + city.HalfRoad;
                    for (var k = 0; k < RingNodes; k++)
                    {
                        var a = k * MathF.Tau / RingNodes;
                        ring[k] = graph.AddNode(new Vector3(x + MathF.Cos(a) * radius, 0, z + MathF.Sin(a) * radius));
                    }

                    for (var k = 0; k < RingNodes; k++)
                    {
                        graph.Connect(ring[k], ring[(k + 1) % RingNodes]);
                    }

                    rings[(i, j)] = ring;
                    crossing[i, j] = -1;
                }
                else
                {
                    crossing[i, j] = graph.AddNode(new Vector3(x, 0, z));
                }
            }
        }

        // Ring node k sits at angle k·45° from +X: 0 east, 2 north, 4 west, 6 south.
        int End(int i, int j, int ringIndex) => crossing[i, j] >= 0 ? crossing[i, j] : rings[(i, j)][ringIndex];

        foreach (var street in city.Streets())
        {
            // West to east leaves a ring eastward and enters the next one from its west; south to north likewise.
            var (leave, enter) = street.EastWest ? (0, 4) : (2, 6);
            Street(graph, End(street.FromColumn, street.FromRow, leave), End(street.ToColumn, street.ToRow, enter), street.From, street.To);
        }

        return graph;
    }

    private static void Street(RoadGraph graph, int from, int to, Vector2 a, Vector2 b)
    {
        var previous = from;
        for (var s = 1; s < StepsPerBlock; s++)
        {
            var at = a + ((b - a) * (s / (float)StepsPerBlock));
            var node = graph.AddNode(new Vector3(at.X, 0, at.Y));
            graph.Connect(previous, node);
            previous = node;
        }

        graph.Connect(previous, to);
    }
}
