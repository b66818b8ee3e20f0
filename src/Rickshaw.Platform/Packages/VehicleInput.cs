namespace Rickshaw.Platform;

/// <summary>What a driver does with the controls in one physics step.</summary>
/// <param name="Throttle">-1 (brake, then reverse) to 1 (full throttle).</param>
/// <param name="Steer">-1 (full left) to 1 (full right).</param>
/// <param name="Handbrake">The handbrake is pulled.</param>
public readonly record struct VehicleControls(float Throttle, float Steer, bool Handbrake)
{
    /// <summary>Hands off: nothing pressed.</summary>
    public static VehicleControls None => default;

    /// <summary>The same controls with the axes held to -1..1 (and NaN read as 0).</summary>
    public VehicleControls Clamped() => new(Axis(Throttle), Axis(Steer), Handbrake);

    private static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}

/// <summary>A driver other than the player's keys and pad: a computer driver or a test.</summary>
public interface IVehicleInput
{
    /// <summary>The controls for this physics step of <paramref name="vehicle"/>.</summary>
    VehicleControls Read(VehicleController vehicle);
}
