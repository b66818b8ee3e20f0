namespace Rickshaw.Platform;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color32 White = new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static readonly Color32 Black = new(0, 0, 0);

    /// <summary>Fully transparent.</summary>
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>From a 0xRRGGBB value.</summary>
    public static Color32 Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>The same colour with another alpha.</summary>
    public Color32 WithAlpha(byte a) => this with { A = a };

    /// <summary>Multiplies RGB by a factor (clamped).</summary>
    public Color32 Shade(float f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f), A);

    /// <summary>Linear blend towards <paramref name="other"/>.</summary>
    public Color32 Lerp(Color32 other, float t) => new(
        Clamp(R + (other.R - R) * t), Clamp(G + (other.G - G) * t), Clamp(B + (other.B - B) * t), Clamp(A + (other.A - A) * t));

    private static byte Clamp(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
