/*
 * Lays the raised slab of a city block, cut back where a roundabout bites into its corners, and
 * fills the block according to its kind. `Notches` gives the corner cuts that the slab, the lots,
 * the towers and the garden's walls and trees must respect, and `Plot` the rectangle inside the
 * pavement that they share. What is drawn goes to `_mesh`, into the near look, the far look or
 * both, while obstacles are registered separately through `Solid` and its kin. Random choices come
 * from `_blockDraws` in sequence, so adding, dropping or reordering a draw changes everything
 * drawn after it.
 */
using System.Numerics;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

internal sealed partial class CityBuilder
{
    /// <summary>
    /// Storey height of houses only, in metres; `Towers` uses 3.5 m.
    /// </summary>
    private const float FloorHeight = 3.2f;

    // How far paint on a wall stands out from it in each look.
    private const float NearPaint = 0.05f;
    private const float FarPaint = 0.1f;

    /// <summary>Corner cut-outs of a block that touches a roundabout: NW, NE, SW, SE sizes.</summary>
    private (float NW, float NE, float SW, float SE) Notches(Block b)
    {
        // Cut size at one block corner. A corner lies half a road from its crossing's centre on
        // both axes, so a roundabout within that distance is the one at this corner; the 0.01
        // absorbs rounding.
        float Cut(float cornerX, float cornerZ)
        {
            foreach (var r in _city.Roundabouts)
            {
                if (MathF.Abs(cornerX - r.X) <= _city.HalfRoad + 0.01f && MathF.Abs(cornerZ - r.Z) <= _city.HalfRoad + 0.01f)
                {
                    // The ring's reach is measured from the crossing's centre, and the corner is
                    // already half a road away, so the difference is how far the ring enters the
                    // block. A reach of 14 m and a half road of 6 m would give an 8 m cut.
                    return _city.RingOuter(r) - _city.HalfRoad;
                }
            }

            return 0f;
        }

        // North is +Z and west is -X, so NW is (MinX, MaxZ). Callers unpack the tuple by position,
        // so its order matters.
        return (Cut(b.MinX, b.MaxZ), Cut(b.MaxX, b.MaxZ), Cut(b.MinX, b.MinZ), Cut(b.MaxX, b.MinZ));
    }

    private void BlockSlab(Block b)
    {
        var (nw, ne, sw, se) = Notches(b);
        // The slab is laid as up to three strips: a shortened one at each end that has a cut, and
        // a full-width one between. A strip is as deep as the larger cut at its end, so with cuts
        // of 8 m and 5 m the smaller notch is 5 m wide but 8 m deep.
        var bottom = MathF.Max(sw, se);
        var top = MathF.Max(nw, ne);
        var paving = b.Kind is BlockKind.Park or BlockKind.Garden ? CityPalette.Paving.Shade(0.97f) : CityPalette.Paving;
        // Every kind but the fuel station lays its own ground over the whole plot.
        (float, float, float, float)? covered = b.Kind == BlockKind.FuelStation ? null : Plot(b);
        if (bottom > 0)
        {
            Slab(b.MinX + sw, b.MinZ, b.MaxX - se, b.MinZ + bottom, paving, Side.All, covered);
        }

        Slab(b.MinX, b.MinZ + bottom, b.MaxX, b.MaxZ - top, paving, Side.All, covered);
        if (top > 0)
        {
            Slab(b.MinX + nw, b.MaxZ - top, b.MaxX - ne, b.MaxZ, paving, Side.All, covered);
        }
    }

    /// <summary>The block inside its pavement, where buildings stand.</summary>
    private (float X0, float Z0, float X1, float Z1) Plot(Block b)
    {
        // Needs a block more than two pavements wide and deep; otherwise the minimum passes the
        // maximum and the plot turns inside out.
        var p = _city.PavementWidth;
        return (b.MinX + p, b.MinZ + p, b.MaxX - p, b.MaxZ - p);
    }

    /// <summary>Whether a footprint keeps clear of a block's roundabout cut-out.</summary>
    private bool OutsideNotches(Block b, float x0, float z0, float x1, float z1)
    {
        var (nw, ne, sw, se) = Notches(b);
        // The forbidden square at a cut corner is the cut plus the pavement plus 2 m, which leaves
        // room for pavement round the notch. With an 8 m cut and a 3 m pavement it is 13 m a side.
        var m = _city.PavementWidth + 2f;
        // The comparisons are strict, so a footprint that only touches the square still passes,
        // and a corner without a cut forbids nothing.
        bool Hits(float n, float cx0, float cz0, float cx1, float cz1) => n > 0 && x0 < cx1 && x1 > cx0 && z0 < cz1 && z1 > cz0;
        return !Hits(nw, b.MinX, b.MaxZ - nw - m, b.MinX + nw + m, b.MaxZ)
            && !Hits(ne, b.MaxX - ne - m, b.MaxZ - ne - m, b.MaxX, b.MaxZ)
            && !Hits(sw, b.MinX, b.MinZ, b.MinX + sw + m, b.MinZ + sw + m)
            && !Hits(se, b.MaxX - se - m, b.MinZ, b.MaxX, b.MinZ + se + m);
    }

    private void BlockContent(Block b)
    {
        // A kind without a case gets its slab and nothing on it.
        switch (b.Kind)
        {
            case BlockKind.Houses:
                Houses(b, 2, 5);
                break;
            case BlockKind.Towers:
                Towers(b);
                break;
            case BlockKind.Garden:
                Garden(b, pond: false);
                break;
            case BlockKind.Park:
                Garden(b, pond: true);
                break;
            case BlockKind.Station:
                Station(b);
                break;
            case BlockKind.Bazaar:
                Bazaar(b);
                break;
            case BlockKind.Hospital:
                Hospital(b);
                break;
            case BlockKind.School:
                School(b);
                break;
            case BlockKind.WeddingHall:
                WeddingHall(b);
                break;
            case BlockKind.BusStand:
                BusStand(b);
                break;
            case BlockKind.FuelStation:
                FuelStation(b);
                break;
        }
    }

    // Ordinary blocks: four to six houses and shops round the block's edge, cut at random.
    private void Houses(Block b, int minFloors, int maxFloors)
    {
        var (x0, z0, x1, z1) = Plot(b);
        _mesh.Flat(x0, z0, x1, z1, Kerb + 0.01f, CityPalette.PavingDark);

        // The lots fill the plot, so a wall off the street faces its neighbour across a narrow gap;
        // where a roundabout took lots away, every wall may face open ground.
        var crowded = Notches(b) == (0f, 0f, 0f, 0f);
        // One line splits the plot into a west and an east column of lots, each then cut along Z
        // on its own.
        var splitX = x0 + (x1 - x0) * _blockDraws.Range(0.38f, 0.62f);
        foreach (var (ax, bx) in new[] { (x0, splitX), (splitX, x1) })
        {
            var parts = _blockDraws.Next(3) == 0 ? 3 : 2;
            var cuts = new float[parts + 1];
            cuts[0] = z0;
            cuts[parts] = z1;
            for (var k = 1; k < parts; k++)
            {
                // Even cuts moved by up to 8 % of the depth. With three lots they fall at 25 to 41
                // % and 59 to 75 %, so they stay in order and the middle lot keeps at least about
                // 17 %.
                cuts[k] = z0 + (z1 - z0) * (k / (float)parts + _blockDraws.Range(-0.08f, 0.08f));
            }

            for (var k = 0; k < parts; k++)
            {
                // Taken off each inner side, so neighbours stand 1.6 m apart while outer walls
                // stay on the plot's edge. The exact comparisons with x0 and x1 hold because ax
                // and bx are copies of those values.
                var gap = 0.8f;
                var lx0 = ax + (ax == x0 ? 0 : gap);
                var lx1 = bx - (bx == x1 ? 0 : gap);
                var lz0 = cuts[k] + (k == 0 ? 0 : gap);
                var lz1 = cuts[k + 1] - (k == parts - 1 ? 0 : gap);
                if (!OutsideNotches(b, lx0, lz0, lx1, lz1))
                {
                    // By the roundabout: a small shop at the back of the lot instead.
                    continue;
                }

                // A side is on a street when it lies on the plot's edge: the south-west corner lot
                // gets West and South, a middle lot of the west column West alone.
                var streets = Side.None;
                if (lx0 <= x0 + 0.01f) streets |= Side.West;
                if (lx1 >= x1 - 0.01f) streets |= Side.East;
                if (lz0 <= z0 + 0.01f) streets |= Side.South;
                if (lz1 >= z1 - 0.01f) streets |= Side.North;
                // Draws are taken only for a lot that is built: floors first, then plaster, then
                // those inside `House`. The + 1 lets maxFloors itself come up.
                var floors = _blockDraws.Next(minFloors, maxFloors + 1);
                House(_blockDraws, lx0, lz0, lx1, lz1, floors, _blockDraws.Pick(CityPalette.Plaster), streets, crowded ? streets : Side.All);
            }
        }
    }

    /// <summary>
    /// A house or shop: walls, a cornice per floor, windows, shop fronts on the street sides, a roof
    /// with a parapet and a water tank. Walls not in <paramref name="open"/> face a neighbour across a
    /// gap that from afar is a few pixels wide: only the near look gives them windows.
    /// </summary>
    private void House(Draws draws, float x0, float z0, float x1, float z1, int floors, Color32 wall, Side streets, Side open = Side.All)
    {
        var height = floors * FloorHeight + 0.6f;
        // The centre is at kerb height, not halfway up, so heights below are measured from the
        // foot of the walls. It also picks the chunk for all of the house's geometry, which keeps
        // its parts changing look together.
        var center = new Vector3((x0 + x1) / 2, Kerb, (z0 + z1) / 2);
        var size = new Vector3(x1 - x0, height, z1 - z0);
        var near = _mesh.Near(center);
        var far = _mesh.Far(center);
        var both = _mesh.At(center);
        near.AddBox(center + new Vector3(0, height / 2, 0), size, wall, faces: BoxFaces.Standing);
        Solid("Building", center + new Vector3(0, height / 2, 0), size);
        for (var f = 1; f <= floors; f++)
        {
            // Each cornice juts out 0.12 m all round; the top one is centred 0.6 m below the roof.
            near.AddBox(center + new Vector3(0, f * FloorHeight, 0), new Vector3(size.X + 0.24f, 0.16f, size.Z + 0.24f), wall.Shade(0.82f));
        }

        // Parapet and roof fittings. From afar the parapet is just the top of the wall.
        var roof = Kerb + height;
        // Each parapet piece is 0.24 m thick and set in by half of that, so its outer face is
        // flush with the wall below.
        near.AddBox(new Vector3(center.X, roof + 0.35f, z1 - 0.12f), new Vector3(size.X, 0.7f, 0.24f), wall.Shade(0.9f), faces: BoxFaces.Standing);
        near.AddBox(new Vector3(center.X, roof + 0.35f, z0 + 0.12f), new Vector3(size.X, 0.7f, 0.24f), wall.Shade(0.9f), faces: BoxFaces.Standing);
        near.AddBox(new Vector3(x0 + 0.12f, roof + 0.35f, center.Z), new Vector3(0.24f, 0.7f, size.Z), wall.Shade(0.9f), faces: BoxFaces.Standing);
        near.AddBox(new Vector3(x1 - 0.12f, roof + 0.35f, center.Z), new Vector3(0.24f, 0.7f, size.Z), wall.Shade(0.9f), faces: BoxFaces.Standing);
        // Taller by the parapet's 0.7 m and raised by half of it, so both looks end at the same
        // height: 7.7 m above the kerb for two floors.
        far.AddBox(center + new Vector3(0, (height + 0.7f) / 2, 0), size + new Vector3(0, 0.7f, 0), wall, faces: BoxFaces.Standing);
        if (draws.Next(10) < 6)
        {
            // The 1.5 m margin keeps the 1.6 m wide stand 0.7 m inside the walls, clear of the
            // parapet. The stand reaches 0.8 m above the roof, where the tank begins in both
            // looks.
            var tx = draws.Range(x0 + 1.5f, x1 - 1.5f);
            var tz = draws.Range(z0 + 1.5f, z1 - 1.5f);
            both.AddBox(new Vector3(tx, roof + 0.4f, tz), new Vector3(1.6f, 0.8f, 1.6f), wall.Shade(0.75f), faces: BoxFaces.Standing);
            near.AddCylinder(new Vector3(tx, roof + 1.45f, tz), 0.75f, 1.3f, CityPalette.Tank, 8, caps: CylinderCaps.Top);
            far.AddBox(new Vector3(tx, roof + 1.45f, tz), new Vector3(1.3f, 1.3f, 1.3f), CityPalette.Tank, faces: BoxFaces.Standing);
        }

        // The draw comes before the size tests, so it is taken for small houses too and the
        // sequence does not depend on the house's size.
        if (draws.Next(10) < 3 && size.X > 8 && size.Z > 8)
        {
            both.AddBox(new Vector3(x0 + 2.5f, roof + 1.3f, z0 + 2.5f), new Vector3(3.2f, 2.6f, 3.2f), wall.Shade(0.95f), faces: BoxFaces.Standing);
        }

        var shutter = draws.Pick(CityPalette.Awning);
        Face(center, new Vector3(center.X, Kerb, z1), Vector3.UnitZ, size.X, floors, streets.HasFlag(Side.North), open.HasFlag(Side.North), shutter);
        Face(center, new Vector3(center.X, Kerb, z0), -Vector3.UnitZ, size.X, floors, streets.HasFlag(Side.South), open.HasFlag(Side.South), shutter);
        Face(center, new Vector3(x1, Kerb, center.Z), Vector3.UnitX, size.Z, floors, streets.HasFlag(Side.East), open.HasFlag(Side.East), shutter);
        Face(center, new Vector3(x0, Kerb, center.Z), -Vector3.UnitX, size.Z, floors, streets.HasFlag(Side.West), open.HasFlag(Side.West), shutter);
    }

    // One wall's windows (and, on a street, the shop front with its awning), in the chunk of the `building` (its centre). `foot` is the bottom centre of the wall.
    private void Face(Vector3 building, Vector3 foot, Vector3 normal, float width, int floors, bool street, bool open, Color32 accent)
    {
        // The right-hand side for someone facing the wall; `Window` relies on it to turn its quads
        // outwards.
        var right = Vector3.Cross(Vector3.UnitY, normal);
        // Bays are at least 2.9 m wide unless only one fits. A 12 m wall gives 10.8 / 2.9, cut
        // down to 3 bays of 4 m.
        var count = Math.Max(1, (int)((width - 1.2f) / 2.9f));
        var step = width / count;
        // On a street the ground floor belongs to the shop fronts, so windows start one floor up.
        var first = street ? 1 : 0;
        foreach (var (mb, off) in open ? Looks(building) : [(_mesh.Paint(building, far: false), NearPaint)])
        {
            for (var f = first; f < floors; f++)
            {
                for (var k = 0; k < count; k++)
                {
                    // Centred 1.7 m above its floor, a 1.4 m window spans 1.0 to 2.4 m, between
                    // the cornices.
                    var c = foot + right * (-width / 2 + step * (k + 0.5f)) + new Vector3(0, f * FloorHeight + 1.7f, 0) + normal * off;
                    Window(mb, c, right, 1.1f, 1.4f, CityPalette.Glass);
                }
            }

            if (street)
            {
                // Ground floor: roller shutters and open shop fronts.
                for (var k = 0; k < count; k++)
                {
                    var c = foot + right * (-width / 2 + step * (k + 0.5f)) + new Vector3(0, 1.3f, 0) + normal * off;
                    // The second bay of every three is shuttered: bays 1 and 4 out of five. The
                    // 0.7 m taken off the width leaves a strip of wall between fronts.
                    Window(mb, c, right, step - 0.7f, 2.4f, k % 3 == 1 ? CityPalette.Shutter : Color32.Hex(0x3A2E28));
                }
            }
        }

        if (!street)
        {
            return;
        }

        // A bright awning over the shop fronts.
        var awningYaw = MathF.Atan2(normal.X, normal.Z);
        // The right-hand rotation applies first: the box is pitched about its own X axis, then
        // turned to face along the normal. In the other order, awnings on east and west walls
        // would not slope away from the wall. The 0.35 radians lower the outer edge by about 0.26
        // m.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, awningYaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        _mesh.At(building).AddBox(foot + new Vector3(0, 2.85f, 0) + normal * 0.75f, new Vector3(width - 0.4f, 0.08f, 1.5f), accent, tilt, faces: BoxFaces.All & ~BoxFaces.Back);
        AwningSolid(foot + normal * 0.75f, normal, width - 0.4f);
    }

    // Windows and other paint on a wall go into both looks, each a little out from the wall: by the
    // far look's distance the depth buffer cannot tell a few centimetres apart, and as paint is drawn
    // before the wall, the wall would cover it.
    private (MeshBuilder Builder, float Offset)[] Looks(Vector3 at) => [(_mesh.Paint(at, far: false), NearPaint), (_mesh.Paint(at, far: true), FarPaint)];

    /// <summary>
    /// Corners run counter-clockwise as seen from in front of the wall, so `right` must be a unit
    /// vector to the viewer's right; reversed, the quad would face into the wall.
    /// </summary>
    private static void Window(MeshBuilder mb, Vector3 center, Vector3 right, float w, float h, Color32 color)
    {
        var r = right * (w / 2);
        var u = new Vector3(0, h / 2, 0);
        mb.AddQuad(center - r - u, center + r - u, center + r + u, center - r + u, color);
    }

    // Office towers: two to three glass-banded slabs on a podium.
    private void Towers(Block b)
    {
        var (x0, z0, x1, z1) = Plot(b);
        _mesh.Flat(x0, z0, x1, z1, Kerb + 0.01f, CityPalette.Concrete);
        var count = _blockDraws.Next(2, 4);
        // The plot less 2 m at each end is shared equally, and each tower gives up 1.5 m on both
        // sides of its strip. With a 50 m plot and two towers, strips are 23 m and towers 20 m
        // deep.
        var depth = (z1 - z0 - 4f) / count;
        for (var k = 0; k < count; k++)
        {
            var tz0 = z0 + 2f + k * depth + 1.5f;
            var tz1 = tz0 + depth - 3f;
            // Both insets are drawn before the notch test, so a tower that is skipped still uses
            // up two draws, unlike a skipped lot in `Houses`.
            var inset = _blockDraws.Range(3f, 9f);
            var tx0 = x0 + inset;
            var tx1 = x1 - _blockDraws.Range(3f, 9f);
            if (!OutsideNotches(b, tx0, tz0, tx1, tz1))
            {
                continue;
            }

            var floors = _blockDraws.Next(8, 17);
            // 8 to 16 floors, so 28 to 56 m.
            var height = floors * 3.5f;
            var c = new Vector3((tx0 + tx1) / 2, Kerb, (tz0 + tz1) / 2);
            var size = new Vector3(tx1 - tx0, height, tz1 - tz0);
            var concrete = _blockDraws.Next(2) == 0 ? CityPalette.Concrete : Color32.Hex(0xB8C2C8);
            var mb = _mesh.At(c);
            mb.AddBox(c + new Vector3(0, height / 2, 0), size, concrete, faces: BoxFaces.Standing);
            Solid("Tower", c + new Vector3(0, height / 2, 0), size);
            var glass = _blockDraws.Next(2) == 0 ? CityPalette.GlassBlue : Color32.Hex(0x5C8C8A);
            foreach (var (look, off) in Looks(c))
            {
                for (var f = 0; f < floors; f++)
                {
                    // Ribbon windows, one band per floor and face.
                    var y = Kerb + f * 3.5f + 1.9f;
                    foreach (var (n, w, foot) in new[]
                    {
                        (Vector3.UnitZ, size.X, new Vector3(c.X, y, tz1)), (-Vector3.UnitZ, size.X, new Vector3(c.X, y, tz0)),
                        (Vector3.UnitX, size.Z, new Vector3(tx1, y, c.Z)), (-Vector3.UnitX, size.Z, new Vector3(tx0, y, c.Z)),
                    })
                    {
                        // The band stops 0.6 m short of each corner and covers 0.85 to 2.95 m of
                        // its 3.5 m floor, so concrete shows between bands.
                        Window(look, foot + n * off, Vector3.Cross(Vector3.UnitY, n), w - 1.2f, 2.1f, glass);
                    }
                }
            }

            mb.AddBox(c + new Vector3(0, height + 0.8f, 0), new Vector3(size.X * 0.4f, 1.6f, size.Z * 0.4f), concrete.Shade(0.85f));
            // The mast starts 1.5 m above the roof, just inside the 1.6 m high box, and ends at
            // 6.5 m, where the red lamp encloses its tip.
            mb.AddBox(c + new Vector3(size.X * 0.1f, height + 4f, 0), new Vector3(0.15f, 5f, 0.15f), CityPalette.Tank);
            _mesh.At(c, lit: false).AddBox(c + new Vector3(size.X * 0.1f, height + 6.6f, 0), new Vector3(0.35f, 0.35f, 0.35f), CityPalette.Red);
        }
    }

    // A garden or the Park: lawn, trees, paths and benches behind a low wall; the Park adds a pond and a pavilion.
    private void Garden(Block b, bool pond)
    {
        var (x0, z0, x1, z1) = Plot(b);
        _mesh.Flat(x0, z0, x1, z1, Kerb + 0.02f, CityPalette.Grass);
        var cx = (x0 + x1) / 2;
        var cz = (z0 + z1) / 2;
        // Cross paths from gate to gate.
        _mesh.Flat(cx - 1.5f, z0, cx + 1.5f, z1, Kerb + 0.03f, CityPalette.Earth.Shade(1.15f));
        // Both paths lie 1 cm above the lawn so that they win the depth test. They overlap in the
        // middle at one height, which does not show because they share a colour.
        _mesh.Flat(x0, cz - 1.5f, x1, cz + 1.5f, Kerb + 0.03f, CityPalette.Earth.Shade(1.15f));
        var wall = Color32.Hex(0xC9B79C);
        foreach (var (a, c) in new[] { ((x0, z0), (x1, z0)), ((x0, z1), (x1, z1)), ((x0, z0), (x0, z1)), ((x1, z0), (x1, z1)) })
        {
            // The low boundary wall, open at the gates in the middle of each side.
            var ax = a.Item1; var az = a.Item2; var bx = c.Item1; var bz = c.Item2;
            var mx = (ax + bx) / 2; var mz = (az + bz) / 2;
            // Each side is built as two halves meeting at its midpoint, so the gate is simply the
            // part that both halves leave out.
            foreach (var (px, pz, qx, qz) in new[] { (ax, az, mx, mz), (mx, mz, bx, bz) })
            {
                var along = new Vector2(qx - px, qz - pz);
                var len = along.Length();
                var dir = along / len;
                // Only the end at the midpoint is pulled back, by 3 m, which makes a 6 m gate; a
                // 40 m side gets two walls of 17 m. Exact equality works because the midpoint is
                // passed through unchanged.
                var from = new Vector2(px, pz) + dir * (px == mx && pz == mz ? 3f : 0f);
                var to = new Vector2(qx, qz) - dir * (qx == mx && qz == mz ? 3f : 0f);
                var mid = (from + to) / 2;
                var l = Vector2.Distance(from, to);
                var size = MathF.Abs(dir.X) > 0.5f ? new Vector3(l, 0.9f, 0.3f) : new Vector3(0.3f, 0.9f, l);
                // Here mid.Y holds a world Z. A half that reaches a roundabout's square is left
                // out whole, not shortened.
                if (!OutsideNotches(b, mid.X - size.X / 2, mid.Y - size.Z / 2, mid.X + size.X / 2, mid.Y + size.Z / 2))
                {
                    continue;
                }

                _mesh.Box(new Vector3(mid.X, Kerb + 0.45f, mid.Y), size, wall, faces: BoxFaces.Standing);
                Solid("GardenWall", new Vector3(mid.X, Kerb + 0.45f, mid.Y), size);
            }
        }

        if (pond)
        {
            var pc = new Vector3(cx + 12f, Kerb, cz + 12f);
            _mesh.At(pc).AddCylinder(pc + new Vector3(0, 0.1f, 0), 9f, 0.2f, CityPalette.Stone, 20);
            // Narrower than the stone and 2 cm higher, so the water covers it except for a rim.
            _mesh.At(pc).AddCylinder(pc + new Vector3(0, 0.12f, 0), 8.2f, 0.2f, CityPalette.Water.Shade(1.15f), 20);
            // A 13 m square nearly fits inside the 9 m radius basin, so its corners come close to
            // the rim while the basin bulges out beyond its sides.
            Solid("Pond", pc + new Vector3(0, 0.4f, 0), new Vector3(13f, 0.8f, 13f));

            // A pavilion (chhatri): four pillars and a dome.
            var pv = new Vector3(cx - 13f, Kerb, cz - 13f);
            var mb = _mesh.At(pv);
            mb.AddBox(pv + new Vector3(0, 0.2f, 0), new Vector3(7f, 0.4f, 7f), CityPalette.White);
            foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                // Pillars span 0.3 to 3.7 m: they sink slightly into the floor slab and meet the
                // underside of the roof slab. They alone are solid, so the space between them
                // stays open.
                mb.AddBox(pv + new Vector3(sx * 2.8f, 2f, sz * 2.8f), new Vector3(0.5f, 3.4f, 0.5f), CityPalette.White);
                Solid("Pavilion", pv + new Vector3(sx * 2.8f, 2f, sz * 2.8f), new Vector3(0.5f, 3.4f, 0.5f));
            }

            mb.AddBox(pv + new Vector3(0, 3.9f, 0), new Vector3(7f, 0.4f, 7f), CityPalette.White.Shade(0.95f));
            mb.AddCylinder(pv + new Vector3(0, 4.8f, 0), 2.8f, 1.4f, Color32.Hex(0xE9D7B5), 14);
            mb.AddCylinder(pv + new Vector3(0, 5.9f, 0), 1.5f, 0.9f, Color32.Hex(0xE9D7B5), 14);
            var sign = _mesh.At(cx, z1);
            // Four letters 0.8 m high make a board about 3.6 m wide, so centred 6 m from the
            // path's middle it clears the gate.
            BlockFont.Sign(sign, sign, "PARK", new Vector3(cx + 6f, Kerb + 2.6f, z1 + 0.2f), Vector3.UnitZ, 0.8f, CityPalette.IndiaGreen, CityPalette.White);
            BlockFont.Sign(sign, sign, "PARK", new Vector3(cx + 6f, Kerb + 2.6f, z0 - 0.2f), -Vector3.UnitZ, 0.8f, CityPalette.IndiaGreen, CityPalette.White);
        }

        // Trees in loose rows away from the paths, and benches by the paths.
        for (var gx = x0 + 6f; gx < x1 - 4f; gx += 9f)
        {
            for (var gz = z0 + 6f; gz < z1 - 4f; gz += 9f)
            {
                // The distances allow for the shift of up to 2 m on each axis made below: a
                // trunk's centre stays at least 2 m from a path's middle, and about 9.2 m from the
                // pond's, just outside its rim. Rejected points take no draws.
                if (MathF.Abs(gx - cx) < 4f || MathF.Abs(gz - cz) < 4f || (pond && Vector2.Distance(new Vector2(gx, gz), new Vector2(cx + 12, cz + 12)) < 12)
                    || (pond && Vector2.Distance(new Vector2(gx, gz), new Vector2(cx - 13, cz - 13)) < 7) || !OutsideNotches(b, gx - 1, gz - 1, gx + 1, gz + 1))
                {
                    continue;
                }

                if (_blockDraws.Next(10) < 7)
                {
                    var at = new Vector3(gx + _blockDraws.Range(-2, 2), Kerb, gz + _blockDraws.Range(-2, 2));
                    var leaves = _blockDraws.Next(4) == 0 ? Props.Gulmohar : Props.Neem;
                    var size = _blockDraws.Range(1.0f, 1.5f);
                    Tree(at, leaves, size);
                    // The trunk's solid widens with the tree's size but stays 3 m high, standing
                    // on the kerb level.
                    Solid("Tree", at + new Vector3(0, 1.5f, 0), new Vector3(TrunkSize * size, 3f, TrunkSize * size));
                    CrownSolid(at, size);
                }
            }
        }

        foreach (var (bx, bz, yaw) in new[] { (cx + 3f, cz + 8f, -MathF.PI / 2), (cx - 3f, cz - 8f, MathF.PI / 2), (cx + 8f, cz - 3f, 0f), (cx - 8f, cz + 3f, MathF.PI) })
        {
            // Benches are drawn in the near look only, but their solids do not depend on distance.
            // They stand 3 m from a path's middle, 1.5 m off its edge.
            Props.Bench(_mesh.Street(new Vector3(bx, 0, bz), far: false), new Vector3(bx, Kerb, bz), yaw);
            BenchSolid(new Vector3(bx, Kerb, bz), yaw);
        }
    }
}
