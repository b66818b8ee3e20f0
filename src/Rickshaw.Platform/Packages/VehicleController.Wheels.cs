using System.Numerics;

namespace Rickshaw.Platform;

// Per-wheel state of the last physics step, and the wheel models that show it.
public sealed partial class VehicleController
{
    /// <summary>Names of the wheel models on a rickshaw; each is matched to the nearest mount.</summary>
    public static readonly string[] WheelVisualNames = ["WheelFront", "WheelRearLeft", "WheelRearRight"];

    private WheelState[] _wheels = [];
    private Transform?[] _visuals = [];
    private float _spin;

    /// <summary>The wheels' suspension mounts in the body's local frame.</summary>
    public IReadOnlyList<Vector3> Wheels
    {
        get
        {
            if (_tuning is null)
            {
                return [];
            }

            var mounts = new Vector3[_tuning.Wheels.Length];
            for (var i = 0; i < mounts.Length; i++)
            {
                mounts[i] = _tuning.Wheels[i].Mount;
            }

            return mounts;
        }
    }

    /// <summary>Whether wheel <paramref name="index"/> touched the ground in the last physics step.</summary>
    public bool IsWheelGrounded(int index) => _wheels[index].Grounded;

    /// <summary>Wheel <paramref name="index"/>'s suspension length in the last step (rest length when in the air).</summary>
    public float SuspensionLength(int index) => _wheels[index].Length;

    /// <summary>The model that shows wheel <paramref name="index"/> (spun and steered), or null for none.</summary>
    public Transform? GetWheelVisual(int index) => _visuals[index];

    /// <summary>Sets the model that shows wheel <paramref name="index"/>; its pivot is the hub, it spins about its local X.</summary>
    public void SetWheelVisual(int index, Transform? visual)
    {
        _visuals[index] = visual;
    }

    private void ResetWheels()
    {
        var count = _tuning?.Wheels.Length ?? 0;
        if (_wheels.Length != count)
        {
            _wheels = new WheelState[count];
            Array.Resize(ref _visuals, count);
        }

        for (var i = 0; i < count; i++)
        {
            _wheels[i] = new WheelState { Length = _tuning!.SuspensionRestLength };
        }
    }

    private void FindWheelVisuals()
    {
        if (_tuning is null)
        {
            return;
        }

        if (_wheels.Length != _tuning.Wheels.Length)
        {
            ResetWheels();
        }

        foreach (var name in WheelVisualNames)
        {
            if (GameObject.FindChild(name) is not { } child)
            {
                continue;
            }

            // Match by place rather than by name, so a tuning with its wheels listed in another
            // order still spins the right models.
            var local = child.Transform.LocalPosition;
            var best = -1;
            var bestDistance = float.PositiveInfinity;
            for (var i = 0; i < _tuning.Wheels.Length; i++)
            {
                var m = _tuning.Wheels[i].Mount;
                var d = ((m.X - local.X) * (m.X - local.X)) + ((m.Z - local.Z) * (m.Z - local.Z));
                if (d < bestDistance && _visuals[i] is null)
                {
                    bestDistance = d;
                    best = i;
                }
            }

            if (best >= 0)
            {
                _visuals[best] = child.Transform;
            }
        }
    }

    private void UpdateWheelVisuals(float dt)
    {
        var t = _tuning!;
        _spin = (_spin + (Speed / t.WheelRadius * dt)) % (2f * MathF.PI);
        for (var i = 0; i < _visuals.Length; i++)
        {
            if (_visuals[i] is not { } visual || visual.GameObject.IsDestroyed)
            {
                continue;
            }

            var mount = t.Wheels[i];
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
            var steer = mount.Steers ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathF.PI / 180f) : Quaternion.Identity;
            visual.LocalRotation = steer * spin;
            var local = visual.LocalPosition;
            visual.LocalPosition = local with { Y = mount.Mount.Y - _wheels[i].Length };
        }
    }

    private struct WheelState
    {
        public bool Grounded;
        public Vector3 Origin;
        public Vector3 Contact;
        public Vector3 Normal;
        public float Length;
        public float Slip;
    }
}
