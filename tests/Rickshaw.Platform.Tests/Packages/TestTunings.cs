/*
 * Builds the tunings from which the vehicle tests make their three-wheelers. The wheel mounts go
 * into the first tuning; the second copies the first and replaces what differs, so mass, wheel
 * radius and chassis box are shared. Static initialisers run in textual order, so the mounts must
 * stay above the first tuning and the first above the second.
 */
using System.Collections.Immutable;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

/// <summary>
/// Two three-wheelers for the vehicle's tests, built like the game's rickshaws (whose tunings live
/// in the game's content, out of the platform's reach): a lively slow one and a faster, grippier one.
/// </summary>
internal static class TestTunings
{
    /// <summary>
    /// Tests address wheels by index: 0 is the steered front wheel, 1 and 2 the driven rear pair at
    /// X −0.6 and +0.6.
    /// </summary>
    private static readonly ImmutableArray<WheelMount> Wheels =
    [
        new(new Vector3(0f, 0.47f, 0.92f), Steers: true, Driven: false),
        new(new Vector3(-0.6f, 0.47f, -0.78f), Steers: false, Driven: true),
        new(new Vector3(0.6f, 0.47f, -0.78f), Steers: false, Driven: true),
    ];

    public static VehicleTuning Rickshaw0 { get; } = new()
    {
        Mass = 400f,
        EngineForce = 1800f,
        TopSpeed = 16f,
        ReverseSpeed = 5f,
        BrakeForce = 3000f,
        Grip = 1.45f,
        SteerAngleAtRest = 40f,
        SteerAngleAtSpeed = 11f,
        SteerRate = 5f,
        SteerReturnRate = 10f,
        CorneringAcceleration = 8.5f,
        SuspensionRestLength = 0.3f,
        SuspensionStiffness = 13000f,
        SuspensionDamping = 1100f,
        WheelRadius = 0.27f,
        Wheels = Wheels,
        CenterOfMass = new Vector3(0f, 0.35f, -0.2f),
        ChassisCenter = new Vector3(0f, 0.95f, -0.1f),
        ChassisSize = new Vector3(1.3f, 1.1f, 2.5f),
    };

    public static VehicleTuning Rickshaw1 { get; } = Rickshaw0 with
    {
        EngineForce = 2400f,
        TopSpeed = 22f,
        BrakeForce = 4800f,
        Grip = 1.75f,
        SteerAngleAtRest = 42f,
        SteerAngleAtSpeed = 12f,
        SteerRate = 6f,
        SteerReturnRate = 12f,
        CorneringAcceleration = 10f,
        SuspensionStiffness = 14000f,
        SuspensionDamping = 1200f,
    };

    /// <summary>
    /// Zero gives the slower tuning, and every other number the faster.
    /// </summary>
    public static VehicleTuning ForRickshaw(int number) => number == 0 ? Rickshaw0 : Rickshaw1;
}
