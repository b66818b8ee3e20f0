using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop;

/// <summary>The built-in icons, drawn with raylib's shapes in a square so that they stay sharp at any window size.</summary>
internal static class Icons
{
    /// <summary>The names that draw something.</summary>
    public static readonly string[] Names =
        ["lock", "music", "sound", "phone", "star", "arrow-left", "arrow-right", "pause", "home", "restart", "play", "fuel", "police", "phone-answer", "phone-decline"];

    // Angles of the police beacon's rays; kept in a field because a collection literal here would allocate every frame.
    private static readonly float[] BeaconRays = [200f, 235f, 270f, 305f, 340f];

    /// <summary>Draws the icon <paramref name="name"/> centred at <paramref name="c"/> in a square of side <paramref name="s"/>; false for an unknown name.</summary>
    public static bool Draw(string name, Vector2 c, float s, Color color)
    {
        var u = s / 24f;
        switch (name)
        {
            case "lock":
                Raylib.DrawRing(c + new Vector2(0, -3 * u), 4.5f * u, 6.8f * u, 180, 360, 16, color);
                Box(c, -6.8f, -3, 2.3f, 3, u, color);
                Box(c, 4.5f, -3, 2.3f, 3, u, color);
                Raylib.DrawRectangleRounded(Rect(c, -8.5f, -1, 17, 12, u), 0.25f, 6, color);
                return true;
            case "music":
                Raylib.DrawEllipse((int)(c.X - 5.5f * u), (int)(c.Y + 6.5f * u), 3.6f * u, 2.8f * u, color);
                Raylib.DrawEllipse((int)(c.X + 6.5f * u), (int)(c.Y + 4.5f * u), 3.6f * u, 2.8f * u, color);
                Box(c, -3f, -8, 1.8f, 15, u, color);
                Box(c, 9f, -10, 1.8f, 15, u, color);
                Quad(c, new(-3, -8), new(10.8f, -10.5f), new(10.8f, -6.5f), new(-3, -4), u, color);
                return true;
            case "sound":
                Box(c, -10, -3.5f, 5, 7, u, color);
                Quad(c, new(-6, -3.5f), new(1, -9), new(1, 9), new(-6, 3.5f), u, color);
                Raylib.DrawRing(c + new Vector2(1, 0), 4.5f * u, 6.2f * u, -50, 50, 12, color);
                Raylib.DrawRing(c + new Vector2(1, 0), 8.2f * u, 9.9f * u, -50, 50, 16, color);
                return true;
            case "phone":
                Raylib.DrawRectangleRoundedLinesEx(Rect(c, -6.5f, -11, 13, 22, u), 0.3f, 8, 2f * u, color);
                Box(c, -2.5f, -8.5f, 5, 1.4f, u, color);
                Raylib.DrawCircleV(c + new Vector2(0, 7.5f) * u, 1.5f * u, color);
                return true;
            case "phone-answer":
                // The handset lifted, tilted up to the ear.
                Handset(c, u, -40f, color);
                return true;
            case "phone-decline":
                // The handset lying level, pieces down, as if put back on its cradle: the usual hang-up.
                Handset(c, u, 0f, color);
                return true;
            case "star":
                Star(c, 11 * u, 4.6f * u, color);
                return true;
            case "arrow-left":
                Tri(c, new(-10, 0), new(-1, -8), new(-1, 8), u, color);
                Box(c, -2, -3, 12, 6, u, color);
                return true;
            case "arrow-right":
                Tri(c, new(10, 0), new(1, -8), new(1, 8), u, color);
                Box(c, -10, -3, 12, 6, u, color);
                return true;
            case "pause":
                Raylib.DrawRectangleRounded(Rect(c, -8, -9, 5.5f, 18, u), 0.3f, 4, color);
                Raylib.DrawRectangleRounded(Rect(c, 2.5f, -9, 5.5f, 18, u), 0.3f, 4, color);
                return true;
            case "home":
                Tri(c, new(0, -11), new(-11, -1), new(11, -1), u, color);
                Box(c, -7.5f, -1.5f, 15, 11.5f, u, color);
                Box(c, -2.2f, 3.5f, 4.4f, 6.5f, u, Darker(color));
                return true;
            case "restart":
                Raylib.DrawRing(c, 6 * u, 8.6f * u, -30, 250, 24, color);
                // The arrowhead sits where the ring's gap opens, pointing along the turn.
                var tip = c + Polar(-30, 7.3f * u);
                Tri(Vector2.Zero, tip + Polar(-30, 4.5f * u), tip + Polar(150, 4.5f * u), tip + Polar(60, 4.5f * u), 1, color);
                return true;
            case "play":
                Tri(c, new(-6.5f, -10), new(-6.5f, 10), new(10, 0), u, color);
                return true;
            case "fuel":
                Raylib.DrawRectangleRounded(Rect(c, -10, -10, 13, 21, u), 0.2f, 4, color);
                Box(c, -7.5f, -7.5f, 8, 6, u, Darker(color));
                Raylib.DrawLineEx(c + new Vector2(3, -4) * u, c + new Vector2(8, -1) * u, 1.8f * u, color);
                Raylib.DrawLineEx(c + new Vector2(8, -1) * u, c + new Vector2(8, 7) * u, 1.8f * u, color);
                Raylib.DrawLineEx(c + new Vector2(8, 7) * u, c + new Vector2(10.5f, 7) * u, 1.8f * u, color);
                Box(c, 7, -9, 3, 5, u, color);
                return true;
            case "police":
                Raylib.DrawCircleSector(c + new Vector2(0, 4) * u, 7.5f * u, 180, 360, 16, color);
                Raylib.DrawRectangleRounded(Rect(c, -10, 4, 20, 5, u), 0.4f, 4, color);
                foreach (var angle in BeaconRays)
                {
                    Raylib.DrawLineEx(c + new Vector2(0, 4) * u + Polar(angle, 9.5f * u), c + new Vector2(0, 4) * u + Polar(angle, 12.5f * u), 1.8f * u, color);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>A point at an angle in degrees, measured clockwise on screen from the right, as raylib's arcs are.</summary>
    public static Vector2 Polar(float degrees, float radius)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>A filled triangle in any winding (raylib culls one of the two).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0)
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
        else
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
    }

    // A telephone handset: a curved grip with an ear and a mouth piece at its ends; 0° is the grip
    // arching up with the pieces hanging down, and the angle turns it clockwise.
    private static void Handset(Vector2 c, float u, float degrees, Color color)
    {
        var centre = c + Rotate(new Vector2(0, 5f * u), degrees);
        Raylib.DrawRing(centre, 8.5f * u, 12.5f * u, 200f + degrees, 340f + degrees, 16, color);
        foreach (var end in HandsetEnds)
        {
            // Each piece a fat rounded pad just below the grip's end, pointing away from its middle.
            var along = Polar(end + degrees, 10.5f * u);
            var down = Rotate(new Vector2(0, 3.2f * u), degrees);
            Raylib.DrawCircleV(centre + along + down, 4.6f * u, color);
            Raylib.DrawCircleV(centre + along, 3.6f * u, color);
        }
    }

    private static readonly float[] HandsetEnds = [204f, 336f];

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static void Star(Vector2 c, float outer, float inner, Color color)
    {
        for (var k = 0; k < 5; k++)
        {
            var tip = -90f + k * 72f;
            Triangle(c, c + Polar(tip, outer), c + Polar(tip + 36f, inner), color);
            Triangle(c, c + Polar(tip, outer), c + Polar(tip - 36f, inner), color);
        }
    }

    private static Color Darker(Color c) => new((byte)(c.R * 0.45f), (byte)(c.G * 0.45f), (byte)(c.B * 0.45f), c.A);

    private static Rectangle Rect(Vector2 c, float x, float y, float w, float h, float u) => new(c.X + x * u, c.Y + y * u, w * u, h * u);

    private static void Box(Vector2 c, float x, float y, float w, float h, float u, Color color) => Raylib.DrawRectangleRec(Rect(c, x, y, w, h, u), color);

    private static void Tri(Vector2 c, Vector2 a, Vector2 b, Vector2 d, float u, Color color) => Triangle(c + a * u, c + b * u, c + d * u, color);

    private static void Quad(Vector2 c, Vector2 a, Vector2 b, Vector2 d, Vector2 e, float u, Color color)
    {
        Tri(c, a, b, d, u, color);
        Tri(c, a, d, e, u, color);
    }
}
