using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>The Jitter2 world of rigid bodies and the platform's own trigger zones.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Downward acceleration of bodies that use gravity, m/s².</summary>
    public const float Gravity = 9.81f;

    // Jitter2 advises steps of at most 1/60 s, so each 0.02 s physics step is solved in two
    // substeps; one Step call detects collisions once and pays Jitter2's fixed cost once.
    private const int Substeps = 2;

    // A Jitter2 world holds unmanaged buffers and has no finalizer; there is one engine at a time, so
    // the world of the previous engine is released when the next one starts.
    private static PhysicsWorld? _latest;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<BoxCollider> _subtree = new();

    // The colliders that were registered, shown, hidden, moved, resized or turned into or out of
    // zones since the last sync: only they are looked at, not the city's thousands of still boxes.
    private readonly List<BoxCollider> _dirty = new();
    private bool _purge;
    private bool _changed;
    private bool _reporting;
    private bool _disposed;

    /// <summary>Creates the world in Jitter2's deterministic, single-threaded configuration.</summary>
    internal PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Substeps,
            Gravity = new JVector(0f, -Gravity, 0f),
        };
        _rayPre = RayPre;
        _rayPost = RayPost;
        WarmUp();
        Interlocked.Exchange(ref _latest, this)?.Dispose();
    }

    // The warm-up's bodies: two layers of a grid, each body touching its neighbours, the one below
    // and the floor, so that every shard of the library's table of touching pairs gets entries.
    private const int WarmUpSide = 8;

    // Jitter2 makes its tables of touching pairs (kept in shards), its islands' sets and its
    // contact-sorting lists on first use and keeps them: a grid of bodies dropped far below the city
    // onto a floor and a kinematic slab, stepped, then taken away again before anything of a scene
    // joins, so that the first bumps of a level find room made and allocate nothing mid-play.
    private void WarmUp()
    {
        const float y = -5000f;
        var floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, y, 0f);
        floor.MotionType = MotionType.Static;
        var slab = _world.CreateRigidBody();
        slab.AddShape(new BoxShape(6f, 1f, 6f));
        slab.Position = new JVector(14f, y + 1f, 0f);
        slab.MotionType = MotionType.Kinematic;
        var bodies = new RigidBody[(2 * WarmUpSide * WarmUpSide) + 1];
        for (var i = 0; i < bodies.Length; i++)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var layer = i / (WarmUpSide * WarmUpSide);
            var cell = i % (WarmUpSide * WarmUpSide);
            // A hair closer than their size, so that neighbours touch from the first step; the last on the slab.
            b.Position = i == bodies.Length - 1
                ? new JVector(14f, y + 1.95f, 0f)
                : new JVector((cell % WarmUpSide) * 0.98f, y + 0.95f + (layer * 0.98f), (cell / WarmUpSide) * 0.98f);
            bodies[i] = b;
        }

        _world.Step(1f / 60f, multiThread: false);

        foreach (var b in bodies)
        {
            _world.Remove(b);
        }

        _world.Remove(slab);
        _world.Remove(floor);
    }

    // Room for a body's first touches, made when it joins rather than on its first bump in play.
    private const int ContactRoom = 8;

    /// <summary>
    /// Gives a new Jitter2 body room in its lists of contacts (and, for a body that moves, of the
    /// bodies it touches) at once: Jitter2 makes them on a body's first touch, which would allocate
    /// in the middle of a level, on the frame of the first bump into each post, wall or vehicle.
    /// </summary>
    internal static void ReserveContacts(RigidBody rb, bool moves)
    {
        BodyContacts(rb).EnsureCapacity(ContactRoom);
        if (moves)
        {
            BodyConnections(rb).EnsureCapacity(ContactRoom);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(RigidBody rb);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> BodyConnections(RigidBody rb);

    /// <summary>Every body that has joined the world, in the order they joined (destroyed ones until the next step purges them).</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Bodies currently simulated (active objects).</summary>
    public int BodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in _bodies)
            {
                n += b.Rb is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Called for every component that wakes; bodies and colliders join the world here.</summary>
    internal void Register(Component component)
    {
        switch (component)
        {
            case PhysicsBody body:
                body.World = this;
                body.NeedsSync = true;
                _bodies.Add(body);

                // Colliders that were scenery until now become this body's parts.
                body.GameObject.GetComponentsInChildren(_subtree);
                foreach (var c in _subtree)
                {
                    c.NeedsSync = true;
                }

                _subtree.Clear();
                break;
            case BoxCollider collider:
                collider.World = this;
                collider.Watched = collider.Transform;
                collider.Transform.Watch(collider);
                collider.NeedsSync = true;
                _colliders.Add(collider);
                break;
        }
    }

    /// <summary>Called when a component is destroyed.</summary>
    internal void Unregister(Component component)
    {
        switch (component)
        {
            case PhysicsBody body when body.World == this:
                body.RemoveFrom(_world);
                foreach (var part in body.Parts)
                {
                    part.Role = ColliderRole.None;
                    part.Owner = null;
                    part.NeedsSync = true;
                }

                body.Parts.Clear();
                body.ZonesInside.Clear();
                _purge = true;
                break;
            case BoxCollider collider when collider.World == this:
                Leave(collider);
                collider.Watched?.Unwatch(collider);
                _purge = true;
                break;
        }
    }

    /// <summary>Advances the bodies by one physics step.</summary>
    internal void Step(float dt)
    {
        if (_disposed)
        {
            return;
        }

        Sync();
        foreach (var body in _bodies)
        {
            if (body.Rb is not null)
            {
                body.PreStep(dt);
            }
        }

        _world.Step(dt, multiThread: false);

        foreach (var body in _bodies)
        {
            if (body.Rb is not null)
            {
                body.PostStep();
            }
        }
    }

    /// <summary>Pushes transforms that game code moved since the last physics step to the bodies and scenery now, for rays cast before the next step.</summary>
    public void SyncTransforms()
    {
        if (!_disposed)
        {
            Sync();
        }
    }

    internal void MarkChanged() => _changed = true;

    /// <summary>Puts a collider on the list for the next sync; <paramref name="changed"/> (an addition, removal or new shape) makes rays sync first too.</summary>
    internal void MarkDirty(BoxCollider c, bool changed)
    {
        _changed |= changed;
        if (!c.InDirtyList)
        {
            c.InDirtyList = true;
            _dirty.Add(c);
        }
    }

    /// <summary>Brings the Jitter2 world up to date with the scene: shown and hidden objects, new roles, moved transforms, changed shapes.</summary>
    private void Sync()
    {
        if (_purge && !_reporting)
        {
            _colliders.RemoveAll(static c => c.IsDestroyed);
            _bodies.RemoveAll(static b => b.IsDestroyed);
            _purge = false;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsDestroyed || !body.NeedsSync)
            {
                continue;
            }

            body.NeedsSync = false;
            if (body.IsActive && body.Rb is null)
            {
                body.AddTo(_world);
            }
            else if (!body.IsActive && body.Rb is not null)
            {
                body.RemoveFrom(_world);
            }
        }

        // Read by index: a sync may put another collider on the list, which is then synced too.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.InDirtyList = false;
            if (!c.IsDestroyed && c.World == this && (c.NeedsSync || c.Watched!.Version != c.SyncedTransformVersion
                || c.GeometryVersion != c.SyncedGeometryVersion || c.IsTrigger != c.SyncedTrigger))
            {
                SyncCollider(c);
            }
        }

        _dirty.Clear();

        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Rb is not { } rb)
            {
                continue;
            }

            if (body.ShapesDirty)
            {
                body.RebuildShapes();
            }
            else if (rb.MotionType != MotionType.Kinematic && body.Transform.Version != body.SyncedVersion)
            {
                body.PlaceAtTransform();
            }
        }

        _changed = false;
    }

    private void SyncCollider(BoxCollider c)
    {
        c.NeedsSync = false;
        c.SyncedTransformVersion = c.Transform.Version;
        c.SyncedGeometryVersion = c.GeometryVersion;
        c.SyncedTrigger = c.IsTrigger;

        var role = ColliderRole.None;
        PhysicsBody? owner = null;
        if (c.IsActive)
        {
            owner = FindOwner(c);
            role = c.IsTrigger ? ColliderRole.Zone : owner is null ? ColliderRole.Scenery : ColliderRole.BodyPart;
        }

        if (role != c.Role || owner != c.Owner)
        {
            Leave(c);
            Enter(c, role, owner);
        }
        else if (role == ColliderRole.Scenery)
        {
            PlaceScenery(c);
        }
        else if (role == ColliderRole.BodyPart && owner!.PartMoved(c))
        {
            owner.ShapesDirty = true;
        }
    }

    private void Enter(BoxCollider c, ColliderRole role, PhysicsBody? owner)
    {
        c.Role = role;
        c.Owner = owner;
        switch (role)
        {
            case ColliderRole.Scenery:
                var rb = _world.CreateRigidBody();
                ReserveContacts(rb, moves: false);
                rb.MotionType = MotionType.Static;
                rb.Tag = c;
                c.Scenery = rb;
                PlaceScenery(c);
                break;
            case ColliderRole.BodyPart:
                owner!.Parts.Add(c);
                owner.ShapesDirty = true;
                break;
            case ColliderRole.Zone when !c.InZoneList:
                c.InZoneList = true;
                _zones.Add(c);
                break;
        }
    }

    /// <summary>Undoes the collider's current role; a zone stays listed so that its overlaps can still exit.</summary>
    private void Leave(BoxCollider c)
    {
        switch (c.Role)
        {
            case ColliderRole.Scenery when c.Scenery is not null:
                if (!_world.IsDisposed)
                {
                    _world.Remove(c.Scenery);
                }

                c.Scenery = null;
                c.ScenerySize = default;
                break;
            case ColliderRole.BodyPart when c.Owner is not null:
                c.Owner.Parts.Remove(c);
                c.Owner.ShapesDirty = true;
                break;
        }

        c.Role = ColliderRole.None;
        c.Owner = null;
    }

    private static void PlaceScenery(BoxCollider c)
    {
        var rb = c.Scenery!;
        var size = c.WorldSize().ToJitter();
        if (!size.Equals(c.ScenerySize))
        {
            rb.ClearShapes(MassInertiaUpdateMode.Preserve);
            rb.AddShape(new SceneryShape(c, size), MassInertiaUpdateMode.Preserve);
            c.ScenerySize = size;
        }

        rb.Friction = c.Friction;

        var t = c.Transform;
        rb.Position = t.TransformPoint(c.Center).ToJitter();
        rb.Orientation = t.Rotation.ToJitter();
    }

    /// <summary>The nearest body of this world on the collider's object or above it.</summary>
    private PhysicsBody? FindOwner(BoxCollider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PhysicsBody>() is { IsDestroyed: false } body && body.World == this)
            {
                return body;
            }
        }

        return null;
    }

    private void Dispose()
    {
        _disposed = true;
        foreach (var body in _bodies)
        {
            body.RemoveFrom(_world);
        }

        foreach (var c in _colliders)
        {
            c.Scenery = null;
        }

        _world.Dispose();
    }
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the hit collider belongs to, or null for scenery.</summary>
    public PhysicsBody? Body => (Collider as BoxCollider)?.AttachedBody;
}
