using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>A box-shaped collider: part of the nearest <see cref="PhysicsBody"/> above it, static scenery without one, or a zone when <see cref="Collider.IsTrigger"/>.</summary>
public sealed partial class BoxCollider : Collider
{
    // Jitter2 cannot invert the inertia of a flat box, and a zero-width wall should still stop things.
    internal const float MinExtent = 1e-3f;

    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private OrientedBox _worldBox;
    private int _worldBoxTransformVersion = -1;
    private int _worldBoxGeometryVersion = -1;
    private bool _needsSync = true;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryVersion++;
            World?.MarkDirty(this, changed: true);
        }
    }

    /// <summary>Full extents of the box in the object's local space; the transform's lossy scale multiplies them.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryVersion++;
            World?.MarkDirty(this, changed: true);
        }
    }

    /// <summary>The body this collider is part of, or null for scenery and free-standing zones.</summary>
    public PhysicsBody? AttachedBody => Role is ColliderRole.BodyPart or ColliderRole.Zone ? Owner : null;

    internal int GeometryVersion { get; private set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>The transform, held directly so that polling thousands of colliders stays cheap.</summary>
    internal Transform? Watched { get; set; }

    internal ColliderRole Role { get; set; }

    internal PhysicsBody? Owner { get; set; }

    /// <summary>The static Jitter2 body of a scenery collider.</summary>
    internal RigidBody? Scenery { get; set; }

    internal JVector ScenerySize { get; set; }

    /// <summary>Shown, hidden or registered since the last sync.</summary>
    internal bool NeedsSync
    {
        get => _needsSync;
        set
        {
            _needsSync = value;
            if (value)
            {
                World?.MarkDirty(this, changed: true);
            }
        }
    }

    internal int SyncedTransformVersion { get; set; } = -1;

    internal int SyncedGeometryVersion { get; set; } = -1;

    internal bool SyncedTrigger { get; set; }

    internal bool InZoneList { get; set; }

    /// <summary>Waiting in the world's list of colliders to look at in its next sync.</summary>
    internal bool InDirtyList { get; set; }

    /// <summary>Set at the start of a zone pass for a destroyed zone, whose exits that pass reports; then it leaves the list.</summary>
    internal bool PurgeAfterPass { get; set; }

    /// <summary>Placement relative to the owner body's transform, to notice a part that moved on its own.</summary>
    internal Vector3 PartCenter { get; set; }

    internal Quaternion PartRotation { get; set; }

    internal Vector3 PartSize { get; set; }

    /// <summary>The box in world space, recomputed only when the transform or the geometry changed.</summary>
    internal OrientedBox WorldBox
    {
        get
        {
            var t = Transform;
            if (t.Version != _worldBoxTransformVersion || GeometryVersion != _worldBoxGeometryVersion)
            {
                _worldBox = new OrientedBox(t.TransformPoint(_center), t.Rotation, WorldSize() * 0.5f);
                _worldBoxTransformVersion = t.Version;
                _worldBoxGeometryVersion = GeometryVersion;
            }

            return _worldBox;
        }
    }

    /// <summary>Full extents in world units, never thinner than <see cref="MinExtent"/>.</summary>
    internal Vector3 WorldSize() => Vector3.Max(Vector3.Abs(_size * Transform.LossyScale), new Vector3(MinExtent));

    /// <summary>The transform (or one above it) moved: the next physics step looks at this collider; a ray before it does not.</summary>
    internal void TransformMoved() => World?.MarkDirty(this, changed: false);

    private protected override void ShapeChanged() => World?.MarkDirty(this, changed: true);

    /// <inheritdoc/>
    protected override void OnEnable() => NeedsSync = true;

    /// <inheritdoc/>
    protected override void OnDisable() => NeedsSync = true;
}

/// <summary>What a collider currently is to the physics world.</summary>
internal enum ColliderRole
{
    /// <summary>Not taking part (inactive, or not yet synced).</summary>
    None,

    /// <summary>A static Jitter2 body of its own.</summary>
    Scenery,

    /// <summary>A box of its owner body's compound shape.</summary>
    BodyPart,

    /// <summary>A trigger volume tested against the bodies after each step.</summary>
    Zone,
}
