using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

/// <summary>One way along one road edge: a straight lane from just after one node to just before the next.</summary>
internal sealed class Lane
{
    public int Index;
    public int FromNode;
    public int ToNode;
    public Vector3 Start;
    public Vector3 End;
    public Vector3 Dir;
    public Vector3 Left;
    public float Length;

    /// <summary>On a roundabout's one-way ring rather than a two-way street.</summary>
    public bool Ring;

    /// <summary>The lane of the same street the other way, or -1 (a ring).</summary>
    public int Opposite = -1;

    /// <summary>The ways on from this lane's end (connectors at its end node).</summary>
    public int[] Next = [];

    /// <summary>How far from this lane's start the street runs on, round mere bends, to the next junction's stop line.</summary>
    public float RunLength;
}

/// <summary>The curve from one lane's end onto the next lane's start across a node: a turn or a straight run through a junction, or a bend.</summary>
internal sealed class Connector
{
    public const int Samples = 8;

    public int Index;
    public int In;
    public int Out;

    /// <summary>The junction it crosses, or -1 where the node is a mere bend (two roads meet).</summary>
    public int Junction = -1;

    public Vector3 P0;
    public Vector3 P1;
    public Vector3 P2;
    public float Length;

    /// <summary>Connectors of the same junction that cross, touch or merge with this one: never used together.</summary>
    public int[] Conflicts = [];

    /// <summary>The vehicle holding it, or -1.</summary>
    public int Holder = -1;

    public Vector3 At(float t)
    {
        var u = 1f - t;
        return (u * u * P0) + (2f * u * t * P1) + (t * t * P2);
    }

    public Vector3 Tangent(float t)
    {
        var d = (2f * (1f - t) * (P1 - P0)) + (2f * t * (P2 - P1));
        d.Y = 0f;
        return d.LengthSquared() < 1e-8f ? Vector3.Normalize(P2 - P0 + new Vector3(0, 0, 1e-4f)) : Vector3.Normalize(d);
    }
}

/// <summary>A crossing of three or more roads, whose box vehicles enter only on a reservation of their path through it.</summary>
internal sealed class Junction
{
    public int Node;
    public Vector3 Centre;
    public float Radius;
}

/// <summary>
/// The lanes traffic drives: every street edge of the road graph both ways, offset to the left of
/// its centre line (traffic keeps left), the roundabouts' rings one way round (clockwise, the island
/// on the right), and a curve across every node from each lane onto each way on.
/// </summary>
internal sealed class LaneNetwork
{
    // A junction's stop lines lie this far from its centre: short of the zebras, whose far edge is
    // the road's half width and 3.7 m out.
    private const float JunctionCut = 11.5f;
    private const float BendCut = 1.5f;

    // Curves nearer than this anywhere cannot carry two vehicles side by side.
    private const float Clearance = 2.6f;

    public Lane[] Lanes = [];
    public Connector[] Connectors = [];
    public Junction[] Junctions = [];
    public float LaneOffset;

    public static LaneNetwork Build(RoadGraph graph, CityPlan city)
    {
        // Lanes sit a quarter of the road's width either side of the centre line.
        var net = new LaneNetwork { LaneOffset = city.RoadWidth / 4f };
        var cut = new float[graph.NodeCount];
        for (var n = 0; n < graph.NodeCount; n++)
        {
            var shortest = float.MaxValue;
            foreach (var m in graph.Neighbours(n))
            {
                shortest = MathF.Min(shortest, Flat(graph[m] - graph[n]).Length());
            }

            var degree = graph.Neighbours(n).Count;
            cut[n] = MathF.Min(degree >= 3 ? JunctionCut : BendCut, shortest * 0.47f);
        }

        var lanes = new List<Lane>();
        var byEdge = new Dictionary<(int, int), int>();
        for (var a = 0; a < graph.NodeCount; a++)
        {
            foreach (var b in graph.Neighbours(a))
            {
                var ring = RingOf(city, graph[a], graph[b], out var centre);
                var dir = Vector3.Normalize(Flat(graph[b] - graph[a]));
                var left = new Vector3(dir.Z, 0f, -dir.X);
                if (ring)
                {
                    // One way round: the island on the right.
                    var mid = (graph[a] + graph[b]) / 2f;
                    if (Vector3.Dot(-left, centre - mid) <= 0f)
                    {
                        continue;
                    }
                }

                var offset = ring ? Vector3.Zero : left * net.LaneOffset;
                var lane = new Lane
                {
                    Index = lanes.Count,
                    FromNode = a,
                    ToNode = b,
                    Dir = dir,
                    Left = left,
                    Ring = ring,
                    Start = Flat(graph[a]) + offset + (dir * cut[a]),
                    End = Flat(graph[b]) + offset - (dir * cut[b]),
                };
                lane.Length = MathF.Max(0.5f, Vector3.Distance(lane.Start, lane.End));
                byEdge[(a, b)] = lane.Index;
                lanes.Add(lane);
            }
        }

        foreach (var lane in lanes)
        {
            if (byEdge.TryGetValue((lane.ToNode, lane.FromNode), out var back))
            {
                lane.Opposite = back;
            }
        }

        var outOf = new List<int>[graph.NodeCount];
        var into = new List<int>[graph.NodeCount];
        for (var n = 0; n < graph.NodeCount; n++)
        {
            outOf[n] = new List<int>();
            into[n] = new List<int>();
        }

        foreach (var lane in lanes)
        {
            outOf[lane.FromNode].Add(lane.Index);
            into[lane.ToNode].Add(lane.Index);
        }

        var connectors = new List<Connector>();
        var junctions = new List<Junction>();
        for (var n = 0; n < graph.NodeCount; n++)
        {
            var junction = -1;
            if (graph.Neighbours(n).Count >= 3)
            {
                junction = junctions.Count;
                junctions.Add(new Junction { Node = n, Centre = Flat(graph[n]), Radius = cut[n] + 2f });
            }

            var first = connectors.Count;
            foreach (var i in into[n])
            {
                var next = new List<int>();
                foreach (var o in outOf[n])
                {
                    var li = lanes[i];
                    var lo = lanes[o];
                    // A U-turn only where there is no other way on.
                    if (lo.ToNode == li.FromNode && outOf[n].Count > 1)
                    {
                        continue;
                    }

                    var c = new Connector { Index = connectors.Count, In = i, Out = o, Junction = junction, P0 = li.End, P2 = lo.Start };
                    c.P1 = Corner(li.End, li.Dir, lo.Start, lo.Dir);
                    c.Length = CurveLength(c);
                    connectors.Add(c);
                    next.Add(c.Index);
                }

                lanes[i].Next = next.ToArray();
            }

            if (junction >= 0)
            {
                Conflicts(connectors, first, connectors.Count);
            }
        }

        // A street runs on through the nodes that only join two of its edges.
        foreach (var lane in lanes)
        {
            var run = lane.Length;
            var at = lane;
            for (var guard = 0; guard < 16 && at.Next.Length == 1 && connectors[at.Next[0]].Junction < 0; guard++)
            {
                var c = connectors[at.Next[0]];
                at = lanes[c.Out];
                run += c.Length + at.Length;
            }

            lane.RunLength = run;
        }

        net.Lanes = lanes.ToArray();
        net.Connectors = connectors.ToArray();
        net.Junctions = junctions.ToArray();
        return net;
    }

    // The control point of a turn: where the two lanes' lines cross, or halfway for a straight run.
    private static Vector3 Corner(Vector3 p, Vector3 d, Vector3 q, Vector3 e)
    {
        var cross = (d.X * e.Z) - (d.Z * e.X);
        if (MathF.Abs(cross) < 0.05f)
        {
            return (p + q) / 2f;
        }

        var w = q - p;
        var t = ((w.X * e.Z) - (w.Z * e.X)) / cross;
        var at = p + (d * t);
        // Behind either end would loop the curve; such a corner is driven as a straight join.
        return t <= 0f || Vector3.Dot(q - at, e) <= 0f ? (p + q) / 2f : at;
    }

    private static float CurveLength(Connector c)
    {
        var length = 0f;
        var last = c.P0;
        for (var k = 1; k <= Connector.Samples; k++)
        {
            var p = c.At(k / (float)Connector.Samples);
            length += Vector3.Distance(last, p);
            last = p;
        }

        return MathF.Max(0.2f, length);
    }

    private static void Conflicts(List<Connector> connectors, int first, int end)
    {
        var found = new List<int>[end - first];
        for (var i = 0; i < found.Length; i++)
        {
            found[i] = new List<int>();
        }

        for (var i = first; i < end; i++)
        {
            for (var j = i + 1; j < end; j++)
            {
                var a = connectors[i];
                var b = connectors[j];
                // One after the other in the same lane is ordinary following; anything else that
                // merges into one lane or comes within a vehicle's width of the other path crosses it.
                var conflict = a.Out == b.Out || (a.In != b.In && Nearest(a, b) < Clearance);
                if (conflict)
                {
                    found[i - first].Add(j);
                    found[j - first].Add(i);
                }
            }
        }

        for (var i = first; i < end; i++)
        {
            connectors[i].Conflicts = found[i - first].ToArray();
        }
    }

    private static float Nearest(Connector a, Connector b)
    {
        var best = float.MaxValue;
        const int n = 12;
        for (var i = 0; i <= n; i++)
        {
            var p = a.At(i / (float)n);
            for (var j = 0; j < n; j++)
            {
                best = MathF.Min(best, RoadGraph.DistanceToSegment(p, b.At(j / (float)n), b.At((j + 1) / (float)n), out _));
            }
        }

        return best;
    }

    private static bool RingOf(CityPlan city, Vector3 a, Vector3 b, out Vector3 centre)
    {
        foreach (var r in city.Roundabouts)
        {
            var c = new Vector3(r.X, 0f, r.Z);
            var limit = r.Radius + city.HalfRoad + 0.5f;
            if (Flat(a - c).Length() <= limit && Flat(b - c).Length() <= limit)
            {
                centre = c;
                return true;
            }
        }

        centre = default;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
