using System.Numerics;
using System.Text.Json;

namespace Rickshaw.Game.Scenes.City;

/// <summary>A place on the ground with a heading in degrees (0 faces +Z, 90 faces +X).</summary>
internal readonly record struct Spot(float X, float Z, float Heading)
{
    public Vector3 At(float y = 0f) => new(X, y, Z);

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * MathF.PI / 180f);

    public float DistanceTo(Spot o) => MathF.Sqrt((X - o.X) * (X - o.X) + (Z - o.Z) * (Z - o.Z));
}

internal sealed record LevelInfo(int Index, string Title, string Caller, Spot Spawn, bool CameraLeft)
{
    /// <summary>The tank the level starts with, when it is not full (0..100).</summary>
    public float? StartFuel { get; init; }

    /// <summary>Who calls when the phone rings again later in the level (the two-leg level's second fare).</summary>
    public string? LaterCaller { get; init; }

    /// <summary>What the level's screens say and show of it (its win line, its captions, its gauges).</summary>
    public Hud.LevelScreens Screens { get; init; } = Hud.LevelScreens.Plain;
}

internal sealed record DestinationInfo(int Index, Spot Spot, string Place)
{
    /// <summary>The instruction shown once the passenger is aboard and this is where they go ("Take Ravi to the Bazaar"); null for a pick-up.</summary>
    public string? Instruction { get; init; }
}

internal sealed record PassengerInfo(int Slot, string Name, string Look, Spot Spot);

/// <summary>The validated content of content/levels.json: every entry the level code indexes is present.</summary>
internal sealed class LevelPlan
{
    public const int LevelCount = 10;
    public const int DestinationCount = 22;
    public const int PassengerCount = 11;
    public const int SubObjectiveCount = 12;

    /// <summary>Passenger looks the figure builder knows.</summary>
    public static readonly string[] Looks =
        ["shopkeeper", "traveller", "teacher", "businessman", "vendor", "nurse", "student", "elder", "groom", "bride", "injured"];

    public required LevelInfo[] Levels { get; init; }

    public required DestinationInfo[] Destinations { get; init; }

    public required PassengerInfo[] Passengers { get; init; }

    public required string[] Objectives { get; init; }

    public required string[] SubObjectives { get; init; }

    public required Spot PoliceStart { get; init; }

    public required Spot PolicePatrol { get; init; }

    public required float PoliceSpeed { get; init; }

    public required Spot RivalStart { get; init; }

    public required Vector2[] RivalPath { get; init; }

    public required float RivalSpeed { get; init; }

    public required Spot Wreck { get; init; }

    /// <summary>Reads and checks content/levels.json; a missing or malformed entry is named.</summary>
    public static LevelPlan Parse(string json, string file = "levels.json")
    {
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

        var levels = new LevelInfo[LevelCount];
        foreach (var (e, i) in Indexed(f.Levels, file, "levels"))
        {
            var index = Slot(e.Index, LevelCount, file, $"levels[{i}].index");
            if (levels[index] is not null)
            {
                throw new ContentException($"{file}: level {index} is given twice");
            }

            var side = e.CameraSide ?? "left";
            if (side is not ("left" or "right"))
            {
                throw new ContentException($"{file}: level {index}: cameraSide must be \"left\" or \"right\", not \"{side}\"");
            }

            if (e.StartFuel is { } fuel && !(fuel > 0f && fuel <= 100f))
            {
                throw new ContentException($"{file}: level {index}: startFuel must be above 0 and at most 100, not {fuel}");
            }

            levels[index] = new LevelInfo(index, CityPlan.Need(e.Title, file, $"level {index}: title"),
                CityPlan.Need(e.Caller, file, $"level {index}: caller"), ReadSpot(e.Spawn, file, $"level {index}: spawn"), side == "left")
            {
                StartFuel = e.StartFuel,
                LaterCaller = e.LaterCaller is null ? null : CityPlan.Need(e.LaterCaller, file, $"level {index}: laterCaller"),
                Screens = Hud.LevelScreens.Read(e, file, index),
            };
        }

        Complete(levels, file, "level");

        var destinations = new DestinationInfo[DestinationCount];
        foreach (var (e, i) in Indexed(f.Destinations, file, "destinations"))
        {
            var index = Slot(e.Index, DestinationCount, file, $"destinations[{i}].index");
            if (destinations[index] is not null)
            {
                throw new ContentException($"{file}: destination {index} is given twice");
            }

            destinations[index] = new DestinationInfo(index,
                new Spot(CityPlan.Need(e.X, file, $"destination {index}: x"), CityPlan.Need(e.Z, file, $"destination {index}: z"), 0),
                CityPlan.Need(e.Place, file, $"destination {index}: place"))
            {
                Instruction = e.Instruction,
            };
        }

        Complete(destinations, file, "destination");

        var passengers = new PassengerInfo[PassengerCount];
        foreach (var (e, i) in Indexed(f.Passengers, file, "passengers"))
        {
            var slot = Slot(e.Slot, PassengerCount, file, $"passengers[{i}].slot");
            if (passengers[slot] is not null)
            {
                throw new ContentException($"{file}: passenger slot {slot} is given twice");
            }

            var look = CityPlan.Need(e.Look, file, $"passenger {slot}: look");
            if (Array.IndexOf(Looks, look) < 0)
            {
                throw new ContentException($"{file}: passenger {slot}: look \"{look}\" is unknown; known looks: {string.Join(", ", Looks)}");
            }

            passengers[slot] = new PassengerInfo(slot, CityPlan.Need(e.Name, file, $"passenger {slot}: name"), look,
                new Spot(CityPlan.Need(e.X, file, $"passenger {slot}: x"), CityPlan.Need(e.Z, file, $"passenger {slot}: z"), e.Heading ?? 0));
        }

        Complete(passengers, file, "passenger slot");

        var objectives = Texts(f.Objectives, LevelCount, file, "objectives");
        var subObjectives = Texts(f.SubObjectives, SubObjectiveCount, file, "subObjectives");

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
            Levels = levels,
            Destinations = destinations,
            Passengers = passengers,
            Objectives = objectives,
            SubObjectives = subObjectives,
            PoliceStart = ReadSpot(police.Start, file, "police.start"),
            PolicePatrol = ReadSpot(police.Patrol, file, "police.patrol"),
            PoliceSpeed = Positive(police.Speed, file, "police.speed"),
            RivalStart = ReadSpot(rival.Start, file, "rival.start"),
            RivalPath = rivalPath,
            RivalSpeed = Positive(rival.Speed, file, "rival.speed"),
            Wreck = ReadSpot(f.Wreck, file, "wreck"),
        };
    }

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

    private static int Slot(int? value, int count, string file, string entry)
    {
        if (value is not { } v)
        {
            throw new ContentException($"{file}: {entry} is missing");
        }

        return (uint)v < (uint)count ? v : throw new ContentException($"{file}: {entry} is {v}; it must be 0 to {count - 1}");
    }

    private static void Complete<T>(T?[] entries, string file, string what) where T : class
    {
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] is null)
            {
                throw new ContentException($"{file}: {what} {i} is missing");
            }
        }
    }

    private static string[] Texts(string[]? texts, int count, string file, string name)
    {
        if (texts is null)
        {
            throw new ContentException($"{file}: {name} is missing");
        }

        if (texts.Length < count)
        {
            throw new ContentException($"{file}: {name}[{texts.Length}] is missing ({count} texts are needed, 0 to {count - 1})");
        }

        for (var i = 0; i < texts.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(texts[i]))
            {
                throw new ContentException($"{file}: {name}[{i}] is empty");
            }
        }

        return texts;
    }

    private static Spot ReadSpot(PointEntry? p, string file, string entry)
    {
        if (p is null)
        {
            throw new ContentException($"{file}: {entry} is missing");
        }

        return new Spot(CityPlan.Need(p.X, file, entry + ".x"), CityPlan.Need(p.Z, file, entry + ".z"), p.Heading ?? 0);
    }

    private static float Positive(float? value, string file, string entry)
    {
        var v = CityPlan.Need(value, file, entry);
        return v > 0 ? v : throw new ContentException($"{file}: {entry} must be greater than 0, not {v}");
    }
}
