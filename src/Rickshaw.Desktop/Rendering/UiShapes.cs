using Raylib_cs;

namespace Rickshaw.Desktop;

/// <summary>
/// Rounded shapes of the UI, and the shortcuts that draw only the part of a shape that shows when
/// something solid is drawn over the rest: under software GL every pixel drawn costs, seen or not.
/// Each shortcut gives the picture that drawing the whole shapes in order gave.
/// </summary>
internal static class UiShapes
{
    /// <summary>Corner segments of the UI's rounded rectangles.</summary>
    public const int Segments = 8;

    /// <summary>A rectangle with corners rounded by <paramref name="roundness"/> of its shorter side (0 for square).</summary>
    public static void Rounded(Rectangle rect, float roundness, Color color, int segments = Segments)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(rect, color);
        }
        else
        {
            Raylib.DrawRectangleRounded(rect, Math.Min(roundness, 1f), segments, color);
        }
    }

    /// <summary>
    /// The shadow of an opaque rounded rectangle <paramref name="rect"/>, the same shape
    /// <paramref name="drop"/> lower, of which only the rim below the rectangle shows: drawn as the
    /// bottom of that shape, a shorter rounded rectangle with the same corners whose top lies where
    /// the rectangle covers it whole. The rectangle itself must be drawn over it.
    /// </summary>
    public static void ShadowRim(Rectangle rect, float drop, float roundness, Color color)
    {
        var shadow = rect with { Y = rect.Y + drop };
        var radius = Radius(rect, roundness);
        var height = (2f * radius) + drop + 2f;
        if (rect.Height < (3f * radius) + drop + 4f)
        {
            Rounded(shadow, roundness, color);
            return;
        }

        var rim = shadow with { Y = shadow.Y + shadow.Height - height, Height = height };
        Rounded(rim, radius <= 0f ? 0f : 2f * radius / MathF.Min(rim.Width, rim.Height), color);
    }

    /// <summary>
    /// The part of a solid rounded rectangle <paramref name="outer"/> round a solid rounded
    /// rectangle <paramref name="inner"/> drawn over it (the phone's body round its screen): bands
    /// top and bottom with the outer corners and strips at the sides, meeting under the inner one's
    /// edges. False, drawing nothing, when the inner one does not lie inside with room for that.
    /// </summary>
    public static bool Around(Rectangle outer, float roundness, Rectangle inner, float innerRoundness, Color color)
    {
        var radius = Radius(outer, roundness);
        var innerRadius = Radius(inner, innerRoundness);
        var coreTop = inner.Y + innerRadius;
        var coreBottom = inner.Y + inner.Height - innerRadius;
        if (radius <= 0f || inner.X < outer.X || inner.X + inner.Width > outer.X + outer.Width || coreTop < outer.Y + radius
            || coreBottom > outer.Y + outer.Height - radius || coreBottom - coreTop < radius + 2f)
        {
            return false;
        }

        var top = outer with { Height = coreTop - outer.Y + radius };
        var bottom = outer with { Y = coreBottom - radius, Height = outer.Y + outer.Height - coreBottom + radius };
        Raylib.DrawRectangleRounded(top, 2f * radius / MathF.Min(top.Width, top.Height), Segments, color);
        Raylib.DrawRectangleRounded(bottom, 2f * radius / MathF.Min(bottom.Width, bottom.Height), Segments, color);
        var sides = new Rectangle(outer.X, outer.Y + radius, inner.X - outer.X, outer.Height - (2f * radius));
        Raylib.DrawRectangleRec(sides, color);
        Raylib.DrawRectangleRec(sides with { X = inner.X + inner.Width, Width = outer.X + outer.Width - (inner.X + inner.Width) }, color);
        return true;
    }

    /// <summary>
    /// A frame: the rounded rectangle <paramref name="outer"/> less the square rectangle
    /// <paramref name="thick"/> inside it, whose inner corners are left to what is drawn inside.
    /// </summary>
    public static void Ring(Rectangle outer, float thick, float roundness, int segments, Color color)
    {
        var inner = new Rectangle(outer.X + thick, outer.Y + thick, outer.Width - (2 * thick), outer.Height - (2 * thick));
        var radius = Radius(outer, roundness);
        if (radius <= thick || inner.Width <= 0 || inner.Height <= 0)
        {
            Raylib.DrawRectangleRounded(outer, roundness, segments, color);
            return;
        }

        // raylib draws a rounded outline outside its rectangle: the rectangle whose outline's outer
        // edge is the frame's edge, with the frame's corners.
        Raylib.DrawRectangleRoundedLinesEx(inner, 2 * (radius - thick) / MathF.Min(inner.Width, inner.Height), segments, thick, color);
    }

    private static float Radius(Rectangle r, float roundness) => MathF.Min(r.Width, r.Height) * Math.Clamp(roundness, 0f, 1f) / 2f;
}
