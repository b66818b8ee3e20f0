namespace Rickshaw.Platform;

// How much a piece of scenery holds a body that scrapes along it.
public sealed partial class BoxCollider
{
    private float _friction = PhysicsBody.DefaultFriction;

    /// <summary>
    /// Sliding friction of scenery against the bodies that touch it (0 slides freely); a body's part
    /// uses its body's. Where two meet, the higher of the two holds, so a body that should slide
    /// along scenery needs a low one of its own too.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be zero or more.");
            }

            _friction = value;
            GeometryVersion++;
            World?.MarkDirty(this, changed: true);
        }
    }
}
