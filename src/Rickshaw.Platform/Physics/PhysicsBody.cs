using System.Numerics;
using Jitter2.Dynamics;

namespace Rickshaw.Platform;

/// <summary>A rigid body on a Jitter2 body: its shape is the solid <see cref="BoxCollider"/>s on its object and below it, its pose drives the object's transform.</summary>
public sealed partial class PhysicsBody : Component
{
    /// <summary>Unity's default; a little spin loss keeps free bodies from turning for ever.</summary>
    public const float DefaultAngularDrag = 0.05f;

    /// <summary>Sliding friction of bodies and scenery unless changed.</summary>
    public const float DefaultFriction = 0.6f;

    private float _mass = 1f;
    private bool _isStatic;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeAll;
    private bool _freezePositionX;
    private bool _freezePositionY;
    private bool _freezePositionZ;
    private bool _freezeRotationX;
    private bool _freezeRotationY;
    private bool _freezeRotationZ;
    private float _linearDrag;
    private float _angularDrag = DefaultAngularDrag;
    private float _friction = DefaultFriction;
    private float _restitution;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;

    // Velocities of a body that is not in the Jitter2 world yet (or any more).
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Forces and torques gathered since the last step; the next step turns them into velocity.
    private Vector3 _force;
    private Vector3 _torque;

    /// <summary>Mass in kilograms; the inertia follows the colliders' shape.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive finite number.");
            }

            _mass = value;
            Rb?.SetMassInertia(value);
        }
    }

    /// <summary>Never moves by itself; follows its transform when game code moves it.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set => SetMotionFlag(ref _isStatic, value);
    }

    /// <summary>Moved only through its transform; pushes dynamic bodies out of its way.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => SetMotionFlag(ref _isKinematic, value);
    }

    /// <summary>Falls at 9.81 m/s² while dynamic.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => SetMotionFlag(ref _useGravity, value);
    }

    /// <summary>Locks every position and rotation axis: setting it stops the body where it is, clearing it lets it move again.</summary>
    public bool FreezeAll
    {
        get => _freezeAll;
        set
        {
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                _force = Vector3.Zero;
                _torque = Vector3.Zero;
            }

            SetMotionFlag(ref _freezeAll, value);
        }
    }

    /// <summary>No movement along world X.</summary>
    public bool FreezePositionX
    {
        get => _freezePositionX;
        set => SetMotionFlag(ref _freezePositionX, value);
    }

    /// <summary>No movement along world Y.</summary>
    public bool FreezePositionY
    {
        get => _freezePositionY;
        set => SetMotionFlag(ref _freezePositionY, value);
    }

    /// <summary>No movement along world Z.</summary>
    public bool FreezePositionZ
    {
        get => _freezePositionZ;
        set => SetMotionFlag(ref _freezePositionZ, value);
    }

    /// <summary>No rotation about world X.</summary>
    public bool FreezeRotationX
    {
        get => _freezeRotationX;
        set => SetMotionFlag(ref _freezeRotationX, value);
    }

    /// <summary>No rotation about world Y.</summary>
    public bool FreezeRotationY
    {
        get => _freezeRotationY;
        set => SetMotionFlag(ref _freezeRotationY, value);
    }

    /// <summary>No rotation about world Z.</summary>
    public bool FreezeRotationZ
    {
        get => _freezeRotationZ;
        set => SetMotionFlag(ref _freezeRotationZ, value);
    }

    /// <summary>Linear damping per second: each step multiplies the velocity by 1 / (1 + drag · dt).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = NonNegative(value);
            ApplyDamping();
        }
    }

    /// <summary>Angular damping per second: each step multiplies the spin by 1 / (1 + drag · dt).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value);
            ApplyDamping();
        }
    }

    /// <summary>Coefficient of friction against other bodies and scenery.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = NonNegative(value);
            if (Rb is not null)
            {
                Rb.Friction = _friction;
            }
        }
    }

    /// <summary>Bounciness, 0 (none) to 1 (elastic).</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(NonNegative(value), 0f, 1f);
            if (Rb is not null)
            {
                Rb.Restitution = _restitution;
            }
        }
    }

    /// <summary>Centre of mass in the object's local frame (unscaled); the colliders' centroid until set, and a low one keeps a three-wheeler upright.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException("Centre of mass must be finite.", nameof(value));
            }

            _centerOfMass = value;
            _centerOfMassSet = true;
            ShapesDirty = true;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>Linear velocity in world space, metres per second (zero for a static body).</summary>
    public Vector3 Velocity
    {
        get => _isStatic ? Vector3.Zero : Rb is { } rb ? rb.Velocity.ToNumerics() : _velocity;
        set
        {
            RequireFinite(value, nameof(value));
            if (_isStatic)
            {
                return;
            }

            if (Rb is { } rb)
            {
                rb.Velocity = value.ToJitter();
            }
            else if (!_freezeAll)
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second about the vector's axis (right-handed).</summary>
    public Vector3 AngularVelocity
    {
        get => _isStatic ? Vector3.Zero : Rb is { } rb ? rb.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            RequireFinite(value, nameof(value));
            if (_isStatic)
            {
                return;
            }

            if (Rb is { } rb)
            {
                rb.AngularVelocity = value.ToJitter();
            }
            else if (!_freezeAll)
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>True while Jitter2 has put the body to sleep because it came to rest.</summary>
    public bool IsSleeping => Rb is { IsActive: false, MotionType: MotionType.Dynamic };

    /// <summary>
    /// True while the body is drawn between its poses before and after the last physics step rather
    /// than at its transform: it is simulated (dynamic, not frozen), that step moved it, and nothing
    /// has moved its object since (a reset, a placement by game code, a scene load or a body just made
    /// or shown draws at its transform: a jump is never smoothed over).
    /// </summary>
    public bool IsDrawnBetweenSteps =>
        _hasStepPose && Rb is not null && Transform.Version == _stepPoseVersion
        && (_stepFromPosition != _stepToPosition || _stepFromRotation != _stepToRotation);

    /// <summary>
    /// Where the object is drawn this frame, in world space: <see cref="Time.FixedAlpha"/> of the way
    /// from its pose before the last physics step to its pose after it, which is its transform; its
    /// transform itself when <see cref="IsDrawnBetweenSteps"/> is false. Only drawing and the camera
    /// use it: the game and the physics go on from the transform.
    /// </summary>
    public void GetDrawPose(out Vector3 position, out Quaternion rotation)
    {
        if (IsDrawnBetweenSteps)
        {
            var alpha = Time.FixedAlpha;
            position = Vector3.Lerp(_stepFromPosition, _stepToPosition, alpha);
            rotation = Quaternion.Normalize(Quaternion.Slerp(_stepFromRotation, _stepToRotation, alpha));
            return;
        }

        var t = Transform;
        position = t.Position;
        rotation = t.Rotation;
    }

    /// <summary>
    /// The matrix that takes the object's world placement, and every placement under it, to where
    /// they are drawn this frame (row vectors, as System.Numerics multiplies): world · offset. False,
    /// with the identity, when the object is drawn at its transform.
    /// </summary>
    public bool TryGetDrawOffset(out Matrix4x4 offset)
    {
        if (!IsDrawnBetweenSteps)
        {
            offset = Matrix4x4.Identity;
            return false;
        }

        GetDrawPose(out var position, out var rotation);
        var t = Transform;
        var turn = Quaternion.Normalize(rotation * Quaternion.Conjugate(t.Rotation));
        offset = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position);
        return true;
    }

    /// <summary>The drawn pose (<see cref="GetDrawPose"/>) of the body on <paramref name="transform"/>'s object, or the transform's own pose when it carries none.</summary>
    public static void GetDrawPose(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        if (transform.GameObject.GetComponent<PhysicsBody>() is { IsDestroyed: false } body)
        {
            body.GetDrawPose(out position, out rotation);
            return;
        }

        position = transform.Position;
        rotation = transform.Rotation;
    }

    /// <summary>Adds a world-space force through the centre of mass for the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        RequireFinite(force, nameof(force));
        _force += force;
    }

    /// <summary>Adds a world-space force at a world point for the next physics step; off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        RequireFinite(force, nameof(force));
        RequireFinite(worldPoint, nameof(worldPoint));
        _force += force;
        _torque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Adds a world-space torque for the next physics step; like a force, the body's inertia divides it over the step.</summary>
    public void AddTorque(Vector3 torque)
    {
        RequireFinite(torque, nameof(torque));
        _torque += torque;
    }

    /// <summary>Changes the velocity at once by an impulse (newton-seconds) through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        RequireFinite(impulse, nameof(impulse));
        if (_isStatic || _isKinematic || _freezeAll)
        {
            return;
        }

        if (Rb is { } rb)
        {
            var j = impulse.ToJitter();
            rb.ApplyImpulse(j);
        }
        else
        {
            _velocity += impulse / _mass;
        }
    }

    /// <summary>Velocity of a world point carried by the body (its linear velocity plus the spin's share).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Goes back to the colliders' centroid as the centre of mass.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        ShapesDirty = true;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => NeedsSync = true;

    /// <inheritdoc/>
    protected override void OnDisable() => NeedsSync = true;

    private static float NonNegative(float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be zero or more.");

    private static void RequireFinite(Vector3 value, string name)
    {
        if (!JitterMath.IsFinite(value))
        {
            throw new ArgumentException("Must be finite.", name);
        }
    }

    private void SetMotionFlag(ref bool flag, bool value)
    {
        if (flag == value)
        {
            return;
        }

        flag = value;

        // A body that stops being simulated is drawn where it stands.
        _hasStepPose = false;
        ApplyMotion();
    }
}
