using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>An on-screen marker for its object: drawn over it in view, an arrow at the screen's edge with the distance when not.</summary>
public sealed partial class NavigationMarker : Behaviour
{
    /// <summary>Pixels between the screen's edge and an edge arrow, so the arrow and its distance stay readable.</summary>
    public const float EdgeMargin = 56f;

    private static readonly List<NavigationMarker> Live = new();
    private static Engine? _liveFor;
    private static Transform? _reference;

    /// <summary>Text shown with the distance (a landmark's or a passenger's name), or null for the distance alone.</summary>
    public string? Label { get; set; }

    /// <summary>The marker's colour.</summary>
    public Color32 Color { get; set; } = new(255, 196, 0);

    /// <summary>Metres above the object's origin where the marker floats.</summary>
    public float HeightOffset { get; set; } = 3f;

    /// <summary>
    /// Level distance within which the marker is not drawn, because the driver is there (a zone's
    /// ring shows the rest): over the last <see cref="FadeMetres"/> before it, it fades out, so that
    /// while the rickshaw holds still in the zone the pin straight above it does not cover the top
    /// of the screen. Zero keeps it drawn however close.
    /// </summary>
    public float HideWithin { get; set; }

    /// <summary>Metres over which a marker fades out before <see cref="HideWithin"/>.</summary>
    public const float FadeMetres = 3f;

    /// <summary>How much of the marker is drawn at this level distance from the reference, 0..1.</summary>
    public float Visibility(float distance) =>
        HideWithin <= 0f ? 1f : Math.Clamp((distance - HideWithin) / FadeMetres, 0f, 1f);

    /// <summary>What distances are measured from: the player's rickshaw, set by the game; the drawing camera when unset.</summary>
    public static Transform? Reference
    {
        get
        {
            DropStale();
            return _reference;
        }

        set
        {
            DropStale();
            _reference = value;
        }
    }

    /// <summary>The enabled markers on shown objects, for the renderer.</summary>
    public static IReadOnlyList<NavigationMarker> All
    {
        get
        {
            DropStale();
            return Live;
        }
    }

    /// <summary>The world point the marker floats at.</summary>
    public Vector3 AnchorPosition => Transform.Position + (Vector3.UnitY * HeightOffset);

    /// <summary>Where this marker goes on a screen of that size seen through <paramref name="camera"/>.</summary>
    public MarkerPlacement Placement(Camera camera, int width, int height)
    {
        var reference = Reference;
        var from = reference is not null && !reference.GameObject.IsDestroyed ? reference.Position : camera.Transform.Position;
        return Place(AnchorPosition, camera, width, height, from);
    }

    /// <summary>
    /// Where a marker for <paramref name="target"/> goes on a <paramref name="width"/>×<paramref name="height"/>
    /// screen: the projected point when it is in view, else a point <see cref="EdgeMargin"/> inside the
    /// edge with the arrow's angle towards it (also when it is behind the camera); and the level
    /// distance from <paramref name="from"/>.
    /// </summary>
    public static MarkerPlacement Place(Vector3 target, Camera camera, int width, int height, Vector3 from)
    {
        // Level distance: the marker floats above its object, and what the driver wants to know is how
        // far there is to drive.
        var distance = new Vector2(target.X - from.X, target.Z - from.Z).Length();
        var view = Vector3.Transform(target, camera.View);

        // The view looks down -Z; a point must be in front of the near plane to be projected.
        if (-view.Z > camera.Near && camera.WorldToScreen(target, width, height, out var pixel)
            && pixel.X >= 0f && pixel.X <= width && pixel.Y >= 0f && pixel.Y <= height)
        {
            return new MarkerPlacement(true, false, pixel, 0f, distance);
        }

        // Off screen: the direction on screen is the view-space direction across the view, which stays
        // right for a point behind the camera, where projecting would mirror it. Square pixels make
        // the projection's scale the same on both axes, so no aspect correction is needed.
        var behind = -view.Z <= camera.Near;
        var dir = new Vector2(view.X, -view.Y);
        if (dir.LengthSquared() < 1e-8f)
        {
            // Straight behind: point down, "turn round".
            dir = Vector2.UnitY;
        }

        dir = Vector2.Normalize(dir);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var halfW = MathF.Max(1f, (width * 0.5f) - EdgeMargin);
        var halfH = MathF.Max(1f, (height * 0.5f) - EdgeMargin);
        var reach = MathF.Min(
            MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.PositiveInfinity,
            MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.PositiveInfinity);
        return new MarkerPlacement(false, behind, centre + (dir * reach), MathF.Atan2(dir.Y, dir.X), distance);
    }

    /// <summary>Share of the screen's shorter side kept free at every edge: labels stay inside what any screen shows.</summary>
    public const float SafeMargin = 0.035f;

    /// <summary>The safe area of a <paramref name="width"/>×<paramref name="height"/> screen: its labels are drawn inside it.</summary>
    public static UiRect SafeArea(float width, float height)
    {
        var inset = MathF.Min(width, height) * SafeMargin;
        return new UiRect(inset, inset, MathF.Max(0f, width - (2 * inset)), MathF.Max(0f, height - (2 * inset)));
    }

    /// <summary>
    /// Where a label drawn at <paramref name="label"/> goes instead: moved the shortest way inside
    /// <paramref name="safe"/> and off every panel in <paramref name="panels"/>. A label that cannot
    /// clear them all inside the safe area keeps to the safe area.
    /// </summary>
    public static UiRect FitLabel(UiRect label, UiRect safe, ReadOnlySpan<UiRect> panels)
    {
        var r = Clamp(label, safe);

        // Each round clears the first panel still covered; pushing off one can land on another, so a
        // few rounds, each preferring the shortest push that stays safe.
        for (var round = 0; round <= panels.Length; round++)
        {
            var hit = -1;
            for (var i = 0; i < panels.Length; i++)
            {
                if (Overlaps(r, panels[i]))
                {
                    hit = i;
                    break;
                }
            }

            if (hit < 0)
            {
                return r;
            }

            var p = panels[hit];
            Span<UiRect> moves =
            [
                r with { X = p.X - r.Width }, r with { X = p.X + p.Width },
                r with { Y = p.Y - r.Height }, r with { Y = p.Y + p.Height },
            ];
            var best = -1;
            var bestCost = float.PositiveInfinity;
            for (var m = 0; m < moves.Length; m++)
            {
                var cost = MathF.Abs(moves[m].X - r.X) + MathF.Abs(moves[m].Y - r.Y);
                if (!Inside(moves[m], safe))
                {
                    continue;
                }

                // A push onto another panel is allowed but costs more than a clean one.
                for (var i = 0; i < panels.Length; i++)
                {
                    if (i != hit && Overlaps(moves[m], panels[i]))
                    {
                        cost += 10000f;
                    }
                }

                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = m;
                }
            }

            if (best < 0)
            {
                return r;
            }

            r = moves[best];
        }

        return r;
    }

    private static UiRect Clamp(UiRect r, UiRect safe)
    {
        var x = r.Width >= safe.Width ? safe.X + ((safe.Width - r.Width) / 2) : Math.Clamp(r.X, safe.X, safe.X + safe.Width - r.Width);
        var y = r.Height >= safe.Height ? safe.Y + ((safe.Height - r.Height) / 2) : Math.Clamp(r.Y, safe.Y, safe.Y + safe.Height - r.Height);
        return r with { X = x, Y = y };
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(UiRect r, UiRect safe) =>
        r.X >= safe.X - 0.01f && r.Y >= safe.Y - 0.01f && r.X + r.Width <= safe.X + safe.Width + 0.01f && r.Y + r.Height <= safe.Y + safe.Height + 0.01f;

    /// <summary>The distance as the marker shows it, in whole metres ("120 m"), from a kilometre on in tenths ("1.4 km").</summary>
    public static string FormatDistance(float metres)
    {
        var shown = RoundDistance(metres);
        var index = shown < 1000 ? shown : 990 + (shown / 100);
        return index < DistanceTexts.Length ? DistanceTexts[index] : Format(shown);
    }

    // Every text up to 40 km, made once: a marker's text changes several times a second while driving.
    private static readonly string[] DistanceTexts = MakeDistanceTexts();

    private static string[] MakeDistanceTexts()
    {
        var texts = new string[1400];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = Format(i < 1000 ? i : (i - 990) * 100);
        }

        return texts;
    }

    private static string Format(int shown) => shown < 1000
        ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m"
        : (shown / 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km";

    /// <summary>The metres <see cref="FormatDistance"/> shows: whole metres, then whole hundreds from a kilometre; a text changes only when this does.</summary>
    public static int RoundDistance(float metres)
    {
        if (!(metres > 0f))
        {
            return 0;
        }

        var whole = (int)MathF.Min(MathF.Round(metres), 1e8f);
        return whole < 1000 ? whole : (int)(MathF.Round(metres / 100f) * 100f);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        DropStale();
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Live.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>A new run: no marker of the old one is drawn, and the reference goes with them.</summary>
    internal static void ResetAll()
    {
        Live.Clear();
        _reference = null;
        _liveFor = null;
    }

    // Markers of a world that has been replaced (a new engine: tests, a restarted host) never said
    // goodbye; forget them, and the reference with them, rather than draw ghosts.
    private static void DropStale()
    {
        if (!Engine.HasCurrent || ReferenceEquals(_liveFor, Engine.Current))
        {
            return;
        }

        Live.Clear();
        _reference = null;
        _liveFor = Engine.Current;
    }
}

/// <summary>Where a navigation marker goes on screen.</summary>
/// <param name="OnScreen">The target is in view: draw the marker at <paramref name="Point"/>.</param>
/// <param name="Behind">The target is behind the camera (and so not on screen).</param>
/// <param name="Point">The marker's pixel when on screen, else the edge arrow's pixel.</param>
/// <param name="Angle">The edge arrow's direction in radians in screen space (y down): 0 right, π/2 down; 0 when on screen.</param>
/// <param name="Distance">Level distance in metres from the reference to the target.</param>
public readonly record struct MarkerPlacement(bool OnScreen, bool Behind, Vector2 Point, float Angle, float Distance);
