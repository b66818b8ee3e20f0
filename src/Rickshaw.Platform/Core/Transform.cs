using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Placement of an object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    // The colliders on this object that the physics world syncs when it moves (few, and usually none).
    private List<BoxCollider>? _colliders;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Counts changes so that caches (renderer chunks, bounds) can tell when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The n-th direct child, in the order the children were attached.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : PortableMath.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            PortableMath.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = PortableMath.Transform(value, inverse);
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Euler angles in degrees (yaw about Y, pitch about X, roll about Z), world space.</summary>
    public Vector3 EulerAngles
    {
        set => Rotation = PortableMath.FromYawPitchRoll(
            value.Y * MathF.PI / 180f, value.X * MathF.PI / 180f, value.Z * MathF.PI / 180f);
    }

    /// <summary>The world-space forward direction (+Z).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world-space right direction (+X).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world-space up direction (+Y).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Scale, rotation and translation relative to the parent.</summary>
    /// <remarks>Multiplied by <see cref="PortableMath"/>: the simulation places bodies and zones by it.</remarks>
    public Matrix4x4 LocalMatrix =>
        PortableMath.Multiply(
            PortableMath.Multiply(Matrix4x4.CreateScale(_localScale), Matrix4x4.CreateFromQuaternion(_localRotation)),
            Matrix4x4.CreateTranslation(_localPosition));

    /// <summary>The matrix that takes local points to world space.</summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : PortableMath.Multiply(LocalMatrix, Parent.LocalToWorld);

    /// <summary>Copies a point's world position, then its world rotation.</summary>
    public void PlaceAt(Transform point)
    {
        Position = point.Position;
        Rotation = point.Rotation;
    }

    /// <summary>Turns so that forward points at a world position (about the vertical axis only).</summary>
    public void LookAtFlat(Vector3 target)
    {
        var d = target - Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    /// <summary>Moves under a new parent (null for the scene root), by default keeping the world placement.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{GameObject.Name} cannot be parented under its own child.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent._children.Remove(this);
            GameObject.Scene.ShapeChanged();
        }

        Parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.GameObject.Scene);
            GameObject.Scene.ShapeChanged();
        }

        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                worldScale.X / NonZero(parentScale.X), worldScale.Y / NonZero(parentScale.Y), worldScale.Z / NonZero(parentScale.Z));
        }

        Touch();
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive && GameObject.Scene.IsLive)
        {
            GameObject.HierarchyActiveChanged(isActive);
        }
    }

    /// <summary>The product of the scales down the hierarchy (ignoring rotation shear).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Converts a local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => PortableMath.Transform(local, LocalToWorld);

    /// <summary>Converts a world point to this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        PortableMath.Invert(LocalToWorld, out var inverse);
        return PortableMath.Transform(world, inverse);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>Tells <paramref name="collider"/> whenever this transform or one above it changes.</summary>
    internal void Watch(BoxCollider collider) => (_colliders ??= new List<BoxCollider>(1)).Add(collider);

    internal void Unwatch(BoxCollider collider) => _colliders?.Remove(collider);

    private void Touch()
    {
        Version++;
        if (_colliders is { } colliders)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                colliders[i].TransformMoved();
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Touch();
        }
    }
}
