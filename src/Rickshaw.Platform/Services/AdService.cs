using System.Drawing;

namespace Rickshaw.Platform;

/// <summary>One of the studio's own advertisements.</summary>
public sealed record HouseAd(string Title, string Tagline);

/// <summary>The game's own house advertisements: a banner strip and a full-screen card, drawn by the shell. No network.</summary>
/// <remarks>
/// Coordinates are in the 1280×720 reference layout the shell scales to the window. Main thread only.
/// The game asks for an interstitial at every pause, failure, win and exit question; the service
/// decides whether one is due: the first of a run at once, then only after
/// <see cref="InterstitialGapSeconds"/> of play since the last, and never a second one while the game's
/// time stays stopped (one pause, one win or failure panel).
/// </remarks>
public static class AdService
{
    /// <summary>How long an interstitial stays up without being closed, in unscaled seconds.</summary>
    public const float InterstitialSeconds = 5f;

    /// <summary>Real seconds of play (time running, window in front) between two interstitials.</summary>
    public const float InterstitialGapSeconds = 180f;

    /// <summary>The top strip the banner fills.</summary>
    public static RectangleF BannerRect => new(0, 0, Canvas.Width, 64);

    /// <summary>The interstitial card, centred on the canvas.</summary>
    public static RectangleF CardRect => new((Canvas.Width - 800) / 2, (Canvas.Height - 500) / 2, 800, 500);

    /// <summary>The interstitial's close button, at the card's top-right corner.</summary>
    public static RectangleF CloseButtonRect
    {
        get
        {
            var card = CardRect;
            return new RectangleF(card.Right - 64, card.Top + 16, 48, 48);
        }
    }

    /// <summary>The canvas the ads are laid out on, in reference units (wider or taller than 1280×720 on such windows); the UI system keeps it current.</summary>
    public static SizeF Canvas { get; set; } = new(1280, 720);

    /// <summary>The ads in rotation.</summary>
    public static IReadOnlyList<HouseAd> HouseAds { get; } =
    [
        new("Pigeon Post", "Deliver the mail. Dodge the rooftops."),
        new("Night Bakery", "Knead fast. The town wakes at six."),
        new("Tide Pool Tycoon", "Build the greatest rock pool on the coast."),
        new("Lighthouse Keeper", "Keep the lamp lit through the longest storm."),
    ];

    static bool enabled = true;
    static int nextAd;
    static bool shownThisRun;
    static bool shownWhileStopped;

    /// <summary>False with --no-ads: nothing shows, and turning it off hides what is showing.</summary>
    public static bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value)
            {
                BannerVisible = false;
                Close();
            }
        }
    }

    /// <summary>Whether <see cref="Initialize"/> has been called.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>Whether the banner strip is showing.</summary>
    public static bool BannerVisible { get; private set; }

    /// <summary>Whether the interstitial card is showing.</summary>
    public static bool InterstitialVisible { get; private set; }

    /// <summary>Unscaled seconds the interstitial has been showing.</summary>
    public static float InterstitialAge { get; private set; }

    /// <summary>The index in <see cref="HouseAds"/> the banner shows.</summary>
    public static int BannerAdIndex { get; private set; }

    /// <summary>The index in <see cref="HouseAds"/> the interstitial shows.</summary>
    public static int InterstitialAdIndex { get; private set; }

    /// <summary>Real seconds of play since the last interstitial closed its way in (counted by <see cref="Update"/> while time runs).</summary>
    public static float PlaySinceInterstitial { get; private set; }

    /// <summary>Whether asking now would show an interstitial.</summary>
    public static bool InterstitialReady =>
        enabled
        && !InterstitialVisible
        && (!shownThisRun || PlaySinceInterstitial >= InterstitialGapSeconds)
        && !(shownWhileStopped && Time.Scale == 0f);

    /// <summary>Readies the service; calling it again does nothing.</summary>
    public static void Initialize()
    {
        if (Initialized)
            return;
        Initialized = true;
        Debug.Log(enabled ? "Ads: house ads ready" : "Ads: disabled");
    }

    /// <summary>Shows the banner strip with the next ad in rotation, unless it is already up.</summary>
    public static void ShowBanner()
    {
        if (!enabled || BannerVisible)
            return;
        BannerAdIndex = TakeNextAd();
        BannerVisible = true;
    }

    /// <summary>Hides the banner strip.</summary>
    public static void HideBanner() => BannerVisible = false;

    /// <summary>Shows the interstitial card with the next ad in rotation when one is due (<see cref="InterstitialReady"/>); true if it showed.</summary>
    public static bool ShowInterstitial()
    {
        if (!InterstitialReady)
            return false;
        InterstitialAdIndex = TakeNextAd();
        InterstitialAge = 0f;
        InterstitialVisible = true;
        shownThisRun = true;
        shownWhileStopped = Time.Scale == 0f;
        PlaySinceInterstitial = 0f;
        return true;
    }

    /// <summary>Closes the interstitial.</summary>
    public static void Close()
    {
        InterstitialVisible = false;
        InterstitialAge = 0f;
    }

    /// <summary>
    /// Once a frame the game advanced: ages the interstitial by real time, so a paused game (time scale
    /// 0) still sees it close, and counts play towards the next one while the game's time runs.
    /// </summary>
    public static void Update(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f))
            return;
        if (Time.Scale > 0f)
        {
            shownWhileStopped = false;
            if (!InterstitialVisible)
                PlaySinceInterstitial += unscaledDelta;
        }
        if (!InterstitialVisible)
            return;
        InterstitialAge += unscaledDelta;
        if (InterstitialAge >= InterstitialSeconds)
            Close();
    }

    /// <summary>True when an interstitial is open, which takes every click; a click on its close button also closes it.</summary>
    public static bool TryConsumeClick(float x, float y)
    {
        if (!InterstitialVisible)
            return false;
        if (CloseButtonRect.Contains(x, y))
            Close();
        return true;
    }

    /// <summary>Back to the state at start-up (a new run; see <see cref="RunState"/>).</summary>
    internal static void Reset()
    {
        enabled = true;
        Canvas = new SizeF(1280, 720);
        nextAd = 0;
        Initialized = false;
        BannerVisible = false;
        BannerAdIndex = 0;
        InterstitialAdIndex = 0;
        ResetForEngine();
    }

    /// <summary>A new run: no interstitial showing and none shown yet; whether ads are on stays as set.</summary>
    internal static void ResetForEngine()
    {
        shownThisRun = false;
        shownWhileStopped = false;
        PlaySinceInterstitial = 0f;
        Close();
    }

    static int TakeNextAd()
    {
        var index = nextAd;
        nextAd = (nextAd + 1) % HouseAds.Count;
        return index;
    }
}
