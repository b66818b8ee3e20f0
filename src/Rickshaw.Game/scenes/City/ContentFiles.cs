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

/// <summary>content/levels.json (and a level file a player adds): the levels, each told whole, and the cast they share.</summary>
internal sealed record LevelsFile
{
    [JsonPropertyName("$schema")]
    public string? Schema { get; init; }
    public LevelEntry[]? Levels { get; init; }
    public PoliceEntry? Police { get; init; }
    public RivalEntry? Rival { get; init; }
    public PointEntry? Wreck { get; init; }
}

/// <summary>One level, whole: what the player is told, where it starts, its places, its passengers and its script.</summary>
internal sealed record LevelEntry
{
    public string? Title { get; init; }
    public string? Label { get; init; }
    public string? Caller { get; init; }
    public string? LaterCaller { get; init; }
    public string? Briefing { get; init; }
    public PointEntry? Spawn { get; init; }
    public string? CameraSide { get; init; }
    public float? StartFuel { get; init; }
    public int? Countdown { get; init; }
    public FeaturesEntry? Features { get; init; }
    public PlaceEntry[]? Places { get; init; }
    public PassengerEntry[]? Passengers { get; init; }
    public string[]? Opening { get; init; }
    public LateStartEntry? LateStart { get; init; }
    public string[]? EveryStay { get; init; }
    public StageEntry[]? Stages { get; init; }
    public bool? FuelGauge { get; init; }
    public string? WinTitle { get; init; }
    public string? WinLine { get; init; }
    public string[]? Captions { get; init; }
    public string? StartedLine { get; init; }
    public string? Traffic { get; init; }
}

/// <summary>What sets a level apart, with its parameters.</summary>
internal sealed record FeaturesEntry
{
    public ChaseEntry? Chase { get; init; }
    public bool? Race { get; init; }
    public bool? EmptyTankFails { get; init; }
    public bool? StartOnCutScene { get; init; }
    public string[]? Couple { get; init; }
    public string? Injured { get; init; }
    public string[]? SecondCall { get; init; }
}

/// <summary>The police chase: whether the warning comes up after the first instruction.</summary>
internal sealed record ChaseEntry
{
    public bool? Warning { get; init; }
}

/// <summary>Steps that run some seconds after the opening.</summary>
internal sealed record LateStartEntry
{
    public float? After { get; init; }
    public string[]? Steps { get; init; }
}

/// <summary>One stage of the destination zone.</summary>
internal sealed record StageEntry
{
    public string? Once { get; init; }
    public bool? NeedsFull { get; init; }
    public string[]? Every { get; init; }
    public string[]? WhenFull { get; init; }
    public string[]? Steps { get; init; }
}

/// <summary>A place of a level the destination marker is moved to.</summary>
internal sealed record PlaceEntry
{
    public string? Id { get; init; }
    public float? X { get; init; }
    public float? Z { get; init; }
    public string? Place { get; init; }
    public string? Instruction { get; init; }
    public string? Note { get; init; }
}

/// <summary>A passenger of a level: who it is, how they look, where they wait, where they sit and what their arrival calls.</summary>
internal sealed record PassengerEntry
{
    public string? Id { get; init; }
    public string? Name { get; init; }
    public string? Look { get; init; }
    public float? X { get; init; }
    public float? Z { get; init; }
    public float? Heading { get; init; }
    public string? Seat { get; init; }
    public string? Boarding { get; init; }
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
