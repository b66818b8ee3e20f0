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

    private static readonly Color OutlineColour = new(20, 22, 28, 220);

    // The dark outline and plate of the marker being drawn, faded with it.
    private Color _outline = OutlineColour;
    private byte _plateAlpha = 170;

    private readonly UiFont _font;
    private readonly bool _ownsFont;

    // The labels' texts ("Bazaar · 232 m"), written into a buffer kept for each marker whenever the
    // whole metres it shows change: driving changes them several times a second, and a new string
    // each time would be garbage made while driving.
    private readonly Dictionary<NavigationMarker, LabelBuffer> _texts = new();
    private readonly List<NavigationMarker> _gone = new();

    // The HUD panels shown this frame, in pixels: labels keep off them.
    private UiRect[] _panels = new UiRect[16];
    private int _panelCount;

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
        CollectPanels(width, height, scale);

        // The labels are text: they grow with the options' text size, the pins and arrows do not.
        var textSize = TextSize * scale * (Rickshaw.Game.Options.OptionsFile.Current.TextScale / 100f);
        var safe = NavigationMarker.SafeArea(width, height);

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
            var seen = marker.Visibility(place.Distance);
            if (seen <= 0f)
            {
                continue;
            }

            var color = new Color(marker.Color.R, marker.Color.G, marker.Color.B, (byte)MathF.Round(marker.Color.A * seen));
            _outline = OutlineColour with { A = (byte)MathF.Round(OutlineColour.A * seen) };
            _plateAlpha = (byte)MathF.Round(170 * seen);
            var text = LabelText(marker, place.Distance).Text;
            if (place.OnScreen)
            {
                DrawPin(place.Point + new Vector2(0f, bob), scale, textSize, color, text, safe);
            }
            else
            {
                DrawEdgeArrow(place, scale, textSize, color, text, safe);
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

    private void DrawPin(Vector2 tip, float scale, float size, Color color, ReadOnlySpan<char> text, UiRect safe)
    {
        // A map pin: a round head above a point that touches the target.
        var radius = 17f * scale;
        var head = tip - new Vector2(0f, 38f * scale);
        var border = 2.5f * scale;
        Icons.Triangle(tip, head + new Vector2(-radius * 0.8f, radius * 0.3f), head + new Vector2(radius * 0.8f, radius * 0.3f), _outline);
        Raylib.DrawCircleV(head, radius + border, _outline);
        Icons.Triangle(tip - new Vector2(0f, 3f * scale), head + new Vector2(-radius * 0.7f, radius * 0.3f), head + new Vector2(radius * 0.7f, radius * 0.3f), color);
        Raylib.DrawCircleV(head, radius, color);
        Raylib.DrawCircleV(head, radius * 0.38f, _outline);

        // The label above the head, moved into the safe area and off the HUD's panels; the pin
        // itself stays on its target, with a thin line to a label that had to move.
        var wanted = new Vector2(head.X, head.Y - radius - (10f * scale) - (size * 0.5f));
        var centre = Fit(text, wanted, size, safe);
        if (Vector2.DistanceSquared(centre, wanted) > 4f * scale * scale)
        {
            Raylib.DrawLineEx(head, centre, MathF.Max(1f, 2f * scale), _outline);
        }

        DrawTag(text, centre, size, color);
    }

    private void DrawEdgeArrow(MarkerPlacement place, float scale, float size, Color color, ReadOnlySpan<char> text, UiRect safe)
    {
        var dir = new Vector2(MathF.Cos(place.Angle), MathF.Sin(place.Angle));
        var side = new Vector2(-dir.Y, dir.X);
        var length = 30f * scale;
        var width = 18f * scale;

        // The label sits on the inward side of the arrow, where the screen has room for it: far
        // enough along the arrow's line that its plate clears the arrow whichever way it points.
        var half = new Vector2((TextWidth(text, size) * 0.5f) + (8f * scale), size * 0.75f);
        var clear = (MathF.Abs(dir.X) * half.X) + (MathF.Abs(dir.Y) * half.Y);
        var wanted = place.Point - (dir * ((length * 0.5f) + (12f * scale) + clear));

        var plate = new Vector2(TextWidth(text, size) + (size * 0.7f), size * 1.4f);
        var centre = wanted + FitEdgeGroup(place.Point, (length * 0.5f) + width + (3f * scale), wanted, plate, safe, _panels.AsSpan(0, _panelCount));

        // Arrow and label move together, so the arrow never points from under a panel.
        var point = place.Point + (centre - wanted);
        var tip = point + (dir * length * 0.5f);
        var back = point - (dir * length * 0.5f);
        var border = 3f * scale;
        Icons.Triangle(tip + (dir * border), back + (side * (width + border)) - (dir * border), back - (side * (width + border)) - (dir * border), _outline);
        Icons.Triangle(tip, back + (side * width), back - (side * width), color);
        DrawTag(text, centre, size, color);
    }

    /// <summary>
    /// How far an edge arrow at <paramref name="point"/> (reaching <paramref name="arrowReach"/>
    /// pixels round it) and its label plate of <paramref name="plate"/> size centred at
    /// <paramref name="label"/> move together: fitted as one, so that neither lands on the map, the
    /// speedometer or any other panel when the other is pushed clear of it.
    /// </summary>
    internal static Vector2 FitEdgeGroup(Vector2 point, float arrowReach, Vector2 label, Vector2 plate, UiRect safe, ReadOnlySpan<UiRect> panels)
    {
        var left = MathF.Min(label.X - (plate.X * 0.5f), point.X - arrowReach);
        var top = MathF.Min(label.Y - (plate.Y * 0.5f), point.Y - arrowReach);
        var right = MathF.Max(label.X + (plate.X * 0.5f), point.X + arrowReach);
        var bottom = MathF.Max(label.Y + (plate.Y * 0.5f), point.Y + arrowReach);
        var group = new UiRect(left, top, right - left, bottom - top);
        var fitted = NavigationMarker.FitLabel(group, safe, panels);
        return new Vector2(fitted.X - group.X, fitted.Y - group.Y);
    }

    // The plate's centre after fitting it into the safe area and off the panels.
    private Vector2 Fit(ReadOnlySpan<char> text, Vector2 centre, float size, UiRect safe)
    {
        var w = TextWidth(text, size) + (size * 0.7f);
        var h = size * 1.4f;
        var plate = new UiRect(centre.X - (w * 0.5f), centre.Y - (h * 0.5f), w, h);
        var fitted = NavigationMarker.FitLabel(plate, safe, _panels.AsSpan(0, _panelCount));
        return centre + new Vector2(fitted.X - plate.X, fitted.Y - plate.Y);
    }

    private void CollectPanels(int width, int height, float scale)
    {
        _panelCount = 0;
        if (!Engine.HasCurrent)
        {
            return;
        }

        var canvas = UiLayout.CanvasSize(width, height);
        var order = Engine.Current.Ui.CollectDrawOrder();
        for (var i = 0; i < order.Count; i++)
        {
            var e = order[i];
            if (!e.KeepClear || e.EffectiveAlpha() < 0.01f || e is UiImage { Color.A: 0, Icon: null })
            {
                continue;
            }

            if (_panelCount == _panels.Length)
            {
                Array.Resize(ref _panels, _panels.Length * 2);
            }

            var r = e.ComputeRect(canvas);
            _panels[_panelCount++] = new UiRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        }
    }

    /// <summary>The distance on a dark rounded plate, which keeps it readable over a bright sky or a white wall.</summary>
    private void DrawTag(ReadOnlySpan<char> text, Vector2 centre, float size, Color color)
    {
        var width = TextWidth(text, size);
        var plate = new Rectangle(centre.X - (width * 0.5f) - (size * 0.35f), centre.Y - (size * 0.7f), width + (size * 0.7f), size * 1.4f);
        Raylib.DrawRectangleRounded(plate, 0.5f, 8, new Color((byte)20, (byte)22, (byte)28, _plateAlpha));
        DrawCentred(text, centre - new Vector2(0f, size * 0.62f), size, color);
    }

    private float TextWidth(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += _font.Advance(text[i], size);
        }

        return width;
    }

    private void DrawCentred(ReadOnlySpan<char> text, Vector2 topCentre, float size, Color color)
    {
        var width = TextWidth(text, size);
        var at = new Vector2(MathF.Round(topCentre.X - (width / 2f)), MathF.Round(topCentre.Y));
        var shadow = MathF.Max(1f, size * 0.08f);
        _font.DrawLine(text, at + new Vector2(shadow, shadow), size, _outline);
        _font.DrawLine(text, at, size, color);
    }

    private LabelBuffer LabelText(NavigationMarker marker, float distance)
    {
        var metres = NavigationMarker.RoundDistance(distance);
        var label = marker.Label;
        if (!_texts.TryGetValue(marker, out var buffer))
        {
            buffer = new LabelBuffer();
            _texts.Add(marker, buffer);
        }
        else if (buffer.Metres == metres && ReferenceEquals(buffer.Label, label))
        {
            return buffer;
        }

        buffer.Write(label, metres, NavigationMarker.FormatDistance(distance));
        return buffer;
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

    // One marker's label text, rewritten in place; its room grows only for a longer label.
    private sealed class LabelBuffer
    {
        private const string Separator = " · ";

        private char[] _chars = new char[32];
        private int _length;

        public int Metres { get; private set; } = -1;

        public string? Label { get; private set; }

        public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

        public void Write(string? label, int metres, string distance)
        {
            Metres = metres;
            Label = label;
            var named = !string.IsNullOrEmpty(label);
            var length = (named ? label!.Length + Separator.Length : 0) + distance.Length;
            if (length > _chars.Length)
            {
                _chars = new char[length * 2];
            }

            var at = _chars.AsSpan();
            if (named)
            {
                label.AsSpan().CopyTo(at);
                at = at[label!.Length..];
                Separator.AsSpan().CopyTo(at);
                at = at[Separator.Length..];
            }

            distance.AsSpan().CopyTo(at);
            _length = length;
        }
    }
}
