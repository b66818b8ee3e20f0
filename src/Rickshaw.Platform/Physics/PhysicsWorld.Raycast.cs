using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rickshaw.Platform;

// Rays go through Jitter2's dynamic tree, which holds only solid colliders: zones are never hit.
public sealed partial class PhysicsWorld
{
    // Cached once so that a ray allocates nothing; the ignored body is passed through a field.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private RigidBody? _rayIgnore;

    /// <summary>Casts a ray against solid colliders; returns the nearest hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, null);

    /// <summary>Casts a ray against solid colliders, skipping <paramref name="ignore"/>'s (a wheel's ray past its own car); returns the nearest hit. A collider around the origin is not hit.</summary>
    /// <remarks>Colliders added, shown, hidden or resized count at once; transforms moved by game code count from the next physics step or <see cref="SyncTransforms"/>.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, PhysicsBody? ignore)
    {
        hit = default;
        var length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f) || !JitterMath.IsFinite(origin))
        {
            return false;
        }

        // Polling every collider's transform would cost more than the ray itself in a large city,
        // so only pending additions and removals are synced here (as Unity does by default).
        if (_changed)
        {
            Sync();
        }

        var unit = direction / length;
        _rayIgnore = ignore?.Rb;
        bool found;
        IDynamicTreeProxy? proxy;
        Jitter2.LinearMath.JVector normal;
        float lambda;
        try
        {
            found = _world.DynamicTree.RayCast(
                origin.ToJitter(), unit.ToJitter(), MathF.Min(maxDistance, float.MaxValue), _rayPre, _rayPost,
                out proxy, out normal, out lambda);
        }
        finally
        {
            _rayIgnore = null;
        }

        var collider = proxy switch
        {
            BodyShape s => s.Collider,
            SceneryShape s => s.Collider,
            _ => null,
        };
        if (!found || collider is null)
        {
            return false;
        }

        hit = new RaycastHit(collider, origin + (unit * lambda), Vector3.Normalize(normal.ToNumerics()), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody: { } rb } && (_rayIgnore is null || rb != _rayIgnore);

    // Jitter2 reports a ray that starts inside a box as a hit at distance zero.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
