using System.Collections.Immutable;
using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>A wheel of a vehicle: where its suspension is mounted on the body, and what it does.</summary>
/// <param name="Mount">Top of the suspension in the body's local frame; the wheel hangs below it by the rest length.</param>
/// <param name="Steers">The wheel turns with the steering.</param>
/// <param name="Driven">The engine drives this wheel.</param>
public readonly record struct WheelMount(Vector3 Mount, bool Steers, bool Driven);

/// <summary>How a vehicle is built and how it drives: fixed data, shared by every vehicle of its kind (the game keeps its values in its content).</summary>
public sealed record VehicleTuning
{
    /// <summary>Mass in kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>Drive force at the driven wheels at full throttle, in newtons.</summary>
    public required float EngineForce { get; init; }

    /// <summary>Forward speed in metres per second that the engine cannot push past.</summary>
    public required float TopSpeed { get; init; }

    /// <summary>Backward speed in metres per second that reverse gear cannot push past.</summary>
    public required float ReverseSpeed { get; init; }

    /// <summary>Braking force of all wheels together at full brake, in newtons.</summary>
    public required float BrakeForce { get; init; }

    /// <summary>Friction coefficient of the tyres: the most sideways and braking force per newton of load.</summary>
    public required float Grip { get; init; }

    /// <summary>Share of grip the rear wheels keep with the handbrake pulled (a slide).</summary>
    public float HandbrakeGrip { get; init; } = 0.45f;

    /// <summary>Front wheel angle at full lock when standing, in degrees.</summary>
    public required float SteerAngleAtRest { get; init; }

    /// <summary>Front wheel angle at full lock at top speed, in degrees (less, so that speed does not mean a spin).</summary>
    public required float SteerAngleAtSpeed { get; init; }

    /// <summary>How fast the steering moves from straight to full lock while a key is held, in full locks per second (at rest; at top speed 30 % slower).</summary>
    public float SteerRate { get; init; } = 4f;

    /// <summary>How fast the steering comes back to straight when the key is let go (or goes over to the other side), in full locks per second.</summary>
    public float SteerReturnRate { get; init; } = 8f;

    /// <summary>
    /// The most sideways acceleration that full lock asks of the tyres, in metres per second per
    /// second: above the speed where full lock would ask for more, it narrows so that it does not.
    /// A key held at speed is then a firm curve, not a spin, and a tap a lane change.
    /// </summary>
    public float CorneringAcceleration { get; init; } = 9f;

    /// <summary>With the steering let go, how fast a turning the wheels no longer ask for dies away, per second.</summary>
    public float YawDamping { get; init; } = 6f;

    /// <summary>Length of the suspension from its mount to the wheel's hub when unloaded, in metres.</summary>
    public required float SuspensionRestLength { get; init; }

    /// <summary>Spring rate of each wheel's suspension, in newtons per metre.</summary>
    public required float SuspensionStiffness { get; init; }

    /// <summary>Damping of each wheel's suspension, in newton-seconds per metre.</summary>
    public required float SuspensionDamping { get; init; }

    /// <summary>Wheel radius in metres.</summary>
    public required float WheelRadius { get; init; }

    /// <summary>The wheels, in the body's local frame.</summary>
    public required ImmutableArray<WheelMount> Wheels { get; init; }

    /// <summary>Centre of mass in the body's local frame; low, between the wheels, so that the vehicle stays upright.</summary>
    public required Vector3 CenterOfMass { get; init; }

    /// <summary>Centre of the box that the body collides with, in the body's local frame.</summary>
    public required Vector3 ChassisCenter { get; init; }

    /// <summary>Full size of the box that the body collides with; its underside clears the road when the springs are fully compressed.</summary>
    public required Vector3 ChassisSize { get; init; }

    /// <summary>
    /// How much of each front corner of that box is cut away (X across from the side, Y back along
    /// it, metres), as the body tapers to its nose: a post or trunk clipped by a front corner is slid
    /// past instead of struck square. Zero keeps the whole box.
    /// </summary>
    public Vector2 ChassisFrontBevel { get; init; }

    /// <summary>Sliding friction of the body against what it runs into (its tyres grip through their own model); low, so that it scrapes along a wall instead of sticking to it.</summary>
    public float BodyFriction { get; init; } = 0.05f;

    /// <summary>How strongly the body is turned back upright per radian of lean, per kilogram (a light assist).</summary>
    public float UprightStiffness { get; init; } = 6f;

    /// <summary>Damping of roll and pitch per kilogram, so that the body settles instead of rocking.</summary>
    public float UprightDamping { get; init; } = 1.2f;

    /// <summary>
    /// How far towards the centre of mass's height the tyre forces act, 0 at the road to 1 at that height.
    /// Forces at the road lever a three-wheeler over in a hard turn; higher up they only steer it.
    /// </summary>
    public float RollSafety { get; init; } = 0.8f;

    /// <summary>Slowing with no throttle (rolling resistance and engine braking), in metres per second per second.</summary>
    public float CoastDeceleration { get; init; } = 0.8f;

    /// <summary>Braking to a stop when nobody drives (input off), in metres per second per second.</summary>
    public float IdleBrakeDeceleration { get; init; } = 3f;

    /// <summary>Fuel used per second at full throttle (100 lasts eight minutes).</summary>
    public float FuelPerSecond { get; init; } = 100f / 480f;

    /// <summary>Distance from the rear axle to the steering wheels along the body, in metres (at least 0.5).</summary>
    public float Wheelbase
    {
        get
        {
            float front = 0f, rear = 0f;
            foreach (var w in Wheels)
            {
                if (w.Steers)
                {
                    front = MathF.Max(front, w.Mount.Z);
                }
                else
                {
                    rear = MathF.Min(rear, w.Mount.Z);
                }
            }

            return MathF.Max(0.5f, front - rear);
        }
    }

    /// <summary>Front wheel angle at full lock at <paramref name="speed"/> (metres per second, either way), in degrees.</summary>
    public float FullLock(float speed)
    {
        var v = MathF.Abs(speed);
        var byTopSpeed = PortableMath.Lerp(SteerAngleAtRest, SteerAngleAtSpeed, Math.Clamp(v / TopSpeed, 0f, 1f));
        if (v < 0.1f)
        {
            return byTopSpeed;
        }

        var byGrip = MathF.Atan(Wheelbase * CorneringAcceleration / (v * v)) * 180f / MathF.PI;
        return MathF.Min(byTopSpeed, byGrip);
    }

    /// <summary>Throws, naming the value, when the tuning could not drive.</summary>
    public void Validate()
    {
        Positive(Mass, nameof(Mass));
        Positive(EngineForce, nameof(EngineForce));
        Positive(TopSpeed, nameof(TopSpeed));
        Positive(ReverseSpeed, nameof(ReverseSpeed));
        Positive(BrakeForce, nameof(BrakeForce));
        Positive(Grip, nameof(Grip));
        Positive(SuspensionRestLength, nameof(SuspensionRestLength));
        Positive(SuspensionStiffness, nameof(SuspensionStiffness));
        Positive(WheelRadius, nameof(WheelRadius));
        Positive(SteerRate, nameof(SteerRate));
        Positive(SteerReturnRate, nameof(SteerReturnRate));
        Positive(CorneringAcceleration, nameof(CorneringAcceleration));
        NonNegative(YawDamping, nameof(YawDamping));
        Positive(ChassisSize.X, nameof(ChassisSize));
        Positive(ChassisSize.Y, nameof(ChassisSize));
        Positive(ChassisSize.Z, nameof(ChassisSize));
        NonNegative(SuspensionDamping, nameof(SuspensionDamping));
        NonNegative(SteerAngleAtRest, nameof(SteerAngleAtRest));
        NonNegative(SteerAngleAtSpeed, nameof(SteerAngleAtSpeed));
        NonNegative(HandbrakeGrip, nameof(HandbrakeGrip));
        NonNegative(UprightStiffness, nameof(UprightStiffness));
        NonNegative(UprightDamping, nameof(UprightDamping));
        NonNegative(RollSafety, nameof(RollSafety));
        NonNegative(CoastDeceleration, nameof(CoastDeceleration));
        NonNegative(IdleBrakeDeceleration, nameof(IdleBrakeDeceleration));
        NonNegative(FuelPerSecond, nameof(FuelPerSecond));
        NonNegative(BodyFriction, nameof(BodyFriction));
        NonNegative(ChassisFrontBevel.X, nameof(ChassisFrontBevel));
        NonNegative(ChassisFrontBevel.Y, nameof(ChassisFrontBevel));
        if (ChassisFrontBevel.X >= ChassisSize.X / 2f || ChassisFrontBevel.Y >= ChassisSize.Z)
        {
            throw new ArgumentException("The front bevel must leave some of the chassis' front and sides.", nameof(ChassisFrontBevel));
        }
        if (Wheels.IsDefaultOrEmpty)
        {
            throw new ArgumentException("A vehicle needs at least one wheel.", nameof(Wheels));
        }

        foreach (var wheel in Wheels)
        {
            if (!float.IsFinite(wheel.Mount.X) || !float.IsFinite(wheel.Mount.Y) || !float.IsFinite(wheel.Mount.Z))
            {
                throw new ArgumentException($"Wheel mount {wheel.Mount} is not a finite position.", nameof(Wheels));
            }
        }

        if (!float.IsFinite(CenterOfMass.X) || !float.IsFinite(CenterOfMass.Y) || !float.IsFinite(CenterOfMass.Z))
        {
            throw new ArgumentException($"Centre of mass {CenterOfMass} is not a finite position.", nameof(CenterOfMass));
        }
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");
        }
    }

    private static void NonNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or more.");
        }
    }
}
