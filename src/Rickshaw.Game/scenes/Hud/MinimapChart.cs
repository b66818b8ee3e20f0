using System.Numerics;
using System.Runtime.CompilerServices;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>A named place on the map: where its name is written.</summary>
public readonly record struct MapPlace(string Name, Vector2 At, Vector2 Min, Vector2 Max);

/// <summary>
/// The fixed part of the map, made once per city: the roads' centre lines from the road graph, the
/// land inside the river, the roundabouts and the named places. The desktop draws it once into a
/// picture; nothing in it changes while a level is played. Map coordinates are the ground's X and Z.
/// </summary>
public sealed class MinimapChart
{
    private static readonly ConditionalWeakTable<CityPlan, MinimapChart> Charts = new();

    /// <summary>South-west corner of what the chart covers (land and river), metres.</summary>
    public Vector2 Min { get; }

    /// <summary>North-east corner of what the chart covers.</summary>
    public Vector2 Max { get; }

    /// <summary>How far the land reaches from the centre, east–west and north–south; beyond it is the river.</summary>
    public Vector2 LandEdge { get; }

    /// <summary>Width of a road, metres.</summary>
    public float RoadWidth { get; }

    /// <summary>Each road as a segment between two graph nodes.</summary>
    public IReadOnlyList<(Vector2 A, Vector2 B)> Roads { get; }

    /// <summary>The roundabouts' centres, island radii and names (empty for one the city leaves unnamed).</summary>
    public IReadOnlyList<(Vector2 Centre, float Radius, string Name)> Roundabouts { get; }

    /// <summary>The city's landmarks, one per name (a place over several blocks is named once, at their middle).</summary>
    public IReadOnlyList<MapPlace> Places { get; }

    /// <summary>The river's name, written on the water.</summary>
    public string RiverName { get; }

    internal MinimapChart(RoadGraph graph, Vector2 landEdge, float riverWidth, float roadWidth, string riverName,
        IReadOnlyList<(Vector2, float, string)> roundabouts, IReadOnlyList<MapPlace> places)
    {
        var roads = new List<(Vector2, Vector2)>(graph.EdgeCount);
        for (var a = 0; a < graph.NodeCount; a++)
        {
            var neighbours = graph.Neighbours(a);
            for (var k = 0; k < neighbours.Count; k++)
            {
                var b = neighbours[k];
                if (b > a)
                {
                    roads.Add((Flat(graph[a]), Flat(graph[b])));
                }
            }
        }

        LandEdge = landEdge;
        Min = -landEdge - new Vector2(riverWidth);
        Max = landEdge + new Vector2(riverWidth);
        RoadWidth = roadWidth;
        Roads = roads;
        Roundabouts = roundabouts;
        Places = places;
        RiverName = riverName;
    }

    /// <summary>A point on the ground as a map point.</summary>
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The chart of a city, made the first time it is asked for and shared after that.</summary>
    internal static MinimapChart For(CityMap map)
    {
        var plan = map.Plan;
        if (plan is null)
        {
            return new MinimapChart(map.Graph, map.LandEdge, 40f, map.HalfRoadWidth * 2, "", [], []);
        }

        return Charts.GetValue(plan, p => Make(map, p));
    }

    private static MinimapChart Make(CityMap map, CityPlan plan)
    {
        var places = new List<MapPlace>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var block in plan.AllBlocks())
        {
            if (block.Name is not { } name || !seen.Add(name))
            {
                continue;
            }

            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var b in plan.BlocksNamed(name))
            {
                min = Vector2.Min(min, new Vector2(b.MinX, b.MinZ));
                max = Vector2.Max(max, new Vector2(b.MaxX, b.MaxZ));
            }

            places.Add(new MapPlace(name, (min + max) / 2, min, max));
        }

        var rings = new List<(Vector2, float, string)>();
        foreach (var r in plan.Roundabouts)
        {
            rings.Add((new Vector2(r.X, r.Z), r.Radius, r.Name ?? ""));
        }

        return new MinimapChart(map.Graph, new Vector2(plan.LandEdgeX, plan.LandEdgeZ), plan.RiverWidth, plan.RoadWidth, plan.RiverName, rings, places);
    }
}
