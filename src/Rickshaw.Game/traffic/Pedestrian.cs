using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

/// <summary>What a person on the pavement is doing.</summary>
internal enum WalkMode
{
    Walk,
    Browse,
    Wait,
    Cross,
    Stumble,
}

/// <summary>One person of the crowd's pool: where on which pavement, what they are doing, and their figure.</summary>
internal sealed class Pedestrian
{
    public required int Id;
    public required GameObject Root;
    public required Animator? Animator;
    public required Vector3 Parking;

    public bool Active;
    public WalkMode Mode;

    // The block whose pavement they walk, how far round its loop (metres) and which way.
    public int Block;
    public float Along;
    public int Way = 1;
    public float Speed;
    public float Timer;

    // Stepped towards the shop fronts, away from the kerb (metres), and how long that lasts.
    public float Aside;
    public float AsideFor;
    public bool Hurry;

    // A crossing: from, to, the block on the far side and its loop position there.
    public Vector3 From;
    public Vector3 To;
    public int FarBlock;
    public float CrossT;

    public bool OnRoad;
    public int Stumbles;
    public Vector3 Position;
    public Vector3 Forward = Vector3.UnitZ;
}
