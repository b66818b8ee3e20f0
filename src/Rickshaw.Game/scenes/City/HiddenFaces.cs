using System.Numerics;
using System.Runtime.InteropServices;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// Leaves out the faces nobody can see in a merged chunk: where two boxes touch (a row of houses
/// wall to wall, a storey on a storey), each face pressed against the other box's face is inside the
/// other box. A face counts as pressed when it lies in the plane of a box's face turned the other
/// way, within that face's rectangle. Only faces of boxes cover others (a box's face is added next to
/// its twin, the same rectangle on the box's far side), so a lone sheet drawn on both sides keeps both.
/// </summary>
/// <remarks>Under software GL every triangle sent costs time even when the depth test then hides all of it.</remarks>
internal static class HiddenFaces
{
    // Planes are matched to a millimetre: the city is built from sums of metres and halves.
    private const float Tolerance = 1e-3f;

    /// <summary>The parts with their hidden triangles left out (a part with none comes back as it was; one with nothing left, as null).</summary>
    public static Mesh?[] Remove(IReadOnlyList<Mesh> parts)
    {
        var covers = new Dictionary<(int Axis, int Sign, long Plane), List<Rect>>();
        foreach (var part in parts)
        {
            AddCovers(part, covers);
        }

        // Each plane's faces by where they start along the plane's first axis: a triangle then
        // looks only at the faces that start before it (a face further on cannot hold it).
        foreach (var list in covers.Values)
        {
            list.Sort(static (a, b) => a.U0.CompareTo(b.U0));
        }

        var result = new Mesh?[parts.Count];
        for (var p = 0; p < parts.Count; p++)
        {
            result[p] = Keep(parts[p], covers);
        }

        return result;
    }

    // Every box face of a part: a quad followed by its twin, as a box is added: the same rectangle
    // turned the other way on the box's far side.
    private static void AddCovers(Mesh part, Dictionary<(int Axis, int Sign, long Plane), List<Rect>> covers)
    {
        Rect? previous = null;
        for (var t = 0; t + 6 <= part.Indices.Length; t += 6)
        {
            var rect = QuadAt(part, t);
            if (rect is { } r && previous is { } q && AreTwins(q, r))
            {
                AddCover(q, covers);
                AddCover(r, covers);
                rect = null;
            }

            previous = rect;
        }
    }

    // A box's faces point away from each other: its +side lies beyond its -side.
    private static bool AreTwins(in Rect a, in Rect b)
    {
        if (a.Axis != b.Axis || a.Sign == b.Sign || Mm(a.U0) != Mm(b.U0) || Mm(a.U1) != Mm(b.U1) || Mm(a.V0) != Mm(b.V0) || Mm(a.V1) != Mm(b.V1))
        {
            return false;
        }

        var (plus, minus) = a.Sign > 0 ? (a, b) : (b, a);
        return plus.Plane - minus.Plane > Tolerance;
    }

    private static void AddCover(in Rect rect, Dictionary<(int Axis, int Sign, long Plane), List<Rect>> covers)
    {
        var key = (rect.Axis, rect.Sign, Mm(rect.Plane));
        if (!covers.TryGetValue(key, out var list))
        {
            list = new List<Rect>();
            covers.Add(key, list);
        }

        list.Add(rect);
    }

    private static Mesh? Keep(Mesh part, Dictionary<(int Axis, int Sign, long Plane), List<Rect>> covers)
    {
        var indices = part.Indices;
        List<ushort>? kept = null;
        for (var t = 0; t + 3 <= indices.Length; t += 3)
        {
            var hidden = IsHidden(part, t, covers);
            if (hidden && kept is null)
            {
                kept = new List<ushort>(indices.Length);
                kept.AddRange(indices.AsSpan(0, t));
            }

            if (!hidden && kept is not null)
            {
                kept.Add(indices[t]);
                kept.Add(indices[t + 1]);
                kept.Add(indices[t + 2]);
            }
        }

        if (kept is null)
        {
            return part;
        }

        if (kept.Count == 0)
        {
            return null;
        }

        // Only the vertices still used are kept, in their order.
        var map = new int[part.Positions.Length];
        Array.Fill(map, -1);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var remapped = new ushort[kept.Count];
        for (var i = 0; i < kept.Count; i++)
        {
            var v = kept[i];
            if (map[v] < 0)
            {
                map[v] = positions.Count;
                positions.Add(part.Positions[v]);
                normals.Add(part.Normals[v]);
                colors.Add(part.Colors[v]);
            }

            remapped[i] = (ushort)map[v];
        }

        return new Mesh(part.Name, positions.ToArray(), normals.ToArray(), colors.ToArray(), remapped);
    }

    private static bool IsHidden(Mesh part, int t, Dictionary<(int Axis, int Sign, long Plane), List<Rect>> covers)
    {
        var a = part.Positions[part.Indices[t]];
        var b = part.Positions[part.Indices[t + 1]];
        var c = part.Positions[part.Indices[t + 2]];
        if (!AxisOf(Vector3.Cross(b - a, c - a), out var axis, out var sign))
        {
            return false;
        }

        var plane = Get(a, axis);
        if (MathF.Abs(Get(b, axis) - plane) > Tolerance || MathF.Abs(Get(c, axis) - plane) > Tolerance)
        {
            return false;
        }

        // Pressed against a face turned the other way, or lying in a larger face of the same colour
        // turned the same way (which then draws the same pixels). The plane is looked up on both
        // sides of a millimetre's rounding.
        var color = part.Colors[part.Indices[t]];
        var area = Vector3.Cross(b - a, c - a).Length() / 2;
        var (ua, va) = Others(axis);
        var span = new Span3(
            MathF.Min(Get(a, ua), MathF.Min(Get(b, ua), Get(c, ua))),
            MathF.Max(Get(a, ua), MathF.Max(Get(b, ua), Get(c, ua))),
            MathF.Min(Get(a, va), MathF.Min(Get(b, va), Get(c, va))),
            MathF.Max(Get(a, va), MathF.Max(Get(b, va), Get(c, va))));
        var mm = Mm(plane);
        for (var k = mm - 1; k <= mm + 1; k++)
        {
            if (Covered(covers, (axis, -sign, k), plane, span, null, 0) || Covered(covers, (axis, sign, k), plane, span, color, area))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Covered(Dictionary<(int Axis, int Sign, long Plane), List<Rect>> covers, (int, int, long) key, float plane, in Span3 tri,
        Color32? sameColor, float area)
    {
        if (!covers.TryGetValue(key, out var list))
        {
            return false;
        }

        // The faces starting at or before the triangle's least U, with a millimetre to spare so that
        // rounding never drops one the exact test below would take; the list is sorted by U0.
        var sorted = CollectionsMarshal.AsSpan(list);
        int lo = 0, hi = sorted.Length;
        var reach = tri.U0 + (2 * Tolerance);
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (sorted[mid].U0 <= reach)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        foreach (ref readonly var cover in sorted[..lo])
        {
            // A face of the same size is its own twin or a copy: it stays.
            if (MathF.Abs(cover.Plane - plane) > Tolerance || (sameColor is { } color && (cover.Color != color || cover.Area <= (2 * area) + Tolerance)))
            {
                continue;
            }

            // Every corner inside the face's rectangle: the corners' extent is.
            if (tri.U0 >= cover.U0 - Tolerance && tri.U1 <= cover.U1 + Tolerance && tri.V0 >= cover.V0 - Tolerance && tri.V1 <= cover.V1 + Tolerance)
            {
                return true;
            }
        }

        return false;
    }

    // The rectangle of the quad whose six indices start at t, if it is one (as a quad is added: two
    // triangles over four vertices in a row) and lies square to an axis.
    private static Rect? QuadAt(Mesh part, int t)
    {
        var ix = part.Indices;
        int i = ix[t];
        if (ix[t + 1] != i + 1 || ix[t + 2] != i + 2 || ix[t + 3] != i || ix[t + 4] != i + 2 || ix[t + 5] != i + 3 || i + 3 >= part.Positions.Length)
        {
            return null;
        }

        var p = part.Positions;
        if (!AxisOf(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]), out var axis, out var sign))
        {
            return null;
        }

        var plane = Get(p[i], axis);
        var (ua, va) = Others(axis);
        float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            if (MathF.Abs(Get(p[i + k], axis) - plane) > Tolerance)
            {
                return null;
            }

            u0 = MathF.Min(u0, Get(p[i + k], ua));
            u1 = MathF.Max(u1, Get(p[i + k], ua));
            v0 = MathF.Min(v0, Get(p[i + k], va));
            v1 = MathF.Max(v1, Get(p[i + k], va));
        }

        // Square to the axes: every corner is a corner of the bounding rectangle.
        for (var k = 0; k < 4; k++)
        {
            var u = Get(p[i + k], ua);
            var v = Get(p[i + k], va);
            var onU = MathF.Abs(u - u0) <= Tolerance || MathF.Abs(u - u1) <= Tolerance;
            var onV = MathF.Abs(v - v0) <= Tolerance || MathF.Abs(v - v1) <= Tolerance;
            if (!onU || !onV)
            {
                return null;
            }
        }

        return new Rect(axis, sign, plane, u0, u1, v0, v1, part.Colors[i]);
    }

    private static bool AxisOf(Vector3 normal, out int axis, out int sign)
    {
        var length = normal.Length();
        axis = 0;
        sign = 0;
        if (length < 1e-9f)
        {
            return false;
        }

        var n = normal / length;
        for (var k = 0; k < 3; k++)
        {
            var value = Get(n, k);
            if (MathF.Abs(value) > 0.9999f)
            {
                axis = k;
                sign = value > 0 ? 1 : -1;
                return true;
            }
        }

        return false;
    }

    private static (int U, int V) Others(int axis) => axis switch
    {
        0 => (1, 2),
        1 => (0, 2),
        _ => (0, 1),
    };

    private static float Get(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static long Mm(float value) => (long)MathF.Round(value / Tolerance);

    // A triangle's extent in its plane: least and greatest U and V.
    private readonly record struct Span3(float U0, float U1, float V0, float V1);

    private readonly record struct Rect(int Axis, int Sign, float Plane, float U0, float U1, float V0, float V1, Color32 Color)
    {
        public float Area => (U1 - U0) * (V1 - V0);
    }
}
