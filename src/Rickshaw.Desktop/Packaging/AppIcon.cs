using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

namespace Rickshaw.Desktop;

/// <summary>
/// The game's icon, drawn here from a few shapes: a green and yellow auto-rickshaw with its three
/// wheels' two visible ones, under a saffron sun on a night-blue tile. The window shows it, and
/// rickshaw.png beside the program (for the desktop entry) is this picture written as a PNG.
/// </summary>
internal static class AppIcon
{
    /// <summary>The icon's side in pixels.</summary>
    public const int Size = 256;

    /// <summary>The file name of the icon beside the program.</summary>
    public const string FileName = "rickshaw.png";

    /// <summary>The icon as 8-bit RGBA rows, top first.</summary>
    public static byte[] Rgba()
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b, a) = Shade(x + 0.5f, y + 0.5f);
                var i = (y * Size + x) * 4;
                px[i] = ToByte(r);
                px[i + 1] = ToByte(g);
                px[i + 2] = ToByte(b);
                px[i + 3] = ToByte(a);
            }
        }

        return px;
    }

    /// <summary>Gives the open window this icon (the window system copies the pixels).</summary>
    public static void ApplyToWindow() => ApplyToWindow(Rgba());

    /// <summary>Gives the open window this icon from its pixels made earlier (<see cref="Rgba"/>).</summary>
    public static unsafe void ApplyToWindow(byte[] rgba)
    {
        fixed (byte* pixels = rgba)
        {
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png()
    {
        var rgba = Rgba();
        var raw = new byte[Size * (Size * 4 + 1)];
        for (var y = 0; y < Size; y++)
        {
            // Filter type 0 (none) in front of each row.
            Array.Copy(rgba, y * Size * 4, raw, y * (Size * 4 + 1) + 1, Size * 4);
        }

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static (float R, float G, float B, float A) Shade(float x, float y)
    {
        // Painted back to front; each shape's edge is softened over one pixel.
        var c = (R: 0f, G: 0f, B: 0f, A: 0f);
        var t = y / Size;
        Over(ref c, Cover(RoundRect(x, y, 8, 8, 248, 248, 52)), Lerp(0x1B2A4A, 0x2C4C7A, t));
        Over(ref c, Cover(Circle(x, y, 184, 76, 36)), Rgb(0xF4A62A));
        Over(ref c, Cover(RoundRect(x, y, 20, 206, 236, 218, 6)), Rgb(0x3A4660));

        // Canopy, pillars and the passenger window.
        Over(ref c, Cover(RoundRect(x, y, 66, 60, 206, 94, 17)), Rgb(0xF2C230));
        Over(ref c, Cover(RoundRect(x, y, 92, 90, 192, 146, 6)), Rgb(0x9ED3E8));
        Over(ref c, Cover(RoundRect(x, y, 74, 84, 92, 150, 5)), Rgb(0x1F6B45));
        Over(ref c, Cover(RoundRect(x, y, 190, 84, 206, 150, 5)), Rgb(0x1F6B45));

        // Body with its rounded nose, a yellow stripe and the headlight.
        Over(ref c, Cover(Math.Min(RoundRect(x, y, 56, 138, 214, 190, 20), Circle(x, y, 66, 162, 28))), Rgb(0x2E9B5C));
        Over(ref c, Cover(RoundRect(x, y, 48, 160, 212, 168, 3)), Rgb(0xF2C230));
        Over(ref c, Cover(Circle(x, y, 44, 154, 8)), Rgb(0xFFF3B0));

        // Wheels with their hubs.
        foreach (var wx in (ReadOnlySpan<float>)[88f, 184f])
        {
            Over(ref c, Cover(Circle(x, y, wx, 192, 24)), Rgb(0x151515));
            Over(ref c, Cover(Circle(x, y, wx, 192, 9)), Rgb(0xB8BEC8));
        }

        return c;
    }

    // Signed distance to a rounded rectangle from (x0, y0) to (x1, y1): negative inside.
    private static float RoundRect(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        var cx = (x0 + x1) / 2;
        var cy = (y0 + y1) / 2;
        var qx = MathF.Abs(x - cx) - ((x1 - x0) / 2 - radius);
        var qy = MathF.Abs(y - cy) - ((y1 - y0) / 2 - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float Circle(float x, float y, float cx, float cy, float radius) =>
        MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius;

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static void Over(ref (float R, float G, float B, float A) c, float alpha, (float R, float G, float B) colour)
    {
        if (alpha <= 0f)
        {
            return;
        }

        var a = alpha + c.A * (1 - alpha);
        c.R = (colour.R * alpha + c.R * c.A * (1 - alpha)) / a;
        c.G = (colour.G * alpha + c.G * c.A * (1 - alpha)) / a;
        c.B = (colour.B * alpha + c.B * c.A * (1 - alpha)) / a;
        c.A = a;
    }

    private static (float R, float G, float B) Rgb(int hex) =>
        (((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private static (float R, float G, float B) Lerp(int from, int to, float t)
    {
        var (r0, g0, b0) = Rgb(from);
        var (r1, g1, b1) = Rgb(to);
        return (r0 + (r1 - r0) * t, g0 + (g1 - g0) * t, b0 + (b1 - b0) * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
