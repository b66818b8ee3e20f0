using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// The driving camera: a spring arm behind the followed rickshaw that swings round after it, looks a
/// little ahead of the nose, and is pulled in when a building comes between the rickshaw and the lens.
/// </summary>
public sealed class RickshawCamera : Behaviour
{
    private const float Distance = 7.2f;
    private const float Height = 2.9f;
    private const float LookHeight = 1.3f;
    private const float LookAhead = 4f;

    // How quickly the arm swings after the heading and the lens after its spot, per second.
    private const float YawFollow = 3.2f;
    private const float PositionFollow = 9f;
    private const float WallMargin = 0.5f;

    private float _yaw;
    private bool _placed;

    /// <summary>The rickshaw followed.</summary>
    public Transform? Target { get; set; }

    /// <summary>The camera has been placed behind the rickshaw at least once since it was shown.</summary>
    public bool IsPlaced => _placed;

    /// <summary>Whether scenery stands on the segment from <paramref name="lens"/> to <paramref name="rickshaw"/>'s centre.</summary>
    public static bool Occluded(Vector3 lens, Transform rickshaw)
    {
        var centre = rickshaw.Position + (rickshaw.Up * 0.95f);
        var to = centre - lens;
        var length = to.Length();
        var body = rickshaw.GameObject.GetComponent<PhysicsBody>();
        return length > 1e-3f && Engine.Current.Physics.Raycast(lens, to / length, length, out var hit, body)
            && hit.Body is null;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => _placed = false;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Target is null || !Target.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Real time: the camera keeps up through the capture's slow motion.
        var dt = MathF.Min(Time.UnscaledDelta, 0.1f);
        var forward = Target.Forward with { Y = 0 };
        var heading = forward.LengthSquared() > 1e-4f ? MathF.Atan2(forward.X, forward.Z) : _yaw;
        if (!_placed)
        {
            _yaw = heading;
        }
        else
        {
            var error = MathF.IEEERemainder(heading - _yaw, MathF.Tau);
            _yaw += error * (1f - MathF.Exp(-YawFollow * dt));
        }

        var pivot = Target.Position + new Vector3(0, LookHeight + 0.9f, 0);
        var back = new Vector3(-MathF.Sin(_yaw), 0, -MathF.Cos(_yaw));
        var wanted = Target.Position + back * Distance + new Vector3(0, Height, 0);

        // Keep a wall from coming between the rickshaw and the lens: the ray starts above the
        // rickshaw's roof, clear of its own box.
        var arm = wanted - pivot;
        var length = arm.Length();
        if (length > 1e-3f && Engine.Current.Physics.Raycast(pivot, arm / length, length + WallMargin, out var hit)
            && !IsPartOfTarget(hit.Collider.GameObject))
        {
            wanted = pivot + arm / length * MathF.Max(1.2f, hit.Distance - WallMargin);
        }

        var position = _placed ? Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-PositionFollow * dt)) : wanted;
        Transform.Position = position;
        var look = Target.Position + new Vector3(0, LookHeight, 0) + new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw)) * LookAhead;
        Transform.Rotation = LookRotation(look - position);
        _placed = true;
    }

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
}
