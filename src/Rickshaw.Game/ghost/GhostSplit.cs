using System.Globalization;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ghost;

/// <summary>
/// The split against the ghost at a pick-up or drop-off, for two seconds under the clock: ahead in
/// blue with an up arrow ("−3.2 s"), behind in orange with a down arrow ("+1.4 s"), so that it reads
/// by its shape and its words as well as by its colour.
/// </summary>
public sealed class GhostSplit : Behaviour
{
    /// <summary>How long a split stays up, in real seconds (it may come as time stops for the win panel).</summary>
    public const float ShownSeconds = 2f;

    /// <summary>The panel of a split where the run is ahead of the ghost: blue, which reads apart from orange in every common colour vision.</summary>
    public static readonly Color32 AheadColor = Color32.Hex(0x1F6FD1, 235);

    /// <summary>The panel of a split where the run is behind the ghost.</summary>
    public static readonly Color32 BehindColor = Color32.Hex(0xD9730D, 235);

    /// <summary>The panel of a split level with the ghost.</summary>
    public static readonly Color32 EvenColor = UiKit.PanelColor;

    private double _hideAt = double.NegativeInfinity;

    /// <summary>The panel shown.</summary>
    public GameObject Panel { get; set; } = null!;

    /// <summary>The panel's background.</summary>
    public UiImage Background { get; set; } = null!;

    /// <summary>The time text.</summary>
    public UiText Label { get; set; } = null!;

    /// <summary>The arrow before the time.</summary>
    public UiText Arrow { get; set; } = null!;

    /// <summary>The split last shown, in seconds (negative: ahead of the ghost).</summary>
    public float? Seconds { get; private set; }

    // Every split up to this many tenths either way is written once per process, so that showing one allocates nothing.
    private const int KeptTenths = 1000;

    private static readonly Lazy<string[]> Kept = new(() =>
    {
        var texts = new string[(2 * KeptTenths) + 1];
        for (var t = -KeptTenths; t <= KeptTenths; t++)
        {
            texts[t + KeptTenths] = Write(t);
        }

        return texts;
    });

    /// <summary>"−3.2 s" ahead, "+1.4 s" behind, "0.0 s" level with the ghost (to the tenth).</summary>
    public static string Format(float seconds)
    {
        var tenths = (int)MathF.Round(Math.Clamp(seconds, -1e6f, 1e6f) * 10f);
        return Math.Abs(tenths) <= KeptTenths ? Kept.Value[tenths + KeptTenths] : Write(tenths);
    }

    private static string Write(int tenths)
    {
        var sign = tenths == 0 ? "" : tenths < 0 ? "\u2212" : "+";
        var whole = Math.Abs(tenths);
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{whole / 10}.{whole % 10} s");
    }

    /// <summary>Shows a split of <paramref name="seconds"/> (this run's time less the ghost's) for two seconds.</summary>
    public void Show(float seconds)
    {
        Seconds = seconds;
        var tenths = (int)MathF.Round(seconds * 10f);
        Label.Text = Format(seconds);
        Arrow.Text = tenths < 0 ? "\u2191" : tenths > 0 ? "\u2193" : "=";
        Background.Color = tenths < 0 ? AheadColor : tenths > 0 ? BehindColor : EvenColor;
        Panel.SetActive(true);
        _hideAt = Time.UnscaledNow + ShownSeconds;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Panel.ActiveSelf && Time.UnscaledNow >= _hideAt)
        {
            Panel.SetActive(false);
        }
    }
}
