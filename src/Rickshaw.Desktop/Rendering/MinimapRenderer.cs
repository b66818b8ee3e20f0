using System.Numerics;
using Raylib_cs;
using Rickshaw.Game.Scenes.Hud;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Draws the map views: the city's picture (roads, river, roundabouts, named places), made once per
/// city into a texture, turned and clipped to the view, then the route, the target, the police car,
/// the rival and the rickshaw's arrow as a few shapes, and the places' names. It reads the map's
/// state and never the 3D scene.
/// </summary>
internal sealed class MinimapRenderer : IDisposable
{
    /// <summary>Texture pixels per metre of the city's picture.</summary>
    private const float PixelsPerMetre = 1.25f;

    private static readonly Color Water = new(58, 112, 160, 255);
    private static readonly Color Land = new(214, 204, 176, 255);
    private static readonly Color Road = new(250, 248, 240, 255);
    private static readonly Color Place = new(232, 170, 90, 255);
    private static readonly Color Frame = new(20, 22, 28, 230);
    private static readonly Color PoliceColor = new(40, 70, 220, 255);
    private static readonly Color RivalColor = new(255, 120, 40, 255);
    private static readonly Color PlayerColor = new(214, 40, 40, 255);
    private static readonly Color GhostColor = new(120, 170, 255, 190);
    private static readonly Color Ink = new(30, 30, 36, 255);

    /// <summary>Texels of water round the city's picture, which the map reads past the city's edge.</summary>
    private const int Rim = 2;

    private readonly UiFont _font;
    private readonly List<UiRect> _taken = new(32);
    private MinimapChart? _chart;
    private Texture2D _texture;
    private Vector2 _pictureSize;

    public MinimapRenderer(UiFont font) => _font = font;

    /// <summary>Draws <paramref name="view"/> into <paramref name="rect"/> (pixels) at <paramref name="alpha"/>, its names at the player's <paramref name="textScale"/>.</summary>
    public void Draw(MinimapView view, Rectangle rect, float alpha, float uiScale, float textScale = 1f)
    {
        var map = view.Map;
        if (map?.Chart is not { } chart || rect.Width < 8 || rect.Height < 8)
        {
            return;
        }

        Prepare(chart);
        var a = (byte)Math.Clamp(MathF.Round(255 * alpha), 0, 255);
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var chartSize = chart.Max - chart.Min;

        // Map → screen: a scale, a turn (heading-up) and the point at the view's centre.
        Vector2 focus;
        float scale;
        if (view.WholeCity)
        {
            focus = (chart.Min + chart.Max) / 2;
            scale = MathF.Min(rect.Width / chartSize.X, rect.Height / chartSize.Y);
        }
        else
        {
            // Further ahead as the rickshaw goes faster: a wider view, centred in front of it.
            focus = view.Focus;
            scale = rect.Width / 2 / MathF.Max(10f, view.SeenReach);
        }

        // Seen from above with north (+Z) up, +X lies to the left: the map is drawn as the ground
        // looks from the sky, so a turn on the map is the turn on the road. Heading-up turns the
        // rickshaw's heading to point up.
        var turn = 0f;
        if (view.HeadingUp)
        {
            turn = (-MathF.PI / 2) - MathF.Atan2(-map.Heading.Y, -map.Heading.X);
        }

        var projection = new MapProjection(centre, focus, scale, turn);
        Vector2 ToScreen(Vector2 p) => projection.ToScreen(p);

        // One layer: the view's own rectangle, each corner reading the city's picture where that
        // corner lies on the map, so a turned or letterboxed map needs no water drawn under it (the
        // picture's rim is water, and reads on past its edge). The frame is only the ring round it.
        Vector2 ToPicture(Vector2 screen)
        {
            var p = projection.ToCity(screen);
            return new Vector2(
                (Rim + ((chart.Max.X - p.X) / chartSize.X * _pictureSize.X)) / _texture.Width,
                (Rim + ((chart.Max.Y - p.Y) / chartSize.Y * _pictureSize.Y)) / _texture.Height);
        }

        UiShapes.Ring(Grow(rect, 3 * uiScale), 3 * uiScale, 0.06f, 6, Fade(Frame, a));
        var topLeft = new Vector2(rect.X, rect.Y);
        var bottomLeft = new Vector2(rect.X, rect.Y + rect.Height);
        var bottomRight = new Vector2(rect.X + rect.Width, rect.Y + rect.Height);
        var topRight = new Vector2(rect.X + rect.Width, rect.Y);
        // The picture has no see-through texel: shown whole, it is drawn without blending, which
        // under software GL saves reading back every pixel it covers.
        var opaque = a == 255;
        if (opaque)
        {
            // raylib's switch does not end the batch itself: the frame must go with blending on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }

        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var tint = Fade(Color.White, a);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Corner(topLeft, ToPicture(topLeft));
        Corner(bottomLeft, ToPicture(bottomLeft));
        Corner(bottomRight, ToPicture(bottomRight));
        Corner(topRight, ToPicture(topRight));
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);

        // Names never overlap: the N badge keeps its room, then the
        // roundabouts, then the places, each moved a little or left out where it would cover another.
        _taken.Clear();
        var bounds = new UiRect(rect.X + 3, rect.Y + 1, rect.Width - 6, rect.Height - 2);
        var north = projection.North;
        var n = Inside(centre + (north * rect.Width), rect, 10 * uiScale);
        if (view.HeadingUp)
        {
            var badge = 10 * uiScale;
            _taken.Add(new UiRect(n.X - badge, n.Y - badge, 2 * badge, 2 * badge));
        }

        var turnPlate = TurnPlate(view, rect, uiScale, textScale);
        var names = MathF.Max(11f, 13f * uiScale) * textScale;

        // The target's pin keeps its room too: a name it would cover moves aside (or is left out),
        // so neither hides the other.
        var pin = Vector2.Zero;
        var pinRadius = 6.5f * uiScale;
        if (map.HasTarget)
        {
            pin = Inside(ToScreen(MinimapChart.Flat(map.Target)), rect, 9f * uiScale);
            var half = pinRadius + 1.5f;
            _taken.Add(new UiRect(pin.X - half, pin.Y - (pinRadius * 2.6f) - 1.5f, 2 * half, (pinRadius * 2.6f) + 1.5f));
        }
        for (var i = 0; i < chart.Roundabouts.Count; i++)
        {
            var (ring, _, name) = chart.Roundabouts[i];
            if (name.Length > 0)
            {
                PlaceLabel(name, ToScreen(ring), names, a, rect, bounds, new Color(40, 90, 30, 255));
            }
        }

        for (var i = 0; i < chart.Places.Count; i++)
        {
            var place = chart.Places[i];
            PlaceLabel(place.Name, ToScreen(place.At), names, a, rect, bounds, null);
        }

        if (view.HeadingUp)
        {
            // North, so a turning map can still be read; under the route, the pins and the arrow,
            // so that a target held at the same edge is never hidden by it.
            Raylib.DrawCircleV(n, 9 * uiScale, Fade(Frame, a));
            Label("N", n, 13 * uiScale, a, rect, Color.White);
        }

        var thick = MathF.Max(2.5f, 4f * uiScale);
        var cues = Rickshaw.Game.Options.CuePalette.Current;
        var routeColor = new Color(cues.Route.R, cues.Route.G, cues.Route.B, cues.Route.A);
        if (map.HasTarget && map.Route.Count > 0)
        {
            var from = ToScreen(MinimapChart.Flat(map.Player));
            for (var i = Math.Clamp(map.RouteAhead, 0, map.Route.Count - 1); i < map.Route.Count; i++)
            {
                var to = ToScreen(MinimapChart.Flat(map.Route[i]));
                Raylib.DrawLineEx(from, to, thick, Fade(routeColor, a));
                Raylib.DrawCircleV(to, thick / 2, Fade(routeColor, a));
                from = to;
            }
        }

        var dot = MathF.Max(3f, 5f * uiScale);
        if (map.PoliceShown)
        {
            var p = Inside(ToScreen(MinimapChart.Flat(map.Police)), rect, dot);
            Raylib.DrawCircleV(p, dot + 1.5f, Fade(Color.White, a));
            Raylib.DrawCircleV(p, dot, Fade(PoliceColor, a));
        }

        if (map.RivalShown)
        {
            var p = Inside(ToScreen(MinimapChart.Flat(map.Rival)), rect, dot);
            Raylib.DrawCircleV(p, dot + 1.5f, Fade(Color.White, a));
            Raylib.DrawCircleV(p, dot, Fade(RivalColor, a));
        }

        if (map.HasTarget)
        {
            // A pin at the target, held at the view's edge when it lies further, so it still shows the way.
            var r = pinRadius;
            Icons.Triangle(pin, pin + new Vector2(r * 0.9f, -r * 1.4f), pin + new Vector2(-r * 0.9f, -r * 1.4f), Fade(Frame, a));
            Raylib.DrawCircleV(pin - new Vector2(0, r * 1.6f), r + 1.5f, Fade(Frame, a));
            Raylib.DrawCircleV(pin - new Vector2(0, r * 1.6f), r, Fade(new Color(cues.Target.R, cues.Target.G, cues.Target.B, cues.Target.A), a));
        }

        if (map.GhostShown)
        {
            // The ghost of the best run: a faint outline of the rickshaw's arrow, under it.
            var g = Inside(ToScreen(MinimapChart.Flat(map.GhostPosition)), rect, dot);
            var gh = map.GhostHeading;
            var gd = projection.Turn(gh);
            var gs = new Vector2(-gd.Y, gd.X);
            var size = 7f * uiScale;
            Icons.Triangle(g + (gd * (size * 1.3f + 2)), g - (gd * (size + 2)) + (gs * (size * 0.85f + 2)), g - (gd * (size + 2)) - (gs * (size * 0.85f + 2)), Fade(new Color(255, 255, 255, 150), a));
            Icons.Triangle(g + (gd * size * 1.3f), g - (gd * size) + (gs * size * 0.85f), g - (gd * size) - (gs * size * 0.85f), Fade(GhostColor, a));
        }

        // The rickshaw: an arrow along its heading (straight up when the map turns with it).
        var me = ToScreen(MinimapChart.Flat(map.Player));
        var h = map.Heading;
        var dir = projection.Turn(h);
        var side = new Vector2(-dir.Y, dir.X);
        var s = 8f * uiScale;
        var tip = me + (dir * s * 1.3f);
        var left = me - (dir * s) + (side * s * 0.85f);
        var right = me - (dir * s) - (side * s * 0.85f);
        var notch = me - (dir * s * 0.45f);
        Icons.Triangle(tip + (dir * 2), left + ((side - dir) * 2), right - ((side + dir) * 2), Fade(Color.White, a));
        Icons.Triangle(tip, left, notch, Fade(PlayerColor, a));
        Icons.Triangle(tip, notch, right, Fade(PlayerColor, a));

        if (turnPlate is not null)
        {
            // The corner itself, ringed on the route; the plate with its arrow and distance comes over the map.
            var corner = Inside(ToScreen(MinimapChart.Flat(map.TurnAt)), rect, 6f * uiScale);
            Raylib.DrawCircleV(corner, 5.5f * uiScale, Fade(Color.White, a));
            Raylib.DrawCircleV(corner, 3.5f * uiScale, Fade(routeColor, a));
        }

        Raylib.EndScissorMode();
        if (turnPlate is { } turnPlateAt)
        {
            DrawTurnPlate(turnPlateAt, map.TurnAngle, map.TurnDistance, uiScale, textScale, a);
        }
    }

    // The next turn's plate at the top of the corner map, or null where there is none to show.
    private Rectangle? TurnPlate(MinimapView view, Rectangle rect, float uiScale, float textScale)
    {
        if (view.WholeCity || !view.Map.HasTarget || !view.Map.HasTurn)
        {
            return null;
        }

        var size = 17f * uiScale * textScale;
        var text = TurnText(view.Map.TurnDistance);
        var width = (30f * uiScale) + TextWidth(text, size) + (12f * uiScale);
        var height = (13f + (17f * textScale)) * uiScale;
        // Just above the map, where it covers neither the road ahead nor the N badge.
        return new Rectangle(rect.X, rect.Y - height - (8f * uiScale), width, height);
    }

    private void DrawTurnPlate(Rectangle plate, float angle, float distance, float uiScale, float textScale, byte a)
    {
        Raylib.DrawRectangleRounded(plate, 0.45f, 8, Fade(Frame, a));

        // A bent arrow: a stem coming up, then the head the way the road turns.
        var bend = Math.Clamp(angle, -150f, 150f) * MathF.PI / 180f;
        var foot = new Vector2(plate.X + (15f * uiScale), plate.Y + plate.Height - (6f * uiScale));
        var knee = foot - new Vector2(0, 9f * uiScale);
        var way = new Vector2(MathF.Sin(bend), -MathF.Cos(bend));
        var head = knee + (way * 7f * uiScale);
        var thick = MathF.Max(2f, 3f * uiScale);
        Raylib.DrawLineEx(foot, knee, thick, Fade(Color.White, a));
        Raylib.DrawLineEx(knee, head, thick, Fade(Color.White, a));
        var side = new Vector2(-way.Y, way.X);
        Icons.Triangle(head + (way * 6f * uiScale), head + (side * 5f * uiScale), head - (side * 5f * uiScale), Fade(TargetInk(), a));

        var size = 17f * uiScale * textScale;
        var text = TurnText(distance);
        var at = new Vector2(MathF.Round(plate.X + (30f * uiScale)), MathF.Round(plate.Y + ((plate.Height - size) / 2) - (size * 0.08f)));
        _font.DrawLine(text, 0, text.Length, at, size, Fade(Color.White, a));
    }

    // The turn's distance to ten metres ("40 m"), every text made once.
    private static Color TargetInk()
    {
        var c = Rickshaw.Game.Options.CuePalette.Current.Target;
        return new Color(c.R, c.G, c.B, c.A);
    }

    private static string TurnText(float metres) => TurnTexts[Math.Clamp((int)MathF.Round(metres / 10f), 0, TurnTexts.Length - 1)];

    private static readonly string[] TurnTexts = Enumerable.Range(0, 301).Select(i => (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m").ToArray();

    private float TextWidth(string text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += _font.Advance(text[i], size);
        }

        return width;
    }

    // A name where it covers no other name or the N badge; left out where none is free.
    private void PlaceLabel(string text, Vector2 at, float size, byte alpha, Rectangle view, UiRect bounds, Color? color)
    {
        if (!Raylib.CheckCollisionPointRec(at, view))
        {
            return;
        }

        var box = new Vector2(TextWidth(text, size) + 2, size * 1.15f);
        if (!MapLabels.Place(at, box, bounds, _taken, out var spot))
        {
            return;
        }

        var topLeft = new Vector2(MathF.Round(spot.X + 1), MathF.Round(spot.Y + (size * 0.02f)));
        _font.DrawLine(text, 0, text.Length, topLeft + new Vector2(1, 1), size, Fade(new Color(255, 255, 255, 200), alpha));
        _font.DrawLine(text, 0, text.Length, topLeft, size, Fade(color ?? Ink, alpha));
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_chart is not null)
        {
            Raylib.UnloadTexture(_texture);
            _chart = null;
        }
    }

    // The city's picture, drawn on the processor once per city: a few hundred rectangles and lines.
    private void Prepare(MinimapChart chart)
    {
        if (ReferenceEquals(chart, _chart))
        {
            return;
        }

        Dispose();
        var size = chart.Max - chart.Min;
        var w = Math.Clamp((int)(size.X * PixelsPerMetre), 64, 2048);
        var h = Math.Clamp((int)(size.Y * PixelsPerMetre), 64, 2048);
        var image = Raylib.GenImageColor(w + (2 * Rim), h + (2 * Rim), Water);
        Vector2 Px(Vector2 p) => new(Rim + ((chart.Max.X - p.X) / size.X * w), Rim + ((chart.Max.Y - p.Y) / size.Y * h));

        var landMin = Px(chart.LandEdge);
        var landMax = Px(-chart.LandEdge);
        Raylib.ImageDrawRectangleRec(ref image, new Rectangle(landMin, landMax - landMin), Land);
        foreach (var place in chart.Places)
        {
            var a = Px(place.Max);
            var b = Px(place.Min);
            Raylib.ImageDrawRectangleRec(ref image, new Rectangle(a, b - a), Place);
        }

        var road = Math.Max(2, (int)MathF.Round(chart.RoadWidth * w / size.X));
        foreach (var (from, to) in chart.Roads)
        {
            var a = Px(from);
            var b = Px(to);
            if (MathF.Abs(a.X - b.X) < 0.5f || MathF.Abs(a.Y - b.Y) < 0.5f)
            {
                // Straight streets as rectangles: sharp ends that meet cleanly at the crossings.
                var min = Vector2.Min(a, b) - new Vector2(road / 2f);
                var max = Vector2.Max(a, b) + new Vector2(road / 2f);
                Raylib.ImageDrawRectangleRec(ref image, new Rectangle(min, max - min), Road);
            }
            else
            {
                Raylib.ImageDrawLineEx(ref image, a, b, road, Road);
            }
        }

        foreach (var (c, radius, _) in chart.Roundabouts)
        {
            var at = Px(c);
            Raylib.ImageDrawCircleV(ref image, at, (int)((radius + chart.RoadWidth) * w / size.X), Road);
            Raylib.ImageDrawCircleV(ref image, at, (int)(radius * w / size.X), new Color(120, 170, 90, 255));
        }

        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _pictureSize = new Vector2(w, h);
        Raylib.UnloadImage(image);
        _chart = chart;
    }

    // A name centred on its place, slid along inside the view so that it is never cut at the edge.
    private void Label(string text, Vector2 centre, float size, byte alpha, Rectangle view, Color? color = null)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += _font.Advance(text[i], size);
        }

        var x = Math.Clamp(centre.X - (width / 2), view.X + 3, MathF.Max(view.X + 3, view.X + view.Width - width - 3));
        var at = new Vector2(MathF.Round(x), MathF.Round(centre.Y - (size * 0.6f)));
        if (color is null)
        {
            // Dark names with a light halo read on the pale land and on the water alike.
            _font.DrawLine(text, 0, text.Length, at + new Vector2(1, 1), size, Fade(new Color(255, 255, 255, 200), alpha));
        }

        _font.DrawLine(text, 0, text.Length, at, size, Fade(color ?? Ink, alpha));
    }

    private static void Corner(Vector2 at, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static Vector2 Inside(Vector2 p, Rectangle r, float margin) =>
        new(Math.Clamp(p.X, r.X + margin, r.X + r.Width - margin), Math.Clamp(p.Y, r.Y + margin, r.Y + r.Height - margin));

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private static Color Fade(Color c, byte alpha) => c with { A = (byte)(c.A * alpha / 255) };
}
