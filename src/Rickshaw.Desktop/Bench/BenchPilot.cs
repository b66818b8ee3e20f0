using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Keeps the rickshaw of a loaded level moving for the benchmarks, through the player's own input:
/// it answers the phone (and presses the race's start) when they show, waits for the wheel, then
/// drives along the streets with the driving keys, going straight on where it can and turning where
/// a street ends. It aims for steady city speed, not for a level's goal.
/// </summary>
internal sealed class BenchPilot
{
    // The buttons that stand between a loaded level and the wheel.
    private static readonly string[] StartButtons = ["PhonePicked", "StartRace"];

    private const float CruiseSpeed = 12f;
    private const float CornerSpeed = 5f;
    private const float StuckSeconds = 2.5f;
    private const float ReverseSeconds = 1.5f;
    private const int RouteNodes = 48;
    private const int RecentNodes = 8;

    private readonly List<UiButton> _buttons = new();
    private readonly List<VehicleController> _vehicles = new();
    private readonly List<Vector3> _route = new(RouteNodes);
    private readonly List<int> _recent = new(RecentNodes);
    private VehicleController? _vehicle;
    private RoadGraph? _graph;
    private int _next;
    private int _clickFrame = -1;
    private Vector2 _clickAt;
    private float _steerCarry;
    private float _stuck;
    private float _reversing;

    /// <summary>Whether the rickshaw has the wheel and is being driven.</summary>
    public bool Driving { get; private set; }

    /// <summary>The rickshaw being driven, once found.</summary>
    public VehicleController? Vehicle => _vehicle;

    /// <summary>Forgets the last level: the next step looks for the rickshaw and the roads afresh.</summary>
    public void Reset()
    {
        _vehicle = null;
        _graph = null;
        _route.Clear();
        _recent.Clear();
        _clickFrame = -1;
        _stuck = 0;
        _reversing = 0;
        Driving = false;
    }

    /// <summary>Sets this frame's keys and pointer on <paramref name="input"/> (which must override the devices).</summary>
    public void Step(Engine engine, ScriptedInputBackend input)
    {
        var state = input.State;
        Array.Clear(state.Keys);
        Array.Clear(state.PointerButtons);
        state.Focused = true;
        if (_vehicle is null || _vehicle.IsDestroyed || !_vehicle.GameObject.ActiveInHierarchy)
        {
            Find(engine.ActiveScene);
        }

        if (_vehicle is null || _graph is null)
        {
            Driving = false;
            return;
        }

        Driving = _vehicle.inputEnabled;
        if (!Driving)
        {
            PressStartButton(engine, state);
            return;
        }

        Drive(_vehicle, state, Time.Delta);
    }

    private void Find(Scene scene)
    {
        Reset();
        _vehicles.Clear();
        scene.FindObjectsOfType(_vehicles);
        foreach (var v in _vehicles)
        {
            if (v.GameObject.ActiveInHierarchy)
            {
                _vehicle = v;
                break;
            }
        }

        _vehicles.Clear();
        _graph = scene.FindObjectOfType<CityMap>()?.Graph;
    }

    // A click takes three frames, as a hand makes it: over the button, down, up.
    private void PressStartButton(Engine engine, InputState state)
    {
        if (_clickFrame >= 0)
        {
            state.Pointer = _clickAt;
            state.PointerButtons[0] = _clickFrame == 1;
            _clickFrame = _clickFrame == 2 ? -1 : _clickFrame + 1;
            return;
        }

        _buttons.Clear();
        engine.ActiveScene.FindObjectsOfType(_buttons);
        var canvas = UiLayout.CanvasSize(engine.ScreenWidth, engine.ScreenHeight);
        var scale = UiLayout.Scale(engine.ScreenWidth, engine.ScreenHeight);
        foreach (var b in _buttons)
        {
            if (b.IsActiveAndEnabled && b.Pressable && b.EffectiveAlpha() > 0.5f && Array.IndexOf(StartButtons, b.Method) >= 0)
            {
                _clickAt = b.ComputeRect(canvas).Center * scale;
                state.Pointer = _clickAt;
                _clickFrame = 1;
                break;
            }
        }

        _buttons.Clear();
    }

    private void Drive(VehicleController vehicle, InputState state, float dt)
    {
        var t = vehicle.Transform;
        var position = t.Position;
        if (_route.Count == 0 || _next >= _route.Count - 2)
        {
            PlanRoute(position, t.Forward);
        }

        if (_route.Count < 2)
        {
            return;
        }

        // Past a route point once it is nearer behind than the next one is ahead.
        while (_next < _route.Count - 1 && Flat(_route[_next] - position).Length() < 6f)
        {
            _next++;
        }

        var speed = vehicle.Speed;
        if (_reversing > 0)
        {
            // Backing off whatever it ran into, wheel turned the other way.
            _reversing -= dt;
            state.Keys[(int)Key.S] = true;
            state.Keys[(int)(SideOf(t, _route[_next]) > 0 ? Key.A : Key.D)] = true;
            return;
        }

        var target = LookAhead(position, 7f + (MathF.Abs(speed) * 0.6f));
        var side = SideOf(t, target);
        var duty = Math.Clamp(MathF.Abs(side) * 2.5f, 0f, 1f);

        // Keys are all or nothing: pressed on a share of the frames, they steer as far as a stick would.
        _steerCarry += duty;
        if (_steerCarry >= 1f)
        {
            _steerCarry -= 1f;
            state.Keys[(int)(side > 0 ? Key.D : Key.A)] = true;
        }

        var wanted = CornerAhead(position) ? CornerSpeed : CruiseSpeed;
        if (speed < wanted)
        {
            state.Keys[(int)Key.W] = true;
        }
        else if (speed > wanted + 1.5f)
        {
            state.Keys[(int)Key.S] = true;
        }

        _stuck = speed < 0.5f ? _stuck + dt : 0f;
        if (_stuck > StuckSeconds)
        {
            _stuck = 0f;
            _reversing = ReverseSeconds;
            _route.Clear();
        }
    }

    // Signed angle (radians) from the rickshaw's heading to a point: positive to the driver's right.
    // Forward is +Z and up is +Y, so the driver's right is the local -X.
    private static float SideOf(Transform t, Vector3 point)
    {
        var to = Flat(point - t.Position);
        return MathF.Atan2(-Vector3.Dot(to, Flat(t.Right)), Vector3.Dot(to, Flat(t.Forward)));
    }

    private Vector3 LookAhead(Vector3 position, float distance)
    {
        var from = position;
        for (var i = _next; i < _route.Count; i++)
        {
            var leg = Flat(_route[i] - from).Length();
            if (leg >= distance)
            {
                return from + ((_route[i] - from) * (distance / leg));
            }

            distance -= leg;
            from = _route[i];
        }

        return _route[^1];
    }

    // Whether the next route point is near and the street turns there.
    private bool CornerAhead(Vector3 position)
    {
        if (_next + 1 >= _route.Count || Flat(_route[_next] - position).Length() > 22f)
        {
            return false;
        }

        var a = Vector3.Normalize(Flat(_route[_next] - position) + new Vector3(0, 0, 1e-4f));
        var b = Vector3.Normalize(Flat(_route[_next + 1] - _route[_next]) + new Vector3(0, 0, 1e-4f));
        return Vector3.Dot(a, b) < 0.85f;
    }

    // From the crossing ahead, street after street: straight on where the street goes on, else the
    // turn that has not been taken lately, never back the way it came.
    private void PlanRoute(Vector3 position, Vector3 forward)
    {
        _route.Clear();
        _next = 0;
        var graph = _graph!;
        if (!graph.NearestEdge(position, out var a, out var b, out _))
        {
            return;
        }

        var heading = Flat(forward);
        var ahead = Vector3.Dot(Flat(graph[b] - graph[a]), heading) >= 0 ? b : a;
        var behind = ahead == a ? b : a;
        _route.Add(graph[ahead]);
        _recent.Clear();
        _recent.Add(behind);
        _recent.Add(ahead);
        var from = behind;
        var at = ahead;
        while (_route.Count < RouteNodes)
        {
            var direction = Vector3.Normalize(Flat(graph[at] - graph[from]) + new Vector3(0, 0, 1e-4f));
            var best = -1;
            var bestScore = float.NegativeInfinity;
            var neighbours = graph.Neighbours(at);
            for (var k = 0; k < neighbours.Count; k++)
            {
                var n = neighbours[k];
                if (n == from)
                {
                    continue;
                }

                var score = Vector3.Dot(Vector3.Normalize(Flat(graph[n] - graph[at]) + new Vector3(0, 0, 1e-4f)), direction);
                if (_recent.Contains(n))
                {
                    score -= 3f;
                }

                if (score > bestScore)
                {
                    bestScore = score;
                    best = n;
                }
            }

            if (best < 0)
            {
                break;
            }

            _route.Add(graph[best]);
            if (_recent.Count == RecentNodes)
            {
                _recent.RemoveAt(0);
            }

            _recent.Add(best);
            from = at;
            at = best;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
