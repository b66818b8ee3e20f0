using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

/// <summary>What a vehicle is keeping its gap to.</summary>
internal enum LeaderKind
{
    None,
    Vehicle,
    StopLine,
    KeepClear,
    Player,
    Other,
}

/// <summary>One vehicle of the pool: its object, its place on the lanes and its motion (the state of one step to the next).</summary>
internal sealed class TrafficVehicle
{
    public required int Id;
    public required VehicleKind Kind;
    public required VehicleTraits Traits;
    public required GameObject Root;
    public required GameObject Solid;
    public required GameObject Model;
    public required AudioSource Horn;
    public required Vector3 Parking;

    public bool Active;

    // On lane Lane at S metres from its start, or on connector Connector (>= 0) at S metres along it.
    public int Lane;
    public int Connector = -1;
    public float S;
    public float Speed;

    // The way on chosen for the end of this lane, and whether its junction box is reserved.
    public int Next = -1;
    public bool Reserved;

    // The junction path it holds (reserved, then driven, until its tail is out), or -1.
    public int Holding = -1;

    // A sideways shift towards the road's middle while driving round something (metres), and its aim.
    public float Shift;
    public float ShiftAim;
    public float PassUntil;
    public float PullFor;

    public float BlockedFor;
    public float StoppedFor;
    public float HeldFor;

    /// <summary>Against the rickshaw at the last step (a new contact is a bump; a lasting one is not).</summary>
    public bool Touching;
    public float HornWait;
    public bool Honked;
    public int Honks;
    public LeaderKind Leader;

    // Where it is now, as the last step left it.
    public Vector3 Position;
    public Vector3 Forward = Vector3.UnitZ;
}
