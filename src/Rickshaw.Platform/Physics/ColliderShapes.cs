using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>A collider's box inside a body's compound shape, placed relative to the body's centre of mass.</summary>
internal sealed class BodyShape : TransformedShape
{
    public BodyShape(BoxCollider collider, JVector size, JVector translation, JMatrix rotation)
        : base(new BoxShape(size), translation, rotation) => Collider = collider;

    public BoxCollider Collider { get; }
}

/// <summary>A scenery collider's box on its own static Jitter2 body, which sits at the box's centre.</summary>
internal sealed class SceneryShape : BoxShape
{
    public SceneryShape(BoxCollider collider, JVector size)
        : base(size) => Collider = collider;

    public BoxCollider Collider { get; }
}
