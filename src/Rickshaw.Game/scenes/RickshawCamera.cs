using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>Where the driving camera sits.</summary>
public enum ChaseView
{
    /// <summary>Close behind and above the rickshaw.</summary>
    Near,

    /// <summary>Further back and higher, to see more of the street.</summary>
    Far,

    /// <summary>On the rickshaw, over the nose.</summary>
    Hood,
}

/// <summary>
/// The driving camera: a spring arm behind the followed rickshaw that swings round after it and looks
/// a little into turns. The lens keeps clear of the scenery: the arm is swung round, lifted or
/// lowered to the nearest way that is open, drawn in smoothly as scenery comes near it and at once
/// should a wall come right up to it, and eased back out when the way is clear; posts and trunks may
/// cross the line to the rickshaw for a moment, and the lens keeps out of them. C (the pad's right shoulder)
/// cycles near, far and hood views; holding Q (the right stick's click) looks back. A hard hit
/// shakes the picture for a moment; the shake is the picture's only, never the rickshaw's.
/// </summary>
public sealed class RickshawCamera : Behaviour
{
    /// <summary>The least distance kept between the lens and any scenery, metres.</summary>
    public const float Clearance = 0.3f;

    // Height above the rickshaw's origin of the point the arm swings round: its body's middle.
    private const float PivotHeight = 1.1f;

    // How quickly the arm swings after the heading, the pivot after the rickshaw, the arm in ahead of
    // scenery coming near and back out after it, per second.
    private const float YawFollow = 3.6f;
    private const float PivotFollow = 14f;
    private const float ArmEaseIn = 9f;
    private const float ArmEaseOut = 2.5f;
    private const float ArmInRate = 5f;

    // The lens keeps this far from the scenery when it must (a little over the clearance, for the
    // lens's own lag behind the rickshaw), and starts drawing in when scenery is this much nearer.
    private const float HardMargin = Clearance + 0.08f;
    private const float SoftMargin = Clearance + 0.9f;

    // The line from the rickshaw to the lens is kept open this wide.
    private const float SightRadius = 0.1f;

    // Scenery nearer the lens than this pushes it away a little.
    private const float RepelReach = 1.1f;

    // An awning's, a canopy's or a crown's underside right over the lens fills the top of the
    // picture: the arm keeps this much further below them when it can (with the wider margin).
    private const float Headroom = 0.9f;

    // The probe rays spread this far round the arm, for scenery that only the physics knows (a
    // level's own solids): the near plane does not clip a wall beside the line.
    private const float ProbeSpread = 0.3f;
    private const float ShortestArm = 0.6f;

    // Posts and trunks are thinner than this both ways: they may cross the line to the rickshaw,
    // for as long as this.
    private const float ThinSide = 0.6f;
    private const float PostMoment = 0.6f;

    // How far the view turns into a turn, radians per degree of front wheel angle.
    private const float TurnLook = 0.012f;

    // When scenery comes near the arm behind, the arm moves to the nearest (swing round the
    // rickshaw, lift) that is open with the wider margin for at least this share of its length,
    // easing there at this rate: it moves early, before the hard margin would pull it in at once.
    private const float OpenShare = 0.8f;
    private const float SwingFollow = 4f;
    private const float SwingRate = 1.2f;
    private const float LiftRate = 1.5f;

    // A hard hit's shake: how long it lasts, its size per m/s of speed lost and its largest size
    // (radians of the picture's turn: 2.5 degrees at most).
    private const float ShakeSeconds = 0.45f;
    private const float ShakePerSpeed = 0.0035f;
    private const float ShakeMost = 0.044f;

    // The ways the arm may go, nearest the plain arm first: swing round the rickshaw (radians) and
    // lift of the lens (metres; down under an awning, up over a low wall).
    private static readonly (float Swing, float Lift)[] Ways =
    [
        (0f, 0f), (0f, -0.7f), (0.45f, 0f), (-0.45f, 0f), (0f, 1.4f), (0.45f, -0.7f), (-0.45f, -0.7f),
        (0.9f, 0f), (-0.9f, 0f), (0.45f, 1.4f), (-0.45f, 1.4f), (0.9f, -0.7f), (-0.9f, -0.7f),
        (1.35f, 0f), (-1.35f, 0f), (0f, 2.6f),
    ];

    private static readonly ViewSettings[] Views =
    [
        new(Distance: 6.2f, Height: 2.4f, LookHeight: 1.3f, LookAhead: 4f),
        new(Distance: 9f, Height: 3.6f, LookHeight: 1.2f, LookAhead: 6f),
    ];

    // The hood view: low over the cowl, just in front of the windscreen (whose glass would fill the
    // picture from behind it), looking a little down the road: the cowl's top and its front edge
    // fill the bottom quarter of the picture, the road the rest.
    private static readonly Vector3 HoodSeat = new(0f, 1.26f, 1f);
    private const float HoodPitch = 0.1f;

    private float _yaw;
    private float _swing;
    private float _lift;
    private float _turnLook;
    private float _arm;
    private Vector3 _pivot;
    private bool _placed;
    private bool _lookingBack;
    private float _postSeconds;
    private bool _avoidPosts;

    /// <summary>The rickshaw followed.</summary>
    public Transform? Target { get; set; }

    /// <summary>The static scenery the lens keeps clear of, besides what the physics knows.</summary>
    public SceneryVolumes Scenery { get; set; } = SceneryVolumes.Empty;

    /// <summary>The view the camera is in.</summary>
    public ChaseView View { get; set; } = ChaseView.Near;

    /// <summary>Looking back over the rickshaw's tail (Q held).</summary>
    public bool LookingBack => _lookingBack;

    /// <summary>The camera has been placed behind the rickshaw at least once since it was shown.</summary>
    public bool IsPlaced => _placed;

    /// <summary>How the lens faces this frame without the shake of a hit.</summary>
    public Quaternion Steady { get; private set; } = Quaternion.Identity;

    /// <summary>Moves to the next view: near, far, hood, near again.</summary>
    public void CycleView() => View = View switch
    {
        ChaseView.Near => ChaseView.Far,
        ChaseView.Far => ChaseView.Hood,
        _ => ChaseView.Near,
    };

    /// <summary>The centre of <paramref name="rickshaw"/>'s body where it is drawn this frame, the point the camera must always see.</summary>
    public static Vector3 Centre(Transform rickshaw)
    {
        PhysicsBody.GetDrawPose(rickshaw, out var position, out var rotation);
        return position + (Vector3.Transform(Vector3.UnitY, rotation) * 0.95f);
    }

    /// <summary>Whether scenery stands on the segment from <paramref name="lens"/> to <paramref name="rickshaw"/>'s centre.</summary>
    public static bool Occluded(Vector3 lens, Transform rickshaw)
    {
        var to = Centre(rickshaw) - lens;
        var length = to.Length();
        var body = rickshaw.GameObject.GetComponent<PhysicsBody>();
        return length > 1e-3f && Engine.Current.Physics.Raycast(lens, to / length, length, out var hit, body)
            && hit.Body is null;
    }

    /// <summary>How the shake of a hit turns the picture <paramref name="age"/> seconds after a hit that cost <paramref name="speedLost"/> m/s: a quick wobble dying away (identity when there is none).</summary>
    /// <remarks>The lens turns but stays where it is, so a shake never takes it nearer the scenery.</remarks>
    public static Quaternion ShakeTurn(float speedLost, float age)
    {
        if (!(age >= 0f) || age >= ShakeSeconds || !(speedLost > 0f))
        {
            return Quaternion.Identity;
        }

        var size = MathF.Min(ShakeMost, speedLost * ShakePerSpeed) * (1f - (age / ShakeSeconds));
        return Quaternion.CreateFromYawPitchRoll(MathF.Sin(age * 53f) * size * 0.6f, MathF.Sin((age * 71f) + 1.3f) * size, MathF.Sin((age * 61f) + 2.1f) * size * 0.4f);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => _placed = false;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C) || Input.GetPadDown(PadButton.RightShoulder))
        {
            CycleView();
        }

        _lookingBack = Input.GetKey(Key.Q) || Input.GetPad(PadButton.RightStick);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Target is null || !Target.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Real time: the camera keeps up through the capture's slow motion.
        var dt = MathF.Min(Time.UnscaledDelta, 0.1f);

        // The rickshaw where it is drawn, between physics steps: followed at its transform, which
        // moves only at the steps, the rickshaw would shudder on the screen whenever the frame rate
        // is not a multiple of the step rate.
        PhysicsBody.GetDrawPose(Target, out var at, out var turn);
        var options = Options.OptionsFile.Current;
        if (GetComponent<Camera>() is { } lens)
        {
            lens.FieldOfView = options.FieldOfView;
        }

        if (View == ChaseView.Hood)
        {
            PlaceOnHood(at, turn);
        }
        else
        {
            PlaceBehind(at, turn, dt);
        }

        Steady = Transform.Rotation;
        if (Target.GameObject.GetComponent<Rickshaw.Game.Vehicle.CrashFeel>() is { } crash)
        {
            Transform.Rotation = Steady * ShakeTurn(crash.LastHitSpeedLost, (float)(Time.Now - crash.LastHitTime));
        }
    }

    private void PlaceBehind(Vector3 at, Quaternion turn, float dt)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, turn) with { Y = 0 };
        var heading = forward.LengthSquared() > 1e-4f ? MathF.Atan2(forward.X, forward.Z) : _yaw;
        var steer = Target!.GameObject.GetComponent<VehicleController>()?.SteerAngle ?? 0f;
        var centre = at + new Vector3(0, PivotHeight, 0);
        if (!_placed)
        {
            _yaw = heading;
            _swing = 0f;
            _lift = 0f;
            _turnLook = 0f;
            _pivot = centre;
            _arm = float.PositiveInfinity;
        }
        else
        {
            _yaw += MathF.IEEERemainder(heading - _yaw, MathF.Tau) * Ease(YawFollow, dt);
            _turnLook += ((steer * TurnLook) - _turnLook) * Ease(YawFollow, dt);
            _pivot = Vector3.Lerp(_pivot, centre, Ease(PivotFollow, dt));
        }

        // The player's distance stretches the arm, keeping its angle over the rickshaw.
        var view = Views[View == ChaseView.Far ? 1 : 0];
        var reach = Options.OptionsFile.Current.CameraDistance;
        view = view with { Distance = view.Distance * reach, Height = PivotHeight + (view.Height - PivotHeight) * reach };
        var yaw = _lookingBack ? heading + MathF.PI : _yaw;
        var (swing, lift) = OpenWay(centre, yaw, view);
        if (!_placed || _lookingBack)
        {
            _swing = swing;
            _lift = lift;
        }
        else
        {
            _swing += Math.Clamp((swing - _swing) * Ease(SwingFollow, dt), -SwingRate * dt, SwingRate * dt);
            _lift += Math.Clamp((lift - _lift) * Ease(SwingFollow, dt), -LiftRate * dt, LiftRate * dt);
        }

        var direction = Arm(yaw + _swing, _lift, view, out var full);

        // The arm from the rickshaw itself, not from the lagging pivot, so that what it clears is
        // what stands between the lens and the rickshaw. It draws in smoothly as scenery comes
        // within the wide margin; the lens's own checks below hold the hard one.
        var soft = ClearLength(centre, direction, full, SoftMargin, Headroom);
        if (!_placed || _lookingBack)
        {
            _arm = soft;
        }
        else
        {
            var change = (soft - _arm) * Ease(soft < _arm ? ArmEaseIn : ArmEaseOut, dt);
            _arm += MathF.Max(change, -ArmInRate * dt);
        }

        _arm = MathF.Min(_arm, full);
        var position = _pivot + (direction * _arm);

        // Scenery beside the lens (which the arm's sweep from the rickshaw meets only once the lens
        // is in it) pushes it away gently, more the nearer it is; the pivot's lag can still put
        // scenery in the way or too near: then the lens comes in along the line to the rickshaw,
        // and out of whatever it is still too close to.
        position = KeepClear(centre, PullIn(centre, Repel(position)));
        Transform.Position = position;

        // Drawn in by the checks on the lens: the arm eases out from there, not from where it was.
        _arm = MathF.Min(_arm, Vector3.Distance(_pivot, position));
        var plain = Arm(yaw, 0f, view, out var plainFull);
        WatchPosts(position, centre, plain, plainFull, dt);

        var lookYaw = yaw + (_lookingBack ? 0f : _turnLook);
        var look = at + new Vector3(0, view.LookHeight, 0) + (new Vector3(MathF.Sin(lookYaw), 0, MathF.Cos(lookYaw)) * view.LookAhead);
        Transform.Rotation = LookRotation(look - position);
        _placed = true;
    }

    // The arm's direction from the pivot for a yaw and a lift, and its full length.
    private static Vector3 Arm(float yaw, float lift, ViewSettings view, out float full)
    {
        var back = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
        var arm = (back * view.Distance) + new Vector3(0, view.Height + lift - PivotHeight, 0);
        full = arm.Length();
        return arm / full;
    }

    // The way of the arm to go to: the plain arm when the way behind is open, else of the open ways
    // the nearest to where the arm is now (so that it does not dither between two), else the most
    // open of all.
    private (float Swing, float Lift) OpenWay(Vector3 centre, float yaw, ViewSettings view)
    {
        var best = Ways[0];
        var bestShare = -1f;
        var open = Ways[0];
        var openCost = float.PositiveInfinity;
        foreach (var way in Ways)
        {
            var direction = Arm(yaw + way.Swing, way.Lift, view, out var full);
            var share = ClearLength(centre, direction, full, SoftMargin, Headroom) / full;
            if (share >= OpenShare)
            {
                if (way == Ways[0])
                {
                    return way;
                }

                var cost = MathF.Abs(way.Swing - _swing) + (MathF.Abs(way.Lift - _lift) * 0.5f);
                if (cost < openCost)
                {
                    openCost = cost;
                    open = way;
                }
            }
            else if (share > bestShare + 0.05f)
            {
                bestShare = share;
                best = way;
            }
        }

        return float.IsFinite(openCost) ? open : best;
    }

    private void PlaceOnHood(Vector3 at, Quaternion turn)
    {
        var rotation = turn;
        if (_lookingBack)
        {
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        Transform.Position = at + Vector3.Transform(HoodSeat, turn);
        var ahead = Vector3.Transform(new Vector3(0, -MathF.Tan(HoodPitch), 1f), rotation);
        Transform.Rotation = LookRotation(ahead);
        _placed = true;
    }

    // How long the arm can be along `direction` from `from` before the lens would come within
    // `margin` of scenery (and, under things hung overhead, within `headroom` more of their undersides).
    private float ClearLength(Vector3 from, Vector3 direction, float full, float margin, float headroom)
    {
        var length = full;
        if (Scenery.SphereCast(from, direction, full + margin, margin, headroom, thin: _avoidPosts, ground: true, out var hit, innerRadius: HardMargin))
        {
            length = MathF.Min(length, hit);
        }

        // Scenery the physics knows and the volumes may not: the arm and four rays round it.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction) + new Vector3(1e-4f, 0, 0));
        var up = Vector3.Cross(direction, side);
        Span<Vector3> offsets = [Vector3.Zero, side * ProbeSpread, -side * ProbeSpread, up * ProbeSpread, -up * ProbeSpread];
        foreach (var offset in offsets)
        {
            var start = from + (offset * 0.5f);
            var end = from + (direction * full) + offset;
            var ray = end - start;
            var reach = ray.Length();
            if (RaycastScenery(start, ray / reach, reach + margin, skipThin: !_avoidPosts, out var distance))
            {
                length = MathF.Min(length, (distance - margin) * full / reach);
            }
        }

        return MathF.Max(ShortestArm, length);
    }

    private Vector3 PullIn(Vector3 centre, Vector3 position)
    {
        var to = position - centre;
        var length = to.Length();
        if (length < 1e-3f)
        {
            return position;
        }

        // A thin line: it is the sight of the rickshaw that counts here; the lens's own distance
        // from things beside the line is kept by KeepClear.
        var direction = to / length;
        var clear = length;
        if (Scenery.SphereCast(centre, direction, length + HardMargin, SightRadius, 0f, thin: false, ground: true, out var hit))
        {
            clear = MathF.Min(clear, hit + SightRadius - HardMargin);
        }

        if (RaycastScenery(centre, direction, length + HardMargin, skipThin: true, out var distance))
        {
            clear = MathF.Min(clear, distance - HardMargin);
        }

        return clear < length ? centre + (direction * MathF.Max(0.2f, clear)) : position;
    }

    // A post or a trunk may stand between the lens and the rickshaw for a moment (the arm is not
    // drawn in for it), but not for long: once one has stood there a while, the arm treats posts
    // as it treats walls and moves to where they are out of the way, until the line has been clear
    // for a while again. It keeps out of their way for as long as the plain arm behind would put
    // one back in the line: let go sooner, it eased back out behind the same post, and a rickshaw
    // standing or creeping in front of one had it in the picture every other second.
    private void WatchPosts(Vector3 lens, Vector3 centre, Vector3 plain, float plainFull, float dt)
    {
        var post = PostOnLine(lens, centre - lens);
        _postSeconds = post ? _postSeconds + dt : MathF.Max(0f, _postSeconds - dt);
        if (_avoidPosts && !post && PostOnLine(centre, plain * plainFull))
        {
            _postSeconds = MathF.Max(_postSeconds, dt);
        }

        _avoidPosts = _avoidPosts ? _postSeconds > 0f : _postSeconds > PostMoment;
    }

    // Whether a post or a trunk, and nothing more solid, stands on the segment from `from` along `line`.
    private bool PostOnLine(Vector3 from, Vector3 line)
    {
        var length = line.Length();
        return length > 1e-3f
            && Scenery.SphereCast(from, line / length, length, 0f, 0f, thin: true, ground: false, out _)
            && !Scenery.SphereCast(from, line / length, length, 0f, 0f, thin: false, ground: false, out _);
    }

    // Away from scenery within the repelling reach, by half of how far it is inside that reach: a
    // lens drifting sideways towards a wall or under an awning is eased off it long before it
    // would touch.
    private Vector3 Repel(Vector3 position)
    {
        var distance = Scenery.Clearance(position, RepelReach, out var away, out _);
        return distance < RepelReach ? position + (away * ((RepelReach - distance) * 0.5f)) : position;
    }

    // Out of whatever scenery the lens is still nearer than the clearance to (a post beside it, a
    // wall the pivot's lag brought near), keeping the line to the rickshaw open.
    private Vector3 KeepClear(Vector3 centre, Vector3 position)
    {
        for (var round = 0; round < 3; round++)
        {
            var distance = Scenery.Clearance(position, HardMargin, out var away, out _);
            if (distance >= HardMargin - 0.01f)
            {
                break;
            }

            position += away * (HardMargin - distance);
            position = PullIn(centre, position);
        }

        return position;
    }

    // The nearest scenery (not a moving body, not the rickshaw, and past posts and trunks when asked)
    // along the ray.
    private bool RaycastScenery(Vector3 origin, Vector3 direction, float reach, bool skipThin, out float distance)
    {
        var body = Target!.GameObject.GetComponent<PhysicsBody>();
        var physics = Engine.Current.Physics;
        var travelled = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (!physics.Raycast(origin + (direction * travelled), direction, reach - travelled, out var hit, body))
            {
                break;
            }

            var thin = skipThin && hit.Collider is BoxCollider { Size: var size } && size.X <= ThinSide && size.Z <= ThinSide;
            if (hit.Body is null && !thin && !IsPartOfTarget(hit.Collider.GameObject))
            {
                distance = travelled + hit.Distance;
                return true;
            }

            // A passing car, a post or the like: look past it.
            travelled += hit.Distance + 0.05f;
        }

        distance = 0f;
        return false;
    }

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private bool IsPartOfTarget(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t == Target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="direction"/>, upright.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }

        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private readonly record struct ViewSettings(float Distance, float Height, float LookHeight, float LookAhead);
}
