namespace Rickshaw.Game.Traffic;

/// <summary>What drives in the city's traffic.</summary>
public enum VehicleKind
{
    Car,
    Bus,
    Scooter,
    Rickshaw,
}

/// <summary>A kind's size and how it drives: immutable, shared by every vehicle of the kind.</summary>
/// <param name="HalfLength">Half its length, metres.</param>
/// <param name="HalfWidth">Half its width, metres.</param>
/// <param name="Height">Height of its solid box, metres.</param>
/// <param name="TopSpeed">Its wanted speed on an open street, m/s.</param>
/// <param name="Acceleration">Its comfortable acceleration, m/s².</param>
/// <param name="Braking">Its comfortable braking, m/s².</param>
internal sealed record VehicleTraits(float HalfLength, float HalfWidth, float Height, float TopSpeed, float Acceleration, float Braking)
{
    public static readonly VehicleTraits Car = new(1.95f, 0.85f, 1.5f, 11f, 1.8f, 3f);
    public static readonly VehicleTraits Bus = new(5.25f, 1.25f, 3f, 8.5f, 1.0f, 2.2f);
    public static readonly VehicleTraits Scooter = new(0.9f, 0.35f, 1.4f, 10f, 2.4f, 3.5f);
    public static readonly VehicleTraits Rickshaw = new(1.45f, 0.7f, 1.8f, 8f, 1.5f, 3f);

    public static VehicleTraits For(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => Bus,
        VehicleKind.Scooter => Scooter,
        VehicleKind.Rickshaw => Rickshaw,
        _ => Car,
    };
}
