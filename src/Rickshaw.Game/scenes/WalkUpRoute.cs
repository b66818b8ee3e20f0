using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// The passengers' way between the pavement and the bench: round the rickshaw to the opening in
/// the side of its tub (in front of the rear pillar), never through its body. The way is the two
/// points of the walk that ride on the rickshaw: an approach point, then the door. Boarding takes
/// the door on the passenger's own side; getting out, the door on the kerb's side.
/// </summary>
public static class WalkUpRoute
{
    /// <summary>Ground distance from the rickshaw's middle to a door, sideways.</summary>
    public const float DoorOut = 1.25f;

    /// <summary>Where the doors are along the rickshaw: at the opening in front of the rear pillars.</summary>
    public const float DoorAlong = -0.45f;

    // The rickshaw's footprint grown by a person's half width and a little: a walk that keeps out of
    // it keeps its body out of the rickshaw's.
    private const float ClearX = 0.7f + 0.35f;
    private const float ClearZ = 1.3f + 0.35f;

    // The corners a walk goes round, just outside the grown footprint.
    private const float CornerX = 1.2f;
    private const float CornerZ = 1.85f;

    // How far the kerb is looked for on either side, and how high above the road (below a kerb's top).
    private const float KerbReach = 9f;
    private const float KerbProbeHeight = 0.08f;

    /// <summary>The door of a side (-1 or +1, along the rickshaw's X) in the rickshaw's frame.</summary>
    public static Vector3 Door(int side) => new(side * DoorOut, 0f, DoorAlong);

    /// <summary>
    /// Sets the walk's approach point and door (children 0 and 1 of <paramref name="points"/>, which
    /// ride on the rickshaw) for a passenger at <paramref name="at"/> walking to the bench: the
    /// door on the passenger's side, straight there when nothing is in the way, else by the corner
    /// of the rickshaw nearer the passenger.
    /// </summary>
    public static void Board(Transform points, Vector3 at)
    {
        var local = Local(points, at);
        Place(points, local.X > 0f ? 1 : -1, local);
    }

    /// <summary>
    /// Sets the walk's door and approach point for getting out on <paramref name="side"/>: straight
    /// out of the door onto the pavement beside it.
    /// </summary>
    public static void GetOut(Transform points, int side)
    {
        var door = Door(side);
        points.GetChild(1).LocalPosition = door;
        points.GetChild(0).LocalPosition = door + new Vector3(side * 1.2f, 0f, -0.4f);
    }

    /// <summary>
    /// The side of <paramref name="rickshaw"/> (-1 or +1, along its X) the kerb is on: the nearer of
    /// the scenery low along the road on either side (a kerb, a parked car, a wall); 0 when there is
    /// none within reach either way.
    /// </summary>
    public static int KerbSide(Transform rickshaw)
    {
        var body = rickshaw.GameObject.GetComponent<PhysicsBody>();
        var origin = rickshaw.Position + (Vector3.UnitY * KerbProbeHeight) + Vector3.Transform(new Vector3(0f, 0f, DoorAlong), rickshaw.Rotation);
        var side = Vector3.Transform(Vector3.UnitX, rickshaw.Rotation) with { Y = 0f };
        if (side.LengthSquared() < 1e-6f)
        {
            return 0;
        }

        side = Vector3.Normalize(side);
        var plus = Reach(origin, side, body);
        var minus = Reach(origin, -side, body);
        return plus < minus ? 1 : minus < plus ? -1 : 0;
    }

    private static float Reach(Vector3 origin, Vector3 direction, PhysicsBody? body)
    {
        var travelled = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (!Engine.Current.Physics.Raycast(origin + (direction * travelled), direction, KerbReach - travelled, out var hit, body))
            {
                return float.PositiveInfinity;
            }

            if (hit.Body is null && !hit.Collider.IsTrigger)
            {
                return travelled + hit.Distance;
            }

            // Someone passing by: look past them.
            travelled += hit.Distance + 0.05f;
        }

        return float.PositiveInfinity;
    }

    private static void Place(Transform points, int side, Vector3 start)
    {
        var door = Door(side);
        var approach = Clear(start, door)
            ? PortableMath.Lerp(start with { Y = 0f }, door, 0.5f)
            : new Vector3(side * CornerX, 0f, start.Z > door.Z ? CornerZ : -CornerZ);
        points.GetChild(0).LocalPosition = approach;
        points.GetChild(1).LocalPosition = door;
    }

    // Whether the ground segment from `a` to `b` keeps out of the grown footprint (slab test on X and Z).
    private static bool Clear(Vector3 a, Vector3 b)
    {
        var near = 0f;
        var far = 1f;
        Span<float> start = [a.X, a.Z];
        Span<float> delta = [b.X - a.X, b.Z - a.Z];
        Span<float> half = [ClearX, ClearZ];
        for (var axis = 0; axis < 2; axis++)
        {
            if (MathF.Abs(delta[axis]) < 1e-6f)
            {
                if (MathF.Abs(start[axis]) > half[axis])
                {
                    return true;
                }

                continue;
            }

            var t0 = (-half[axis] - start[axis]) / delta[axis];
            var t1 = (half[axis] - start[axis]) / delta[axis];
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 Local(Transform frame, Vector3 world)
    {
        // The walk is part of the simulation (the traffic keeps clear of a walker): portable maths only.
        PortableMath.Invert(frame.LocalToWorld, out var inverse);
        return PortableMath.Transform(world, inverse);
    }
}
