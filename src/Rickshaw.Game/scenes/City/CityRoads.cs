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

        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                Street(graph, city, End(i, j, 0), End(i + 1, j, 4), city.RoadX(i), city.RoadZ(j), city.RoadX(i + 1), city.RoadZ(j));
            }
        }

        for (var i = 0; i <= columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                Street(graph, city, End(i, j, 2), End(i, j + 1, 6), city.RoadX(i), city.RoadZ(j), city.RoadX(i), city.RoadZ(j + 1));
            }
        }

        return graph;
    }

    private static void Street(RoadGraph graph, CityPlan city, int from, int to, float x0, float z0, float x1, float z1)
    {
        var previous = from;
        for (var s = 1; s < StepsPerBlock; s++)
        {
            var t = s / (float)StepsPerBlock;
            var node = graph.AddNode(new Vector3(x0 + (x1 - x0) * t, 0, z0 + (z1 - z0) * t));
            graph.Connect(previous, node);
            previous = node;
        }

        graph.Connect(previous, to);
    }
}
