using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Drives its object to a destination over the road graph.</summary>
/// <remarks>
/// The agent moves its transform itself (kinematically): it is a chaser on rails, not a second
/// driving model, so it never spins out or gets stuck on a kerb. A kinematic body on the same object
/// follows the transform, which is what lets the police car shove the rickshaw.
/// </remarks>
public sealed partial class NavAgent : Behaviour
{
    /// <summary>Seconds between two route plans at most once a second plan is wanted.</summary>
    public const float ReplanInterval = 0.5f;

    private readonly List<Vector3> _corners = new();
    private RoadGraph? _graph;
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private bool _hasDestination;
    private bool _planned;
    private double _plannedAt = double.NegativeInfinity;
    private int _next;

    /// <summary>The roads the agent keeps to; without one it drives straight at its destination.</summary>
    public RoadGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _planned = false;
        }
    }

    /// <summary>Where to drive; the route is re-planned when this moves by more than <see cref="ReplanDistance"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            _hasDestination = true;
        }
    }

    /// <summary>Top speed in metres per second (the police car's is below the rickshaws').</summary>
    public float Speed { get; set; } = 11f;

    /// <summary>Speeding up and slowing down, in metres per second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the heading turns, in degrees per second; with the speed it sets how wide corners are taken.</summary>
    public float TurnRate { get; set; } = 120f;

    /// <summary>The agent stops this close to its destination, in metres.</summary>
    public float StoppingDistance { get; set; } = 2f;

    /// <summary>A destination that moves less than this (metres) keeps the current route.</summary>
    public float ReplanDistance { get; set; } = 4f;

    /// <summary>Current speed along the heading, metres per second.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Within <see cref="StoppingDistance"/> of the destination.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>A destination is set and no road leads there from here.</summary>
    public bool IsUnreachable { get; private set; }

    /// <summary>The corners still ahead, the destination last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Index into <see cref="Corners"/> of the corner being driven to.</summary>
    public int NextCorner => _next;

    /// <summary>How many times a route has been planned (for tests and diagnostics).</summary>
    public int PlanCount { get; private set; }

    /// <summary>Forgets the destination and stops where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _planned = false;
        _corners.Clear();
        _next = 0;
        CurrentSpeed = 0f;
        HasArrived = false;
        IsUnreachable = false;
    }

    // Without a body the agent moves every frame, smooth on screen; with one it moves in the physics
    // step, so that its body is carried one step's distance at a time and shoves at its true speed.
    /// <inheritdoc/>
    protected override void Update()
    {
        if (GetComponent<PhysicsBody>() is not { IsDestroyed: false })
        {
            Advance(Time.Delta);
        }
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (GetComponent<PhysicsBody>() is { IsDestroyed: false })
        {
            Advance(Time.FixedDelta);
        }
    }

    private void Advance(float dt)
    {
        if (!_hasDestination || dt <= 0f)
        {
            return;
        }

        if (WantsPlan())
        {
            Plan();
        }
        else if (_corners.Count > 0)
        {
            // A small move of the destination only shifts the last stretch.
            _corners[^1] = _destination;
        }

        Drive(dt);
    }

    private bool WantsPlan()
    {
        if (!_planned)
        {
            return true;
        }

        return Vector3.DistanceSquared(_destination, _plannedFor) > ReplanDistance * ReplanDistance
            && Time.Now - _plannedAt >= ReplanInterval;
    }

    private void Plan()
    {
        _planned = true;
        _plannedAt = Time.Now;
        _plannedFor = _destination;
        PlanCount++;
        _next = 0;
        if (_graph is null)
        {
            _corners.Clear();
            _corners.Add(_destination);
            IsUnreachable = false;
            return;
        }

        IsUnreachable = !_graph.FindRoute(Transform.Position, _destination, _corners);
    }

    private void Drive(float dt)
    {
        if (_corners.Count == 0)
        {
            CurrentSpeed = 0f;
            return;
        }

        var position = Transform.Position;
        var forward = Transform.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        var turnRate = TurnRate * MathF.PI / 180f;

        // Look ahead about one turning radius: starting the turn that far before a corner rounds it
        // on an arc instead of overshooting into the buildings.
        var lookAhead = Math.Clamp(CurrentSpeed / MathF.Max(0.1f, turnRate), 1.5f, 10f);
        while (_next < _corners.Count - 1 && FlatDistance(position, _corners[_next]) < lookAhead)
        {
            _next++;
        }

        var target = _corners[_next];
        var toGoal = FlatDistance(position, _destination);
        var last = _next == _corners.Count - 1;
        HasArrived = last && toGoal <= StoppingDistance;

        var toTarget = target - position;
        var wanted = MathF.Atan2(toTarget.X, toTarget.Z);
        var error = WrapAngle(wanted - heading);
        var flat = FlatDistance(position, target);

        // Slowing while the nose points away tightens the circle, so the agent can always swing round
        // onto a corner close by instead of orbiting it.
        var targetSpeed = HasArrived ? 0f : MathF.Max(0f, Speed) * Math.Clamp(MathF.Cos(error), 0.25f, 1f);
        if (last)
        {
            var brakeRoom = MathF.Max(0f, toGoal - StoppingDistance);
            targetSpeed = MathF.Min(targetSpeed, MathF.Sqrt(2f * Acceleration * brakeRoom));
        }

        var dv = Acceleration * dt;
        CurrentSpeed = Math.Clamp(targetSpeed, CurrentSpeed - dv, CurrentSpeed + dv);
        if (flat > 1e-3f)
        {
            heading += Math.Clamp(error, -turnRate * dt, turnRate * dt);
        }

        var step = CurrentSpeed * dt;
        var direction = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var moved = position + (direction * step);

        // Follow the road's height between corners rather than falling or flying.
        moved.Y = flat <= step ? target.Y : position.Y + ((target.Y - position.Y) * (step / flat));
        Transform.Position = moved;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }

        while (a < -MathF.PI)
        {
            a += 2f * MathF.PI;
        }

        return a;
    }
}
