using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The UI is laid out for 1280×720 and scaled uniformly to the window; anchors follow the window's edges.</summary>
public static class UiLayout
{
    /// <summary>Reference width.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>Reference height.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>Pixels per reference unit for a window.</summary>
    public static float Scale(int width, int height) =>
        Math.Max(0.01f, Math.Min(width / (float)ReferenceWidth, height / (float)ReferenceHeight));

    /// <summary>The canvas size in reference units: at least 1280×720, wider or taller to fill the window.</summary>
    public static Vector2 CanvasSize(int width, int height)
    {
        var s = Scale(width, height);
        return new Vector2(Math.Max(1, width) / s, Math.Max(1, height) / s);
    }

    /// <summary>A window pixel in reference units.</summary>
    public static Vector2 ToReference(Vector2 pixel, int width, int height) => pixel / Scale(width, height);
}

/// <summary>An axis-aligned rectangle in reference units (origin top-left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Whether a point lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}
