using System.Numerics;

namespace Rickshaw.Platform;

// The roads themselves: nodes, edges, nearness and reachability. Routes over them are planned in the
// other RoadGraph file.

/// <summary>The city's roads as nodes (crossings, bends) joined by undirected edges, with A* routes between them.</summary>
public sealed partial class RoadGraph
{
    private readonly List<Vector3> _nodes = new();
    private readonly List<List<int>> _edges = new();

    // Connected parts of the graph, recomputed after a change, so reachability is a lookup.
    private int[] _part = [];
    private bool _partsStale = true;

    /// <summary>Number of nodes.</summary>
    public int NodeCount => _nodes.Count;

    /// <summary>Number of undirected edges.</summary>
    public int EdgeCount { get; private set; }

    /// <summary>Where node <paramref name="index"/> lies.</summary>
    public Vector3 this[int index] => _nodes[index];

    /// <summary>The nodes joined to node <paramref name="index"/>.</summary>
    public IReadOnlyList<int> Neighbours(int index) => _edges[index];

    /// <summary>Adds a node and returns its index.</summary>
    public int AddNode(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"A road node must lie at a finite position, not {position}.", nameof(position));
        }

        _nodes.Add(position);
        _edges.Add(new List<int>(4));
        _partsStale = true;
        return _nodes.Count - 1;
    }

    /// <summary>Joins two nodes by a road both ways; joining them again changes nothing.</summary>
    public void Connect(int a, int b)
    {
        CheckNode(a, nameof(a));
        CheckNode(b, nameof(b));
        if (a == b)
        {
            throw new ArgumentException($"Road node {a} cannot be joined to itself.", nameof(b));
        }

        if (_edges[a].Contains(b))
        {
            return;
        }

        _edges[a].Add(b);
        _edges[b].Add(a);
        EdgeCount++;
        _partsStale = true;
    }

    /// <summary>The node nearest to a point, or -1 when the graph is empty.</summary>
    public int Nearest(Vector3 point)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var d = Vector3.DistanceSquared(_nodes[i], point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>How far a point lies from the nearest road (edge), or from the only node when there are no edges; infinity when empty.</summary>
    public float DistanceToRoad(Vector3 point)
    {
        if (EdgeCount == 0)
        {
            var n = Nearest(point);
            return n < 0 ? float.PositiveInfinity : Vector3.Distance(point, _nodes[n]);
        }

        var best = float.PositiveInfinity;
        for (var a = 0; a < _edges.Count; a++)
        {
            foreach (var b in _edges[a])
            {
                if (b > a)
                {
                    best = MathF.Min(best, DistanceToSegment(point, _nodes[a], _nodes[b], out _));
                }
            }
        }

        return best;
    }

    /// <summary>Whether a road leads from node <paramref name="a"/> to node <paramref name="b"/>.</summary>
    public bool IsReachable(int a, int b)
    {
        CheckNode(a, nameof(a));
        CheckNode(b, nameof(b));
        RefreshParts();
        return _part[a] == _part[b];
    }

    /// <summary>Whether a road leads from the node nearest <paramref name="from"/> to the node nearest <paramref name="to"/>.</summary>
    public bool IsReachable(Vector3 from, Vector3 to)
    {
        var a = Nearest(from);
        var b = Nearest(to);
        return a >= 0 && b >= 0 && IsReachable(a, b);
    }

    /// <summary>The road (edge) nearest to a point: its two nodes and where along it (0 at a, 1 at b) the point is closest; false when there are no edges.</summary>
    public bool NearestEdge(Vector3 point, out int a, out int b, out float along)
    {
        a = b = -1;
        along = 0f;
        var best = float.PositiveInfinity;
        for (var i = 0; i < _edges.Count; i++)
        {
            foreach (var j in _edges[i])
            {
                if (j < i)
                {
                    continue;
                }

                var d = DistanceToSegment(point, _nodes[i], _nodes[j], out var t);
                if (d < best)
                {
                    best = d;
                    a = i;
                    b = j;
                    along = t;
                }
            }
        }

        return a >= 0;
    }

    /// <summary>Distance from a point to the segment a–b, and where along it (0 at a, 1 at b) the nearest point lies.</summary>
    public static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b, out float along)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        along = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.Distance(point, a + (ab * along));
    }

    private void RefreshParts()
    {
        if (!_partsStale)
        {
            return;
        }

        if (_part.Length < _nodes.Count)
        {
            _part = new int[Math.Max(16, _nodes.Count * 2)];
        }

        Array.Fill(_part, -1);
        var stack = new Stack<int>();
        var part = 0;
        for (var i = 0; i < _nodes.Count; i++)
        {
            if (_part[i] >= 0)
            {
                continue;
            }

            _part[i] = part;
            stack.Push(i);
            while (stack.TryPop(out var node))
            {
                foreach (var next in _edges[node])
                {
                    if (_part[next] < 0)
                    {
                        _part[next] = part;
                        stack.Push(next);
                    }
                }
            }

            part++;
        }

        _partsStale = false;
    }

    private void CheckNode(int index, string name)
    {
        if ((uint)index >= (uint)_nodes.Count)
        {
            throw new ArgumentOutOfRangeException(name, index, $"There are road nodes 0 to {_nodes.Count - 1} only.");
        }
    }
}
