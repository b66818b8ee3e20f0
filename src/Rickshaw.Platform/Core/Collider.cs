namespace Rickshaw.Platform;

/// <summary>A collision shape on an object; a trigger collider is a zone that reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A zone: overlap is reported to the bodies' behaviours, nothing is pushed.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Called when the shape or its role changed, for the physics world to take up at its next sync.</summary>
    private protected virtual void ShapeChanged()
    {
    }

    /// <summary>Shortcut for the zone's tag.</summary>
    public string Tag => GameObject.Tag;
}
