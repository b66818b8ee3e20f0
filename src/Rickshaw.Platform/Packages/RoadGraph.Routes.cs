using System.Numerics;

namespace Rickshaw.Platform;

// Shortest routes over the roads: A* between nodes, and drives between any two points on the roads.
public sealed partial class RoadGraph
{
    // Search state, sized to the node count and reused, so that planning a route allocates nothing
    // once the arrays have grown. A node's entries are valid only while its stamp equals _search.
    private float[] _cost = [];
    private int[] _from = [];
    private int[] _seen = [];
    private bool[] _closed = [];
    private int _search;
    // Stale duplicates of a node are skipped when popped, so a cheaper way in is simply pushed again.
    private readonly PriorityQueue<int, float> _open = new(64);
    private readonly List<int> _route = new();

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the shortest route of node positions from the
    /// node nearest <paramref name="from"/> to the node nearest <paramref name="to"/>; false, and left
    /// empty, when no road joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> into)
    {
        into.Clear();
        var start = Nearest(from);
        var goal = Nearest(to);
        if (start < 0 || !Search(start, goal))
        {
            return false;
        }

        foreach (var node in _route)
        {
            into.Add(_nodes[node]);
        }

        return true;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the node indices of the shortest route from <paramref name="start"/> to <paramref name="goal"/>; false when none.</summary>
    public bool FindPath(int start, int goal, List<int> into)
    {
        CheckNode(start, nameof(start));
        CheckNode(goal, nameof(goal));
        into.Clear();
        if (!Search(start, goal))
        {
            return false;
        }

        into.AddRange(_route);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the corners of the shortest drive over the
    /// roads from <paramref name="from"/> to <paramref name="to"/>, ending at <paramref name="to"/>
    /// itself. Both ends join the road at their nearest edge, so a point halfway along a street does
    /// not first detour to a crossing behind it. False, and left empty, when no road joins them.
    /// </summary>
    public bool FindRoute(Vector3 from, Vector3 to, List<Vector3> into)
    {
        into.Clear();
        if (!NearestEdge(from, out var fa, out var fb, out _) || !NearestEdge(to, out var ta, out var tb, out _))
        {
            // Without edges the only route is within one node.
            if (_nodes.Count > 0)
            {
                into.Add(to);
            }

            return _nodes.Count > 0;
        }

        if ((fa == ta && fb == tb) || (fa == tb && fb == ta))
        {
            into.Add(to);
            return true;
        }

        // The shortest of the four ways of leaving the start's edge and entering the goal's edge.
        var bestCost = float.PositiveInfinity;
        int bestStart = -1, bestGoal = -1;
        Span<int> starts = [fa, fb];
        Span<int> goals = [ta, tb];
        foreach (var s in starts)
        {
            foreach (var g in goals)
            {
                if (!Search(s, g))
                {
                    continue;
                }

                var cost = Vector3.Distance(from, _nodes[s]) + _cost[g] + Vector3.Distance(_nodes[g], to);
                if (s == g)
                {
                    cost = Vector3.Distance(from, _nodes[s]) + Vector3.Distance(_nodes[s], to);
                }

                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestStart = s;
                    bestGoal = g;
                }
            }
        }

        if (bestStart < 0)
        {
            return false;
        }

        Search(bestStart, bestGoal);
        foreach (var node in _route)
        {
            into.Add(_nodes[node]);
        }

        into.Add(to);
        return true;
    }

    // A* with the straight-line distance as the estimate: never more than the road distance, so the
    // first time the goal leaves the open set its route is the shortest.
    private bool Search(int start, int goal)
    {
        _route.Clear();
        if (start == goal)
        {
            _route.Add(start);
            return true;
        }

        RefreshParts();
        if (_part[start] != _part[goal])
        {
            // Searching a whole unreachable part of the city only to find nothing is wasted work.
            return false;
        }

        GrowSearchState();
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            _search = 1;
        }

        _open.Clear();
        var target = _nodes[goal];
        Visit(start, 0f, -1);
        _open.Enqueue(start, Vector3.Distance(_nodes[start], target));

        while (_open.TryDequeue(out var node, out _))
        {
            if (_closed[node])
            {
                continue;
            }

            if (node == goal)
            {
                for (var n = goal; n >= 0; n = _from[n])
                {
                    _route.Add(n);
                }

                _route.Reverse();
                return true;
            }

            _closed[node] = true;
            var here = _nodes[node];
            foreach (var next in _edges[node])
            {
                var cost = _cost[node] + Vector3.Distance(here, _nodes[next]);
                if (_seen[next] == _search && (_closed[next] || cost >= _cost[next]))
                {
                    continue;
                }

                Visit(next, cost, node);
                _open.Enqueue(next, cost + Vector3.Distance(_nodes[next], target));
            }
        }

        return false;
    }

    private void Visit(int node, float cost, int from)
    {
        if (_seen[node] != _search)
        {
            _seen[node] = _search;
            _closed[node] = false;
        }

        _cost[node] = cost;
        _from[node] = from;
    }

    private void GrowSearchState()
    {
        if (_cost.Length >= _nodes.Count)
        {
            return;
        }

        var size = Math.Max(16, _nodes.Count * 2);
        Array.Resize(ref _cost, size);
        Array.Resize(ref _from, size);
        Array.Resize(ref _seen, size);
        Array.Resize(ref _closed, size);

        // A route visits a node at most once: sized to the nodes, it never grows while planning.
        _route.Capacity = Math.Max(_route.Capacity, size);
    }
}
