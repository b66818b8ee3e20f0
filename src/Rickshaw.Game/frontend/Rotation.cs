using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Frontend;

#pragma warning disable CA1051, IDE1006

/// <summary>
/// Spins a displayed object (a rickshaw on its turntable) while the pointer drags on it, by torque on
/// its physics body: the object turns with the body's inertia and coasts to rest on its angular drag.
/// </summary>
public sealed class Rotation : Behaviour
{
    /// <summary>Scale of the torque: torque = pointer movement × this × length of a physics step.</summary>
    public float RotationSpeed = 1000f;

    /// <summary>A drag on this object is in progress.</summary>
    public bool Dragaing;

    /// <summary>The physics body on this object, which receives the torque.</summary>
    public PhysicsBody Rg = null!;

    /// <inheritdoc/>
    protected override void Start() => Rg = GetComponent<PhysicsBody>()!;

    /// <inheritdoc/>
    protected override void OnPointerDrag() => Dragaing = true;

    /// <inheritdoc/>
    protected override void Update()
    {
        // A release anywhere ends the drag, not only over the object.
        if (Input.GetPointerUp(0))
        {
            Dragaing = false;
        }
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!Dragaing)
        {
            return;
        }

        // Every step of a frame reads the same movement: the axes change only between frames.
        var h = Input.GetAxis("Mouse X");
        var v = Input.GetAxis("Mouse Y");
        var s = RotationSpeed;
        var t = Time.FixedDelta;
        Rg.AddTorque(new Vector3(0f, -h * s * t, 0f));
        Rg.AddTorque(new Vector3(v * s * t, 0f, 0f));
    }
}
