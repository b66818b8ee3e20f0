using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>A collider's box inside a body's compound shape, placed relative to the body's centre of mass.</summary>
internal sealed class BodyShape : TransformedShape
{
    public BodyShape(BoxCollider collider, JVector size, JVector translation, JMatrix rotation, float bevelAcross = 0f, float bevelAlong = 0f)
        : base(Inner(size, bevelAcross, bevelAlong), translation, rotation) => Collider = collider;

    public BoxCollider Collider { get; }

    // The box, or with its front vertical edges cut away: the hull of its back corners, the points
    // where the cuts start on the sides, and the narrower front face's corners.
    private static RigidBodyShape Inner(JVector size, float across, float along)
    {
        if (across <= 0f || along <= 0f)
        {
            return new BoxShape(size);
        }

        var h = size * 0.5f;
        var points = new List<JVector>(12);
        foreach (var y in new[] { -h.Y, h.Y })
        {
            foreach (var x in new[] { -1f, 1f })
            {
                points.Add(new JVector(x * h.X, y, -h.Z));
                points.Add(new JVector(x * h.X, y, h.Z - along));
                points.Add(new JVector(x * (h.X - across), y, h.Z));
            }
        }

        return new PointCloudShape(points);
    }
}

/// <summary>A scenery collider's box on its own static Jitter2 body, which sits at the box's centre.</summary>
internal sealed class SceneryShape : BoxShape
{
    public SceneryShape(BoxCollider collider, JVector size)
        : base(size) => Collider = collider;

    public BoxCollider Collider { get; }
}
