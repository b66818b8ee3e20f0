using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Draws the navigation markers over the 3D view and under the UI: a bright pin over each target in
/// view, an arrow at the screen's edge pointing to one that is not, each with its distance. It only
/// reads the scene.
/// </summary>
internal sealed class MarkerOverlay : IDisposable
{
    private const float TextSize = 24f;
    private const float LabelSize = 18f;

    private static readonly Color Outline = new(20, 22, 28, 220);

    private readonly UiFont _font;
    private readonly bool _ownsFont;

    // The distance texts, made once per whole metre a marker shows, not once per frame.
    private readonly Dictionary<NavigationMarker, (int Metres, string Text)> _texts = new();
    private readonly List<NavigationMarker> _gone = new();

    /// <summary>Draws with <paramref name="font"/>, or with a bold face of its own when none is given.</summary>
    public MarkerOverlay(UiFont? font = null)
    {
        _ownsFont = font is null;
        _font = font ?? UiFont.Load(UiFont.BoldCandidates);
    }

    /// <summary>Draws every enabled marker on a shown object, through the drawing camera.</summary>
    public void Draw(int width, int height)
    {
        var camera = Camera.Main;
        var markers = NavigationMarker.All;
        if (camera is null || markers.Count == 0 || width <= 0 || height <= 0)
        {
            return;
        }

        var scale = UiLayout.Scale(width, height);

        // A slow bob draws the eye without hiding what is under the marker.
        var bob = MathF.Sin((float)Time.UnscaledNow * 4f) * 4f * scale;
        for (var i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (!marker.IsActiveAndEnabled)
            {
                continue;
            }

            var place = marker.Placement(camera, width, height);
            var color = new Color(marker.Color.R, marker.Color.G, marker.Color.B, marker.Color.A);
            var distance = DistanceText(marker, place.Distance);
            if (place.OnScreen)
            {
                DrawPin(place.Point + new Vector2(0f, bob), scale, color, distance, marker.Label);
            }
            else
            {
                DrawEdgeArrow(place, scale, color, distance, marker.Label);
            }
        }

        ForgetGone();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_ownsFont)
        {
            _font.Dispose();
        }
    }

    private void DrawPin(Vector2 tip, float scale, Color color, string distance, string? label)
    {
        // A map pin: a round head above a point that touches the target.
        var radius = 17f * scale;
        var head = tip - new Vector2(0f, 38f * scale);
        var border = 2.5f * scale;
        Icons.Triangle(tip, head + new Vector2(-radius * 0.8f, radius * 0.3f), head + new Vector2(radius * 0.8f, radius * 0.3f), Outline);
        Raylib.DrawCircleV(head, radius + border, Outline);
        Icons.Triangle(tip - new Vector2(0f, 3f * scale), head + new Vector2(-radius * 0.7f, radius * 0.3f), head + new Vector2(radius * 0.7f, radius * 0.3f), color);
        Raylib.DrawCircleV(head, radius, color);
        Raylib.DrawCircleV(head, radius * 0.38f, Outline);

        var size = TextSize * scale;
        var centre = new Vector2(head.X, head.Y - radius - (10f * scale) - (size * 0.5f));
        DrawTag(distance, centre, size, color);
        if (!string.IsNullOrEmpty(label))
        {
            DrawCentred(label, new Vector2(head.X, centre.Y - (size * 0.55f) - (LabelSize * scale * 1.25f)), LabelSize * scale, Color.White);
        }
    }

    private void DrawEdgeArrow(MarkerPlacement place, float scale, Color color, string distance, string? label)
    {
        var dir = new Vector2(MathF.Cos(place.Angle), MathF.Sin(place.Angle));
        var side = new Vector2(-dir.Y, dir.X);
        var length = 30f * scale;
        var width = 18f * scale;
        var tip = place.Point + (dir * length * 0.5f);
        var back = place.Point - (dir * length * 0.5f);
        var border = 3f * scale;
        Icons.Triangle(tip + (dir * border), back + (side * (width + border)) - (dir * border), back - (side * (width + border)) - (dir * border), Outline);
        Icons.Triangle(tip, back + (side * width), back - (side * width), color);

        // The distance sits on the inward side of the arrow, where the screen has room for it: far
        // enough along the arrow's line that the tag's box clears the arrow whichever way it points.
        var size = TextSize * scale;
        var half = new Vector2((TextWidth(distance, size) * 0.5f) + (8f * scale), size * 0.75f);
        var clear = (MathF.Abs(dir.X) * half.X) + (MathF.Abs(dir.Y) * half.Y);
        var centre = place.Point - (dir * ((length * 0.5f) + (6f * scale) + clear));
        DrawTag(distance, centre, size, color);
        if (!string.IsNullOrEmpty(label))
        {
            DrawCentred(label, centre + new Vector2(0f, half.Y + (2f * scale)), LabelSize * scale, Color.White);
        }
    }

    /// <summary>The distance on a dark rounded plate, which keeps it readable over a bright sky or a white wall.</summary>
    private void DrawTag(string text, Vector2 centre, float size, Color color)
    {
        var width = TextWidth(text, size);
        var plate = new Rectangle(centre.X - (width * 0.5f) - (size * 0.35f), centre.Y - (size * 0.7f), width + (size * 0.7f), size * 1.4f);
        Raylib.DrawRectangleRounded(plate, 0.5f, 8, new Color(20, 22, 28, 170));
        DrawCentred(text, centre - new Vector2(0f, size * 0.62f), size, color);
    }

    private float TextWidth(string text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += _font.Advance(text[i], size);
        }

        return width;
    }

    private void DrawCentred(string text, Vector2 topCentre, float size, Color color)
    {
        var width = TextWidth(text, size);
        var at = new Vector2(MathF.Round(topCentre.X - (width / 2f)), MathF.Round(topCentre.Y));
        var shadow = MathF.Max(1f, size * 0.08f);
        _font.DrawLine(text, 0, text.Length, at + new Vector2(shadow, shadow), size, Outline);
        _font.DrawLine(text, 0, text.Length, at, size, color);
    }

    private string DistanceText(NavigationMarker marker, float distance)
    {
        var metres = NavigationMarker.RoundDistance(distance);
        if (_texts.TryGetValue(marker, out var cached) && cached.Metres == metres)
        {
            return cached.Text;
        }

        var text = NavigationMarker.FormatDistance(distance);
        _texts[marker] = (metres, text);
        return text;
    }

    private void ForgetGone()
    {
        if (_texts.Count <= 32)
        {
            return;
        }

        foreach (var marker in _texts.Keys)
        {
            if (marker.IsDestroyed || !marker.IsActiveAndEnabled)
            {
                _gone.Add(marker);
            }
        }

        foreach (var marker in _gone)
        {
            _texts.Remove(marker);
        }

        _gone.Clear();
    }
}
