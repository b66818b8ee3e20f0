/*
 * Turns the JSON text describing the rickshaws into immutable VehicleTuning values, or throws a
 * ContentException that says where the content is at fault. Load gets the text from disk and hands
 * it to Parse, which deserializes it into nullable entry records and converts each through Tuning,
 * with Need, Pair and Point refusing absent values or arrays of the wrong length. Each finished
 * tuning then runs its own Validate before it is accepted. The first fault ends the whole load, so
 * callers get a full set or none. All and For do not read the file themselves; they look into the
 * set held by GameContent.Shipped.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

/// <summary>
/// The rickshaws' tunings, read from content/rickshaws.json and checked when loaded: every value
/// must be there and drivable, and there is one entry per rickshaw model.
/// </summary>
public static class RickshawTunings
{
    /// <summary>The content file's name.</summary>
    public const string File = "rickshaws.json";

    /// <summary>How many rickshaws the file must describe.</summary>
    public const int Count = 2;

    /// <summary>The tunings of the game's content.</summary>
    public static ImmutableArray<VehicleTuning> All => GameContent.Shipped.Rickshaws;

    /// <summary>The tuning of rickshaw <paramref name="number"/> (0 or 1).</summary>
    public static VehicleTuning For(int number) => (uint)number < (uint)Count
        ? All[number]
        : throw new ArgumentOutOfRangeException(nameof(number), number, "There are rickshaws 0 and 1 only.");

    /// <summary>Reads and checks the file in <paramref name="folder"/> (the content folder by default); a missing or broken file is named.</summary>
    public static ImmutableArray<VehicleTuning> Load(string? folder = null)
    {
        folder ??= ContentFolder.Path;
        var path = Path.Combine(folder, File);
        string json;
        try
        {
            json = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder arrives here too, since both exceptions derive from
            // IOException. The original exception stays attached as the inner one.
            throw new ContentException($"{File}: cannot be read from {folder} ({e.Message})", e);
        }

        return Parse(json);
    }

    /// <summary>Reads and checks the file's text; every fault names the rickshaw and the value.</summary>
    public static ImmutableArray<VehicleTuning> Parse(string json, string file = File)
    {
        // Stays null without any exception when the text is the JSON literal null, so the check
        // after the try has to cover that case.
        RickshawsFile? f;
        try
        {
            // Unmapped keys are disallowed and names match by case, so a misspelt "topspeed" fails
            // here as a JsonException instead of surfacing later as a missing topSpeed. Comments
            // and trailing commas are accepted.
            f = JsonSerializer.Deserialize(json, TuningJson.Default.RickshawsFile);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: not valid content ({e.Message})", e);
        }

        var entries = f?.Rickshaws ?? throw new ContentException($"{file}: rickshaws is missing");
        // The exact count backs two later steps: For indexes the array after checking only against
        // Count, and the builder below must end up exactly full.
        if (entries.Length != Count)
        {
            throw new ContentException($"{file}: rickshaws has {entries.Length} entries; the game has {Count} rickshaws");
        }

        // MoveToImmutable hands over the builder's array without copying and throws unless the
        // item count equals the capacity, hence the exact size here.
        var result = ImmutableArray.CreateBuilder<VehicleTuning>(Count);
        for (var i = 0; i < entries.Length; i++)
        {
            // JSON may hold null inside an array whatever the element type declares, so each entry
            // is checked. The second argument becomes the prefix of every later message, as in
            // "rickshaws.json: rickshaws[1]".
            result.Add(Tuning(entries[i] ?? throw new ContentException($"{file}: rickshaws[{i}] is empty"), $"{file}: rickshaws[{i}]"));
        }

        return result.MoveToImmutable();
    }

    /// <summary>
    /// Converts one entry; "at" is its place in the file, extended with the name of the value at
    /// fault. Wheels are checked first, then the other values in the order of the initializer, so
    /// with several faults only the earliest in that order is reported.
    /// </summary>
    private static VehicleTuning Tuning(TuningEntry e, string at)
    {
        var wheels = e.Wheels ?? throw new ContentException($"{at}.wheels is missing");
        // An empty wheels array passes this stage and gives an empty mount list; only an absent
        // array or a null wheel is refused here.
        var mounts = ImmutableArray.CreateBuilder<WheelMount>(wheels.Length);
        for (var w = 0; w < wheels.Length; w++)
        {
            var wheel = wheels[w] ?? throw new ContentException($"{at}.wheels[{w}] is empty");
            mounts.Add(new WheelMount(
                Point(wheel.Mount, $"{at}.wheels[{w}].mount"),
                wheel.Steers ?? throw new ContentException($"{at}.wheels[{w}].steers is missing"),
                wheel.Driven ?? throw new ContentException($"{at}.wheels[{w}].driven is missing")));
        }

        var tuning = new VehicleTuning
        {
            Mass = Need(e.Mass, at, "mass"),
            EngineForce = Need(e.EngineForce, at, "engineForce"),
            TopSpeed = Need(e.TopSpeed, at, "topSpeed"),
            ReverseSpeed = Need(e.ReverseSpeed, at, "reverseSpeed"),
            BrakeForce = Need(e.BrakeForce, at, "brakeForce"),
            Grip = Need(e.Grip, at, "grip"),
            HandbrakeGrip = Need(e.HandbrakeGrip, at, "handbrakeGrip"),
            SteerAngleAtRest = Need(e.SteerAngleAtRest, at, "steerAngleAtRest"),
            SteerAngleAtSpeed = Need(e.SteerAngleAtSpeed, at, "steerAngleAtSpeed"),
            SteerRate = Need(e.SteerRate, at, "steerRate"),
            SteerReturnRate = Need(e.SteerReturnRate, at, "steerReturnRate"),
            CorneringAcceleration = Need(e.CorneringAcceleration, at, "corneringAcceleration"),
            YawDamping = Need(e.YawDamping, at, "yawDamping"),
            SuspensionRestLength = Need(e.SuspensionRestLength, at, "suspensionRestLength"),
            SuspensionStiffness = Need(e.SuspensionStiffness, at, "suspensionStiffness"),
            SuspensionDamping = Need(e.SuspensionDamping, at, "suspensionDamping"),
            WheelRadius = Need(e.WheelRadius, at, "wheelRadius"),
            Wheels = mounts.MoveToImmutable(),
            CenterOfMass = Point(e.CenterOfMass, $"{at}.centerOfMass"),
            ChassisCenter = Point(e.ChassisCenter, $"{at}.chassisCenter"),
            ChassisSize = Point(e.ChassisSize, $"{at}.chassisSize"),
            ChassisFrontBevel = Pair(e.ChassisFrontBevel, $"{at}.chassisFrontBevel"),
            UprightStiffness = Need(e.UprightStiffness, at, "uprightStiffness"),
            UprightDamping = Need(e.UprightDamping, at, "uprightDamping"),
            RollSafety = Need(e.RollSafety, at, "rollSafety"),
            CoastDeceleration = Need(e.CoastDeceleration, at, "coastDeceleration"),
            IdleBrakeDeceleration = Need(e.IdleBrakeDeceleration, at, "idleBrakeDeceleration"),
            FuelPerSecond = Need(e.FuelPerSecond, at, "fuelPerSecond"),
            BodyFriction = Need(e.BodyFriction, at, "bodyFriction"),
        };

        try
        {
            // Up to here values were only checked for presence and array length; this call judges
            // the numbers themselves, which needs the completed tuning.
            tuning.Validate();
        }
        catch (ArgumentException x)
        {
            // Converts the property name to the file's camel case, so "TopSpeed" is reported as
            // "topSpeed". A one-letter name works too, because the slice after it is then empty.
            var name = x.ParamName is { Length: > 0 } p ? char.ToLowerInvariant(p[0]) + p[1..] : "a value";
            // ArgumentException appends " (Parameter 'TopSpeed')" to its message. Keeping only the
            // text before it avoids naming the value twice, and also drops the "Actual value was"
            // line that an out-of-range exception adds after it.
            throw new ContentException($"{at}.{name}: {x.Message.Split(" (Parameter")[0]}", x);
        }

        return tuning;
    }

    /// <summary>
    /// Only null is refused, whether the key was omitted or written as null; an explicit 0 passes
    /// through.
    /// </summary>
    private static float Need(float? value, string at, string name) =>
        value ?? throw new ContentException($"{at}.{name} is missing");

    private static Vector2 Pair(float[]? xz, string at)
    {
        if (xz is null)
        {
            throw new ContentException($"{at} is missing");
        }

        if (xz.Length != 2)
        {
            throw new ContentException($"{at} must be [across, along], not {xz.Length} numbers");
        }

        // The second number, along the vehicle, lands in the vector's Y, although it is a distance
        // on the z axis.
        return new Vector2(xz[0], xz[1]);
    }

    /// <summary>
    /// Serves sizes as well as positions, so it checks for three numbers and leaves their sign and
    /// range alone.
    /// </summary>
    private static Vector3 Point(float[]? xyz, string at)
    {
        if (xyz is null)
        {
            throw new ContentException($"{at} is missing");
        }

        if (xyz.Length != 3)
        {
            throw new ContentException($"{at} must be [x, y, z], not {xyz.Length} numbers");
        }

        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}

#pragma warning disable CA1819 // content arrays are read once, straight from the file

/// <summary>content/rickshaws.json as written; nullable so that a missing value reaches the check that names it.</summary>
internal sealed record RickshawsFile
{
    public TuningEntry[]? Rickshaws { get; init; }
}

/// <summary>One rickshaw's tuning in the file.</summary>
internal sealed record TuningEntry
{
    /// <summary>
    /// This and About are not carried into the tuning, but they must be declared: with unmapped
    /// keys disallowed, a file containing them would otherwise be rejected.
    /// </summary>
    public string? Name { get; init; }
    public string? About { get; init; }
    /// <summary>
    /// Nullable because a plain float would turn an omitted key into 0, which Need could not tell
    /// from a written 0. A new value has to be added both here and in Tuning's initializer.
    /// </summary>
    public float? Mass { get; init; }
    public float? EngineForce { get; init; }
    public float? TopSpeed { get; init; }
    public float? ReverseSpeed { get; init; }
    public float? BrakeForce { get; init; }
    public float? Grip { get; init; }
    public float? HandbrakeGrip { get; init; }
    public float? SteerAngleAtRest { get; init; }
    public float? SteerAngleAtSpeed { get; init; }
    public float? SteerRate { get; init; }
    public float? SteerReturnRate { get; init; }
    public float? CorneringAcceleration { get; init; }
    public float? YawDamping { get; init; }
    public float? SuspensionRestLength { get; init; }
    public float? SuspensionStiffness { get; init; }
    public float? SuspensionDamping { get; init; }
    public float? WheelRadius { get; init; }
    public WheelEntry[]? Wheels { get; init; }
    public float[]? CenterOfMass { get; init; }
    public float[]? ChassisCenter { get; init; }
    public float[]? ChassisSize { get; init; }
    /// <summary>
    /// Two numbers, read by Pair, unlike the three-number arrays above it.
    /// </summary>
    public float[]? ChassisFrontBevel { get; init; }
    public float? UprightStiffness { get; init; }
    public float? UprightDamping { get; init; }
    public float? RollSafety { get; init; }
    public float? CoastDeceleration { get; init; }
    public float? IdleBrakeDeceleration { get; init; }
    public float? FuelPerSecond { get; init; }
    public float? BodyFriction { get; init; }
}

/// <summary>A wheel in the file.</summary>
internal sealed record WheelEntry
{
    public float[]? Mount { get; init; }
    /// <summary>
    /// Nullable so that a wheel that omits the flag is reported instead of silently becoming one
    /// that does not steer; Driven follows the same rule.
    /// </summary>
    public bool? Steers { get; init; }
    public bool? Driven { get; init; }
}

/// <summary>The source-generated reader of content/rickshaws.json.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(RickshawsFile))]
internal sealed partial class TuningJson : JsonSerializerContext;
