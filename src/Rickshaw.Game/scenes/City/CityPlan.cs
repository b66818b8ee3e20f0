using System.Numerics;
using System.Text.Json;

namespace Rickshaw.Game.Scenes.City;

/// <summary>What stands on a block of the grid.</summary>
internal enum BlockKind
{
    Houses,
    Garden,
    Towers,
    Station,
    Bazaar,
    Hospital,
    Park,
    School,
    WeddingHall,
    BusStand,
    FuelStation,
}

/// <summary>One block of the grid: its kind, the name of the place if it is one, and its rectangle inside the kerbs.</summary>
internal sealed record Block(int Column, int Row, BlockKind Kind, string? Name, float MinX, float MinZ, float MaxX, float MaxZ)
{
    public Vector2 Center => new((MinX + MaxX) / 2, (MinZ + MaxZ) / 2);

    /// <summary>Distance on the ground from a point to the block's kerb rectangle (0 inside).</summary>
    public float DistanceTo(float x, float z)
    {
        var dx = MathF.Max(0, MathF.Max(MinX - x, x - MaxX));
        var dz = MathF.Max(0, MathF.Max(MinZ - z, z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>
/// One street between two neighbouring crossings: the crossings' grid indices (column, row) and
/// their centres on the ground, running west to east or south to north.
/// </summary>
internal readonly record struct StreetSegment(int FromColumn, int FromRow, int ToColumn, int ToRow, Vector2 From, Vector2 To)
{
    /// <summary>Whether the street runs east–west (along a row) rather than north–south.</summary>
    public bool EastWest => FromRow == ToRow;
}

/// <summary>A roundabout: centre and island radius.</summary>
internal readonly record struct Roundabout(float X, float Z, float Radius)
{
    /// <summary>The name the map gives it ("Gol Chakkar"), or null.</summary>
    public string? Name { get; init; }
}

/// <summary>
/// The validated city: a square grid of roads (the outermost ones are the ring road along the water),
/// the blocks between them, the roundabouts and the river. Rows of the map run from north (+Z) to
/// south, columns from west to east (+X).
/// </summary>
internal sealed class CityPlan
{
    private static readonly Dictionary<string, BlockKind> Kinds = new(StringComparer.Ordinal)
    {
        ["towers"] = BlockKind.Towers,
        ["station"] = BlockKind.Station,
        ["bazaar"] = BlockKind.Bazaar,
        ["hospital"] = BlockKind.Hospital,
        ["park"] = BlockKind.Park,
        ["school"] = BlockKind.School,
        ["weddingHall"] = BlockKind.WeddingHall,
        ["busStand"] = BlockKind.BusStand,
        ["fuelStation"] = BlockKind.FuelStation,
        ["garden"] = BlockKind.Garden,
    };

    private CityPlan(string name, float blockSize, float roadWidth, float pavement, int seed, Block[,] blocks, Roundabout[] roundabouts,
        string riverName, float bank, float riverWidth, float ghatX, Vector2 raceFinish)
    {
        Name = name;
        BlockSize = blockSize;
        RoadWidth = roadWidth;
        PavementWidth = pavement;
        Seed = seed;
        Blocks = blocks;
        Roundabouts = roundabouts;
        RiverName = riverName;
        Bank = bank;
        RiverWidth = riverWidth;
        GhatX = ghatX;
        RaceFinish = raceFinish;
        Columns = blocks.GetLength(0);
        Rows = blocks.GetLength(1);
        HalfWidth = Columns * blockSize / 2;
        HalfDepth = Rows * blockSize / 2;
    }

    public string Name { get; }

    public float BlockSize { get; }

    public float RoadWidth { get; }

    public float HalfRoad => RoadWidth / 2;

    public float PavementWidth { get; }

    public int Seed { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Half the distance between the west and east ring roads' centre lines.</summary>
    public float HalfWidth { get; }

    /// <summary>Half the distance between the south and north ring roads' centre lines.</summary>
    public float HalfDepth { get; }

    public Block[,] Blocks { get; }

    public Roundabout[] Roundabouts { get; }

    public string RiverName { get; }

    /// <summary>Width of the embankment between the outer pavement and the water.</summary>
    public float Bank { get; }

    public float RiverWidth { get; }

    public float GhatX { get; }

    public Vector2 RaceFinish { get; }

    /// <summary>Where the land ends and the water begins, measured from the centre along each axis.</summary>
    public float LandEdgeX => HalfWidth + HalfRoad + PavementWidth + Bank;

    /// <inheritdoc cref="LandEdgeX"/>
    public float LandEdgeZ => HalfDepth + HalfRoad + PavementWidth + Bank;

    /// <summary>Centre line of the n-th north–south road, from the west.</summary>
    public float RoadX(int i) => -HalfWidth + i * BlockSize;

    /// <summary>Centre line of the n-th east–west road, from the south.</summary>
    public float RoadZ(int j) => -HalfDepth + j * BlockSize;

    /// <summary>Every street between two neighbouring crossings: the east–west ones row by row, then the north–south ones column by column.</summary>
    public IEnumerable<StreetSegment> Streets()
    {
        for (var j = 0; j <= Rows; j++)
        {
            for (var i = 0; i < Columns; i++)
            {
                yield return new StreetSegment(i, j, i + 1, j, new Vector2(RoadX(i), RoadZ(j)), new Vector2(RoadX(i + 1), RoadZ(j)));
            }
        }

        for (var i = 0; i <= Columns; i++)
        {
            for (var j = 0; j < Rows; j++)
            {
                yield return new StreetSegment(i, j, i, j + 1, new Vector2(RoadX(i), RoadZ(j)), new Vector2(RoadX(i), RoadZ(j + 1)));
            }
        }
    }

    public IEnumerable<Block> AllBlocks()
    {
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                yield return Blocks[c, r];
            }
        }
    }

    /// <summary>The roundabout on a crossing, if there is one.</summary>
    public Roundabout? RoundaboutAt(float x, float z)
    {
        foreach (var r in Roundabouts)
        {
            if (MathF.Abs(r.X - x) < 1f && MathF.Abs(r.Z - z) < 1f)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Outer radius of a roundabout's carriageway.</summary>
    public float RingOuter(Roundabout r) => r.Radius + RoadWidth;

    /// <summary>Distance from a point to the nearest road centre line (ignoring roundabouts).</summary>
    public float DistanceToRoadCentre(float x, float z)
    {
        var best = float.MaxValue;
        if (MathF.Abs(z) <= HalfDepth + 0.01f)
        {
            for (var i = 0; i <= Columns; i++)
            {
                best = MathF.Min(best, MathF.Abs(x - RoadX(i)));
            }
        }

        if (MathF.Abs(x) <= HalfWidth + 0.01f)
        {
            for (var j = 0; j <= Rows; j++)
            {
                best = MathF.Min(best, MathF.Abs(z - RoadZ(j)));
            }
        }

        return best;
    }

    /// <summary>The block of a named place, or null.</summary>
    public IEnumerable<Block> BlocksNamed(string name)
    {
        foreach (var b in AllBlocks())
        {
            if (string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                yield return b;
            }
        }
    }

    /// <summary>Reads and checks content/city.json; every fault names its entry.</summary>
    public static CityPlan Parse(string json, string file = "city.json")
    {
        CityFile? f;
        try
        {
            f = JsonSerializer.Deserialize(json, ContentJson.Default.CityFile);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: not valid content ({e.Message})", e);
        }

        if (f is null)
        {
            throw new ContentException($"{file}: the file is empty");
        }

        var name = Need(f.Name, file, "name");
        var blockSize = Positive(f.BlockSize, file, "blockSize");
        var road = Positive(f.RoadWidth, file, "roadWidth");
        var pavement = Positive(f.PavementWidth, file, "pavementWidth");
        if (road + 2 * pavement + 20 > blockSize)
        {
            throw new ContentException($"{file}: blockSize {blockSize} leaves no room for buildings between roads of {road} m and pavements of {pavement} m");
        }

        var map = f.Map ?? throw new ContentException($"{file}: map is missing");
        if (map.Length == 0)
        {
            throw new ContentException($"{file}: map has no rows");
        }

        var legend = new Dictionary<char, (BlockKind Kind, string? Name)> { ['.'] = (BlockKind.Houses, null), ['G'] = (BlockKind.Garden, null) };
        var landmarks = f.Landmarks ?? [];
        for (var i = 0; i < landmarks.Length; i++)
        {
            var l = landmarks[i] ?? throw new ContentException($"{file}: landmarks[{i}] is empty");
            var key = Need(l.Key, file, $"landmarks[{i}].key");
            if (key.Length != 1 || char.IsWhiteSpace(key[0]))
            {
                throw new ContentException($"{file}: landmarks[{i}].key \"{key}\" must be a single letter");
            }

            var kind = Need(l.Kind, file, $"landmarks[{i}].kind");
            if (!Kinds.TryGetValue(kind, out var k))
            {
                throw new ContentException($"{file}: landmarks[{i}].kind \"{kind}\" is unknown; known kinds: {string.Join(", ", Kinds.Keys)}");
            }

            if (!legend.TryAdd(key[0], (k, Need(l.Name, file, $"landmarks[{i}].name"))))
            {
                throw new ContentException($"{file}: landmarks[{i}].key \"{key}\" is used twice");
            }
        }

        var rows = new List<string[]>();
        for (var r = 0; r < map.Length; r++)
        {
            var cells = (map[r] ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (rows.Count > 0 && cells.Length != rows[0].Length)
            {
                throw new ContentException($"{file}: map row {r} has {cells.Length} blocks, row 0 has {rows[0].Length}");
            }

            rows.Add(cells);
        }

        var columns = rows[0].Length;
        if (columns == 0)
        {
            throw new ContentException($"{file}: map row 0 is empty");
        }

        var rowCount = rows.Count;
        var blocks = new Block[columns, rowCount];
        var halfW = columns * blockSize / 2;
        var halfD = rowCount * blockSize / 2;
        var inset = road / 2;
        for (var r = 0; r < rowCount; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var cell = rows[r][c];
                if (cell.Length != 1 || !legend.TryGetValue(cell[0], out var what))
                {
                    throw new ContentException($"{file}: map row {r}, column {c}: \"{cell}\" is not '.', 'G' or a landmark key");
                }

                // Row 0 is the northern edge, so rows count down from +Z.
                var minX = -halfW + c * blockSize + inset;
                var maxZ = halfD - r * blockSize - inset;
                blocks[c, r] = new Block(c, r, what.Kind, what.Name, minX, maxZ - blockSize + road, minX + blockSize - road, maxZ);
            }
        }

        var roundabouts = new List<Roundabout>();
        var ra = f.Roundabouts ?? [];
        for (var i = 0; i < ra.Length; i++)
        {
            var e = ra[i] ?? throw new ContentException($"{file}: roundabouts[{i}] is empty");
            var x = Need(e.X, file, $"roundabouts[{i}].x");
            var z = Need(e.Z, file, $"roundabouts[{i}].z");
            var radius = Positive(e.Radius, file, $"roundabouts[{i}].radius");
            var onCrossing = IsGridLine(x, halfW, blockSize, columns) && IsGridLine(z, halfD, blockSize, rowCount);
            var inner = MathF.Abs(x) < halfW - 1 && MathF.Abs(z) < halfD - 1;
            if (!onCrossing || !inner)
            {
                throw new ContentException($"{file}: roundabouts[{i}] at ({x}, {z}) is not on an inner crossing of the grid");
            }

            if (radius + road + 10 > blockSize / 2)
            {
                throw new ContentException($"{file}: roundabouts[{i}].radius {radius} is too large for blocks of {blockSize} m");
            }

            roundabouts.Add(new Roundabout(x, z, radius) { Name = string.IsNullOrWhiteSpace(e.Name) ? null : e.Name });
        }

        var river = f.River ?? throw new ContentException($"{file}: river is missing");
        var bank = Positive(river.Bank, file, "river.bank");
        var width = Positive(river.Width, file, "river.width");
        var ghatX = Need(river.GhatX, file, "river.ghatX");
        if (MathF.Abs(ghatX) > halfW - 10)
        {
            throw new ContentException($"{file}: river.ghatX {ghatX} lies off the northern embankment");
        }

        var finish = f.RaceFinish ?? throw new ContentException($"{file}: raceFinish is missing");
        var finishAt = new Vector2(Need(finish.X, file, "raceFinish.x"), Need(finish.Z, file, "raceFinish.z"));
        var plan = new CityPlan(name, blockSize, road, pavement, f.Seed ?? 1, blocks, roundabouts.ToArray(),
            Need(river.Name, file, "river.name"), bank, width, ghatX, finishAt);
        if (plan.DistanceToRoadCentre(finishAt.X, finishAt.Y) > road / 2)
        {
            throw new ContentException($"{file}: raceFinish ({finishAt.X}, {finishAt.Y}) is not on a road");
        }

        return plan;
    }

    private static bool IsGridLine(float v, float half, float block, int count)
    {
        var k = (v + half) / block;
        return MathF.Abs(k - MathF.Round(k)) < 1e-3f && k >= 0 && k <= count;
    }

    internal static T Need<T>(T? value, string file, string entry) where T : class =>
        value ?? throw new ContentException($"{file}: {entry} is missing");

    internal static float Need(float? value, string file, string entry)
    {
        if (value is not { } v)
        {
            throw new ContentException($"{file}: {entry} is missing");
        }

        if (!float.IsFinite(v))
        {
            throw new ContentException($"{file}: {entry} is not a finite number");
        }

        return v;
    }

    private static float Positive(float? value, string file, string entry)
    {
        var v = Need(value, file, entry);
        return v > 0 ? v : throw new ContentException($"{file}: {entry} must be greater than 0, not {v}");
    }
}
