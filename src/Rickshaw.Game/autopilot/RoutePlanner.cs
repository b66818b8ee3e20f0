using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

/// <summary>Somewhere to keep away from while planning: the police car, the rival's rickshaw.</summary>
/// <param name="At">Where it is.</param>
/// <param name="Radius">Metres within which a road costs extra.</param>
/// <param name="Weight">Extra metres a road right beside it costs; it falls off to nothing at the radius.</param>
internal readonly record struct Hazard(Vector3 At, float Radius, float Weight);

/// <summary>
/// A* over the city's road graph for a driver rather than a point: a route costs its length plus
/// what its turns cost (a driver slows for a corner and a U-turn is slow and awkward) plus what
/// passing near a hazard costs. So the search state is a crossing together with the road it was
/// entered by. Search state is kept and reused, so planning allocates nothing once it has grown.
/// </summary>
internal sealed class RoutePlanner
{
    /// <summary>What a right-angle turn costs, in metres of road: about the time lost slowing for it.</summary>
    public const float CornerCost = 22f;

    /// <summary>What turning back costs on top of the turn itself.</summary>
    public const float TurnBackCost = 70f;

    private RoadGraph? _graph;
    private int _graphNodes = -1;
    private int[] _firstState = [];
    private int[] _stateNode = [];
    private int[] _stateFrom = [];
    private float[] _cost = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private bool[] _closed = [];
    private float[] _penalty = [];
    private int _search;
    // Search states by estimated route cost; stale entries are skipped when popped.
    private readonly PriorityQueue<int, float> _open = new(256);
    private readonly List<int> _back = new();

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the corners of the best drive from
    /// <paramref name="from"/>, heading along <paramref name="heading"/>, to <paramref name="to"/>:
    /// the start itself first and <paramref name="to"/> itself last. False, and empty, when no road leads there.
    /// </summary>
    public bool Plan(RoadGraph graph, Vector3 from, Vector3 heading, Vector3 to, IReadOnlyList<Hazard> hazards, List<Vector3> into)
    {
        into.Clear();
        if (!graph.NearestEdge(from, out var sa, out var sb, out _) || !graph.NearestEdge(to, out var ga, out var gb, out _))
        {
            return false;
        }

        Prepare(graph, hazards);
        var dir = Flat(heading);
        var goalState = _stateNode.Length - 1;
        _open.Clear();

        // Start and goal on the same street: straight there is one way, round the block another.
        if ((sa == ga && sb == gb) || (sa == gb && sb == ga))
        {
            Offer(goalState, Vector3.Distance(Flat(from), Flat(to)) + Turn(dir, Flat(to - from)), -1);
        }

        // The start joins its street at either end; the way in is along that street.
        var target = Flat(to);
        Enter(sa, sb, from, dir, target);
        Enter(sb, sa, from, dir, target);

        while (_open.TryDequeue(out var state, out _))
        {
            if (_closed[state])
            {
                continue;
            }

            _closed[state] = true;
            if (state == goalState)
            {
                Collect(goalState, from, to, into);
                return true;
            }

            var node = _stateNode[state];
            var here = Flat(graph[node]);
            var inDir = InDirection(state, from);
            if (node == ga || node == gb)
            {
                Offer(goalState, _cost[state] + Vector3.Distance(here, target) + Turn(inDir, target - here), state);
            }

            var next = graph.Neighbours(node);
            for (var k = 0; k < next.Count; k++)
            {
                var m = next[k];
                var there = Flat(graph[m]);
                var step = Vector3.Distance(here, there);
                var cost = _cost[state] + step + Turn(inDir, there - here) + _penalty[m];
                Offer(StateOf(m, node), cost, state, Vector3.Distance(there, target));
            }
        }

        return false;
    }

    private void Enter(int node, int other, Vector3 from, Vector3 heading, Vector3 target)
    {
        var at = Flat(_graph![node]);
        var way = at - Flat(from);
        Offer(StateOf(node, other), way.Length() + Turn(heading, way) + _penalty[node], -1, Vector3.Distance(at, target));
    }

    private void Offer(int state, float cost, int parent, float estimate = 0f)
    {
        if (_seen[state] != _search)
        {
            _seen[state] = _search;
            _closed[state] = false;
            _cost[state] = float.PositiveInfinity;
        }

        if (_closed[state] || cost >= _cost[state])
        {
            return;
        }

        _cost[state] = cost;
        _parent[state] = parent;
        _open.Enqueue(state, cost + estimate);
    }

    // The direction the driver faces on arriving in a state: along the road it came in by, or from
    // the start when it came straight from there.
    private Vector3 InDirection(int state, Vector3 from)
    {
        var graph = _graph!;
        var node = _stateNode[state];
        var parent = _parent[state];
        var before = parent >= 0 ? graph[_stateNode[parent]] : from;
        var d = Flat(graph[node] - before);
        if (d.LengthSquared() < 1e-4f)
        {
            d = Flat(graph[node] - graph[_stateFrom[state]]);
        }

        return d;
    }

    private void Collect(int goalState, Vector3 from, Vector3 to, List<Vector3> into)
    {
        _back.Clear();
        for (var s = _parent[goalState]; s >= 0; s = _parent[s])
        {
            _back.Add(_stateNode[s]);
        }

        into.Add(from);
        for (var i = _back.Count - 1; i >= 0; i--)
        {
            into.Add(_graph![_back[i]]);
        }

        into.Add(to);
    }

    /// <summary>Metres a turn from <paramref name="a"/> onto <paramref name="b"/> costs: nothing straight on, <see cref="CornerCost"/> at a right angle, a lot to turn back.</summary>
    internal static float Turn(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return (CornerCost * (1f - cos)) + (cos < -0.5f ? TurnBackCost : 0f);
    }

    private int StateOf(int node, int from)
    {
        var next = _graph!.Neighbours(node);
        for (var k = 0; k < next.Count; k++)
        {
            if (next[k] == from)
            {
                return _firstState[node] + k;
            }
        }

        throw new InvalidOperationException($"Road nodes {from} and {node} are not joined.");
    }

    private void Prepare(RoadGraph graph, IReadOnlyList<Hazard> hazards)
    {
        if (!ReferenceEquals(graph, _graph) || graph.NodeCount != _graphNodes)
        {
            _graph = graph;
            _graphNodes = graph.NodeCount;
            _firstState = new int[graph.NodeCount];
            var states = 0;
            for (var n = 0; n < graph.NodeCount; n++)
            {
                _firstState[n] = states;
                states += graph.Neighbours(n).Count;
            }

            // One more state stands for the goal itself.
            states++;
            // A route passes each state once at most: made that big here, tracing one back never grows it.
            _back.EnsureCapacity(states);
            _stateNode = new int[states];
            _stateFrom = new int[states];
            for (var n = 0; n < graph.NodeCount; n++)
            {
                var next = graph.Neighbours(n);
                for (var k = 0; k < next.Count; k++)
                {
                    _stateNode[_firstState[n] + k] = n;
                    _stateFrom[_firstState[n] + k] = next[k];
                }
            }

            _stateNode[states - 1] = -1;
            _stateFrom[states - 1] = -1;
            _cost = new float[states];
            _parent = new int[states];
            _seen = new int[states];
            _closed = new bool[states];
            _penalty = new float[graph.NodeCount];
            _search = 0;

            // A search queues a state at most once for each road it is reached by, and the goal once
            // for each state: sized for that here, planning never grows the queue during the level.
            var widest = 0;
            for (var n = 0; n < graph.NodeCount; n++)
            {
                widest = Math.Max(widest, graph.Neighbours(n).Count);
            }

            _open.EnsureCapacity((states * (widest + 1)) + 4);
        }

        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            _search = 1;
        }

        for (var n = 0; n < graph.NodeCount; n++)
        {
            var p = 0f;
            var at = graph[n];
            for (var h = 0; h < hazards.Count; h++)
            {
                var hazard = hazards[h];
                var d = Vector3.Distance(Flat(at), Flat(hazard.At));
                if (d < hazard.Radius)
                {
                    var k = 1f - (d / hazard.Radius);
                    p += hazard.Weight * k * k;
                }
            }

            _penalty[n] = p;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
