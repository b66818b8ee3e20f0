using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>A font for the UI: the game's own TrueType font (Inter, shipped from its package), else a system one, rasterized large and drawn scaled down; raylib's own when none loads.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Rasterized size; large so that titles stay sharp, with mipmaps so small text does not shimmer.</summary>
    public const int BaseSize = 64;

    // Pixels around each glyph in the atlas, as raylib's loader leaves for TrueType fonts.
    private const int Padding = 4;

    /// <summary>The assembly of the font's package, shipped beside the game, whose resources hold the font files.</summary>
    public const string PackageFile = "Avalonia.Fonts.Inter.dll";

    /// <summary>The game's own font first, then where Debian, Fedora and Arch keep DejaVu and Noto.</summary>
    public static readonly string[] RegularCandidates =
    [
        Packaged("Inter-Regular.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
    ];

    /// <summary>The bold faces, tried in the same order.</summary>
    public static readonly string[] BoldCandidates =
    [
        Packaged("Inter-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
    ];

    // Printable ASCII and Latin-1, and the few symbols the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Font _font;
    private readonly bool _owned;
    private readonly int[] _lowIndex = new int[256];
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    private UiFont(Font font, bool owned, string name)
    {
        _font = font;
        _owned = owned;
        Name = name;
        Array.Fill(_lowIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 256)
            {
                _lowIndex[cp] = i;
            }

            _index.TryAdd(cp, i);
        }

        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>The file the font came from, or "raylib default".</summary>
    public string Name { get; }

    /// <summary>Loads the first font found among <paramref name="candidates"/>, else raylib's own.</summary>
    public static UiFont Load(IReadOnlyList<string> candidates) => Begin(candidates).Finish();

    /// <summary>
    /// Starts rasterizing the first font found among <paramref name="candidates"/> on a worker, which
    /// needs no GL context: the window can open meanwhile. <see cref="Pending.Finish"/> makes the
    /// texture on the window's thread.
    /// </summary>
    public static Pending Begin(IReadOnlyList<string> candidates) => new(Task.Run(() => Rasterize(candidates)));

    // The glyphs of the first font that loads, and their atlas, as raylib's own loader makes them.
    private static Glyphs? Rasterize(IReadOnlyList<string> candidates)
    {
        foreach (var path in candidates)
        {
            if (Read(path) is not { } data)
            {
                continue;
            }

            GlyphInfo* info;
            fixed (byte* bytes = data)
            fixed (int* codepoints = Codepoints)
            {
                info = Raylib.LoadFontData(bytes, data.Length, BaseSize, codepoints, Codepoints.Length, FontType.Default);
            }

            if (info is null)
            {
                continue;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, Codepoints.Length, BaseSize, Padding, 0);
            if (atlas.Data is null || recs is null)
            {
                Raylib.UnloadFontData(info, Codepoints.Length);
                Raylib.UnloadImage(atlas);
                continue;
            }

            return new Glyphs(info, recs, atlas, path);
        }

        return null;
    }

    /// <summary>A candidate naming a font file inside the package's assembly: "ASSEMBLY!/Assets/FILE".</summary>
    public static string Packaged(string file) => Path.Combine(AppContext.BaseDirectory, "fonts", PackageFile) + "!/Assets/" + file;

    /// <summary>The bytes of a candidate font (a file, or a file inside the package's assembly), or null.</summary>
    public static byte[]? Read(string candidate)
    {
        var bang = candidate.IndexOf('!', StringComparison.Ordinal);
        try
        {
            if (bang > 0)
            {
                return PackagedResources.Read(candidate[..bang], candidate[(bang + 1)..]);
            }

            return File.Exists(candidate) ? File.ReadAllBytes(candidate) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidDataException)
        {
            return null;
        }
    }

    // The atlas made into a texture on the GL thread: the font raylib's loader would have returned.
    private static UiFont Upload(Glyphs glyphs)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs.Info,
            Recs = glyphs.Recs,
            Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
        };
        Raylib.UnloadImage(glyphs.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return new UiFont(Raylib.GetFontDefault(), owned: false, "raylib default");
        }

        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        // Bilinear within the nearest mipmap: as steady as trilinear on small text, at half the texel
        // reads, which under software GL is what text costs.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(font.Texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        return new UiFont(font, owned: true, glyphs.Path);
    }

    /// <summary>A font being rasterized on a worker.</summary>
    internal sealed class Pending(Task<Glyphs?> work)
    {
        /// <summary>Waits for the glyphs and makes their texture (on the window's thread); raylib's own font when none of the files loaded.</summary>
        public UiFont Finish() =>
            work.Result is { } glyphs ? Upload(glyphs) : new UiFont(Raylib.GetFontDefault(), owned: false, "raylib default");
    }

    /// <summary>Glyphs and their atlas in raylib's memory, not yet a texture.</summary>
    internal sealed class Glyphs(GlyphInfo* info, Rectangle* recs, Image atlas, string path)
    {
        public GlyphInfo* Info { get; } = info;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;

        public string Path { get; } = path;
    }

    /// <summary>A character's advance at a size in pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        var i = Index(codepoint);
        var advance = _font.Glyphs[i].AdvanceX;
        return (advance != 0 ? advance : _font.Recs[i].Width) * size / _font.BaseSize;
    }

    /// <summary>Draws one line of <paramref name="text"/> (the range given) with its top-left at <paramref name="position"/>.</summary>
    public void DrawLine(string text, int start, int length, Vector2 position, float size, Color color) =>
        DrawLine(text.AsSpan(start, length), position, size, color);

    /// <summary>Draws <paramref name="text"/> as one line with its top-left at <paramref name="position"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        var scale = size / _font.BaseSize;
        var pad = _font.GlyphPadding;
        var x = position.X;
        var end = text.Length;
        for (var i = 0; i < end; i++)
        {
            var c = text[i];
            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[++i]);
            }

            var g = Index(codepoint);
            var glyph = _font.Glyphs[g];
            var rec = _font.Recs[g];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, position.Y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, color);
            }

            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }

    private int Index(int codepoint)
    {
        if (codepoint is >= 0 and < 256)
        {
            var i = _lowIndex[codepoint];
            return i >= 0 ? i : _fallback;
        }

        return _index.TryGetValue(codepoint, out var j) ? j : _fallback;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x20B9, 0x2026, 0x2013, 0x2014, 0x2022, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x20AC, 0x2212]);
        return list.ToArray();
    }
}
