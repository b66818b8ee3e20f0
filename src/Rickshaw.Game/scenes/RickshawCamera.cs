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
/// a little into turns. Whenever scenery would come between the lens and the rickshaw the arm is
/// pulled in at once, and it eases back out when the way is clear. C (the pad's right shoulder)
/// cycles near, far and hood views; holding Q (the right stick's click) looks back.
/// </summary>
public sealed class RickshawCamera : Behaviour
{
    // Height above the rickshaw's origin of the point the arm swings round: its body's middle.
    private const float PivotHeight = 1.1f;

    // How quickly the arm swings after the heading, the pivot after the rickshaw and the arm back
    // out after it was pulled in, per second.
    private const float YawFollow = 3.6f;
    private const float PivotFollow = 14f;
    private const float ArmEaseOut = 2.5f;

    // The lens keeps this far short of the scenery it would touch; the probe rays spread this far
    // round the arm so that the near plane does not clip a wall beside the line.
    private const float WallMargin = 0.35f;
    private const float ProbeSpread = 0.3f;
    private const float ShortestArm = 0.6f;

    // How far the view turns into a turn, radians per degree of front wheel angle.
    private const float TurnLook = 0.012f;

    // When a wall cuts the arm behind short, the arm swings round the rickshaw to the nearest angle
    // that is open for at least this share of its length, easing there at this rate per second.
    private const float OpenShare = 0.75f;
    private const float SwingFollow = 4f;
    private static readonly float[] SwingAngles = [0f, 0.45f, -0.45f, 0.9f, -0.9f, 1.35f, -1.35f];

    private static readonly ViewSettings[] Views =
    [
        new(Distance: 6.2f, Height: 2.4f, LookHeight: 1.3f, LookAhead: 4f),
        new(Distance: 9f, Height: 3.6f, LookHeight: 1.2f, LookAhead: 6f),
    ];

    private static readonly Vector3 HoodSeat = new(0f, 1.32f, 1.02f);

    private float _yaw;
    private float _swing;
    private float _turnLook;
    private float _arm;
    private Vector3 _pivot;
    private bool _placed;
    private bool _lookingBack;

    /// <summary>The rickshaw followed.</summary>
    public Transform? Target { get; set; }

    /// <summary>The view the camera is in.</summary>
    public ChaseView View { get; set; } = ChaseView.Near;

    /// <summary>Looking back over the rickshaw's tail (Q held).</summary>
    public bool LookingBack => _lookingBack;

    /// <summary>The camera has been placed behind the rickshaw at least once since it was shown.</summary>
    public bool IsPlaced => _placed;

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
            return;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, turn) with { Y = 0 };
        var heading = forward.LengthSquared() > 1e-4f ? MathF.Atan2(forward.X, forward.Z) : _yaw;
        var steer = Target.GameObject.GetComponent<VehicleController>()?.SteerAngle ?? 0f;
        var centre = at + new Vector3(0, PivotHeight, 0);
        if (!_placed)
        {
            _yaw = heading;
            _swing = 0f;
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
        var reach = options.CameraDistance;
        view = view with { Distance = view.Distance * reach, Height = PivotHeight + (view.Height - PivotHeight) * reach };
        var yaw = _lookingBack ? heading + MathF.PI : _yaw;
        var swing = Swing(centre, yaw, view);
        _swing = !_placed || _lookingBack ? swing : _swing + ((swing - _swing) * Ease(SwingFollow, dt));
        var direction = Arm(yaw + _swing, view, out var full);

        // The arm from the rickshaw itself, not from the lagging pivot, so that what it clears is
        // what stands between the lens and the rickshaw.
        var clear = ClearLength(centre, direction, full);
        _arm = clear < _arm || _lookingBack ? clear : float.Lerp(_arm, clear, Ease(ArmEaseOut, dt));
        _arm = MathF.Min(_arm, full);

        var position = _pivot + (direction * _arm);

        // The pivot's lag can still put a wall in the way: then the lens comes straight in along the
        // line to the rickshaw.
        position = PullIn(centre, position);
        Transform.Position = position;

        var lookYaw = yaw + (_lookingBack ? 0f : _turnLook);
        var look = at + new Vector3(0, view.LookHeight, 0) + (new Vector3(MathF.Sin(lookYaw), 0, MathF.Cos(lookYaw)) * view.LookAhead);
        Transform.Rotation = LookRotation(look - position);
        _placed = true;
    }

    // The arm's direction from the pivot for a yaw, and its full length.
    private static Vector3 Arm(float yaw, ViewSettings view, out float full)
    {
        var back = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
        var arm = (back * view.Distance) + new Vector3(0, view.Height - PivotHeight, 0);
        full = arm.Length();
        return arm / full;
    }

    // The swing round the rickshaw that keeps the arm open: none when the way behind is open,
    // else the smallest that is, else the most open of all.
    private float Swing(Vector3 centre, float yaw, ViewSettings view)
    {
        var bestSwing = 0f;
        var bestShare = -1f;
        foreach (var angle in SwingAngles)
        {
            var direction = Arm(yaw + angle, view, out var full);
            var share = ClearLength(centre, direction, full) / full;
            if (share >= OpenShare)
            {
                return angle;
            }

            if (share > bestShare + 0.05f)
            {
                bestShare = share;
                bestSwing = angle;
            }
        }

        return bestSwing;
    }

    private void PlaceOnHood(Vector3 at, Quaternion turn)
    {
        var rotation = turn;
        if (_lookingBack)
        {
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        Transform.Position = at + Vector3.Transform(HoodSeat, turn);
        var ahead = Vector3.Transform(new Vector3(0, -0.12f, 1f), rotation);
        Transform.Rotation = LookRotation(ahead);
        _placed = true;
    }

    // How long the arm can be along `direction` from `from` before the lens (with its margin and
    // spread) would touch scenery.
    private float ClearLength(Vector3 from, Vector3 direction, float full)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction) + new Vector3(1e-4f, 0, 0));
        var up = Vector3.Cross(direction, side);
        var length = full;
        Span<Vector3> offsets = [Vector3.Zero, side * ProbeSpread, -side * ProbeSpread, up * ProbeSpread, -up * ProbeSpread];
        foreach (var offset in offsets)
        {
            var start = from + (offset * 0.5f);
            var end = from + (direction * full) + offset;
            var ray = end - start;
            var reach = ray.Length();
            if (RaycastScenery(start, ray / reach, reach + WallMargin, out var distance))
            {
                length = MathF.Min(length, (distance - WallMargin) * full / reach);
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

        var direction = to / length;
        return RaycastScenery(centre, direction, length + WallMargin, out var distance)
            ? centre + (direction * MathF.Max(0.2f, distance - WallMargin))
            : position;
    }

    // The nearest scenery (not a moving body, not the rickshaw) along the ray.
    private bool RaycastScenery(Vector3 origin, Vector3 direction, float reach, out float distance)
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

            if (hit.Body is null && !IsPartOfTarget(hit.Collider.GameObject))
            {
                distance = travelled + hit.Distance;
                return true;
            }

            // A passing car or the like: look past it.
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
