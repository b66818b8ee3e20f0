using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

// How a body meets its Jitter2 counterpart: creation, compound shape, transform sync and the step's forces.
public sealed partial class PhysicsBody
{
    // A kinematic body that jumps further than this in one step is placed, not swept: sweeping
    // would fling whatever lies on the way (250 m/s at 0.02 s steps).
    private const float KinematicTeleportDistance = 5f;

    // Jitter2 lets a body sleep once it moved less than this for a second; its default (0.316 rad/s
    // and m/s) would visibly stop a slowly coasting turntable.
    private static readonly (float Angular, float Linear) SleepThreshold = (0.05f, 0.05f);

    private JVector _writtenPosition;
    private JQuaternion _writtenOrientation;
    private bool _wasAwake;

    // The transform's world pose before and after the last physics step, and the transform's version
    // just after it: drawing glides between the two for as long as nothing else has moved the object.
    private Vector3 _stepFromPosition;
    private Quaternion _stepFromRotation;
    private Vector3 _stepToPosition;
    private Quaternion _stepToRotation;
    private int _stepPoseVersion;
    private bool _hasStepPose;
    private bool _needsSync = true;
    private bool _shapesDirty = true;

    internal PhysicsWorld? World { get; set; }

    /// <summary>The Jitter2 body while the object is active.</summary>
    internal RigidBody? Rb { get; private set; }

    /// <summary>The solid colliders that make up the shape, in the order they joined.</summary>
    internal List<BoxCollider> Parts { get; } = new();

    /// <summary>Zones this body overlapped after the last step.</summary>
    internal HashSet<BoxCollider> ZonesInside { get; } = new();

    /// <summary>Shown, hidden or registered since the last sync.</summary>
    internal bool NeedsSync
    {
        get => _needsSync;
        set
        {
            _needsSync = value;
            if (value)
            {
                World?.MarkChanged();
            }
        }
    }

    /// <summary>The compound shape or the centre of mass must be rebuilt at the next sync.</summary>
    internal bool ShapesDirty
    {
        get => _shapesDirty;
        set
        {
            _shapesDirty = value;
            if (value)
            {
                World?.MarkChanged();
            }
        }
    }

    /// <summary>The transform's version when the body and the transform last agreed.</summary>
    internal int SyncedVersion { get; private set; } = -1;

    /// <summary>Creates the Jitter2 body; the next sync builds its shape and places it.</summary>
    internal void AddTo(World world)
    {
        var rb = world.CreateRigidBody();
        PhysicsWorld.ReserveContacts(rb, moves: true);
        rb.Tag = this;
        rb.DeactivationThreshold = SleepThreshold;
        rb.Friction = _friction;
        rb.Restitution = _restitution;
        Rb = rb;
        _hasStepPose = false;
        ApplyDamping();
        ApplyMotion();
        ShapesDirty = true;
        if (rb.MotionType == MotionType.Dynamic && !_freezeAll)
        {
            rb.Velocity = _velocity.ToJitter();
            rb.AngularVelocity = _angularVelocity.ToJitter();
        }
    }

    /// <summary>Takes the body out of the world; when it returns it starts from rest.</summary>
    internal void RemoveFrom(World world)
    {
        if (Rb is null)
        {
            return;
        }

        if (!world.IsDisposed)
        {
            world.Remove(Rb);
        }

        Rb = null;
        _hasStepPose = false;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        ShapesDirty = true;
    }

    /// <summary>Rebuilds the compound shape from the parts, relative to the centre of mass, and places the body at its transform.</summary>
    internal void RebuildShapes()
    {
        var rb = Rb!;
        var t = Transform;
        var position = t.Position;
        var inverse = Quaternion.Conjugate(t.Rotation);
        var weighted = Vector3.Zero;
        var volume = 0f;
        foreach (var part in Parts)
        {
            var pt = part.Transform;
            var size = part.WorldSize();
            part.PartCenter = Vector3.Transform(pt.TransformPoint(part.Center) - position, inverse);
            part.PartRotation = Quaternion.Normalize(inverse * pt.Rotation);
            part.PartSize = size;
            part.PartBevel = BoxCollider.FitBevel(part.FrontBevel, size);
            var v = size.X * size.Y * size.Z;
            weighted += part.PartCenter * v;
            volume += v;
        }

        if (!_centerOfMassSet)
        {
            _centerOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        }

        rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var part in Parts)
        {
            var rotation = JMatrix.CreateFromQuaternion(part.PartRotation.ToJitter());
            rb.AddShape(
                new BodyShape(part, part.PartSize.ToJitter(), (part.PartCenter - _centerOfMass).ToJitter(), rotation, part.PartBevel.X, part.PartBevel.Y),
                MassInertiaUpdateMode.Preserve);
        }

        rb.SetMassInertia(_mass);
        ShapesDirty = false;
        PlaceAtTransform();
    }

    /// <summary>True when a part's placement relative to the body's transform is no longer what the shape was built from.</summary>
    internal bool PartMoved(BoxCollider part)
    {
        const float tolerance = 1e-5f;
        var t = Transform;
        var pt = part.Transform;
        var inverse = Quaternion.Conjugate(t.Rotation);
        var center = Vector3.Transform(pt.TransformPoint(part.Center) - t.Position, inverse);
        var rotation = inverse * pt.Rotation;
        return Vector3.DistanceSquared(center, part.PartCenter) > tolerance * tolerance
            || MathF.Abs(Quaternion.Dot(rotation, part.PartRotation)) < 1f - tolerance
            || Vector3.DistanceSquared(part.WorldSize(), part.PartSize) > tolerance * tolerance
            || BoxCollider.FitBevel(part.FrontBevel, part.WorldSize()) != part.PartBevel;
    }

    /// <summary>Moves the Jitter2 body to the transform (velocity kept); used when game code moved the object.</summary>
    internal void PlaceAtTransform()
    {
        var rb = Rb!;
        var t = Transform;
        var rotation = t.Rotation;
        _writtenPosition = (t.Position + Vector3.Transform(_centerOfMass, rotation)).ToJitter();
        _writtenOrientation = rotation.ToJitter();
        rb.Position = _writtenPosition;
        rb.Orientation = _writtenOrientation;
        SyncedVersion = t.Version;
    }

    /// <summary>Pushes the MotionType, gravity and axis locks to the Jitter2 body.</summary>
    internal void ApplyMotion()
    {
        if (Rb is not { } rb)
        {
            return;
        }

        var type = _isStatic ? MotionType.Static : _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.MotionType != type)
        {
            rb.MotionType = type;
        }

        if (type == MotionType.Dynamic && rb.AllowedMotion != AllowedAxes())
        {
            rb.AllowedMotion = AllowedAxes();
        }

        rb.AffectedByGravity = _useGravity;
        if (type != MotionType.Static)
        {
            // A sleeping body would ignore a released freeze or gravity switched back on.
            rb.SetActivationState(true);
        }
    }

    /// <summary>Before a step: a kinematic body gets the velocity that carries it to its transform; a dynamic one gets the gathered forces and its drag.</summary>
    internal void PreStep(float dt)
    {
        var rb = Rb!;
        switch (rb.MotionType)
        {
            case MotionType.Kinematic:
                FollowTransform(rb, dt);
                break;
            case MotionType.Dynamic when !_freezeAll:
                var t = Transform;
                _stepFromPosition = t.Position;
                _stepFromRotation = t.Rotation;
                ApplyForces(rb, dt);
                break;
        }

        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    /// <summary>After a step: writes a moved dynamic body's pose to the transform.</summary>
    internal void PostStep()
    {
        var rb = Rb!;
        if (rb.MotionType != MotionType.Dynamic || _freezeAll)
        {
            _hasStepPose = false;
            return;
        }

        // Jitter2 keeps the last small velocity of a body it puts to sleep; asleep means at rest.
        if (_wasAwake && !rb.IsActive)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }

        _wasAwake = rb.IsActive;
        var position = rb.Position;
        var orientation = rb.Orientation;
        if (position.Equals(_writtenPosition) && orientation.Equals(_writtenOrientation))
        {
            KeepStepPose(_stepFromPosition, _stepFromRotation);
            return;
        }

        _writtenPosition = position;
        _writtenOrientation = orientation;
        var rotation = orientation.ToNumerics();
        var t = Transform;
        t.Rotation = rotation;
        t.Position = position.ToNumerics() - Vector3.Transform(_centerOfMass, rotation);
        SyncedVersion = t.Version;
        KeepStepPose(t.Position, t.Rotation);

        // The parts moved with the body, not relative to it.
        foreach (var part in Parts)
        {
            part.SyncedTransformVersion = part.Transform.Version;
        }
    }

    private void KeepStepPose(Vector3 position, Quaternion rotation)
    {
        _stepToPosition = position;
        _stepToRotation = rotation;
        _stepPoseVersion = Transform.Version;
        _hasStepPose = true;
    }

    private void ApplyForces(RigidBody rb, float dt)
    {
        if (_force != Vector3.Zero || _torque != Vector3.Zero)
        {
            var orientation = rb.Orientation;
            var torque = _torque.ToJitter();
            var local = JVector.ConjugatedTransform(torque, orientation);
            var inverseInertia = rb.InverseInertia;
            local = JVector.Transform(local, inverseInertia);
            var spin = JVector.Transform(local, orientation) * dt;
            rb.Velocity += (_force * (dt / _mass)).ToJitter();
            rb.AngularVelocity += spin;
            rb.SetActivationState(true);
        }

    }

    /// <summary>Drag as Jitter2's damping, which multiplies the velocity by (1 − d) once per step.</summary>
    private void ApplyDamping()
    {
        // Jitter2 damps inside its step, so a resting body is not written to every step and can
        // fall asleep; 1 − d = 1 / (1 + drag · dt) gives d = drag · dt / (1 + drag · dt), below 1.
        static float PerStep(float drag) => drag * Time.FixedDelta / (1f + (drag * Time.FixedDelta));
        if (Rb is not null)
        {
            Rb.Damping = (PerStep(_linearDrag), PerStep(_angularDrag));
        }
    }

    private void FollowTransform(RigidBody rb, float dt)
    {
        var t = Transform;
        var rotation = t.Rotation;
        var target = t.Position + Vector3.Transform(_centerOfMass, rotation);
        var move = target - rb.Position.ToNumerics();
        if (move.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            PlaceAtTransform();
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            return;
        }

        // Below these the body is where it should be; chasing rounding noise would keep it awake.
        const float still = 1e-6f;
        var turn = rotation * Quaternion.Conjugate(rb.Orientation.ToNumerics());
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var spin = sinHalf > still ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) / dt) : Vector3.Zero;
        var velocity = move.LengthSquared() > still * still ? move / dt : Vector3.Zero;
        rb.Velocity = velocity.ToJitter();
        rb.AngularVelocity = spin.ToJitter();
        SyncedVersion = t.Version;
    }

    private MotionAxes AllowedAxes()
    {
        if (_freezeAll)
        {
            return MotionAxes.None;
        }

        var axes = MotionAxes.All;
        if (_freezePositionX)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if (_freezePositionY)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if (_freezePositionZ)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if (_freezeRotationX)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if (_freezeRotationY)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if (_freezeRotationZ)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
