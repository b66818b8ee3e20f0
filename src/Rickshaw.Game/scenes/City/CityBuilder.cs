using System.Numerics;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// Builds the city from its plan: the ground, roads, pavements and the water round it, every block's
/// buildings and landmarks, street lights, trees and parked cars, all merged into chunked meshes;
/// solid boxes for what the rickshaw must not drive through; the "Ground" zones in the water; and the
/// road graph. Randomness (heights, colours, which kerb gets a car) comes from the plan's seed, so
/// the city is the same in every run. What it builds is a <see cref="CityModel"/>: data only, made
/// once per process and shared by every gameplay load, which only makes the objects pointing at it.
/// </summary>
internal sealed partial class CityBuilder
{
    public const float ChunkSize = 64f;

    /// <summary>Height of pavements and block slabs above the road.</summary>
    public const float Kerb = 0.15f;

    private const float WaterLevel = -1.2f;

    private readonly CityPlan _city;
    private readonly LevelPlan _levels;
    private readonly ChunkedMeshes _mesh = new(ChunkSize);
    private readonly Random _random;
    private readonly List<CityModel.Box> _solids = new();
    private readonly List<CityModel.Box> _zones = new();
    private readonly List<(Vector2 At, float Radius)> _keepClear = new();

    private CityBuilder(CityPlan city, LevelPlan levels)
    {
        _city = city;
        _levels = levels;
        _random = new Random(city.Seed);

        // Parked cars, trees and posts keep away from where a level stops the rickshaw or a passenger waits.
        foreach (var d in levels.Destinations)
        {
            _keepClear.Add((new Vector2(d.Spot.X, d.Spot.Z), 13f));
        }

        foreach (var p in levels.Passengers)
        {
            _keepClear.Add((new Vector2(p.Spot.X, p.Spot.Z), 6f));
        }

        foreach (var l in levels.Levels)
        {
            _keepClear.Add((new Vector2(l.Spawn.X, l.Spawn.Z), 12f));
        }

        _keepClear.Add((new Vector2(levels.PoliceStart.X, levels.PoliceStart.Z), 10f));
        _keepClear.Add((new Vector2(levels.RivalStart.X, levels.RivalStart.Z), 10f));
        _keepClear.Add((new Vector2(levels.Wreck.X, levels.Wreck.Z), 10f));
    }

    /// <summary>Builds the whole city's data: its merged meshes, solids, zones and road graph.</summary>
    public static CityModel Build(CityPlan city, LevelPlan levels)
    {
        var builder = new CityBuilder(city, levels);
        builder.Ground();
        builder.Water();
        builder.Markings();
        foreach (var r in city.Roundabouts)
        {
            builder.RoundaboutIsland(r);
        }

        foreach (var block in city.AllBlocks())
        {
            builder.BlockSlab(block);
            builder.BlockContent(block);
            builder.StreetFurniture(block);
        }

        builder.ParkedCars();
        builder.RaceFinish();
        builder.Ghat();

        return new CityModel(city, levels, CityRoads.Build(city), builder._mesh.Emit(), builder._solids.ToArray(), builder._zones.ToArray());
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    /// <summary>A tree in full near its chunk and simpler from afar.</summary>
    private void Tree(Vector3 foot, Color32 leaves, float size)
    {
        Props.Tree(_mesh.Street(foot, far: false), foot, leaves, size);
        Props.FarTree(_mesh.Street(foot, far: true), foot, leaves, size);
    }

    private T Pick<T>(T[] from) => from[_random.Next(from.Length)];

    private bool Clear(float x, float z, float extra = 0f)
    {
        foreach (var (at, radius) in _keepClear)
        {
            var dx = at.X - x;
            var dz = at.Y - z;
            if (dx * dx + dz * dz < (radius + extra) * (radius + extra))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A solid box the rickshaw collides with (static scenery).</summary>
    private void Solid(string name, Vector3 center, Vector3 size, float yaw = 0f) =>
        _solids.Add(new CityModel.Box(name, "", center, size, yaw));

    /// <summary>A trigger zone with a tag.</summary>
    private void Zone(string name, string tag, Vector3 center, Vector3 size) =>
        _zones.Add(new CityModel.Box(name, tag, center, size, 0f));

    private void Ground()
    {
        var edgeX = _city.LandEdgeX;
        var edgeZ = _city.LandEdgeZ;
        var roadX = _city.HalfWidth + _city.HalfRoad;
        var roadZ = _city.HalfDepth + _city.HalfRoad;

        // The carriageway: only the streets, since the blocks' slabs would hide the rest of it and
        // every hidden pixel still costs its shading.
        for (var i = 0; i <= _city.Columns; i++)
        {
            var x = _city.RoadX(i);
            _mesh.Flat(x - _city.HalfRoad, -roadZ, x + _city.HalfRoad, roadZ, 0f, CityPalette.Asphalt);
        }

        for (var j = 0; j <= _city.Rows; j++)
        {
            var z = _city.RoadZ(j);
            for (var i = 0; i < _city.Columns; i++)
            {
                _mesh.Flat(_city.RoadX(i) + _city.HalfRoad, z - _city.HalfRoad, _city.RoadX(i + 1) - _city.HalfRoad, z + _city.HalfRoad, 0f, CityPalette.Asphalt);
            }
        }

        foreach (var b in _city.AllBlocks())
        {
            // A block's corners cut away for a roundabout are carriageway too.
            var (nw, ne, sw, se) = Notches(b);
            _mesh.Flat(b.MinX, b.MaxZ - nw, b.MinX + nw, b.MaxZ, 0f, CityPalette.Asphalt);
            _mesh.Flat(b.MaxX - ne, b.MaxZ - ne, b.MaxX, b.MaxZ, 0f, CityPalette.Asphalt);
            _mesh.Flat(b.MinX, b.MinZ, b.MinX + sw, b.MinZ + sw, 0f, CityPalette.Asphalt);
            _mesh.Flat(b.MaxX - se, b.MinZ, b.MaxX, b.MinZ + se, 0f, CityPalette.Asphalt);
        }

        Solid("Land", new Vector3(0, -1f, 0), new Vector3(edgeX * 2, 2f, edgeZ * 2));

        // The outer pavement and the embankment beyond the ring road, all round.
        var outer = roadX + _city.PavementWidth;
        var outerZ = roadZ + _city.PavementWidth;
        SlabRing(roadX, roadZ, outer, outerZ, CityPalette.Paving, kerb: true);
        SlabRing(outer, outerZ, edgeX, edgeZ, CityPalette.Stone, kerb: false);
    }

    // A rectangular ring of slab between an inner and an outer half-size, as four boxes.
    private void SlabRing(float innerX, float innerZ, float outerX, float outerZ, Color32 top, bool kerb)
    {
        Slab(-outerX, innerZ, outerX, outerZ, top, kerb ? Side.South : Side.None);
        Slab(-outerX, -outerZ, outerX, -innerZ, top, kerb ? Side.North : Side.None);
        Slab(-outerX, -innerZ, -innerX, innerZ, top, kerb ? Side.East : Side.None);
        Slab(innerX, -innerZ, outerX, innerZ, top, kerb ? Side.West : Side.None);
    }

    [Flags]
    private enum Side
    {
        None = 0,
        North = 1,
        South = 2,
        East = 4,
        West = 8,
        All = 15,
    }

    /// <summary>A raised slab (pavement) with a solid box and, on the given sides, painted kerb stones; its top leaves out <paramref name="covered"/>, where the block's own ground lies over it.</summary>
    private void Slab(float x0, float z0, float x1, float z1, Color32 top, Side kerbs, (float X0, float Z0, float X1, float Z1)? covered = null)
    {
        if (x1 - x0 < 0.05f || z1 - z0 < 0.05f)
        {
            return;
        }

        if (covered is { } c)
        {
            _mesh.FlatAround(x0, z0, x1, z1, Kerb, top, c.X0, c.Z0, c.X1, c.Z1);
        }
        else
        {
            _mesh.Flat(x0, z0, x1, z1, Kerb, top);
        }

        Solid("Pavement", new Vector3((x0 + x1) / 2, Kerb / 2, (z0 + z1) / 2), new Vector3(x1 - x0, Kerb, z1 - z0));
        KerbFace(kerbs.HasFlag(Side.North), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1));
        KerbFace(kerbs.HasFlag(Side.South), new Vector3(x0, 0, z0), new Vector3(x1, 0, z0));
        KerbFace(kerbs.HasFlag(Side.East), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1));
        KerbFace(kerbs.HasFlag(Side.West), new Vector3(x0, 0, z1), new Vector3(x0, 0, z0));
    }

    // The vertical face of a kerb from a to b (outward to the right of a→b seen from above), striped
    // black and white as the city paints them, or plain where it faces nothing. From afar the
    // stripes are finer than a pixel, and the kerb is one face of their average grey.
    private void KerbFace(bool striped, Vector3 a, Vector3 b)
    {
        var up = new Vector3(0, Kerb, 0);
        if (!striped)
        {
            _mesh.At((a + b) / 2).AddQuad(a, b, b + up, a + up, CityPalette.PavingDark);
            return;
        }

        var length = Vector3.Distance(a, b);
        var segments = Math.Max(1, (int)(length / 1.5f));
        for (var s = 0; s < segments; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)segments);
            var q = Vector3.Lerp(a, b, (s + 1) / (float)segments);
            _mesh.Near((p + q) / 2).AddQuad(p, q, q + up, p + up, s % 2 == 0 ? CityPalette.KerbLight : CityPalette.KerbDark);
        }

        // Cut at chunk lines like the stripes, so each piece changes look with its own chunk.
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / ChunkSize));
        var grey = CityPalette.KerbLight.Lerp(CityPalette.KerbDark, 0.5f);
        for (var i = 0; i < pieces; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)pieces);
            var q = Vector3.Lerp(a, b, (i + 1) / (float)pieces);
            _mesh.Far((p + q) / 2).AddQuad(p, q, q + up, p + up, grey);
        }
    }

    private void Water()
    {
        var ex = _city.LandEdgeX;
        var ez = _city.LandEdgeZ;
        var w = _city.RiverWidth;
        var farX = ex + w;
        var farZ = ez + w;

        // The water all round the old city, with stone embankment walls down to it.
        _mesh.Flat(-farX, ez, farX, farZ, WaterLevel, CityPalette.Water);
        _mesh.Flat(-farX, -farZ, farX, -ez, WaterLevel, CityPalette.Water);
        _mesh.Flat(-farX, -ez, -ex, ez, WaterLevel, CityPalette.Water);
        _mesh.Flat(ex, -ez, farX, ez, WaterLevel, CityPalette.Water);
        Wall(new Vector3(ex, 0, ez), new Vector3(-ex, 0, ez), Kerb, WaterLevel);
        Wall(new Vector3(-ex, 0, -ez), new Vector3(ex, 0, -ez), Kerb, WaterLevel);
        Wall(new Vector3(-ex, 0, ez), new Vector3(-ex, 0, -ez), Kerb, WaterLevel);
        Wall(new Vector3(ex, 0, -ez), new Vector3(ex, 0, ez), Kerb, WaterLevel);

        // Touching the water is leaving the city: the "Ground" zones fill the channel below the bank.
        const float zoneTop = -0.35f;
        const float zoneBottom = -4f;
        var h = zoneTop - zoneBottom;
        var y = (zoneTop + zoneBottom) / 2;
        var inset = 0.3f;
        Zone("GroundNorth", "Ground", new Vector3(0, y, ez + inset + w / 2), new Vector3(farX * 2, h, w));
        Zone("GroundSouth", "Ground", new Vector3(0, y, -ez - inset - w / 2), new Vector3(farX * 2, h, w));
        Zone("GroundWest", "Ground", new Vector3(-ex - inset - w / 2, y, 0), new Vector3(w, h, ez * 2));
        Zone("GroundEast", "Ground", new Vector3(ex + inset + w / 2, y, 0), new Vector3(w, h, ez * 2));
        Solid("RiverBed", new Vector3(0, -5f, 0), new Vector3(farX * 2 + 40, 2f, farZ * 2 + 40));

        // The far bank: fields and trees that the fog swallows, walled so nothing leaves the world.
        var bank = 70f;
        _mesh.Flat(-farX - bank, farZ, farX + bank, farZ + bank, 0.3f, CityPalette.GrassDark);
        _mesh.Flat(-farX - bank, -farZ - bank, farX + bank, -farZ, 0.3f, CityPalette.GrassDark);
        _mesh.Flat(-farX - bank, -farZ, -farX, farZ, 0.3f, CityPalette.GrassDark);
        _mesh.Flat(farX, -farZ, farX + bank, farZ, 0.3f, CityPalette.GrassDark);
        Wall(new Vector3(-farX, 0, farZ), new Vector3(farX, 0, farZ), 0.3f, WaterLevel);
        Wall(new Vector3(farX, 0, -farZ), new Vector3(-farX, 0, -farZ), 0.3f, WaterLevel);
        Wall(new Vector3(-farX, 0, -farZ), new Vector3(-farX, 0, farZ), 0.3f, WaterLevel);
        Wall(new Vector3(farX, 0, farZ), new Vector3(farX, 0, -farZ), 0.3f, WaterLevel);
        Solid("FarBankNorth", new Vector3(0, 0, farZ + 5), new Vector3(farX * 2 + 20, 10, 10));
        Solid("FarBankSouth", new Vector3(0, 0, -farZ - 5), new Vector3(farX * 2 + 20, 10, 10));
        Solid("FarBankWest", new Vector3(-farX - 5, 0, 0), new Vector3(10, 10, farZ * 2));
        Solid("FarBankEast", new Vector3(farX + 5, 0, 0), new Vector3(10, 10, farZ * 2));
        for (var t = -farX; t <= farX; t += 17f)
        {
            foreach (var (x, z) in new[] { (t, farZ + 8 + Range(0, 20)), (t, -farZ - 8 - Range(0, 20)), (farX + 8 + Range(0, 20), t), (-farX - 8 - Range(0, 20), t) })
            {
                Tree(new Vector3(x, 0.3f, z), _random.Next(3) == 0 ? Props.Peepal : Props.Neem, Range(1.1f, 1.6f));
            }
        }
    }

    // A vertical wall face from a to b between two heights, facing to the right of a→b.
    private void Wall(Vector3 a, Vector3 b, float top, float bottom)
    {
        var length = Vector3.Distance(a, b);
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / ChunkSize));
        for (var i = 0; i < pieces; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)pieces);
            var q = Vector3.Lerp(a, b, (i + 1) / (float)pieces);
            _mesh.At((p + q) / 2).AddQuad(p with { Y = bottom }, q with { Y = bottom }, q with { Y = top }, p with { Y = top }, CityPalette.Stone.Shade(0.85f));
        }
    }

    private void Markings()
    {
        // Dashed centre lines on every street between crossings, and zebra crossings by the landmarks.
        var clearance = _city.HalfRoad + 3f;
        foreach (var street in _city.Streets())
        {
            Dashes(street.From, street.To, clearance);
        }

        foreach (var block in _city.AllBlocks())
        {
            if (block.Name is null || block.Kind == BlockKind.Towers)
            {
                continue;
            }

            // Zebras on the two streets in front of each corner of a landmark's block.
            foreach (var (cx, cz) in new[] { (block.MinX - _city.HalfRoad, block.MinZ - _city.HalfRoad), (block.MaxX + _city.HalfRoad, block.MaxZ + _city.HalfRoad) })
            {
                if (_city.RoundaboutAt(cx, cz) is not null)
                {
                    continue;
                }

                Zebra(cx, cz);
            }
        }
    }

    private void Dashes(Vector2 a, Vector2 b, float clearance)
    {
        var dir = Vector2.Normalize(b - a);
        var length = Vector2.Distance(a, b);
        var startClear = _city.RoundaboutAt(a.X, a.Y) is { } ra ? _city.RingOuter(ra) + 3 : clearance;
        var endClear = _city.RoundaboutAt(b.X, b.Y) is { } rb ? _city.RingOuter(rb) + 3 : clearance;
        for (var s = startClear; s + 3f < length - endClear; s += 7f)
        {
            var p = a + dir * s;
            var q = a + dir * (s + 3f);
            var side = new Vector2(-dir.Y, dir.X) * 0.12f;
            Quad(p - side, q - side, q + side, p + side, 0.012f, CityPalette.LaneMark);
        }
    }

    private void Zebra(float cx, float cz)
    {
        var h = _city.HalfRoad;
        for (var k = -4; k <= 4; k++)
        {
            var o = k * 1.2f;
            // North and south approaches run across x; east and west across z.
            foreach (var sign in new[] { -1f, 1f })
            {
                var zz = cz + sign * (h + 2.2f);
                Quad(new Vector2(cx + o - 0.35f, zz - 1.5f), new Vector2(cx + o - 0.35f, zz + 1.5f), new Vector2(cx + o + 0.35f, zz + 1.5f), new Vector2(cx + o + 0.35f, zz - 1.5f), 0.014f, CityPalette.LaneMark);
                var xx = cx + sign * (h + 2.2f);
                Quad(new Vector2(xx - 1.5f, cz + o + 0.35f), new Vector2(xx + 1.5f, cz + o + 0.35f), new Vector2(xx + 1.5f, cz + o - 0.35f), new Vector2(xx - 1.5f, cz + o - 0.35f), 0.014f, CityPalette.LaneMark);
            }
        }
    }

    // A flat quad at height y from ground points; flipped if needed so that it faces up.
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float y, Color32 color)
    {
        Vector3 A = new(a.X, y, a.Y), B = new(b.X, y, b.Y), C = new(c.X, y, c.Y), D = new(d.X, y, d.Y);
        var mb = _mesh.Decal((A + C) / 2);
        if (Vector3.Cross(B - A, C - A).Y >= 0)
        {
            mb.AddQuad(A, B, C, D, color);
        }
        else
        {
            mb.AddQuad(D, C, B, A, color);
        }
    }

    private void RoundaboutIsland(Roundabout r)
    {
        var c = new Vector3(r.X, 0, r.Z);
        var outer = _city.RingOuter(r);

        // The ring's carriageway as a disc over the crossing, then the raised island with its clock tower.
        var mb = _mesh.At(c);
        const int sides = 40;
        for (var s = 0; s < sides; s++)
        {
            var a0 = s * MathF.Tau / sides;
            var a1 = (s + 1) * MathF.Tau / sides;
            mb.AddTriangle(c + new Vector3(0, 0.006f, 0), c + new Vector3(MathF.Cos(a1) * outer, 0.006f, MathF.Sin(a1) * outer),
                c + new Vector3(MathF.Cos(a0) * outer, 0.006f, MathF.Sin(a0) * outer), CityPalette.Asphalt);
        }

        for (var s = 0; s < 24; s += 2)
        {
            // Dashed ring line in the middle of the carriageway.
            var mid = r.Radius + _city.HalfRoad;
            var a0 = s * MathF.Tau / 24;
            var a1 = (s + 1) * MathF.Tau / 24;
            var p0 = new Vector2(r.X + MathF.Cos(a0) * mid, r.Z + MathF.Sin(a0) * mid);
            var p1 = new Vector2(r.X + MathF.Cos(a1) * mid, r.Z + MathF.Sin(a1) * mid);
            var n0 = Vector2.Normalize(p0 - new Vector2(r.X, r.Z)) * 0.12f;
            var n1 = Vector2.Normalize(p1 - new Vector2(r.X, r.Z)) * 0.12f;
            Quad(p0 - n0, p1 - n1, p1 + n1, p0 + n0, 0.014f, CityPalette.LaneMark);
        }

        mb.AddCylinder(c + new Vector3(0, 0.2f, 0), r.Radius, 0.4f, CityPalette.KerbLight, 28);
        mb.AddCylinder(c + new Vector3(0, 0.21f, 0), r.Radius - 0.5f, 0.4f, CityPalette.Grass, 28);
        for (var k = 0; k < 8; k++)
        {
            // Flower beds in saffron and white round the tower.
            var a = k * MathF.Tau / 8;
            mb.AddCylinder(c + new Vector3(MathF.Cos(a) * (r.Radius - 2.2f), 0.5f, MathF.Sin(a) * (r.Radius - 2.2f)), 0.9f, 0.25f, k % 2 == 0 ? CityPalette.Marigold : CityPalette.White, 8);
        }

        // The clock tower (ghanta ghar): a stone shaft, clock faces on all four sides and a domed cap.
        var stone = Color32.Hex(0xD8B98A);
        mb.AddBox(c + new Vector3(0, 1.0f, 0), new Vector3(5f, 1.2f, 5f), stone.Shade(0.85f));
        mb.AddBox(c + new Vector3(0, 8.5f, 0), new Vector3(3.4f, 14f, 3.4f), stone);
        mb.AddBox(c + new Vector3(0, 15.8f, 0), new Vector3(4.2f, 0.5f, 4.2f), stone.Shade(0.8f));
        mb.AddBox(c + new Vector3(0, 18.1f, 0), new Vector3(3.8f, 4.2f, 3.8f), stone.Shade(1.05f));
        mb.AddCylinder(c + new Vector3(0, 20.9f, 0), 2.1f, 1.4f, stone.Shade(0.9f), 12);
        mb.AddCylinder(c + new Vector3(0, 22.0f, 0), 1.3f, 1.0f, stone.Shade(0.95f), 12);
        mb.AddBox(c + new Vector3(0, 23.3f, 0), new Vector3(0.12f, 1.6f, 0.12f), CityPalette.Saffron);
        var glow = _mesh.At(c, lit: false);
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var face = c + new Vector3(0, 18.3f, 0) + n * 1.92f;
            var yaw = MathF.Atan2(n.X, n.Z);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            glow.AddCylinder(face, 1.35f, 0.06f, Color32.Hex(0xFFF7E0), 16, q);
            var right = Vector3.Cross(Vector3.UnitY, n);
            mb.AddBox(face + n * 0.05f + new Vector3(0, 0.45f, 0), new Vector3(0.1f, 0.9f, 0.1f) + right * 0f, CityPalette.Tank, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            mb.AddBox(face + n * 0.05f + right * 0.35f, new Vector3(0.7f, 0.1f, 0.1f), CityPalette.Tank, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        }

        // An octagon of two squares keeps the rickshaw off the island.
        var half = r.Radius * 0.93f * 2;
        Solid("RoundaboutIsland", c + new Vector3(0, 0.6f, 0), new Vector3(half, 1.2f, half));
        Solid("RoundaboutIsland", c + new Vector3(0, 0.6f, 0), new Vector3(half, 1.2f, half), MathF.PI / 4);
    }

    private void RaceFinish()
    {
        // A chequered banner across the street at the race's finish, on two pillars on the pavements.
        var f = _city.RaceFinish;
        // On a north–south street the banner spans east to west, and the other way round.
        var northSouth = MathF.Abs(f.X - NearestLine(f.X, true)) <= _city.HalfRoad;
        var across = northSouth ? Vector3.UnitX : Vector3.UnitZ;
        var c = new Vector3(f.X, 0, f.Y);
        var span = _city.HalfRoad + 2f;
        var mb = _mesh.At(c);
        foreach (var s in new[] { -1f, 1f })
        {
            var foot = c + across * (s * span);
            mb.AddBox(foot + new Vector3(0, 3.2f, 0), new Vector3(0.6f, 6.4f, 0.6f), CityPalette.White);
            mb.AddBox(foot + new Vector3(0, 6.6f, 0), new Vector3(0.9f, 0.4f, 0.9f), CityPalette.Red);
            Solid("FinishPillar", foot + new Vector3(0, 3.2f, 0), new Vector3(0.6f, 6.4f, 0.6f));
        }

        var along = Vector3.Cross(Vector3.UnitY, across);
        var squares = 16;
        for (var k = 0; k < squares; k++)
        {
            for (var row = 0; row < 2; row++)
            {
                var p = c + across * (-span + (k + 0.5f) * 2 * span / squares) + new Vector3(0, 5.6f + row * 0.5f, 0);
                var color = (k + row) % 2 == 0 ? Color32.White : Color32.Black;
                var yaw = MathF.Atan2(along.X, along.Z);
                mb.AddBox(p, new Vector3(2 * span / squares, 0.5f, 0.08f), color, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            }
        }

        // The finish line painted on the road.
        for (var k = 0; k < 12; k++)
        {
            var o = -_city.HalfRoad + (k + 0.5f) * _city.RoadWidth / 12;
            var p = c + across * o;
            var w = _city.RoadWidth / 24;
            var a = new Vector2(p.X, p.Z) + new Vector2(across.X, across.Z) * -w;
            var b = new Vector2(p.X, p.Z) + new Vector2(across.X, across.Z) * w;
            var n = new Vector2(along.X, along.Z) * 0.6f;
            Quad(a - n, b - n, b + n, a + n, 0.015f, k % 2 == 0 ? Color32.White : Color32.Hex(0x202020));
        }
    }

    private float NearestLine(float v, bool columns)
    {
        var best = float.MaxValue;
        var result = v;
        var count = columns ? _city.Columns : _city.Rows;
        for (var i = 0; i <= count; i++)
        {
            var line = columns ? _city.RoadX(i) : _city.RoadZ(i);
            if (MathF.Abs(line - v) < best)
            {
                best = MathF.Abs(line - v);
                result = line;
            }
        }

        return result;
    }

    private void Ghat()
    {
        // Steps from the northern embankment down into the river, with a small white shrine and
        // saffron flags: the ghat where the city watches the sunrise.
        var x = _city.GhatX;
        var top = _city.LandEdgeZ;
        var mb = _mesh.At(x, top);
        for (var s = 0; s < 6; s++)
        {
            var y = Kerb - (s + 1) * 0.24f;
            mb.AddBox(new Vector3(x, y - 0.12f, top + 0.6f + s * 0.9f), new Vector3(16f, 0.24f + 0.2f, 0.9f), CityPalette.Stone.Shade(1.05f - s * 0.04f));
        }

        var shrine = new Vector3(x - 10f, Kerb, top - 3f);
        mb.AddBox(shrine + new Vector3(0, 1.4f, 0), new Vector3(2.6f, 2.8f, 2.6f), CityPalette.White);
        mb.AddCylinder(shrine + new Vector3(0, 3.4f, 0), 1.0f, 1.4f, CityPalette.White.Shade(0.95f), 8);
        mb.AddCylinder(shrine + new Vector3(0, 4.4f, 0), 0.5f, 0.8f, CityPalette.Saffron, 8);
        mb.AddBox(shrine + new Vector3(0, 1.1f, 1.31f), new Vector3(0.9f, 1.6f, 0.04f), Color32.Hex(0x7A3B1A));
        Solid("GhatShrine", shrine + new Vector3(0, 1.4f, 0), new Vector3(2.6f, 2.8f, 2.6f));
        foreach (var dx in new[] { -6f, 6f, 10f })
        {
            var pole = new Vector3(x + dx, Kerb, top - 1f);
            mb.AddBox(pole + new Vector3(0, 2.5f, 0), new Vector3(0.08f, 5f, 0.08f), Props.Bark);
            mb.AddBox(pole + new Vector3(0.5f, 4.6f, 0), new Vector3(1f, 0.6f, 0.03f), CityPalette.Saffron);
        }

        var board = _mesh.At(x, top - 2);
        BlockFont.Sign(board, board, "GHAT", new Vector3(x + 2, 3.2f, top - 1.5f), -Vector3.UnitZ, 0.7f, Color32.Hex(0x7A3B1A), CityPalette.White);
        board.AddBox(new Vector3(x + 2 - 1.6f, 1.5f, top - 1.4f), new Vector3(0.12f, 3f, 0.12f), Props.Bark);
        board.AddBox(new Vector3(x + 2 + 1.6f, 1.5f, top - 1.4f), new Vector3(0.12f, 3f, 0.12f), Props.Bark);
    }
}
