using System.Collections.Immutable;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// The game's content, read, checked and made once: the city plan, the levels, the rickshaws'
/// tunings, and the city built from the plan and the levels. Immutable once loaded, so loads on any
/// thread share it; every scene builder is handed it and builds from it, and nothing else keeps a
/// copy of a content file.
/// </summary>
internal sealed class GameContent
{
    private static readonly Lock Gate = new();
    private static GameContent? _shipped;

    private readonly Lazy<CityModel> _model;

    private GameContent(CityPlan city, LevelPlan levels, ImmutableArray<VehicleTuning> rickshaws)
    {
        City = city;
        Levels = levels;
        Rickshaws = rickshaws;

        // The city is the costly part: made the first time a builder asks (or the host warms it on a
        // worker), by one thread while any other waits for it.
        _model = new Lazy<CityModel>(() => CityBuilder.Build(City, Levels), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The street grid and what stands on it.</summary>
    public CityPlan City { get; }

    /// <summary>The levels, each told whole.</summary>
    public LevelPlan Levels { get; }

    /// <summary>The rickshaws' tunings, by rickshaw number.</summary>
    public ImmutableArray<VehicleTuning> Rickshaws { get; }

    /// <summary>The city built from the plan and the levels, made once.</summary>
    public CityModel Model => _model.Value;

    /// <summary>
    /// The content beside the program, loaded the first time it is needed and shared by the whole
    /// process. A load that fails is not remembered: the next one reads the files again and names the
    /// fault again.
    /// </summary>
    public static GameContent Shipped
    {
        get
        {
            lock (Gate)
            {
                return _shipped ??= Load();
            }
        }
    }

    /// <summary>Reads the files in <paramref name="folder"/> (the content folder by default), checks them and lints the levels against the city; a fault names its file and entry.</summary>
    public static GameContent Load(string? folder = null)
    {
        var (city, levels) = ContentFolder.Load(folder);
        return From(city, levels, Vehicle.RickshawTunings.Load(folder));
    }

    /// <summary>Content from plans already read (tests build from fixtures), linted as a load is.</summary>
    public static GameContent From(CityPlan city, LevelPlan levels, ImmutableArray<VehicleTuning>? rickshaws = null)
    {
        Lint(city, levels);
        return new GameContent(city, levels, rickshaws ?? Shipped.Rickshaws);
    }

    /// <summary>Every rule the levels break on this city, one line each naming the entry; the load fails with all of them.</summary>
    public static void Lint(CityPlan city, LevelPlan levels)
    {
        var faults = LevelRules.Check(levels, city, CityRoads.Build(city));
        if (faults.Count > 0)
        {
            throw new ContentException(string.Join("\n", faults.Select(f => "levels.json: " + f)));
        }
    }

    /// <summary>Makes the city now, on the calling thread (the host calls this on a worker at its start).</summary>
    public void Warm() => _ = Model;
}
