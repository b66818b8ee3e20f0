using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Autopilot;

/// <summary>How a drive ends.</summary>
internal enum Arrival
{
    /// <summary>Slow down and stop on the end of the route (a zone to wait in).</summary>
    Stop,

    /// <summary>Keep going flat out through the end (a finish line, something to run into).</summary>
    Through,
}

/// <summary>
/// Drives the rickshaw along a planned route with the keys a player has: W and S for the pedals, A
/// and D for the wheel, Space for the handbrake. It steers by pure pursuit towards a point ahead on
/// the route (further ahead the faster it goes), slows for corners and for the end of the route so
/// that it can stop there, re-plans when the goal moves or it has left the route, and backs off and
/// re-plans when something holds it.
/// </summary>
internal sealed class RouteDriver
{
    // The re-plan that follows a goal moving by less than this would only repeat the route.
    // Within this of the goal (metres, straight), the goal is reached whatever the route says.
    private const float GoalReached = 1.5f;

    // Within this of a stop (metres, straight), a rickshaw not lined up for it closes in slowly.
    private const float CloseIn = 9f;

    private const float GoalMoveReplan = 3f;

    // Hazards move: with any about, the route is planned afresh this often (game seconds).
    private const float HazardReplanSeconds = 1f;

    // A rickshaw this far from its route has lost it (a shove, a slide): plan afresh from here.
    private const float OffRoute = 7f;

    // Pure pursuit: lookahead = base + gain × speed, within these bounds (metres, seconds).
    private const float LookBase = 3.5f;
    private const float LookGain = 0.55f;
    private const float LookMin = 4.5f;
    private const float LookMax = 14f;

    // Held: throttle asked for, yet barely rolling, this long (game seconds) means something is in the way.
    private const float BlockedSpeed = 0.35f;
    private const float BlockedSeconds = 1.2f;
    private const float BackOffSeconds = 1.5f;

    // Bends between these (cosines of about 20° and 60°) are an arc's, taken this far out.
    private const float ArcBendMaxCos = 0.94f;
    private const float ArcBendMinCos = 0.5f;
    private const float ArcWiden = 2.5f;

    // Speeds for the end of a route that stops: a gentle stop, never quite crawling until close.
    private const float CreepSpeed = 1.4f;
    private const float StopMargin = 0.8f;

    private readonly RoutePlanner _planner = new();
    private readonly List<Vector3> _route = new();
    private readonly List<Vector3> _lane = new();

    // The steering keys decided in the last reaction time, oldest first (+1 right, -1 left, 0 neither).
    private readonly List<int> _steerKeys = new();
    private Vector3 _goal;
    private bool _hasRoute;
    private int _segment;
    private double _plannedAt = double.NegativeInfinity;
    private double _blockedSince = double.NaN;
    private double _backOffUntil = double.NegativeInfinity;
    private float _backOffSteer = 1f;
    private int _backOffs;

    /// <summary>
    /// How far ahead along the route the driver looks, in seconds at the speed it goes (at least a
    /// few metres): corners and the stop beyond it are not seen yet. No limit by default; a person's
    /// drive looks about 2 s ahead.
    /// </summary>
    public float LookAheadSeconds { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// How late the keys act on what the driver decides, in seconds (a person's reaction; none by
    /// default). The driver then decides for where the rickshaw will be by the time they act.
    /// </summary>
    public float ReactionSeconds { get; set; }

    /// <summary>Metres of route left to the goal, as of the last frame driven.</summary>
    public float Remaining { get; private set; } = float.PositiveInfinity;

    /// <summary>Forgets the route, so the next drive plans afresh.</summary>
    public void Forget()
    {
        _hasRoute = false;
        _blockedSince = double.NaN;
        _backOffUntil = double.NegativeInfinity;
        _steerKeys.Clear();
        Remaining = float.PositiveInfinity;
    }

    /// <summary>
    /// Sets this frame's keys to drive <paramref name="vehicle"/> towards <paramref name="goal"/> over
    /// <paramref name="roads"/>, keeping away from <paramref name="hazards"/> and <paramref name="lane"/>
    /// metres to the right of the roads' centre lines. False when no road leads there.
    /// </summary>
    public bool Drive(
        VehicleController vehicle, InputState keys, RoadGraph roads, Vector3 goal, Arrival arrival,
        IReadOnlyList<Hazard> hazards, float lane = 0f)
    {
        var now = Time.Now;
        var position = vehicle.Transform.Position;
        var forward = Forward(vehicle);
        if (ReactionSeconds > 0f && vehicle.Body is { } body)
        {
            // Where it will be, and which way it will point, when the keys pressed now take hold.
            position += Flat(body.Velocity) * ReactionSeconds;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, body.AngularVelocity.Y * ReactionSeconds);
            forward = Direction(Vector3.Transform(forward, turn));
        }
        if (now < _backOffUntil)
        {
            Reverse(vehicle, keys);
            return true;
        }

        var replan = !_hasRoute
            || Flat(goal - _goal).Length() > GoalMoveReplan
            || (hazards.Count > 0 && now - _plannedAt >= HazardReplanSeconds);
        if (!replan && DistanceToRoute(Flat(position)) > OffRoute)
        {
            replan = true;
        }

        if (replan && !Plan(roads, position, forward, goal, hazards, lane))
        {
            Release(keys);
            return false;
        }

        if (vehicle.Tuning is not { } t)
        {
            Release(keys);
            return false;
        }

        var speed = vehicle.Speed;
        var rear = Flat(position) + (Flat(forward) * RearAxle(t));
        var look = MathF.Min(Math.Clamp(LookBase + (LookGain * MathF.Abs(speed)), LookMin, LookMax), Sight(speed));
        var aim = Follow(rear, look, out var remaining);

        // Put off its line (bumped, pushed across the road), the route's end can lie beside the
        // rickshaw while the goal is metres away: it drives on until it is there.
        var direct = Flat(goal - position).Length();
        remaining = MathF.Max(remaining, direct - GoalReached);
        Remaining = remaining;

        // Pure pursuit: the arc through the rear axle that reaches the aim point.
        var f = Flat(forward);
        var right = new Vector3(-f.Z, 0f, f.X);
        var to = aim - rear;
        var alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, f));
        var wheelbase = Wheelbase(t);
        var wheel = MathF.Atan2(2f * wheelbase * MathF.Sin(alpha), MathF.Max(look, to.Length()));
        var steer = Math.Clamp(wheel * 180f / MathF.PI / Lock(t, speed), -1f, 1f);

        var wanted = MathF.Min(SpeedFor(t, arrival, alpha, Sight(speed)), TrafficAhead.SafeSpeed(vehicle));
        if (arrival == Arrival.Stop && direct < CloseIn + 6f && direct > GoalReached + 2f && TrafficAhead.PlaceTaken(goal))
        {
            // A vehicle is in the place: let it leave before pulling in behind or across it.
            wanted = 0f;
        }

        if (arrival == Arrival.Stop && direct < CloseIn && MathF.Abs(alpha) > 0.35f)
        {
            // Close to a stop it is not lined up for (put off its line): slowly, on a tight circle,
            // rather than round and round it at speed.
            wanted = MathF.Min(wanted, 1.2f + (0.35f * direct));
        }

        if (MathF.Abs(alpha) > MathF.PI * 0.6f)
        {
            // Facing away from the route: turn round on full lock, slowly.
            steer = alpha > 0f ? 1f : -1f;
            wanted = MathF.Min(wanted, 3f);
        }

        if (Blocked(vehicle, wanted, now))
        {
            // Back off with the wheel the other way, so the nose swings towards the route.
            _backOffs++;
            _backOffSteer = (_backOffs % 3 == 0 ? -1f : 1f) * (alpha > 0f ? -1f : 1f);
            _backOffUntil = now + BackOffSeconds;
            _hasRoute = false;
            Reverse(vehicle, keys);
            return true;
        }

        Pedals(vehicle, keys, wanted);
        if (ReactionSeconds > 0f)
        {
            SteerAhead(vehicle, keys, steer);
        }
        else
        {
            Wheel(vehicle, keys, steer);
        }

        return true;
    }

    /// <summary>Stops and holds the rickshaw where it is: brakes while it rolls, then the handbrake.</summary>
    public static void Hold(VehicleController vehicle, InputState keys)
    {
        Wheel(vehicle, keys, 0f);
        Set(keys, Key.W, vehicle.Speed < -0.5f);
        Set(keys, Key.S, vehicle.Speed > 0.6f);
        Set(keys, Key.Space, true);
    }

    /// <summary>Lets go of every driving key.</summary>
    public static void Release(InputState keys)
    {
        Set(keys, Key.W, false);
        Set(keys, Key.S, false);
        Set(keys, Key.A, false);
        Set(keys, Key.D, false);
        Set(keys, Key.Space, false);
    }

    private bool Plan(RoadGraph roads, Vector3 position, Vector3 forward, Vector3 goal, IReadOnlyList<Hazard> hazards, float lane)
    {
        _plannedAt = Time.Now;
        _goal = goal;
        _segment = 0;
        if (!_planner.Plan(roads, position, forward, goal, hazards, _route))
        {
            _hasRoute = false;
            return false;
        }

        Offset(_route, lane, _lane);
        _hasRoute = true;
        return true;
    }

    // Shifts the inner corners of a route sideways by the lane, meeting at the bisector of each
    // corner so that the shifted legs stay parallel to the roads; the start and the goal stay put.
    // The gentle bends of an arc (a roundabout's ring) are also moved out, away from the island:
    // pursuit cuts inside every bend, and on a ring of short chords that would take it onto the kerb.
    private static void Offset(List<Vector3> route, float lane, List<Vector3> into)
    {
        into.Clear();
        for (var i = 0; i < route.Count; i++)
        {
            var p = Flat(route[i]);
            if (i == 0 || i == route.Count - 1)
            {
                into.Add(p);
                continue;
            }

            var inDir = Direction(route[i] - route[i - 1]);
            var outDir = Direction(route[i + 1] - route[i]);
            var cos = Vector3.Dot(inDir, outDir);
            if (cos is < ArcBendMaxCos and > ArcBendMinCos)
            {
                p -= Direction(outDir - inDir) * ArcWiden;
            }

            if (lane == 0f)
            {
                into.Add(p);
                continue;
            }

            var a = RightOf(inDir);
            var b = RightOf(outDir);
            var sum = a + b;
            if (sum.LengthSquared() < 1e-4f || cos < 0.2f)
            {
                // A sharp bend: shift along the way in only.
                into.Add(p + (a * lane));
                continue;
            }

            var bisector = Vector3.Normalize(sum);
            into.Add(p + (bisector * (lane / MathF.Max(0.5f, Vector3.Dot(bisector, a)))));
        }
    }

    // The point to steer at, a lookahead along the route from the rear axle's nearest point on it,
    // and how much route is left.
    private Vector3 Follow(Vector3 rear, float look, out float remaining)
    {
        var last = _lane.Count - 1;
        if (last < 1)
        {
            remaining = 0f;
            return _lane.Count == 1 ? _lane[0] : rear;
        }

        // Move on past legs already driven; the legs ahead stay in order.
        while (_segment < last - 1)
        {
            var here = RoadGraph.DistanceToSegment(rear, _lane[_segment], _lane[_segment + 1], out var along);
            var nextLeg = RoadGraph.DistanceToSegment(rear, _lane[_segment + 1], _lane[_segment + 2], out _);
            if (along >= 0.999f || nextLeg < here - 0.5f)
            {
                _segment++;
                continue;
            }

            break;
        }

        RoadGraph.DistanceToSegment(rear, _lane[_segment], _lane[_segment + 1], out var t);
        var q = PortableMath.Lerp(_lane[_segment], _lane[_segment + 1], t);
        remaining = Vector3.Distance(q, _lane[_segment + 1]);
        for (var i = _segment + 1; i < last; i++)
        {
            remaining += Vector3.Distance(_lane[i], _lane[i + 1]);
        }

        var left = look;
        var from = q;
        for (var i = _segment + 1; i <= last; i++)
        {
            var leg = Vector3.Distance(from, _lane[i]);
            if (leg >= left)
            {
                return from + ((_lane[i] - from) * (left / leg));
            }

            left -= leg;
            from = _lane[i];
        }

        // Past the end: keep aiming beyond the goal along the last leg, so the wheel stays straight.
        var lastLeg = _lane[last] - _lane[last - 1];
        return lastLeg.LengthSquared() > 1e-4f ? _lane[last] + (Vector3.Normalize(lastLeg) * left) : _lane[last];
    }

    // The fastest the rickshaw may go now: no faster than it can slow from for every corner ahead
    // and, when the route ends in a stop, for the end.
    private float SpeedFor(VehicleTuning t, Arrival arrival, float alpha, float sight)
    {
        var top = t.TopSpeed;
        var brake = 0.55f * t.BrakeForce / t.Mass;
        var gripScale = MathF.Sqrt(t.Grip / 1.45f);
        var wanted = top;
        var last = _lane.Count - 1;
        var ahead = float.NaN;
        for (var i = _segment + 1; i < last && (float.IsNaN(ahead) || ahead < 90f); i++)
        {
            ahead = DistanceAlong(i);
            if (ahead > sight)
            {
                break;
            }

            var cornerSpeed = CornerSpeed(_lane[i] - _lane[i - 1], _lane[i + 1] - _lane[i], top) * gripScale;
            var allowed = MathF.Sqrt((cornerSpeed * cornerSpeed) + (2f * brake * MathF.Max(0f, ahead - 2f)));
            wanted = MathF.Min(wanted, allowed);
        }

        if (arrival == Arrival.Stop && Remaining - StopMargin <= sight)
        {
            var toEnd = Remaining - StopMargin;
            var end = toEnd <= 0f ? 0f : MathF.Max(CreepSpeed, MathF.Sqrt(2f * 0.7f * brake * toEnd));
            wanted = MathF.Min(wanted, end);
        }

        // Well off the line of the route, slow so the turn back onto it stays tight.
        var off = MathF.Abs(alpha);
        if (off > 0.5f)
        {
            wanted = MathF.Min(wanted, MathF.Max(3f, top * (1.2f - off)));
        }

        return wanted;
    }

    // How many metres ahead the driver sees at this speed.
    private float Sight(float speed) =>
        float.IsPositiveInfinity(LookAheadSeconds) ? float.PositiveInfinity : MathF.Max(LookMin + 2f, LookAheadSeconds * MathF.Abs(speed));

    // Route metres from the rear axle's leg to corner i.
    private float DistanceAlong(int corner)
    {
        var d = Remaining;
        for (var i = _lane.Count - 1; i > corner; i--)
        {
            d -= Vector3.Distance(_lane[i - 1], _lane[i]);
        }

        return MathF.Max(0f, d);
    }

    /// <summary>The speed a corner from leg <paramref name="a"/> onto leg <paramref name="b"/> can be taken at.</summary>
    internal static float CornerSpeed(Vector3 a, Vector3 b, float top)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f)
        {
            return top;
        }

        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 180f / MathF.PI;
        if (angle < 8f)
        {
            return top;
        }

        // Measured on these streets: a right angle at about 6.5 m/s, a gentle bend much faster.
        var speed = angle switch
        {
            < 30f => PortableMath.Lerp(top, 11f, (angle - 8f) / 22f),
            < 90f => PortableMath.Lerp(11f, 6.5f, (angle - 30f) / 60f),
            _ => PortableMath.Lerp(6.5f, 3f, MathF.Min(1f, (angle - 90f) / 90f)),
        };
        return MathF.Min(top, speed);
    }

    private bool Blocked(VehicleController vehicle, float wanted, double now)
    {
        if (wanted < 1f || MathF.Abs(vehicle.Speed) > BlockedSpeed || !vehicle.inputEnabled)
        {
            _blockedSince = double.NaN;
            return false;
        }

        if (double.IsNaN(_blockedSince))
        {
            _blockedSince = now;
        }

        return now - _blockedSince >= BlockedSeconds;
    }

    private void Reverse(VehicleController vehicle, InputState keys)
    {
        _blockedSince = double.NaN;
        _steerKeys.Clear();
        Set(keys, Key.W, false);
        Set(keys, Key.S, vehicle.Speed > -4f);
        Set(keys, Key.Space, false);
        Wheel(vehicle, keys, _backOffSteer);
    }

    // The pedals as a player works them: on the throttle below the wanted speed, coasting just
    // above it, braking well above it, and the handbrake to hold still at the end.
    private static void Pedals(VehicleController vehicle, InputState keys, float wanted)
    {
        var v = vehicle.Speed;
        if (wanted < 0.1f)
        {
            Hold(vehicle, keys);
            return;
        }

        var brake = v > wanted + 1.2f && v > 0.6f;
        Set(keys, Key.Space, false);
        Set(keys, Key.S, brake);
        Set(keys, Key.W, !brake && v < wanted);
    }

    // The wheel eases towards full lock while A or D is held and back to straight when neither is,
    // so a part turn is held by pressing while short of it and letting go past it.
    private static void Wheel(VehicleController vehicle, InputState keys, float wanted)
    {
        if (vehicle.Tuning is not { } t)
        {
            return;
        }

        var now = vehicle.SteerAngle / Lock(t, vehicle.Speed);
        bool right, left;
        if (MathF.Abs(wanted) < 0.03f)
        {
            // Letting go brings the wheel back to straight.
            right = false;
            left = false;
        }
        else if (wanted > 0f)
        {
            right = now < wanted;
            left = false;
        }
        else
        {
            left = now > wanted;
            right = false;
        }

        Set(keys, Key.D, right);
        Set(keys, Key.A, left);
    }

    // The wheel as a person works it whose keys act late: compared with where the wheel will be by
    // then, given the keys already pressed for it (the decisions of the last reaction time), so a
    // turn is let go of before it has gone too far instead of after.
    private void SteerAhead(VehicleController vehicle, InputState keys, float wanted)
    {
        if (vehicle.Tuning is not { } t)
        {
            return;
        }

        var frames = Math.Max(1, (int)MathF.Round(ReactionSeconds * 60f));
        var dt = 1f / 60f;
        var speed01 = Math.Clamp(MathF.Abs(vehicle.Speed) / t.TopSpeed, 0f, 1f);
        var ahead = vehicle.SteerAngle / Lock(t, vehicle.Speed);
        for (var i = 0; i < _steerKeys.Count; i++)
        {
            var target = (float)_steerKeys[i];
            var outward = MathF.Abs(target) > MathF.Abs(ahead) && target * ahead >= 0f;
            var step = (outward ? t.SteerRate * (1f - (0.3f * speed01)) : t.SteerReturnRate) * dt;
            ahead = Math.Clamp(target, ahead - step, ahead + step);
        }

        var right = false;
        var left = false;
        if (MathF.Abs(wanted) >= 0.03f)
        {
            right = wanted > 0f && ahead < wanted;
            left = wanted < 0f && ahead > wanted;
        }

        Set(keys, Key.D, right);
        Set(keys, Key.A, left);
        _steerKeys.Add(right ? 1 : left ? -1 : 0);
        if (_steerKeys.Count > frames)
        {
            _steerKeys.RemoveAt(0);
        }
    }

    private float DistanceToRoute(Vector3 p)
    {
        if (_lane.Count < 2)
        {
            return float.PositiveInfinity;
        }

        var best = float.PositiveInfinity;
        var end = Math.Min(_lane.Count - 1, _segment + 2);
        for (var i = _segment; i < end; i++)
        {
            best = MathF.Min(best, RoadGraph.DistanceToSegment(p, _lane[i], _lane[i + 1], out _));
        }

        return best;
    }

    /// <summary>Full lock in degrees at a speed: the wheel turns less the faster the rickshaw goes.</summary>
    internal static float Lock(VehicleTuning t, float speed) => MathF.Max(1f, t.FullLock(speed));

    private static float Wheelbase(VehicleTuning t) => t.Wheelbase;

    private static float RearAxle(VehicleTuning t)
    {
        var rear = 0f;
        foreach (var w in t.Wheels)
        {
            if (!w.Steers)
            {
                rear = MathF.Min(rear, w.Mount.Z);
            }
        }

        return rear;
    }

    internal static Vector3 Forward(VehicleController vehicle)
    {
        var f = Vector3.Transform(Vector3.UnitZ, vehicle.Transform.Rotation);
        var flat = new Vector3(f.X, 0f, f.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    // Right of the way along: this world's right-hand side of +Z is -X.
    private static Vector3 RightOf(Vector3 v)
    {
        var n = Direction(v);
        return new Vector3(-n.Z, 0f, n.X);
    }

    private static Vector3 Direction(Vector3 v)
    {
        var flat = Flat(v);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static void Set(InputState keys, Key key, bool down) => keys.Keys[(int)key] = down;
}
