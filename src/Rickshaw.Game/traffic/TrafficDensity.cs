using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

/// <summary>How busy a level's streets are: no traffic or people, a few, or a city at work.</summary>
public enum TrafficDensity
{
    /// <summary>Empty streets and pavements.</summary>
    None,

    /// <summary>A few vehicles and people.</summary>
    Light,

    /// <summary>The city at work.</summary>
    Normal,
}

/// <summary>The run-wide choice of traffic that overrides every level's own (the command line's <c>--traffic</c>, or the options').</summary>
public static class TrafficSettings
{
    static TrafficSettings() => RunState.Register(nameof(TrafficSettings), () =>
    {
        Override = null;
        VehicleCount = null;
        PeopleCount = null;
    });

    /// <summary>The density every level plays with, or null for each level's own.</summary>
    public static TrafficDensity? Override { get; set; }

    /// <summary>How many vehicles drive at once whatever the density (the benchmark's), or null.</summary>
    public static int? VehicleCount { get; set; }

    /// <summary>How many people walk at once whatever the density (the benchmark's), or null.</summary>
    public static int? PeopleCount { get; set; }

    /// <summary>The pool's size: enough for a normal street, or for the benchmark's count.</summary>
    public static int VehiclePool => Math.Max(Vehicles(TrafficDensity.Normal), VehicleCount ?? 0);

    /// <summary>The crowd's pool size.</summary>
    public static int PeoplePool => Math.Max(People(TrafficDensity.Normal), PeopleCount ?? 0);

    /// <summary>Reads a density as content and the command line write it ("none", "light", "normal"; "off" is none).</summary>
    public static bool TryParse(string? text, out TrafficDensity density)
    {
        switch (text)
        {
            case "none" or "off":
                density = TrafficDensity.None;
                return true;
            case "light":
                density = TrafficDensity.Light;
                return true;
            case "normal":
                density = TrafficDensity.Normal;
                return true;
            default:
                density = TrafficDensity.Normal;
                return false;
        }
    }

    /// <summary>A density's name as the command line and the options file write it: "off", "light" or "normal".</summary>
    public static string Name(TrafficDensity density) => density switch
    {
        TrafficDensity.Light => "light",
        TrafficDensity.Normal => "normal",
        _ => "off",
    };

    /// <summary>How many vehicles drive at once round the rickshaw.</summary>
    public static int Vehicles(TrafficDensity d) => d switch
    {
        TrafficDensity.Light => 10,
        TrafficDensity.Normal => 22,
        _ => 0,
    };

    /// <summary>How many people walk at once round the rickshaw.</summary>
    public static int People(TrafficDensity d) => d switch
    {
        TrafficDensity.Light => 14,
        TrafficDensity.Normal => 30,
        _ => 0,
    };
}
