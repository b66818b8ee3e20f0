using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Draws the canvases over the 3D view, then the house ads, then the "click to continue" veil; laid out in reference units and scaled to the window.</summary>
internal sealed class UiRenderer : IDisposable
{
    // Bold reads better for big titles and button labels, the regular face for running text.
    private const float BoldFromSize = 32f;
    /// <summary>
    /// Segments for each rounded corner, shared by fills and outlines so that their curves match.
    /// </summary>
    private const int Segments = 8;

    private static readonly Color32 FocusOutline = Color32.Hex(0xFFE082);
    private static readonly Color32 AdInk = Color32.Hex(0x1F2430);
    private static readonly Color32 AdAccent = Color32.Hex(0xF4A623);

    private readonly UiFont _regular;
    private readonly UiFont _bold;
    private readonly TextLayout _layout = new();
    private readonly UiShader _shader = new();
    private readonly HashSet<string> _unknownIcons = new(StringComparer.Ordinal);
    private readonly MinimapRenderer _minimap;
    private readonly Func<int, float> _advanceRegular;
    private readonly Func<int, float> _advanceBold;
    private float _scale = 1f;
    private float _textScale = 1f;
    private readonly List<string> _overflowing = new();
    private readonly LaidText _once = new();
    private uint _using;
    private bool _blending = true;

    /// <summary>The texts of the last frame drawn that ran out of their box (for the window tests at every text size).</summary>
    public IReadOnlyList<string> Overflowing => _overflowing;
    private float _advanceSize;

    /// <summary>
    /// Both fonts are begun before either is finished, so their rasterizing can overlap on worker
    /// threads.
    /// </summary>
    public UiRenderer()
        : this(UiFont.Begin(UiFont.RegularCandidates), UiFont.Begin(UiFont.BoldCandidates))
    {
    }

    /// <summary>Draws with the two faces begun earlier (the window begins them before it opens).</summary>
    public UiRenderer(UiFont.Pending regular, UiFont.Pending bold)
    {
        // Finish blocks until the worker is done and then uploads the atlas, so it needs the GL
        // context. The shader field has already been compiled by now, because field initializers
        // run before this body.
        _regular = regular.Finish();
        _bold = bold.Finish();
        _minimap = new MinimapRenderer(_bold);
        // Made once: a lambda per text per frame would allocate.
        _advanceRegular = cp => _regular.Advance(cp, _advanceSize);
        _advanceBold = cp => _bold.Advance(cp, _advanceSize);
        Debug.Log($"UI font: {_regular.Name}");
    }

    /// <summary>The bold face, which the markers' labels share.</summary>
    public UiFont Bold => _bold;

    /// <summary>Draws every shown UI element in draw order, and the ads above them.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        _scale = UiLayout.Scale(width, height);
        _textScale = Rickshaw.Game.Options.OptionsFile.Current.TextScale / 100f;
        _overflowing.Clear();
        var canvas = UiLayout.CanvasSize(width, height);
        var order = engine.Ui.CollectDrawOrder();
        Raylib.BeginShaderMode(_shader.Shader);
        _using = _shader.Shader.Id;
        _blending = true;
        for (var i = 0; i < order.Count; i++)
        {
            var e = order[i];
            var alpha = Math.Clamp(e.EffectiveAlpha(), 0f, 1f);
            if (alpha <= 0.004f)
            {
                continue;
            }

            var rect = ToPixels(e.ComputeRect(canvas));
            switch (e)
            {
                case UiImage image:
                    if (i + 1 < order.Count && order[i + 1] is UiImage inner && Solid(image, alpha) && Solid(inner, Math.Clamp(inner.EffectiveAlpha(), 0f, 1f))
                        && DrawAround(rect, image.Roundness, ToPixels(inner.ComputeRect(canvas)), inner.Roundness, ToRaylib(image.Color)))
                    {
                        break;
                    }

                    DrawImage(image, rect, alpha);
                    break;
                case UiText text:
                    // The weight follows the text's own size, not the player's text size: a larger text is the same face.
                    var bold = text.FontSize >= BoldFromSize;
                    if (text.Shown.Length > 0)
                    {
                        var laid = Lay(text, null, text.Version, text.Shown, rect, text.FontSize * _scale, text.Wrap, bold, grow: true);
                        Emit(laid, text.Shown, rect, text.Align, text.Shadow, Fade(text.Color, alpha), bold);
                    }

                    break;
                case UiButton button:
                    DrawButton(button, rect, alpha);
                    break;
                case Rickshaw.Game.Scenes.Hud.MinimapView map:
                    Use(_shader.Shader);
                    Blend(true);
                    _minimap.Draw(map, rect, alpha, _scale, _textScale);
                    break;
            }
        }

        Use(_shader.Shader);
        Blend(true);
        DrawAds(canvas);
        Raylib.EndShaderMode();
    }

    /// <summary>The dark veil shown while the window is in the background; the game stands still behind it.</summary>
    public void DrawVeil(int width, int height)
    {
        _scale = UiLayout.Scale(width, height);
        Raylib.BeginShaderMode(_shader.Shader);
        _using = _shader.Shader.Id;
        _blending = true;
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 10, 16, 170));
        var middle = new Rectangle(0, height / 2f - 60 * _scale, width, 80 * _scale);
        DrawText("Click to continue", middle, 52 * _scale, TextAlign.Center, wrap: false, shadow: true, Color32.White);
        var below = new Rectangle(0, height / 2f + 20 * _scale, width, 40 * _scale);
        DrawText("The game waits while its window is in the background.", below, 22 * _scale, TextAlign.Center, wrap: true, shadow: true, new Color32(220, 225, 235));
        Raylib.EndShaderMode();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _minimap.Dispose();
        _regular.Dispose();
        _bold.Dispose();
        _shader.Dispose();
    }

    // Switches shaders only when it must: each switch ends a batch of drawing.
    private void Use(Shader shader)
    {
        if (shader.Id != _using)
        {
            Raylib.BeginShaderMode(shader);
            _using = shader.Id;
        }
    }

    // Blends only what can be seen through: a solid shape written straight saves software GL
    // reading back every pixel under it. Each change ends a batch of drawing, as a shader switch does.
    private void Blend(bool on)
    {
        if (on == _blending)
        {
            return;
        }

        // raylib's switch does not end the batch itself: what is queued must go with the old state.
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        _blending = on;
    }

    // A plain image that hides whatever lies under it.
    private static bool Solid(UiImage image, float alpha) =>
        image.Icon is null && image.Fill >= 1f && image.Outline.A == 0 && Fade(image.Color, alpha).A == 255;

    // A solid image with a solid image drawn over it: only the part round the inner one.
    private bool DrawAround(Rectangle outer, float roundness, Rectangle inner, float innerRoundness, Color color)
    {
        Use(_shader.Flat);
        Blend(false);
        return UiShapes.Around(outer, roundness, inner, innerRoundness, color);
    }

    private void DrawImage(UiImage image, Rectangle rect, float alpha)
    {
        Use(_shader.Flat);
        var color = ToRaylib(Fade(image.Color, alpha));
        if (image.Icon is { } icon)
        {
            // An icon is the image's picture, tinted by its colour, as a sprite would be.
            Blend(true);
            DrawIcon(icon, Center(rect), MathF.Min(rect.Width, rect.Height), color);
        }
        else if (image.Fill > 0f && color.A > 0)
        {
            var filled = rect with { Width = rect.Width * image.Fill };
            Blend(color.A < 255);
            Rounded(filled, image.Roundness, color);
        }

        if (image.Outline.A > 0)
        {
            Blend(true);
            var outline = ToRaylib(Fade(image.Outline, alpha));
            var thick = MathF.Max(1f, 2f * _scale);
            if (image.Roundness > 0)
            {
                Raylib.DrawRectangleRoundedLinesEx(rect, image.Roundness, Segments, thick, outline);
            }
            else
            {
                Raylib.DrawRectangleLinesEx(rect, thick, outline);
            }
        }
    }

    private void DrawButton(UiButton button, Rectangle rect, float alpha)
    {
        Use(_shader.Flat);
        var roundness = button.Roundness;
        var face = button.Color;
        var ink = Color32.White;
        if (!button.Pressable)
        {
            // Locked: a grey of the same lightness, and a dimmer label.
            var grey = (byte)(0.3f * face.R + 0.59f * face.G + 0.11f * face.B);
            face = new Color32(grey, grey, grey, face.A).Lerp(new Color32(90, 94, 102, face.A), 0.5f);
            ink = new Color32(225, 228, 232, 190);
        }
        else if (button.Held)
        {
            face = face.Shade(0.78f);
        }
        else if (button.Hovered)
        {
            face = face.Lerp(Color32.White with { A = face.A }, 0.18f);
        }

        var pressedOffset = button.Held && button.Pressable ? 2f * _scale : 0f;
        var body = rect with { Y = rect.Y + pressedOffset };
        Blend(true);
        if (!button.Held)
        {
            var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(70 * alpha));
            if (Fade(face, alpha).A == 255)
            {
                UiShapes.ShadowRim(rect, 3f * _scale, roundness, shadow);
            }
            else
            {
                // A see-through face shows its whole shadow through it.
                Rounded(rect with { Y = rect.Y + 3f * _scale }, roundness, shadow);
            }
        }

        var faceColor = ToRaylib(Fade(face, alpha));
        Blend(faceColor.A < 255);
        Rounded(body, roundness, faceColor);
        Blend(true);
        if (button.Focused)
        {
            Raylib.DrawRectangleRoundedLinesEx(Inflate(body, 2f * _scale), roundness, Segments, MathF.Max(2f, 3f * _scale), ToRaylib(Fade(FocusOutline, alpha)));
        }

        var inkColor = Fade(ink, alpha);
        var size = button.FontSize * _scale;
        var hasLabel = button.Label.Length > 0;
        if (button.Icon is { } icon)
        {
            var side = MathF.Min(body.Height * 0.58f, body.Width * 0.8f);
            if (!hasLabel)
            {
                DrawIcon(icon, Center(body), side, ToRaylib(inkColor));
                return;
            }

            // Icon and label are centred together as one group.
            var box = Inflate(body, -6f * _scale) with { Width = body.Width - 12f * _scale - side * 1.35f };
            var line = Lay(button, button.Label, 0, button.Label, box, size, wrap: false, bold: true, grow: true);
            var labelWidth = line.Width;
            var gap = side * 0.35f;
            var left = body.X + (body.Width - (side + gap + labelWidth)) / 2f;
            DrawIcon(icon, new Vector2(left + side / 2f, body.Y + body.Height / 2f), side, ToRaylib(inkColor));
            var labelRect = new Rectangle(left + side + gap, body.Y, labelWidth + 1, body.Height);
            Emit(line, button.Label, labelRect, TextAlign.Left, shadow: true, inkColor, bold: true);
            return;
        }

        if (hasLabel)
        {
            var box = Inflate(body, -6f * _scale);
            Emit(Lay(button, button.Label, 0, button.Label, box, size, wrap: true, bold: true, grow: true), button.Label, box, TextAlign.Center, shadow: true, inkColor, bold: true);
        }
    }

    private void DrawAds(Vector2 canvas)
    {
        var ads = AdService.HouseAds;
        // The count is checked before the index is clamped, because Math.Clamp throws when its
        // upper bound, here Count - 1, falls below zero.
        if (AdService.BannerVisible && ads.Count > 0)
        {
            var ad = ads[Math.Clamp(AdService.BannerAdIndex, 0, ads.Count - 1)];
            var b = AdService.BannerRect;
            // The strip spans the whole window even when the canvas is wider than the reference.
            var strip = new Rectangle(0, b.Y * _scale, canvas.X * _scale, b.Height * _scale);
            // The width is rounded up so that a fractional one leaves no bare column at the right.
            Raylib.DrawRectangleGradientH((int)strip.X, (int)strip.Y, (int)MathF.Ceiling(strip.Width), (int)MathF.Ceiling(strip.Height), ToRaylib(Color32.Hex(0xFFF3D6)), ToRaylib(Color32.Hex(0xFFD98A)));
            Raylib.DrawRectangle((int)strip.X, (int)(strip.Y + strip.Height - 2 * _scale), (int)strip.Width, (int)MathF.Max(1, 2 * _scale), ToRaylib(AdAccent));
            var tag = new Rectangle(strip.X + 16 * _scale, strip.Y + (strip.Height - 26 * _scale) / 2, 40 * _scale, 26 * _scale);
            Raylib.DrawRectangleRounded(tag, 0.4f, Segments, ToRaylib(AdInk));
            DrawText("AD", tag, 16 * _scale, TextAlign.Center, false, false, Color32.White, forceBold: true);
            // In units from the left, the tag spans 16 to 56, the star 69 to 99, and the text
            // starts at 108. Moving one means moving those after it.
            DrawIcon("star", new Vector2(tag.X + tag.Width + 28 * _scale, strip.Y + strip.Height / 2), 30 * _scale, ToRaylib(AdAccent));
            var text = new Rectangle(tag.X + tag.Width + 52 * _scale, strip.Y, strip.Width, strip.Height / 2 + 4 * _scale);
            DrawText(ad.Title, text, 24 * _scale, TextAlign.Left, false, false, AdInk, forceBold: true);
            // The two text boxes overlap to bring the lines closer: in a strip 80 units high they
            // centre at 22 and 56, where plain halves would give 20 and 60.
            var tagline = text with { Y = strip.Y + strip.Height / 2 - 2 * _scale, Height = strip.Height / 2 - 4 * _scale };
            DrawText(ad.Tagline, tagline, 18 * _scale, TextAlign.Left, false, false, AdInk.WithAlpha(200));
        }

        if (AdService.InterstitialVisible && ads.Count > 0)
        {
            var ad = ads[Math.Clamp(AdService.InterstitialAdIndex, 0, ads.Count - 1)];
            // Dims all that is drawn so far, the banner included, before the card goes on top.
            Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(canvas.X * _scale), (int)MathF.Ceiling(canvas.Y * _scale), new Color(6, 8, 14, 200));
            var card = Scaled(AdService.CardRect);
            Rounded(card, 0.08f, ToRaylib(Color32.Hex(0xFFF8EC)));
            var header = card with { Height = card.Height * 0.46f };
            Rounded(header, 0.16f, ToRaylib(Color32.Hex(0x2F6FB5)));
            // Squares off the header's lower half, so only its top corners stay round and it meets
            // the card's body in a straight edge.
            Raylib.DrawRectangleRec(header with { Y = header.Y + header.Height * 0.5f, Height = header.Height * 0.5f }, ToRaylib(Color32.Hex(0x2F6FB5)));
            DrawIcon("star", Center(header), header.Height * 0.6f, ToRaylib(AdAccent));
            var title = new Rectangle(card.X + 30 * _scale, header.Y + header.Height + 18 * _scale, card.Width - 60 * _scale, 60 * _scale);
            // Bold without being forced, since 44 passes BoldFromSize; the tagline at 24 gets the
            // regular face.
            DrawText(ad.Title, title, 44 * _scale, TextAlign.Center, false, false, AdInk);
            var tagline = title with { Y = title.Y + 62 * _scale, Height = 60 * _scale };
            DrawText(ad.Tagline, tagline, 24 * _scale, TextAlign.Center, true, false, AdInk.WithAlpha(210));
            // Rounding up keeps a started second on show: 2.7 seconds left reads 3. The floor of
            // zero also keeps Countdown's array index valid once the age passes the limit.
            var remaining = Math.Max(0, (int)MathF.Ceiling(AdService.InterstitialSeconds - AdService.InterstitialAge));
            var footer = new Rectangle(card.X, card.Y + card.Height - 50 * _scale, card.Width, 34 * _scale);
            DrawText(Countdown(remaining), footer, 18 * _scale, TextAlign.Center, false, false, AdInk.WithAlpha(150));

            var close = Scaled(AdService.CloseButtonRect);
            var c = Center(close);
            var r = MathF.Min(close.Width, close.Height) / 2;
            Raylib.DrawCircleV(c, r, ToRaylib(AdInk));
            Raylib.DrawCircleLinesV(c, r, ToRaylib(Color32.White));
            // The offset applies on both axes, so each tip lies about 0.59 of the radius from the
            // centre, well inside the circle.
            var arm = r * 0.42f;
            Raylib.DrawLineEx(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), MathF.Max(2, 3.5f * _scale), ToRaylib(Color32.White));
            Raylib.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), MathF.Max(2, 3.5f * _scale), ToRaylib(Color32.White));
        }
    }

    // Countdown texts for the few seconds an interstitial lasts, made once so that drawing allocates nothing.
    private static readonly string[] CountdownTexts = MakeCountdowns(10);

    /// <summary>
    /// Seconds 0 to 9 come from the table; longer waits build a string on each call. The wording
    /// here must match MakeCountdowns, or the text would change between 10 and 9.
    /// </summary>
    private static string Countdown(int seconds) => seconds < CountdownTexts.Length ? CountdownTexts[seconds] : $"House ad · closes in {seconds} s";

    private static string[] MakeCountdowns(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = $"House ad · closes in {i} s";
        }

        return texts;
    }

    private void DrawIcon(string icon, Vector2 center, float side, Color color)
    {
        // The name is added only when drawing fails, and Add returns true only the first time, so
        // each unknown name is logged once per renderer.
        if (!Icons.Draw(icon, center, side, color) && _unknownIcons.Add(icon))
        {
            Debug.Log($"UI: no icon named \"{icon}\"");
        }
    }

    // The player's text size, as large as the element lets it be: a text that would no longer fit
    // its box at the larger size is drawn as large as fits, never smaller than at 100 %.
    private float Grown(ReadOnlySpan<char> text, Rectangle rect, float size, bool wrap, bool bold)
    {
        if (_textScale <= 1f || text.Length == 0)
        {
            return size;
        }

        for (var s = size * _textScale; s > size; s *= 0.95f)
        {
            _advanceSize = s;
            _layout.Layout(text, rect.Width, wrap && rect.Width > s, bold ? _advanceBold : _advanceRegular);
            if (_layout.Width <= rect.Width + 0.5f && _layout.Lines.Count * s * 1.2f <= rect.Height + 0.5f)
            {
                return s;
            }
        }

        return size;
    }

    // A text drawn once, such as an ad's: laid out where it is drawn.
    private void DrawText(ReadOnlySpan<char> text, Rectangle rect, float size, TextAlign align, bool wrap, bool shadow, Color32 color, bool forceBold = false, bool forceRegular = false)
    {
        if (text.Length == 0 || size < 1f || color.A == 0)
        {
            return;
        }

        var bold = forceBold || (!forceRegular && size >= BoldFromSize * _scale);
        Emit(Lay(null, null, 0, text, rect, size, wrap, bold, grow: false), text, rect, align, shadow, color, bold);
    }

    // The layout of a text in its box, kept with its element (when it has one) and redone only when
    // the text, its size, its box or the player's text size changed since the last frame.
    private LaidText Lay(UiElement? owner, object? source, int version, ReadOnlySpan<char> text, Rectangle box, float size, bool wrap, bool bold, bool grow)
    {
        LaidText laid;
        if (owner is null)
        {
            laid = _once;
            laid.Forget();
        }
        else if (owner.DrawnState is LaidText kept)
        {
            laid = kept;
        }
        else
        {
            laid = new LaidText();
            owner.DrawnState = laid;
        }

        if (laid.Matches(source, version, size, box.Width, box.Height, _textScale, wrap, bold))
        {
            return laid;
        }

        var drawn = grow ? Grown(text, box, size, wrap, bold) : size;
        _advanceSize = drawn;
        _layout.Layout(text, box.Width, wrap && box.Width > drawn, bold ? _advanceBold : _advanceRegular);
        laid.Keep(_layout, drawn, source, version, size, box.Width, box.Height, _textScale, wrap, bold);
        return laid;
    }

    private void Emit(LaidText laid, ReadOnlySpan<char> text, Rectangle rect, TextAlign align, bool shadow, Color32 color, bool bold)
    {
        var size = laid.Size;
        if (text.Length == 0 || size < 1f || color.A == 0)
        {
            return;
        }

        Use(_shader.Shader);
        Blend(true);
        var font = bold ? _bold : _regular;
        var lineHeight = size * 1.2f;
        var lines = laid.Lines;
        if (laid.Width > rect.Width + 1f || (lines.Count > 1 && lines.Count * lineHeight > rect.Height + 1f))
        {
            _overflowing.Add(text.ToString());
        }

        // The block of lines is centred in the rectangle; the glyphs sit a little above the middle of their line box.
        var y = rect.Y + (rect.Height - lines.Count * lineHeight) / 2f + (lineHeight - size) / 2f;
        var shadowOffset = MathF.Max(1f, size * 0.06f);
        var shadowColor = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        var ink = ToRaylib(color);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - line.Width,
                _ => rect.X + (rect.Width - line.Width) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            if (shadow)
            {
                font.DrawLine(text.Slice(line.Start, line.Length), at + new Vector2(shadowOffset, shadowOffset), size, shadowColor);
            }

            font.DrawLine(text.Slice(line.Start, line.Length), at, size, ink);
        }
    }

    private Rectangle ToPixels(UiRect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private Rectangle Scaled(System.Drawing.RectangleF r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private static void Rounded(Rectangle rect, float roundness, Color color) => UiShapes.Rounded(rect, roundness, color, Segments);

    /// <summary>
    /// Moves each side by the given amount around a fixed centre; a negative amount shrinks the
    /// rectangle.
    /// </summary>
    private static Rectangle Inflate(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Multiplies, so a colour keeps its own translucency: an alpha of 190 at half opacity becomes
    /// 95. The clamp precedes the cast because a float outside the byte range has no defined
    /// result.
    /// </summary>
    private static Color32 Fade(Color32 c, float alpha) => c with { A = (byte)Math.Clamp(MathF.Round(c.A * alpha), 0f, 255f) };

    private static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);
}
