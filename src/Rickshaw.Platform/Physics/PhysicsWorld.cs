using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The Jitter2 world of rigid bodies and the platform's own trigger zones.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Called for every component that wakes; bodies and colliders join the world here.</summary>
    internal void Register(Component component)
    {
    }

    /// <summary>Called when a component is destroyed.</summary>
    internal void Unregister(Component component)
    {
    }

    /// <summary>Advances the bodies by one physics step.</summary>
    internal void Step(float dt)
    {
    }

    /// <summary>Reports zone enter, stay and exit to the behaviours of the bodies' objects.</summary>
    internal void ReportZones()
    {
    }

    /// <summary>Casts a ray against solid colliders; returns the nearest hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
