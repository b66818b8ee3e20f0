/*
 * Builds the city's landmark blocks from boxes, cylinders, signs and vehicle models, and registers
 * solids, camera volumes and a zone beside the drawn shapes. Most landmarks start from Front,
 * which gives an outward normal and a point at kerb height on the plot's edge; parts are then
 * placed as edge minus normal times a distance inward, plus right times a distance along the
 * front. FrontBuilding turns that into a block with its solid and returns the centre that Windows
 * and later parts build on. The fuel station fixes its front to +Z instead, and the ghat takes its
 * position from the city's river edge. Drawn shapes and collision boxes are separate calls with
 * repeated numbers, so a part that moves or grows needs both changed.
 */
using System.Numerics;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

internal sealed partial class CityBuilder
{
    /// <summary>The side of a landmark's block that faces the street its first marker is on (its front door).</summary>
    private (Vector3 Normal, Vector3 Edge) Front(Block b)
    {
        // Center is a Vector2 on the ground, so its Y holds the world Z from here on.
        var c = b.Center;
        // Fallback when no destination carries the block's name: a point 20 beyond the MinZ side,
        // which makes dz negative and dx zero, so the front comes out as -Z.
        var best = new Vector2(c.X, b.MinZ - 20f);
        var bestDistance = float.MaxValue;
        foreach (var d in _levels.Destinations)
        {
            // Names are matched without regard to case. A block may have several markers, and the
            // one nearest to it decides the front.
            if (string.Equals(d.Place, b.Name, StringComparison.OrdinalIgnoreCase))
            {
                var dist = b.DistanceTo(d.Spot.X, d.Spot.Z);
                // The strict comparison means that of two equally near markers the earlier in the
                // list wins.
                if (dist < bestDistance)
                {
                    bestDistance = dist;
                    best = new Vector2(d.Spot.X, d.Spot.Z);
                }
            }
        }

        var (x0, z0, x1, z1) = Plot(b);
        var dx = best.X - c.X;
        var dz = best.Y - c.Y;
        // The larger offset from the centre picks the axis and its sign picks the side. A marker
        // 30 along X and -10 along Z from the centre gives |30| > |-10|, so the front is +X with
        // its edge at x1. Equal offsets fall through to the Z axis.
        if (MathF.Abs(dx) > MathF.Abs(dz))
        {
            return dx > 0 ? (Vector3.UnitX, new Vector3(x1, Kerb, c.Y)) : (-Vector3.UnitX, new Vector3(x0, Kerb, c.Y));
        }

        return dz > 0 ? (Vector3.UnitZ, new Vector3(c.X, Kerb, z1)) : (-Vector3.UnitZ, new Vector3(c.X, Kerb, z0));
    }

    /// <summary>A building placed by its front: width along the front, depth inward, height; returns its world centre at ground.</summary>
    private Vector3 FrontBuilding(Vector3 edge, Vector3 normal, float setback, float width, float depth, float height, Color32 wall, float along = 0f)
    {
        // For a front facing +Z this is +X, and for one facing +X it is -Z. The landmark methods
        // derive right the same way, so a positive along goes to the same side here as in their
        // own offsets.
        var right = Vector3.Cross(Vector3.UnitY, normal);
        // The setback runs from the plot's edge to the front wall, so half the depth is added to
        // reach the centre. The station hall, with setback 8 and depth 14, is centred 15 inward
        // and fills 8 to 22.
        var c = edge - normal * (setback + depth / 2) + right * along;
        // Boxes are aligned to the world axes, so a front facing along X swaps width and depth.
        // The normal's components are 0 or ±1, and 0.5 merely separates the two cases.
        var size = MathF.Abs(normal.X) > 0.5f ? new Vector3(depth, height, width) : new Vector3(width, height, depth);
        _mesh.Box(c + new Vector3(0, height / 2, 0), size, wall);
        Solid("Landmark", c + new Vector3(0, height / 2, 0), size);
        return c;
    }

    /// <summary>
    /// Puts a grid of windows on all four walls of a building. The centre must be at the building's
    /// foot, as FrontBuilding returns it, and width and depth must match the box drawn, or the
    /// windows float off the walls or sink into them.
    /// </summary>
    private void Windows(Vector3 center, Vector3 normal, float width, float depth, int floors, Color32 glass, float floorHeight = FloorHeight)
    {
        var right = Vector3.Cross(Vector3.UnitY, normal);
        foreach (var (mb, off) in Looks(center))
        {
            // Front and back walls are as long as the width and lie half the depth away; for the
            // two side walls the roles are exchanged.
            foreach (var (n, w, offset) in new[] { (normal, width, depth / 2), (-normal, width, depth / 2), (right, depth, width / 2), (-right, depth, width / 2) })
            {
                var r = Vector3.Cross(Vector3.UnitY, n);
                // About one window for each 3 units once a 1.2 margin is taken off, and at least
                // one on a narrow wall. A wall of 44 gives (int)(42.8 / 3) = 14 windows with a
                // step of 44 / 14, about 3.14.
                var count = Math.Max(1, (int)((w - 1.2f) / 3f));
                var step = w / count;
                for (var f = 0; f < floors; f++)
                {
                    for (var k = 0; k < count; k++)
                    {
                        // The half step centres each window in its own share of the wall, which
                        // keeps the row symmetrical. Rows sit 1.8 above each floor line, and off
                        // comes from Looks, so the windows of each look get their own distance
                        // from the wall.
                        var c = center + n * (offset + off) + r * (-w / 2 + step * (k + 0.5f)) + new Vector3(0, f * floorHeight + 1.8f, 0);
                        Window(mb, c, r, 1.2f, 1.5f, glass);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Height counts from the edge point passed in, which normally already lies at kerb level. The
    /// sign is pushed 0.1 out along the normal, so callers pass a point at or just ahead of the
    /// surface behind it.
    /// </summary>
    private void FrontSign(Vector3 edge, Vector3 normal, string text, float height, Color32 board, Color32 letters, float letterHeight = 1.1f)
    {
        var mb = _mesh.At(edge);
        BlockFont.Sign(mb, mb, text, edge + new Vector3(0, height, 0) + normal * 0.1f, normal, letterHeight, board, letters);
    }

    /// <summary>
    /// Covers the whole plot just above kerb height; anything else laid flat on it needs to be
    /// higher still, as the school's field is.
    /// </summary>
    private void Paved(Block b, Color32 color)
    {
        var (x0, z0, x1, z1) = Plot(b);
        _mesh.Flat(x0, z0, x1, z1, Kerb + 0.01f, color);
    }

    // A colonial station: long red-and-cream hall, a clock tower, a platform canopy and a train.
    private void Station(Block b)
    {
        Paved(b, CityPalette.PavingDark);
        var (n, edge) = Front(b);
        var right = Vector3.Cross(Vector3.UnitY, n);
        var brick = Color32.Hex(0xB5523B);
        var cream = Color32.Hex(0xEFE2C4);
        // The hall's centre is the reference for the rest of the station: its front wall is 7
        // ahead of it and its back wall 7 behind.
        var hall = FrontBuilding(edge, n, 8f, 44f, 14f, 9f, brick);
        Windows(hall, n, 44f, 14f, 2, CityPalette.Glass, 4f);
        // The cornice rests on the hall's top at 9 and overhangs by 0.5 on each side, hence 45 by
        // 15 over a hall of 44 by 14.
        _mesh.Box(hall + new Vector3(0, 9.3f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(15f, 0.6f, 45f) : new Vector3(45f, 0.6f, 15f), cream);
        // The tower rises through the hall, its front 6.75 ahead of the hall's centre and so just
        // inside the front wall at 7. Its solid is registered separately because it stands well
        // above the hall's.
        var tower = hall + n * 4f;
        _mesh.Box(tower + new Vector3(0, 8.5f, 0), new Vector3(5.5f, 17f, 5.5f), cream);
        Solid("StationTower", tower + new Vector3(0, 8.5f, 0), new Vector3(5.5f, 17f, 5.5f));
        _mesh.At(tower).AddCylinder(tower + new Vector3(0, 18.2f, 0), 3.1f, 2.4f, brick, 10);
        _mesh.At(tower).AddCylinder(tower + new Vector3(0, 19.8f, 0), 1.4f, 1.2f, brick.Shade(0.9f), 10);
        // The right-hand rotation applies first: it tips the cylinder's upright axis onto +Z, and
        // the yaw then turns +Z to the front's normal. Swapping the factors would leave the clock
        // face pointing the wrong way on fronts along X.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(n.X, n.Z)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The tower's face is 2.75 from its centre, so a disc 0.08 thick centred at 2.8 stands
        // just proud of it, and the hand at 2.9 lies in front of the disc.
        _mesh.At(tower, lit: false).AddCylinder(tower + new Vector3(0, 14.5f, 0) + n * 2.8f, 1.8f, 0.08f, Color32.Hex(0xFFF7E0), 16, q);
        _mesh.Box(tower + new Vector3(0, 15f, 0) + n * 2.9f, new Vector3(0.12f, 1.2f, 0.12f), CityPalette.Tank);
        // Entrance porch with arches.
        var porch = hall + n * 9.5f + right * 12f;
        _mesh.Box(porch + new Vector3(0, 4.6f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(5f, 0.5f, 10f) : new Vector3(10f, 0.5f, 5f), cream);
        // The roof and pillars of the porch are registered as camera volumes and not through
        // Solid, with the same boxes as drawn.
        CameraVolume("PorchRoof", porch + new Vector3(0, 4.6f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(5f, 0.5f, 10f) : new Vector3(10f, 0.5f, 5f));
        foreach (var s in new[] { -4.5f, 4.5f })
        {
            _mesh.Box(porch + right * s + n * 2f + new Vector3(0, 2.2f, 0), new Vector3(0.6f, 4.4f, 0.6f), cream);
            CameraVolume("PorchPillar", porch + right * s + n * 2f + new Vector3(0, 2.2f, 0), new Vector3(0.6f, 4.4f, 0.6f));
        }

        FrontSign(edge - n * 7.8f, n, "RAILWAY STATION", 6.6f, Color32.Hex(0x1F3A93), CityPalette.White, 1.0f);

        // Behind the hall: the platform under a long canopy and a blue train of coaches.
        var platform = hall - n * 15f;
        // The long side follows the front: 50 along it and 1.2 across. The platform adds 4 across
        // and the canopy 6, giving widths of 5.2 and 7.2, so the canopy overhangs the platform by
        // 1 on each side.
        var along = MathF.Abs(n.X) > 0.5f ? new Vector3(1.2f, 0, 50f) : new Vector3(50f, 0, 1.2f);
        _mesh.Box(platform + new Vector3(0, 0.5f, 0), along * 1f + new Vector3(0, 1f, 0) + (MathF.Abs(n.X) > 0.5f ? new Vector3(4f, 0, 0) : new Vector3(0, 0, 4f)), CityPalette.Stone);
        _mesh.Box(platform + new Vector3(0, 4.5f, 0), along + new Vector3(0, 0.3f, 0) + (MathF.Abs(n.X) > 0.5f ? new Vector3(6f, 0, 0) : new Vector3(0, 0, 6f)), Color32.Hex(0x6B4E3A));
        for (var k = -2; k <= 2; k++)
        {
            // Posts run from 0.5 to 4.5, so they are sunk into the platform, whose top is at 1,
            // and end inside the canopy. The outermost stand at ±22, short of the platform's ends
            // at ±25.
            _mesh.Box(platform + right * (k * 11f) + new Vector3(0, 2.5f, 0), new Vector3(0.3f, 4f, 0.3f), CityPalette.Tank);
        }

        var train = platform - n * 5f;
        for (var k = -2; k <= 2; k++)
        {
            // Coaches are 9.8 long at a pitch of 10.5, which leaves gaps of 0.7. The last one, at
            // k = 2, gets its own colour.
            var coach = train + right * (k * 10.5f);
            var size = MathF.Abs(n.X) > 0.5f ? new Vector3(3f, 3.6f, 9.8f) : new Vector3(9.8f, 3.6f, 3f);
            _mesh.Box(coach + new Vector3(0, 2.3f, 0), size, k == 2 ? Color32.Hex(0xB03A2E) : Color32.Hex(0x2D5D9F));
            // A band 1.0 high (3.6 - 2.6) that is 0.04 larger than the coach each way, so it shows
            // 0.02 proud of the sides and does not share a surface with them.
            _mesh.Box(coach + new Vector3(0, 2.8f, 0), size + new Vector3(0.04f, -2.6f, 0.04f), Color32.Hex(0xF2C230));
            Solid("Train", coach + new Vector3(0, 2.3f, 0), size);
        }
    }

    // The Bazaar: old three-storey shophouses round an open market of striped stalls and a gate.
    private void Bazaar(Block b)
    {
        var (x0, z0, x1, z1) = Plot(b);
        Paved(b, Color32.Hex(0xC2A47E));
        var (n, edge) = Front(b);
        var right = Vector3.Cross(Vector3.UnitY, n);
        // Shophouses along the back and the two sides.
        House(_landmarkDraws, x0, z0, x0 + 12f, z1, 3, _landmarkDraws.Pick(CityPalette.Plaster), Side.West | Side.North | Side.South);
        House(_landmarkDraws, x1 - 12f, z0, x1, z1, 3, _landmarkDraws.Pick(CityPalette.Plaster), Side.East | Side.North | Side.South);
        // With the front along Z, the row's centre is 6 short of the rear edge, and its depth of
        // 10 fills 1 to 11 from that edge.
        var back = edge - n * (z1 - z0 - 6f);
        // The 26 is the two side rows of 12 plus a gap of 1 at each end.
        var backW = x1 - x0 - 26f;
        var bc = back;
        var bsize = MathF.Abs(n.X) > 0.5f ? new Vector3(10f, 10f, backW) : new Vector3(backW, 10f, 10f);
        _mesh.Box(bc + new Vector3(0, 5f, 0), bsize, Color32.Hex(0xE6C07B));
        Solid("Bazaar", bc + new Vector3(0, 5f, 0), bsize);
        Windows(bc, n, backW, 10f, 3, CityPalette.Glass);

        // Stalls: rows of tables under striped awnings.
        for (var row = 0; row < 3; row++)
        {
            for (var k = -2; k <= 2; k++)
            {
                var c = edge - n * (9f + row * 9f) + right * (k * 6f);
                var mb = _mesh.At(c);
                mb.AddBox(c + new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1f, 2.6f), Props.Bark);
                mb.AddBox(c + new Vector3(0, 1.1f, 0), new Vector3(2.4f, 0.2f, 2.4f), _landmarkDraws.Next(2) == 0 ? Color32.Hex(0xE74C3C) : Color32.Hex(0x27AE60));
                var awning = _landmarkDraws.Pick(CityPalette.Awning);
                for (var s = 0; s < 4; s++)
                {
                    // Four strips of 0.8 are laid side by side along right, at -1.2, -0.4, 0.4 and
                    // 1.2. The strip's own size does not turn with the front, so the whole canopy
                    // is 3.2 by 3.2 when right is along X and 0.8 by 5.6 when it is along Z; the
                    // awning's solid below follows the same sum.
                    mb.AddBox(c + new Vector3(0, 2.5f, 0) + right * (-1.2f + s * 0.8f), new Vector3(0.8f, 0.08f, 3.2f) * 1f, s % 2 == 0 ? awning : CityPalette.White);
                }

                foreach (var (sx, sz) in new[] { (-1.3f, -1.3f), (1.3f, 1.3f), (-1.3f, 1.3f), (1.3f, -1.3f) })
                {
                    mb.AddBox(c + new Vector3(sx, 1.25f, sz), new Vector3(0.08f, 2.5f, 0.08f), Props.Bark);
                }

                // One box 1.2 high takes in both the table and the goods on it.
                Solid("Stall", c + new Vector3(0, 0.6f, 0), new Vector3(2.6f, 1.2f, 2.6f));

                // The striped canopy, for the chase camera (high above the rickshaw's roof): the box round the strips.
                Solid("StallAwning", c + new Vector3(0, 2.5f, 0), new Vector3(0.8f + 2.4f * MathF.Abs(right.X), 0.16f, 3.2f + 2.4f * MathF.Abs(right.Z)));
            }
        }

        // The gate on the front: two towers and an arch with the name.
        var gate = edge - n * 1f;
        // Towers 1.6 wide at ±7 leave a clear way of 12.4 between them.
        foreach (var s in new[] { -7f, 7f })
        {
            _mesh.Box(gate + right * s + new Vector3(0, 3.5f, 0), new Vector3(1.6f, 7f, 1.6f), Color32.Hex(0xD9A066));
            _mesh.At(gate).AddCylinder(gate + right * s + new Vector3(0, 7.6f, 0), 1.0f, 1.2f, Color32.Hex(0xC0392B), 8);
            Solid("BazaarGate", gate + right * s + new Vector3(0, 3.5f, 0), new Vector3(1.6f, 7f, 1.6f));
        }

        var beam = MathF.Abs(n.X) > 0.5f ? new Vector3(1.2f, 1.6f, 15f) : new Vector3(15f, 1.6f, 1.2f);
        _mesh.Box(gate + new Vector3(0, 6.3f, 0), beam, Color32.Hex(0xD9A066));
        CameraVolume("BazaarGateBeam", gate + new Vector3(0, 6.3f, 0), beam);
        // Starting 0.6 out, at the beam's front face, the sign's own 0.1 puts it just ahead of the
        // beam.
        FrontSign(gate + n * 0.6f, n, "BAZAAR", 6.3f, Color32.Hex(0x8E2B1E), Color32.Hex(0xFFD36A), 0.9f);
    }

    // City Hospital: a white five-storey block with red crosses, a porch and an ambulance.
    private void Hospital(Block b)
    {
        Paved(b, CityPalette.Concrete.Shade(0.95f));
        var (n, edge) = Front(b);
        var right = Vector3.Cross(Vector3.UnitY, n);
        var main = FrontBuilding(edge, n, 10f, 42f, 24f, 17f, CityPalette.White);
        Windows(main, n, 42f, 24f, 5, Color32.Hex(0x6FA3C7));
        // The wing begins at 34, exactly where the main block ends (10 + 24), so the two touch. It
        // is shifted 12 along the front.
        var wing = FrontBuilding(edge, n, 34f, 20f, 14f, 11f, CityPalette.White.Shade(0.95f), 12f);
        Windows(wing, n, 20f, 14f, 3, Color32.Hex(0x6FA3C7));
        var glow = _mesh.At(main, lit: false);
        // Two places for a cross: one centred 0.05 off the front wall, and one just above the roof
        // at 17.
        foreach (var face in new[] { main + n * 12.05f + new Vector3(0, 13.5f, 0) + right * 14f, main + new Vector3(0, 17.1f, 0) })
        {
            // Height tells the two apart, since both include the kerb's height: 13.5 above it for
            // the wall and 17.1 for the roof. Changing the building's height means changing this
            // test as well.
            var isRoof = face.Y > 17f;
            if (isRoof)
            {
                // The roof cross lies flat and its bars are equal, so it looks the same whichever
                // way the block faces and needs no yaw, unlike the upright cross on the wall.
                glow.AddBox(face, new Vector3(7f, 0.1f, 2.2f), CityPalette.Red);
                glow.AddBox(face, new Vector3(2.2f, 0.1f, 7f), CityPalette.Red);
            }
            else
            {
                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(n.X, n.Z));
                glow.AddBox(face, new Vector3(3.6f, 1.1f, 0.1f), CityPalette.Red, yaw);
                glow.AddBox(face, new Vector3(1.1f, 3.6f, 0.1f), CityPalette.Red, yaw);
            }
        }

        var porch = main + n * 15f;
        _mesh.Box(porch + new Vector3(0, 4.2f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(6f, 0.4f, 12f) : new Vector3(12f, 0.4f, 6f), CityPalette.White);
        foreach (var s in new[] { -5.5f, 5.5f })
        {
            _mesh.Box(porch + right * s + n * 2.5f + new Vector3(0, 2f, 0), new Vector3(0.4f, 4f, 0.4f), CityPalette.White);
        }

        // Moved 8 away from the middle, to the side opposite the wall cross at 14, and just ahead
        // of the wall, which is 10 inward.
        FrontSign(edge - n * 9.9f + right * -8f, n, "CITY HOSPITAL", 12f, CityPalette.Red, CityPalette.White, 1.0f);
        var amb = edge - n * 4f + right * 14f;
        // Turns the car's length, its local Z, along the front, so it is parked parallel to the
        // street. The solid takes the same yaw to stay on the car.
        var yawA = MathF.Atan2(right.X, right.Z);
        var mbA = _mesh.At(amb);
        CarModel.Add(mbA, Matrix4x4.CreateRotationY(yawA) * Matrix4x4.CreateTranslation(amb), CityPalette.White, CarStyle.Sedan);
        mbA.AddBox(amb + new Vector3(0, 1.45f, 0), new Vector3(0.8f, 0.15f, 0.3f), CityPalette.Red);
        Solid("Ambulance", amb + new Vector3(0, 0.9f, 0), new Vector3(CarModel.Width, 1.8f, CarModel.Length), yawA);
    }

    // The School: a yellow two-storey L, a playing field with goals, a flag on a pole.
    private void School(Block b)
    {
        var (x0, z0, x1, z1) = Plot(b);
        Paved(b, CityPalette.PavingDark);
        var (n, edge) = Front(b);
        var right = Vector3.Cross(Vector3.UnitY, n);
        var yellow = Color32.Hex(0xF2C94C);
        var main = FrontBuilding(edge, n, 34f, 46f, 12f, 7.4f, yellow);
        Windows(main, n, 46f, 12f, 2, Color32.Hex(0x4C6A7A));
        // The wing fills 8 to 34 inward and meets the main block's front wall at 34. Centred at
        // -17 with width 12, its outer side is at -23, flush with the end of the 46-wide main
        // block, which closes the L.
        var wing = FrontBuilding(edge, n, 8f, 12f, 26f, 7.4f, yellow.Shade(0.95f), -17f);
        Windows(wing, n, 12f, 26f, 2, Color32.Hex(0x4C6A7A));
        _mesh.Box(main + new Vector3(0, 7.6f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(13f, 0.4f, 47f) : new Vector3(47f, 0.4f, 13f), Color32.Hex(0xB5523B));

        // The playing field in front, with goal frames.
        var field = edge - n * 17f + right * 7f;
        var fs = MathF.Abs(n.X) > 0.5f ? new Vector2(22f, 30f) : new Vector2(30f, 22f);
        // Drawn 0.03 above the kerb, over the paving at 0.01, so that the two surfaces do not
        // coincide.
        _mesh.Flat(field.X - fs.X / 2, field.Z - fs.Y / 2, field.X + fs.X / 2, field.Z + fs.Y / 2, Kerb + 0.03f, CityPalette.Earth);
        foreach (var s in new[] { -1f, 1f })
        {
            var g = field + right * (s * 13.5f);
            foreach (var o in new[] { -1.8f, 1.8f })
            {
                _mesh.Box(g + n * o + new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), CityPalette.White);
            }

            // The goals face each other along the front, so the crossbar runs along the normal,
            // the other way from the roofs and beams elsewhere. Its 3.7 spans the posts at ±1.8.
            _mesh.Box(g + new Vector3(0, 2.2f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(3.7f, 0.12f, 0.12f) : new Vector3(0.12f, 0.12f, 3.7f), CityPalette.White);
        }

        // The tricolour.
        var pole = edge - n * 3f + right * -4f;
        _mesh.Box(pole + new Vector3(0, 4.5f, 0), new Vector3(0.12f, 9f, 0.12f), CityPalette.White);
        var flagYaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(n.X, n.Z));
        // The three stripes are 0.4 high and 0.4 apart, so they join without a gap. The yaw lays
        // their width along right, and the offset of 1 makes the cloth start 0.1 from the pole's
        // centre line.
        _mesh.Box(pole + right * 1f + new Vector3(0, 8.5f, 0), new Vector3(1.8f, 0.4f, 0.03f), CityPalette.Saffron, flagYaw);
        _mesh.Box(pole + right * 1f + new Vector3(0, 8.1f, 0), new Vector3(1.8f, 0.4f, 0.03f), CityPalette.White, flagYaw);
        _mesh.Box(pole + right * 1f + new Vector3(0, 7.7f, 0), new Vector3(1.8f, 0.4f, 0.03f), CityPalette.IndiaGreen, flagYaw);
        // Only the lower 4 of the pole's 9 is solid, in a box thicker than the pole drawn.
        Solid("FlagPole", pole + new Vector3(0, 2f, 0), new Vector3(0.3f, 4f, 0.3f));

        // A low wall along the front with the school's board over the gate.
        FrontSign(edge - n * 0.2f + right * 8f, n, "SCHOOL", 2.6f, CityPalette.Navy, CityPalette.White, 0.9f);
        // The two posts stand 2.4 to either side of the board's centre at 8, so they move with it.
        foreach (var s in new[] { 5.6f, 10.4f })
        {
            _mesh.Box(edge + right * s + new Vector3(0, 1.3f, 0) - n * 0.2f, new Vector3(0.14f, 2.6f, 0.14f), Props.LampPost);
        }

        _ = (x0, z0, x1, z1);
    }

    // The Wedding Hall: a pink palace front with domes, strings of marigolds and fairy lights.
    private void WeddingHall(Block b)
    {
        Paved(b, Color32.Hex(0xD8C3A5));
        var (n, edge) = Front(b);
        var right = Vector3.Cross(Vector3.UnitY, n);
        var pink = Color32.Hex(0xF2A7C3);
        var hall = FrontBuilding(edge, n, 12f, 40f, 30f, 11f, pink);
        Windows(hall, n, 40f, 30f, 2, Color32.Hex(0x7A3E5C), 4.5f);
        var mb = _mesh.At(hall);
        foreach (var s in new[] { -17f, 0f, 17f })
        {
            // The middle dome is larger than the two beside it. Each is a base on the roof at 11
            // and three stacked cylinders that narrow from r to 0.75r to 0.4r to suggest a curve.
            var r = s == 0f ? 5f : 3f;
            var d = hall + right * s + n * 8f;
            mb.AddBox(d + new Vector3(0, 11.6f, 0), new Vector3(r * 1.6f, 1.2f, r * 1.6f), CityPalette.White);
            mb.AddCylinder(d + new Vector3(0, 12.9f, 0), r, 1.4f, CityPalette.White, 14);
            mb.AddCylinder(d + new Vector3(0, 14.2f, 0), r * 0.75f, 1.2f, CityPalette.White, 14);
            mb.AddCylinder(d + new Vector3(0, 15.2f, 0), r * 0.4f, 0.9f, CityPalette.White, 12);
            mb.AddBox(d + new Vector3(0, 16.3f, 0), new Vector3(0.15f, 1.4f, 0.15f), Color32.Hex(0xD4AF37));
        }

        // The arched entrance pandal in marigold and red.
        var gate = edge - n * 2f;
        foreach (var s in new[] { -5f, 5f })
        {
            _mesh.Box(gate + right * s + new Vector3(0, 2.8f, 0), new Vector3(0.8f, 5.6f, 0.8f), CityPalette.Red);
            Solid("WeddingGate", gate + right * s + new Vector3(0, 2.8f, 0), new Vector3(0.8f, 5.6f, 0.8f));
        }

        _mesh.Box(gate + new Vector3(0, 5.9f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(1f, 1.2f, 11f) : new Vector3(11f, 1.2f, 1f), CityPalette.Marigold);
        CameraVolume("WeddingGateBeam", gate + new Vector3(0, 5.9f, 0), MathF.Abs(n.X) > 0.5f ? new Vector3(1f, 1.2f, 11f) : new Vector3(11f, 1.2f, 1f));
        FrontSign(gate + n * 0.55f, n, "WEDDING HALL", 5.9f, Color32.Hex(0xA1123A), Color32.Hex(0xFFD36A), 0.75f);

        // Garlands from the hall to the gate: strings of marigold beads, and fairy lights along the roof.
        var glow = _mesh.At(hall, lit: false);
        for (var g = -4; g <= 4; g++)
        {
            // Strands leave the hall's front wall 4.5 apart and close to 1.2 apart at the gate, so
            // the nine of them fan in from ±18 to ±4.8, inside the gate pillars at ±5.
            var from = hall + n * 15f + right * (g * 4.5f) + new Vector3(0, 8f, 0);
            var to = gate + right * (g * 1.2f) + new Vector3(0, 5.5f, 0);
            for (var k = 0; k <= 10; k++)
            {
                // Runs from 0 to 1 over eleven beads. The sine below is zero at both ends, so
                // strands stay tied there, and sags by 1.2 in the middle: at t = 0.5 the height is
                // 6.75 - 1.2 = 5.55 above the kerb. Even beads are unlit-mesh lights, odd ones
                // marigolds.
                var t = k / 10f;
                var p = Vector3.Lerp(from, to, t) - new Vector3(0, MathF.Sin(t * MathF.PI) * 1.2f, 0);
                (k % 2 == 0 ? glow : _mesh.At(p)).AddBox(p, new Vector3(0.3f, 0.3f, 0.3f), k % 2 == 0 ? Color32.Hex(0xFFE08A) : CityPalette.Marigold);
            }
        }
    }

    // The Bus Stand: a long shelter on pillars, benches and buses in their bays.
    private void BusStand(Block b)
    {
        Paved(b, CityPalette.Concrete.Shade(0.9f));
        var (n, edge) = Front(b);
        var right = Vector3.Cross(Vector3.UnitY, n);
        var roofC = edge - n * 8f;
        var along = MathF.Abs(n.X) > 0.5f;
        _mesh.Box(roofC + new Vector3(0, 4.2f, 0), along ? new Vector3(7f, 0.4f, 40f) : new Vector3(40f, 0.4f, 7f), Color32.Hex(0x2E8B57));
        CameraVolume("ShelterRoof", roofC + new Vector3(0, 4.2f, 0), along ? new Vector3(7f, 0.4f, 40f) : new Vector3(40f, 0.4f, 7f));
        for (var k = -3; k <= 3; k++)
        {
            foreach (var o in new[] { -2.8f, 2.8f })
            {
                var p = roofC + right * (k * 6.3f) + n * o;
                _mesh.Box(p + new Vector3(0, 2.1f, 0), new Vector3(0.3f, 4.2f, 0.3f), CityPalette.Concrete);
                Solid("ShelterPillar", p + new Vector3(0, 2.1f, 0), new Vector3(0.3f, 4.2f, 0.3f));
            }

            // The middle bay has no bench, which leaves six.
            if (k != 0)
            {
                // The bench and its solid are given the same position and yaw by two calls; change
                // them together.
                Props.Bench(_mesh.At(roofC), roofC + right * (k * 6.3f) - n * 1.5f + new Vector3(0, Kerb, 0), MathF.Atan2(n.X, n.Z));
                BenchSolid(roofC + right * (k * 6.3f) - n * 1.5f + new Vector3(0, Kerb, 0), MathF.Atan2(n.X, n.Z));
            }
        }

        // Taking Kerb off cancels the height already in roofC, so 5.3 is measured from zero and
        // not from the kerb.
        FrontSign(roofC + n * 3.6f + new Vector3(0, -Kerb, 0), n, "BUS STAND", 5.3f, CityPalette.Saffron, Color32.Hex(0x1B1B1B), 1.0f);
        var busYaw = MathF.Atan2(n.X, n.Z);
        for (var k = -1; k <= 1; k++)
        {
            // Buses point along the normal, with 10.5 of length centred 22 inward. They fill about
            // 16.8 to 27.2, between the shelter's rear at 11.5 and the office at 36.
            var p = edge - n * 22f + right * (k * 9f);
            // Rotation comes first so that the bus turns about its own origin and is then moved;
            // the other order would swing it round the world's origin.
            var m = Matrix4x4.CreateRotationY(busYaw) * Matrix4x4.CreateTranslation(p);
            CarModel.AddBus(_mesh.At(p), m, k == 0 ? Color32.Hex(0xC0392B) : Color32.Hex(0x2F6FB5));
            Solid("Bus", p + new Vector3(0, 1.7f, 0), new Vector3(2.5f, 3.4f, 10.5f), busYaw);
        }

        var office = FrontBuilding(edge, n, 36f, 30f, 10f, 6.6f, Color32.Hex(0xE3E0CF));
        Windows(office, n, 30f, 10f, 2, CityPalette.Glass);
    }

    // The Fuel Station: a canopy over pumps on the forecourt, the kiosk, and the "fuelArea" zone.
    private void FuelStation(Block b)
    {
        var (x0, z0, x1, z1) = Plot(b);
        // The front is +Z whatever side the marker is on, which is why the sizes below are written
        // directly with X as the width and are not swapped. Using Front here would need those
        // swaps added.
        var (n, edge) = (Vector3.UnitZ, new Vector3((x0 + x1) / 2, Kerb, z1));
        var right = Vector3.Cross(Vector3.UnitY, n);
        _mesh.Flat(x0, z1 - 20f, x1, z1, Kerb + 0.01f, CityPalette.Concrete);
        // The rest of the block is ordinary houses behind the forecourt.
        var (hx0, hz0, hx1, hz1) = (x0, z0, x1, z1 - 22f);
        House(_landmarkDraws, hx0, hz0, hx0 + (hx1 - hx0) / 2 - 0.8f, hz1, 3, _landmarkDraws.Pick(CityPalette.Plaster), Side.West | Side.South, Side.West | Side.South | Side.North);
        House(_landmarkDraws, hx0 + (hx1 - hx0) / 2 + 0.8f, hz0, hx1, hz1, 2, _landmarkDraws.Pick(CityPalette.Plaster), Side.East | Side.South, Side.East | Side.South | Side.North);
        var canopy = edge - n * 9f;
        _mesh.Box(canopy + new Vector3(0, 5.4f, 0), new Vector3(24f, 0.8f, 10f), CityPalette.White);
        // A thin band 0.05 proud of the white canopy on each side, so it shows as a stripe. The
        // camera volume uses this wider footprint with the full height of 0.8.
        _mesh.Box(canopy + new Vector3(0, 5.4f, 0), new Vector3(24.1f, 0.3f, 10.1f), CityPalette.IndiaGreen);
        CameraVolume("FuelCanopy", canopy + new Vector3(0, 5.4f, 0), new Vector3(24.1f, 0.8f, 10.1f));
        foreach (var s in new[] { -8f, 0f, 8f })
        {
            var p = canopy + right * s;
            _mesh.Box(p + new Vector3(0, 2.6f, 0), new Vector3(0.4f, 5.2f, 0.4f), CityPalette.White);
            CameraVolume("FuelCanopyPillar", p + new Vector3(0, 2.6f, 0), new Vector3(0.4f, 5.2f, 0.4f));
            _mesh.Box(p + new Vector3(1.2f, 0.8f, 0), new Vector3(0.9f, 1.6f, 0.6f), CityPalette.Saffron);
            // The pump's front face is at 0.3, and this panel reaches from 0.30 to 0.32, just
            // clear of it.
            _mesh.Box(p + new Vector3(1.2f, 1.3f, 0.31f), new Vector3(0.6f, 0.4f, 0.02f), CityPalette.Tank);
            // One solid from -0.3 to 1.5 along X covers the pillar's foot and most of the pump;
            // the pillar on its own is only a camera volume.
            Solid("Pump", p + new Vector3(0.6f, 0.9f, 0), new Vector3(1.8f, 1.8f, 0.7f));
        }

        FrontSign(canopy + n * 5.05f, n, "FUEL", 5.4f, CityPalette.IndiaGreen, CityPalette.White, 0.5f);
        // Fills 15 to 20 inward, between the canopy's rear at 14 and the forecourt's rear edge at
        // 20, and is moved 14 along +X.
        var kiosk = FrontBuilding(edge, n, 15f, 8f, 5f, 3.4f, CityPalette.White, 14f);
        Windows(kiosk, n, 8f, 5f, 1, CityPalette.Glass);
        // The zone reaches 1 beyond the canopy's main slab on each side and rises 3 from the kerb,
        // so it takes in the ground round the pumps.
        Zone("FuelArea", "fuelArea", canopy + new Vector3(0, 1.5f, 0), new Vector3(26f, 3f, 12f));
        _ = (x1, z0);
    }

    /// <summary>
    /// Works from the city's ghat position and land edge, with no block or front: +Z is towards the
    /// river and -Z towards the city.
    /// </summary>
    private void Ghat()
    {
        // Steps from the northern embankment down into the river, with a small white shrine and
        // saffron flags: the ghat where the city watches the sunrise.
        var x = _city.GhatX;
        var top = _city.LandEdgeZ;
        var mb = _mesh.At(x, top);
        for (var s = 0; s < 6; s++)
        {
            // Each step is 0.24 lower and 0.9 further out than the last. The boxes are 0.2 taller
            // than the drop, so neighbours overlap in height and no gap opens between them.
            var y = Kerb - (s + 1) * 0.24f;
            mb.AddBox(new Vector3(x, y - 0.12f, top + 0.6f + s * 0.9f), new Vector3(16f, 0.24f + 0.2f, 0.9f), CityPalette.Stone.Shade(1.05f - s * 0.04f));
        }

        var shrine = new Vector3(x - 10f, Kerb, top - 3f);
        mb.AddBox(shrine + new Vector3(0, 1.4f, 0), new Vector3(2.6f, 2.8f, 2.6f), CityPalette.White);
        mb.AddCylinder(shrine + new Vector3(0, 3.4f, 0), 1.0f, 1.4f, CityPalette.White.Shade(0.95f), 8);
        mb.AddCylinder(shrine + new Vector3(0, 4.4f, 0), 0.5f, 0.8f, CityPalette.Saffron, 8);
        // The door is 0.01 outside the shrine's +Z wall at 1.3, so it faces the river.
        mb.AddBox(shrine + new Vector3(0, 1.1f, 1.31f), new Vector3(0.9f, 1.6f, 0.04f), Color32.Hex(0x7A3B1A));
        Solid("GhatShrine", shrine + new Vector3(0, 1.4f, 0), new Vector3(2.6f, 2.8f, 2.6f));
        // The shrine takes the place at -10, so that side has one flag and the other two. The
        // cloth is centred 0.5 from its pole and hangs towards +X.
        foreach (var dx in new[] { -6f, 6f, 10f })
        {
            var pole = new Vector3(x + dx, Kerb, top - 1f);
            mb.AddBox(pole + new Vector3(0, 2.5f, 0), new Vector3(0.08f, 5f, 0.08f), Props.Bark);
            mb.AddBox(pole + new Vector3(0.5f, 4.6f, 0), new Vector3(1f, 0.6f, 0.03f), CityPalette.Saffron);
        }

        var board = _mesh.At(x, top - 2);
        // The board faces -Z, to be read from the city, and its posts stand 0.1 behind it on the
        // river side.
        BlockFont.Sign(board, board, "GHAT", new Vector3(x + 2, 3.2f, top - 1.5f), -Vector3.UnitZ, 0.7f, Color32.Hex(0x7A3B1A), CityPalette.White);
        board.AddBox(new Vector3(x + 2 - 1.6f, 1.5f, top - 1.4f), new Vector3(0.12f, 3f, 0.12f), Props.Bark);
        board.AddBox(new Vector3(x + 2 + 1.6f, 1.5f, top - 1.4f), new Vector3(0.12f, 3f, 0.12f), Props.Bark);
    }
}
