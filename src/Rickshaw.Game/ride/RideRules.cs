namespace Rickshaw.Game.Ride;

/// <summary>
/// What the passenger minds, and how much: the thresholds a driver at the keyboard can keep under,
/// the comfort each lapse costs, and what the comfort is worth in stars and in the tip.
/// </summary>
/// <remarks>
/// A ride starts at <see cref="FullComfort"/>. The keys are digital (S is always a full brake), so
/// braking is judged by how much speed goes in one hard stop, not by the pedal: stopping at a zone
/// from town speed or braking for a corner costs nothing; slamming the brakes from 40 km/h or more
/// does. A bump is judged by the jolt, the change of the rickshaw's velocity while something pushes
/// it: a brush along a kerb post at walking pace is under the threshold, a wall at 30 km/h is not.
/// </remarks>
public static class RideRules
{
    /// <summary>The comfort of a ride nothing spoiled.</summary>
    public const int FullComfort = 100;

    /// <summary>The smallest jolt, m/s, that the passenger counts as a bump (about 9 km/h).</summary>
    public const float BumpJolt = 2.5f;

    /// <summary>What the lightest bump costs.</summary>
    public const float BumpCost = 6f;

    /// <summary>What each m/s of jolt past <see cref="BumpJolt"/> adds to a bump's cost.</summary>
    public const float BumpCostPerJolt = 3.5f;

    /// <summary>The most one bump costs.</summary>
    public const float MaxBumpCost = 40f;

    /// <summary>The felt deceleration, m/s², above which a stop is hard braking (about half a g).</summary>
    public const float HardDeceleration = 5f;

    /// <summary>The felt deceleration, m/s², below which a hard stop has ended.</summary>
    public const float EasedDeceleration = 3f;

    /// <summary>The speed, m/s, one hard stop must take off before the passenger minds it (40 km/h).</summary>
    public const float HardStopSpeed = 11f;

    /// <summary>What the mildest hard stop costs.</summary>
    public const float HardStopCost = 6f;

    /// <summary>What each m/s past <see cref="HardStopSpeed"/> adds to a hard stop's cost.</summary>
    public const float HardStopCostPerSpeed = 1f;

    /// <summary>The most one hard stop costs.</summary>
    public const float MaxHardStopCost = 20f;

    /// <summary>How near the rickshaw's middle may come to the embankment's edge, m, before the passenger is frightened of the river.</summary>
    public const float RiverScare = 3f;

    /// <summary>How far from the edge, m, the rickshaw must be again before another approach frightens anew.</summary>
    public const float RiverClear = 6f;

    /// <summary>What a fright at the river's edge costs.</summary>
    public const float RiverCost = 15f;

    /// <summary>The tip per star and passenger, in rupees.</summary>
    public const int TipPerStar = 10;

    /// <summary>The most stars a ride earns.</summary>
    public const int MaxStars = 5;

    // The least comfort for 1 to 5 stars.
    private static readonly int[] StarComfort = [15, 35, 55, 75, 90];

    /// <summary>What a bump with a jolt of <paramref name="jolt"/> m/s costs; 0 under the threshold.</summary>
    public static float Bump(float jolt) =>
        jolt >= BumpJolt ? MathF.Min(MaxBumpCost, BumpCost + ((jolt - BumpJolt) * BumpCostPerJolt)) : 0f;

    /// <summary>What a hard stop that took <paramref name="speed"/> m/s off costs; 0 when it took off less than 40 km/h.</summary>
    public static float HardStop(float speed) =>
        speed >= HardStopSpeed ? MathF.Min(MaxHardStopCost, HardStopCost + ((speed - HardStopSpeed) * HardStopCostPerSpeed)) : 0f;

    /// <summary>The stars, 0 to 5, that a comfort of 0 to 100 earns.</summary>
    public static int Stars(int comfort)
    {
        var stars = 0;
        foreach (var least in StarComfort)
        {
            stars += comfort >= least ? 1 : 0;
        }

        return stars;
    }

    /// <summary>The tip, in rupees, of a ride of <paramref name="comfort"/> for <paramref name="passengers"/> passengers.</summary>
    public static int Tip(int comfort, int passengers) => Stars(comfort) * TipPerStar * Math.Max(0, passengers);

    /// <summary>The comfort left after <paramref name="costs"/>, as a whole number from 0 to 100.</summary>
    public static int Comfort(float costs) =>
        Math.Clamp(FullComfort - (int)MathF.Round(MathF.Max(0f, costs), MidpointRounding.AwayFromZero), 0, FullComfort);
}
