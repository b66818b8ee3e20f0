namespace Rickshaw.Platform;

/// <summary>A collision shape on an object; a trigger collider is a zone that reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    /// <summary>A zone: overlap is reported to the bodies' behaviours, nothing is pushed.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Shortcut for the zone's tag.</summary>
    public string Tag => GameObject.Tag;
}
