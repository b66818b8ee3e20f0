namespace Rickshaw.Platform;

// The driving model (raycast suspension on the body, drive, steering, fuel, engine sound) lives in
// the other VehicleController files; this one holds what the game reads and writes.

/// <summary>A raycast-suspension vehicle on a physics body, driven by the player's input while <see cref="inputEnabled"/>.</summary>
public sealed partial class VehicleController : Behaviour
{
    /// <summary>Engine volume the game restores after a mute.</summary>
    public const float DefaultEngineVolume = 0.193f;

    /// <summary>Player input drives the vehicle.</summary>
    public bool inputEnabled;

    /// <summary>Fuel in the tank, 0..100; no drive at 0.</summary>
    public float fuel = 100f;

    /// <summary>Engine sound volume at idle.</summary>
    public float engineIdleVolume = DefaultEngineVolume;

    /// <summary>Engine sound volume at low revs.</summary>
    public float engineMinVolume = DefaultEngineVolume;

    /// <summary>Engine sound volume at high revs.</summary>
    public float engineMaxVolume = DefaultEngineVolume;
}
