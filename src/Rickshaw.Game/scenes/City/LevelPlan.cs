using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Level;

namespace Rickshaw.Game.Scenes.City;

/// <summary>A place on the ground with a heading in degrees (0 faces +Z, 90 faces +X).</summary>
internal readonly record struct Spot(float X, float Z, float Heading)
{
    public Vector3 At(float y = 0f) => new(X, y, Z);

    /// <summary>
    /// A turn about +Y carries +Z towards +X, so heading 0 leaves a model facing +Z and heading 90
    /// turns it to +X.
    /// </summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * MathF.PI / 180f);

    /// <summary>
    /// Distance over the ground in X and Z; the headings play no part.
    /// </summary>
    public float DistanceTo(Spot o) => MathF.Sqrt((X - o.X) * (X - o.X) + (Z - o.Z) * (Z - o.Z));
}

/// <summary>A level as the game plays it: what the player is told, where it starts and its script.</summary>
internal sealed record LevelInfo(int Index, string Title, string Caller, Spot Spawn, bool CameraLeft)
{
    /// <summary>The tank the level starts with, when it is not full (0..100).</summary>
    public float? StartFuel { get; init; }

    /// <summary>Who calls when the phone rings again later in the level (the two-leg level's second fare).</summary>
    public string? LaterCaller { get; init; }

    /// <summary>The level's briefing, shown on the loading screen and typed as its objective.</summary>
    public string Briefing { get; init; } = "";

    /// <summary>The short name on the level's button.</summary>
    public string Label { get; init; } = "";

    /// <summary>The key of the level's best time in the records ("Level1" for the first of the game's own).</summary>
    public string RecordKey { get; init; } = "";

    /// <summary>The level file a player added it in, or null for the game's own.</summary>
    public string? AddedFrom { get; init; }

    /// <summary>The destination positions that are this level's places, in the order the file lists them.</summary>
    public int[] Places { get; init; } = [];

    /// <summary>The passenger slots that are this level's passengers.</summary>
    public int[] Passengers { get; init; } = [];

    /// <summary>What the level does: its countdown, opening, stages and features.</summary>
    public LevelScript Script { get; init; } = new();

    /// <summary>What the level's screens say and show of it (its win line, its captions, its gauges).</summary>
    public Hud.LevelScreens Screens { get; init; } = Hud.LevelScreens.Plain;

    /// <summary>How busy the level's streets are.</summary>
    public Traffic.TrafficDensity Traffic { get; init; } = Game.Traffic.TrafficDensity.Normal;
}

internal sealed record DestinationInfo(int Index, Spot Spot, string Place)
{
    /// <summary>The instruction shown once the passenger is aboard and this is where they go ("Take Ravi to the Bazaar"); null for a pick-up.</summary>
    public string? Instruction { get; init; }

    /// <summary>The level whose place this is and the id it has there.</summary>
    public string Name { get; init; } = "";
}

/// <summary>A passenger: who, how they look, where they wait, where they sit and the operation their arrival at the rickshaw calls.</summary>
internal sealed record PassengerInfo(int Slot, string Name, string Look, Spot Spot)
{
    /// <summary>"bench", "coupleSeat", "bride" or "injuredSeat".</summary>
    public string Seat { get; init; } = "bench";

    /// <summary>The level controller's operation their arrival at the rickshaw calls.</summary>
    public string Boarding { get; init; } = "";

    /// <summary>The level whose passenger this is and the id it has there.</summary>
    public string Entry { get; init; } = "";
}

/// <summary>
/// The validated content of content/levels.json. Each level lists its own places, passengers and
/// texts; the scene holds them all side by side, so the places, passengers and texts are numbered
/// across the levels in the order the file gives them.
/// </summary>
internal sealed class LevelPlan
{
    /// <summary>Passenger looks the figure builder knows.</summary>
    public static readonly string[] Looks =
        ["shopkeeper", "traveller", "teacher", "businessman", "vendor", "nurse", "student", "elder", "groom", "bride", "injured"];

    /// <summary>Where a passenger can sit.</summary>
    public static readonly string[] Seats = ["bench", "coupleSeat", "bride", "injuredSeat"];

    /// <summary>
    /// ContentFolder.Shared hands one plan to all its callers, so treat the arrays as read-only: a
    /// changed element would show up for everyone.
    /// </summary>
    public required LevelInfo[] Levels { get; init; }

    public required DestinationInfo[] Destinations { get; init; }

    public required PassengerInfo[] Passengers { get; init; }

    /// <summary>Each level's briefing, by level.</summary>
    public required string[] Objectives { get; init; }

    /// <summary>The texts the levels type, each once, in the order they first appear.</summary>
    public required string[] SubObjectives { get; init; }

    public required Spot PoliceStart { get; init; }

    public required Spot PolicePatrol { get; init; }

    public required float PoliceSpeed { get; init; }

    public required Spot RivalStart { get; init; }

    /// <summary>
    /// At least two points, in file order; the vector's Y holds the world Z.
    /// </summary>
    public required Vector2[] RivalPath { get; init; }

    public required float RivalSpeed { get; init; }

    public required Spot Wreck { get; init; }

    /// <summary>This plan with other level entries (the same places, passengers and texts).</summary>
    public LevelPlan WithLevels(LevelInfo[] levels) => new()
    {
        Levels = levels,
        Destinations = Destinations,
        Passengers = Passengers,
        Objectives = Objectives,
        SubObjectives = SubObjectives,
        PoliceStart = PoliceStart,
        PolicePatrol = PolicePatrol,
        PoliceSpeed = PoliceSpeed,
        RivalStart = RivalStart,
        RivalPath = RivalPath,
        RivalSpeed = RivalSpeed,
        Wreck = Wreck,
    };

    /// <summary>Reads and checks content/levels.json, against <paramref name="schema"/> first when given; a missing or malformed entry is named, every one the schema finds on a line of its own.</summary>
    public static LevelPlan Parse(string json, string file = "levels.json", LevelSchema? schema = null)
    {
        if (schema?.Check(json) is { Count: > 0 } broken)
        {
            throw new ContentException(string.Join("\n", broken.Select(b => $"{file}: {b}")));
        }

        LevelsFile? f;
        try
        {
            f = JsonSerializer.Deserialize(json, ContentJson.Default.LevelsFile);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: not valid content ({e.Message})", e);
        }

        if (f is null)
        {
            throw new ContentException($"{file}: the file is empty");
        }

        var levels = new List<LevelInfo>();
        var destinations = new List<DestinationInfo>();
        var passengers = new List<PassengerInfo>();
        var texts = new List<string>();
        foreach (var (e, index) in Indexed(f.Levels, file, "levels"))
        {
            levels.Add(ReadLevel(e, index, file, destinations, passengers, texts));
        }

        if (levels.Count == 0)
        {
            throw new ContentException($"{file}: levels is empty");
        }

        var police = f.Police ?? throw new ContentException($"{file}: police is missing");
        var rival = f.Rival ?? throw new ContentException($"{file}: rival is missing");
        var path = rival.Path ?? throw new ContentException($"{file}: rival.path is missing");
        if (path.Length < 2)
        {
            throw new ContentException($"{file}: rival.path needs at least two points");
        }

        var rivalPath = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            if (path[i] is not { Length: 2 } p || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                throw new ContentException($"{file}: rival.path[{i}] must be a pair [x, z]");
            }

            rivalPath[i] = new Vector2(p[0], p[1]);
        }

        return new LevelPlan
        {
            Levels = levels.ToArray(),
            Destinations = destinations.ToArray(),
            Passengers = passengers.ToArray(),
            Objectives = levels.ConvertAll(l => l.Briefing).ToArray(),
            SubObjectives = texts.ToArray(),
            PoliceStart = ReadSpot(police.Start, file, "police.start"),
            PolicePatrol = ReadSpot(police.Patrol, file, "police.patrol"),
            PoliceSpeed = Positive(police.Speed, file, "police.speed"),
            RivalStart = ReadSpot(rival.Start, file, "rival.start"),
            RivalPath = rivalPath,
            RivalSpeed = Positive(rival.Speed, file, "rival.speed"),
            Wreck = ReadSpot(f.Wreck, file, "wreck"),
        };
    }

    private static LevelInfo ReadLevel(LevelEntry e, int index, string file, List<DestinationInfo> destinations, List<PassengerInfo> passengers, List<string> texts)
    {
        var at = $"level {index}";
        var side = e.CameraSide ?? "left";
        if (side is not ("left" or "right"))
        {
            throw new ContentException($"{file}: {at}: cameraSide must be \"left\" or \"right\", not \"{side}\"");
        }

        if (e.StartFuel is { } fuel && !(fuel > 0f && fuel <= 100f))
        {
            throw new ContentException($"{file}: {at}: startFuel must be above 0 and at most 100, not {fuel}");
        }

        var places = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (p, i) in Indexed(e.Places, file, at + ": places"))
        {
            var id = CityPlan.Need(p.Id, file, $"{at}: places[{i}].id");
            if (!places.TryAdd(id, destinations.Count))
            {
                throw new ContentException($"{file}: {at}: place \"{id}\" is given twice");
            }

            destinations.Add(new DestinationInfo(destinations.Count,
                new Spot(CityPlan.Need(p.X, file, $"{at}: place {id}: x"), CityPlan.Need(p.Z, file, $"{at}: place {id}: z"), 0),
                CityPlan.Need(p.Place, file, $"{at}: place {id}: place"))
            {
                Instruction = p.Instruction,
                Name = $"{at} place {id}",
            });
        }

        var cast = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (p, i) in Indexed(e.Passengers ?? [], file, at + ": passengers"))
        {
            var id = CityPlan.Need(p.Id, file, $"{at}: passengers[{i}].id");
            if (!cast.TryAdd(id, passengers.Count))
            {
                throw new ContentException($"{file}: {at}: passenger \"{id}\" is given twice");
            }

            var look = CityPlan.Need(p.Look, file, $"{at}: passenger {id}: look");
            if (Array.IndexOf(Looks, look) < 0)
            {
                throw new ContentException($"{file}: {at}: passenger {id}: look \"{look}\" is unknown; known looks: {string.Join(", ", Looks)}");
            }

            var seat = p.Seat ?? "bench";
            if (Array.IndexOf(Seats, seat) < 0)
            {
                throw new ContentException($"{file}: {at}: passenger {id}: seat \"{seat}\" is unknown; seats: {string.Join(", ", Seats)}");
            }

            var boarding = CityPlan.Need(p.Boarding, file, $"{at}: passenger {id}: boarding");
            if (!LevelScriptReader.IsArrival(typeof(Level.GameManager), boarding))
            {
                throw new ContentException($"{file}: {at}: passenger {id}: boarding \"{boarding}\" is no operation of the level controller");
            }

            passengers.Add(new PassengerInfo(passengers.Count, CityPlan.Need(p.Name, file, $"{at}: passenger {id}: name"), look,
                new Spot(CityPlan.Need(p.X, file, $"{at}: passenger {id}: x"), CityPlan.Need(p.Z, file, $"{at}: passenger {id}: z"), p.Heading ?? 0))
            {
                Seat = seat,
                Boarding = boarding,
                Entry = $"{at} passenger {id}",
            });
        }

        var briefing = CityPlan.Need(e.Briefing, file, $"{at}: briefing");
        if (string.IsNullOrWhiteSpace(briefing))
        {
            throw new ContentException($"{file}: {at}: briefing is empty");
        }

        var traffic = Game.Traffic.TrafficDensity.Normal;
        if (e.Traffic is not null && (e.Traffic == "off" || !Game.Traffic.TrafficSettings.TryParse(e.Traffic, out traffic)))
        {
            throw new ContentException($"{file}: {at}: traffic must be \"none\", \"light\" or \"normal\", not \"{e.Traffic}\"");
        }

        var reader = new LevelScriptReader(file, at, places, cast, texts);
        return new LevelInfo(index, CityPlan.Need(e.Title, file, $"{at}: title"),
            CityPlan.Need(e.Caller, file, $"{at}: caller"), ReadSpot(e.Spawn, file, $"{at}: spawn"), side == "left")
        {
            StartFuel = e.StartFuel,
            LaterCaller = e.LaterCaller is null ? null : CityPlan.Need(e.LaterCaller, file, $"{at}: laterCaller"),
            Briefing = briefing,
            Label = e.Label ?? e.Title ?? "",
            RecordKey = "Level" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Places = [.. places.Values],
            Passengers = [.. cast.Values],
            Script = reader.Read(e),
            Screens = Hud.LevelScreens.Read(e, file, index),
            Traffic = traffic,
        };
    }

    /// <summary>
    /// As an iterator it runs its checks only while being enumerated, so the null test fires when
    /// the foreach starts. An empty array yields nothing and is left for Complete to report as
    /// entry 0 missing.
    /// </summary>
    private static IEnumerable<(T Entry, int Index)> Indexed<T>(T[]? entries, string file, string name) where T : class
    {
        if (entries is null)
        {
            throw new ContentException($"{file}: {name} is missing");
        }

        for (var i = 0; i < entries.Length; i++)
        {
            yield return (entries[i] ?? throw new ContentException($"{file}: {name}[{i}] is empty"), i);
        }
    }

    private static Spot ReadSpot(PointEntry? p, string file, string entry)
    {
        if (p is null)
        {
            throw new ContentException($"{file}: {entry} is missing");
        }

        // Only the heading may be left out; it then becomes 0, facing +Z.
        return new Spot(CityPlan.Need(p.X, file, entry + ".x"), CityPlan.Need(p.Z, file, entry + ".z"), p.Heading ?? 0);
    }

    private static float Positive(float? value, string file, string entry)
    {
        var v = CityPlan.Need(value, file, entry);
        return v > 0 ? v : throw new ContentException($"{file}: {entry} must be greater than 0, not {v}");
    }
}
