using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// What the map shows, kept up to date every frame: the rickshaw and its heading, the current target
/// (the marker the level has switched on), the police car and the rival when they are out, and the
/// road route to the target, planned with the road graph's A* as the autopilot plans it and planned
/// again when the target moves or the rickshaw leaves the route. The desktop's map views only read it.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>Metres from the route's line at which the rickshaw counts as having left it.</summary>
    public const float LeaveDistance = 14f;

    /// <summary>Metres a target must move for the route to be planned again.</summary>
    private const float TargetMoved = 1f;

    /// <summary>How many times further the corner map sees at speed than standing.</summary>
    public const float MaxZoom = 2f;

    /// <summary>Degrees the route must bend at a corner (or a close run of corners) to count as a turn.</summary>
    public const float TurnDegrees = 35f;

    // The speed at which the map sees furthest, and how quickly it follows a change of speed (per
    // second), so that it breathes with the drive rather than jumping with every bump.
    private const float FullZoomSpeed = 50f / 3.6f;
    private const float ZoomRate = 1.2f;

    // Corners closer than this run into one turn (a roundabout's ring, a jog across a crossing).
    private const float OneTurnWithin = 16f;

    // Metres to the next route point within which the rickshaw stands on it: no turn to take there.
    private const float TurnBackWithin = 4f;

    // Degrees off the heading beyond which the way on is behind: a turn round.
    private const float TurnBackDegrees = 135f;

    private readonly List<Vector3> _route = new(64);
    private readonly Rickshaw.Game.Autopilot.RoutePlanner _planner = new();
    private static readonly Rickshaw.Game.Autopilot.Hazard[] NoHazards = [];
    private Vector3 _plannedTarget = new(float.NaN);
    private Vector3 _plannedFrom;
    private CityMap? _city;
    private Transform? _vehicleOf;
    private VehicleController? _vehicle;

    /// <summary>The roads, the river and the places; null until the city is found.</summary>
    public MinimapChart? Chart { get; private set; }

    /// <summary>The road graph the route is planned on; set by the scene, or found in it at start.</summary>
    public RoadGraph? Graph { get; set; }

    /// <summary>Where the rickshaw is.</summary>
    public Vector3 Player { get; private set; }

    /// <summary>The rickshaw's heading on the ground (unit X/Z), north (+Z) when unknown.</summary>
    public Vector2 Heading { get; private set; } = Vector2.UnitY;

    /// <summary>Whether a target is switched on.</summary>
    public bool HasTarget { get; private set; }

    /// <summary>The target's place.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>Whether the police car is out, and where.</summary>
    public bool PoliceShown { get; private set; }

    /// <summary>Where the police car is.</summary>
    public Vector3 Police { get; private set; }

    /// <summary>The ghost of the level's best run while it drives (set by the ghost race), or null.</summary>
    public Transform? Ghost { get; set; }

    /// <summary>Whether the ghost is on the map.</summary>
    public bool GhostShown { get; private set; }

    /// <summary>Where the ghost is.</summary>
    public Vector3 GhostPosition { get; private set; }

    /// <summary>The ghost's heading on the ground (x, z).</summary>
    public Vector2 GhostHeading { get; private set; } = Vector2.UnitY;

    /// <summary>Whether the rival is out, and where.</summary>
    public bool RivalShown { get; private set; }

    /// <summary>Where the rival is.</summary>
    public Vector3 Rival { get; private set; }

    /// <summary>The route's corners from where it joins the rickshaw's road to the target; empty without a target or a road to it.</summary>
    public IReadOnlyList<Vector3> Route => _route;

    /// <summary>The first corner still ahead: the route is drawn from the rickshaw to this corner and on through the rest.</summary>
    public int RouteAhead { get; private set; }

    /// <summary>How many times the route has been planned (a new target, or the rickshaw left it).</summary>
    public int Plans { get; private set; }

    /// <summary>How many times further than standing the corner map sees now: it grows with speed, up to <see cref="MaxZoom"/>.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>The rickshaw's speed on the ground, metres per second.</summary>
    public float Speed { get; private set; }

    /// <summary>Whether the route bends ahead before the target.</summary>
    public bool HasTurn { get; private set; }

    /// <summary>Where the next turn is.</summary>
    public Vector3 TurnAt { get; private set; }

    /// <summary>Metres of road from the rickshaw to the next turn.</summary>
    public float TurnDistance { get; private set; }

    /// <summary>How far the next turn bends, degrees: positive to the right, negative to the left.</summary>
    public float TurnAngle { get; private set; }

    /// <summary>The corner map turns with the rickshaw (heading up) unless this is set; <c>M</c> flips it.</summary>
    public bool NorthUp { get; set; }

    /// <summary>The key that flips the corner map between heading-up and north-up.</summary>
    public static Key ToggleKey => Key.M;

    /// <summary>Brings the map up to date with the world now (also run every frame).</summary>
    public void Refresh()
    {
        FindCity();
        var reference = NavigationMarker.Reference;
        if (reference is null || reference.GameObject.IsDestroyed)
        {
            HasTarget = false;
            _route.Clear();
            return;
        }

        // The rickshaw where it is drawn this frame, as the chase camera follows it: its transform
        // moves only at the physics steps, which do not fall on every frame (50 a second against 60
        // or 144 frames), so a map turned by it stood still in some frames and jumped in others.
        PhysicsBody.GetDrawPose(reference, out var drawnAt, out var drawnTurn);
        Player = drawnAt;
        FollowSpeed(reference);
        var forward = Vector3.Transform(Vector3.UnitZ, drawnTurn);
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            Heading = Vector2.Normalize(flat);
        }

        var gm = GameManager.Instance;
        PoliceShown = gm is not null && gm.Ai is { } ai && ai.ActiveInHierarchy;
        if (PoliceShown)
        {
            Police = gm!.Ai.Transform.Position;
        }

        RivalShown = gm is not null && gm.RacingRickShaw is { } rival && rival.ActiveInHierarchy;
        if (RivalShown)
        {
            Rival = gm!.RacingRickShaw.Transform.Position;
        }

        GhostShown = Ghost is { } ghost && ghost.GameObject.ActiveInHierarchy;
        if (GhostShown)
        {
            GhostPosition = Ghost!.Position;
            var ahead = new Vector2(Ghost.Forward.X, Ghost.Forward.Z);
            GhostHeading = ahead.LengthSquared() > 1e-6f ? Vector2.Normalize(ahead) : GhostHeading;
        }

        HasTarget = FindTarget(out var target);
        if (!HasTarget)
        {
            _route.Clear();
            HasTurn = false;
            _plannedTarget = new Vector3(float.NaN);
            return;
        }

        Target = target;
        var moved = !(Vector3.DistanceSquared(target, _plannedTarget) < TargetMoved * TargetMoved);
        if (moved || !FollowRoute())
        {
            Plan();
        }

        FindTurn();
    }

    private void FollowSpeed(Transform reference)
    {
        if (!ReferenceEquals(_vehicleOf, reference))
        {
            _vehicleOf = reference;
            _vehicle = reference.GameObject.GetComponent<VehicleController>();
        }

        Speed = _vehicle is null ? 0f : MathF.Abs(_vehicle.Speed);
        var wanted = 1f + ((MaxZoom - 1f) * Math.Clamp(Speed / FullZoomSpeed, 0f, 1f));
        var k = MathF.Min(1f, Time.Delta * ZoomRate);
        Zoom += (wanted - Zoom) * k;
    }

    // The first corner ahead where the route bends by a turn's worth, with the road to it; corners
    // close together add up, so a roundabout or a jog reads as the one turn it is.
    private void FindTurn()
    {
        HasTurn = false;
        if (_route.Count < 2)
        {
            return;
        }

        var first = Math.Clamp(RouteAhead, 0, _route.Count - 1);
        var distance = Flat2(Player, _route[first]);

        // The way on lies off to the side or behind (the rickshaw has overshot its corner): that turn
        // is the one to take now, before any corner ahead; well behind, it is a turn round.
        var way = new Vector2(_route[first].X - Player.X, _route[first].Z - Player.Z);
        if (distance > TurnBackWithin)
        {
            var cross = (Heading.Y * way.X) - (Heading.X * way.Y);
            var off = -MathF.Atan2(cross, Vector2.Dot(Heading, way)) * 180f / MathF.PI;
            if (MathF.Abs(off) >= TurnDegrees)
            {
                HasTurn = true;
                TurnAt = Player;
                TurnDistance = 0f;
                TurnAngle = MathF.Abs(off) > TurnBackDegrees ? 180f : off;
                return;
            }
        }
        for (var i = first; i < _route.Count - 1; i++)
        {
            var bend = Bend(i);
            var end = i;
            while (end + 1 < _route.Count - 1 && Flat2(_route[end], _route[end + 1]) < OneTurnWithin)
            {
                end++;
                bend += Bend(end);
            }

            if (MathF.Abs(bend) >= TurnDegrees)
            {
                HasTurn = true;
                TurnAt = _route[i];
                TurnDistance = distance;
                TurnAngle = bend;
                return;
            }

            for (var k = i; k <= end; k++)
            {
                distance += Flat2(_route[k], _route[k + 1]);
            }

            i = end;
        }
    }

    // Degrees the route bends at corner i, positive to the right: with +Y up, a right turn's cross
    // product (into × out of the corner) points down.
    private float Bend(int i)
    {
        var from = i == 0 ? _plannedFrom : _route[i - 1];
        var a = new Vector2(_route[i].X - from.X, _route[i].Z - from.Z);
        var b = new Vector2(_route[i + 1].X - _route[i].X, _route[i + 1].Z - _route[i].Z);
        if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f)
        {
            return 0f;
        }

        var cross = (a.Y * b.X) - (a.X * b.Y);
        return -MathF.Atan2(cross, Vector2.Dot(a, b)) * 180f / MathF.PI;
    }

    private static float Flat2(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Engine.HasCurrent && Engine.Current.Input.GetKeyDown(ToggleKey))
        {
            NorthUp = !NorthUp;
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => Refresh();

    private void FindCity()
    {
        if (_city is not null && !_city.IsDestroyed)
        {
            return;
        }

        _city = Engine.HasCurrent ? Engine.Current.ActiveScene.FindObjectOfType<CityMap>() : null;
        if (_city is not null)
        {
            Graph ??= _city.Graph;
            Chart = MinimapChart.For(_city);

            // A route holds the start, its corners (a crossing at most once for each road into it)
            // and the target: made that big here, at the start, it never grows while the level is played.
            _route.EnsureCapacity((Graph.NodeCount * 4) + 2);
        }
    }

    // The target is the level's zone marker when it is on, else the switched-on marker of a waiting
    // passenger: a level shows one at a time.
    private static bool FindTarget(out Vector3 at)
    {
        if (GameManager.Instance?.pickupPoint?.GetComponent<NavigationMarker>() is { IsActiveAndEnabled: true } zone)
        {
            at = zone.Transform.Position;
            return true;
        }

        var markers = NavigationMarker.All;
        for (var i = 0; i < markers.Count; i++)
        {
            if (markers[i].IsActiveAndEnabled)
            {
                at = markers[i].Transform.Position;
                return true;
            }
        }

        at = default;
        return false;
    }

    private void Plan()
    {
        Plans++;
        _plannedTarget = Target;
        _plannedFrom = Player;
        RouteAhead = 0;
        // The route a driver takes, as the autopilot plans it: corners cost, and so does turning
        // back from the way the rickshaw faces, so of the equally short staircases through the
        // grid it shows the one with the fewest corners.
        if (Graph is null || !_planner.Plan(Graph, Player, new Vector3(Heading.X, 0f, Heading.Y), Target, NoHazards, _route))
        {
            _route.Clear();
            return;
        }

        // The planner's route starts at the rickshaw itself; the map's at its first corner.
        _route.RemoveAt(0);

        FollowRoute();
    }

    // Moves the first corner ahead along as the rickshaw drives; false when it has left the route.
    private bool FollowRoute()
    {
        if (_route.Count == 0)
        {
            // No road leads there: planning again before the target moves would find none again.
            return true;
        }

        // The line from the rickshaw's planned start to the first corner counts as route too, so the
        // first leg is not "left" before the rickshaw has reached the road it joins.
        var best = float.PositiveInfinity;
        var bestLeg = RouteAhead;
        for (var i = Math.Max(0, RouteAhead - 1); i < _route.Count; i++)
        {
            var from = i == 0 ? _plannedFrom : _route[i - 1];
            var d = RoadGraph.DistanceToSegment(Flatten(Player), Flatten(from), Flatten(_route[i]), out var along);
            if (d < best - 0.01f)
            {
                best = d;
                bestLeg = along >= 0.999f && i + 1 < _route.Count ? i + 1 : i;
            }
        }

        if (best > LeaveDistance)
        {
            return false;
        }

        RouteAhead = bestLeg;
        return true;
    }

    private static Vector3 Flatten(Vector3 p) => new(p.X, 0f, p.Z);
}
