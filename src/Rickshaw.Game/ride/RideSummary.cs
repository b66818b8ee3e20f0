namespace Rickshaw.Game.Ride;

/// <summary>What spoiled a ride.</summary>
public enum RideIncident
{
    /// <summary>Nothing yet.</summary>
    None,

    /// <summary>A bump into something: a wall, a post, a vehicle, a person.</summary>
    Bump,

    /// <summary>A hard stop.</summary>
    HardStop,

    /// <summary>Too near the river's edge.</summary>
    River,
}

/// <summary>One leg of a level: from a pick-up to its drop-off.</summary>
/// <param name="Comfort">0 to 100.</param>
/// <param name="Passengers">How many rode it.</param>
/// <param name="Bumps">Bumps that cost comfort.</param>
/// <param name="HardStops">Hard stops that cost comfort.</param>
/// <param name="RiverScares">Approaches to the river's edge.</param>
public readonly record struct RideLeg(int Comfort, int Passengers, int Bumps, int HardStops, int RiverScares);

/// <summary>A level's ride: its legs together, as the win panel shows it.</summary>
/// <param name="Comfort">The legs' mean comfort, 0 to 100.</param>
/// <param name="Tip">Every passenger's tip, in rupees: each tips for the stars of the leg they rode.</param>
/// <param name="Passengers">Everyone who rode.</param>
/// <param name="Bumps">Bumps that cost comfort, in every leg.</param>
/// <param name="HardStops">Hard stops that cost comfort.</param>
/// <param name="RiverScares">Approaches to the river's edge.</param>
public readonly record struct RideSummary(int Comfort, int Tip, int Passengers, int Bumps, int HardStops, int RiverScares)
{
    /// <summary>The stars the level's comfort earns, 0 to 5.</summary>
    public int Stars => RideRules.Stars(Comfort);

    /// <summary>The level's ride from its legs; null when nobody rode.</summary>
    public static RideSummary? Of(IReadOnlyList<RideLeg> legs)
    {
        if (legs.Count == 0)
        {
            return null;
        }

        int comfort = 0, tip = 0, passengers = 0, bumps = 0, stops = 0, scares = 0;
        foreach (var leg in legs)
        {
            comfort += leg.Comfort;
            tip += RideRules.Tip(leg.Comfort, leg.Passengers);
            passengers += leg.Passengers;
            bumps += leg.Bumps;
            stops += leg.HardStops;
            scares += leg.RiverScares;
        }

        var mean = (int)Math.Round(comfort / (double)legs.Count, MidpointRounding.AwayFromZero);
        return new RideSummary(mean, tip, passengers, bumps, stops, scares);
    }
}

/// <summary>A completed level's ride against the level's best.</summary>
/// <param name="Ride">This completion's ride.</param>
/// <param name="BestComfort">The level's best comfort after this ride.</param>
/// <param name="IsNewBest">This ride is the level's best (also the first ride).</param>
public readonly record struct RideResult(RideSummary Ride, int BestComfort, bool IsNewBest);
