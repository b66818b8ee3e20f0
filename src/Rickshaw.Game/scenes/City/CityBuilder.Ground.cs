using System.Numerics;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

// The ground and the water: the carriageway, the pavements and their kerbs, the river round the
// city with its embankment walls and the "Ground" zones below them, and the far bank.
internal sealed partial class CityBuilder
{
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
            foreach (var (x, z) in new[] { (t, farZ + 8 + _groundDraws.Range(0, 20)), (t, -farZ - 8 - _groundDraws.Range(0, 20)), (farX + 8 + _groundDraws.Range(0, 20), t), (-farX - 8 - _groundDraws.Range(0, 20), t) })
            {
                Tree(new Vector3(x, 0.3f, z), _groundDraws.Next(3) == 0 ? Props.Peepal : Props.Neem, _groundDraws.Range(1.1f, 1.6f));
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
}
