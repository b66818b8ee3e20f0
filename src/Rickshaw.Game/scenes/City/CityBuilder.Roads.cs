using System.Numerics;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

// What is painted on and built over the roads: lane markings and zebra crossings, the roundabouts
// with their islands, and the race's finish banner.
internal sealed partial class CityBuilder
{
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

        CameraVolume("FinishBanner", c + new Vector3(0, 5.85f, 0), (across * 2 * span) + (along * 0.1f) + new Vector3(0, 1f, 0));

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
}
