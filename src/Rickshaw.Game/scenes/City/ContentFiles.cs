using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rickshaw.Game.Scenes.City;

// The shapes of content/city.json and content/levels.json as they are written. Everything is
// nullable here on purpose: a missing entry must reach the validator, which names it, instead of
// turning into a silent zero.
#pragma warning disable CA1819 // content arrays are read once, straight from the file

/// <summary>content/city.json: the street grid, what stands on each block, the river and the roundabouts.</summary>
internal sealed record CityFile
{
    public string? Name { get; init; }
    public float? BlockSize { get; init; }
    public float? RoadWidth { get; init; }
    public float? PavementWidth { get; init; }
    public int? Seed { get; init; }
    public string[]? Map { get; init; }
    public LandmarkEntry[]? Landmarks { get; init; }
    public RoundaboutEntry[]? Roundabouts { get; init; }
    public RiverEntry? River { get; init; }
    public PointEntry? RaceFinish { get; init; }
}

/// <summary>A map letter that stands for a named place.</summary>
internal sealed record LandmarkEntry
{
    public string? Key { get; init; }
    public string? Name { get; init; }
    public string? Kind { get; init; }
}

/// <summary>A roundabout on a crossing: the island's radius.</summary>
internal sealed record RoundaboutEntry
{
    public float? X { get; init; }
    public float? Z { get; init; }
    public float? Radius { get; init; }
    public string? Name { get; init; }
}

/// <summary>The river round the city: the embankment beyond the ring road's pavement, the water's width and where the ghat steps go down.</summary>
internal sealed record RiverEntry
{
    public string? Name { get; init; }
    public float? Bank { get; init; }
    public float? Width { get; init; }
    public float? GhatX { get; init; }
}

/// <summary>A point on the ground, with an optional heading in degrees (0 faces +Z, 90 faces +X).</summary>
internal sealed record PointEntry
{
    public float? X { get; init; }
    public float? Z { get; init; }
    public float? Heading { get; init; }
}

/// <summary>content/levels.json: every level's points, passengers and texts.</summary>
internal sealed record LevelsFile
{
    public LevelEntry[]? Levels { get; init; }
    public DestinationEntry[]? Destinations { get; init; }
    public PassengerEntry[]? Passengers { get; init; }
    public string[]? Objectives { get; init; }
    public string[]? SubObjectives { get; init; }
    public PoliceEntry? Police { get; init; }
    public RivalEntry? Rival { get; init; }
    public PointEntry? Wreck { get; init; }
}

/// <summary>One level: its title, who calls, where the rickshaw starts and which side the cut-scene camera films from.</summary>
internal sealed record LevelEntry
{
    public int? Index { get; init; }
    public string? Title { get; init; }
    public string? Caller { get; init; }
    public PointEntry? Spawn { get; init; }
    public string? CameraSide { get; init; }
    public float? StartFuel { get; init; }
    public string? LaterCaller { get; init; }
    public bool? FuelGauge { get; init; }
    public string? WinTitle { get; init; }
    public string? WinLine { get; init; }
    public string[]? Captions { get; init; }
    public string? StartedLine { get; init; }
}

/// <summary>A place the destination marker is moved to.</summary>
internal sealed record DestinationEntry
{
    public int? Index { get; init; }
    public float? X { get; init; }
    public float? Z { get; init; }
    public string? Place { get; init; }
    public string? Instruction { get; init; }
    public string? Note { get; init; }
}

/// <summary>A passenger slot: who it is, how they look and where they wait.</summary>
internal sealed record PassengerEntry
{
    public int? Slot { get; init; }
    public string? Name { get; init; }
    public string? Look { get; init; }
    public float? X { get; init; }
    public float? Z { get; init; }
    public float? Heading { get; init; }
}

/// <summary>The police car: where it starts, where it patrols while the rickshaw is far, its speed.</summary>
internal sealed record PoliceEntry
{
    public PointEntry? Start { get; init; }
    public PointEntry? Patrol { get; init; }
    public float? Speed { get; init; }
}

/// <summary>The rival rickshaw of the race: where it waits, its course and its speed.</summary>
internal sealed record RivalEntry
{
    public PointEntry? Start { get; init; }
    public float[][]? Path { get; init; }
    public float? Speed { get; init; }
}

/// <summary>The System.Text.Json source-generated reader of the content files.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(CityFile))]
[JsonSerializable(typeof(LevelsFile))]
internal sealed partial class ContentJson : JsonSerializerContext;
