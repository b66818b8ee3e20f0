using System.Globalization;
using System.Numerics;
using System.Text;
using Rickshaw.Game.Level;
using Rickshaw.Game.Options;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ride;

/// <summary>
/// The ride on the win panel, above the time: five stars (filled or hollow, so they read by their
/// shape as well as their colour), the tip in rupees with the level's best ride, and what cost the
/// passenger their comfort. Hidden in a level that carries nobody.
/// </summary>
public sealed class WinRide : Behaviour
{
    /// <summary>The rupee sign the tip is given in.</summary>
    public const string Rupee = "\u20B9";

    private const float StarSize = 32f;
    private const float StarGap = 40f;

    /// <summary>The group holding the whole ride, hidden when nobody rode.</summary>
    public GameObject Group { get; set; } = null!;

    /// <summary>Each star's filled face, drawn over its hollow one.</summary>
    public GameObject[] Filled { get; set; } = [];

    /// <summary>The tip and the level's best ride.</summary>
    public UiText Tip { get; set; } = null!;

    /// <summary>The comfort and what cost it.</summary>
    public UiText Detail { get; set; } = null!;

    /// <summary>Builds the ride onto the win panel's <paramref name="card"/>, its top at <paramref name="top"/> px.</summary>
    public static WinRide Build(GameObject panel, GameObject card, float top)
    {
        var group = UiKit.Group("WinRide", card, UiKit.At.Top, new Vector2(0, top), new Vector2(540, 86));
        var filled = new GameObject[RideRules.MaxStars];
        for (var i = 0; i < filled.Length; i++)
        {
            var x = (i - ((filled.Length - 1) / 2f)) * StarGap;
            var at = new Vector2(x, StarSize / 2);

            // A hollow star is the ink star with the card's colour cut out of its middle.
            UiKit.Image("WinRideStarEdge" + i, group, UiKit.At.Top, at, new Vector2(StarSize, StarSize), UiKit.Ink.WithAlpha(200), "star").Pivot = new Vector2(0.5f, 0.5f);
            UiKit.Image("WinRideStarHole" + i, group, UiKit.At.Top, at, new Vector2(StarSize * 0.55f, StarSize * 0.55f), UiKit.PanelColor.WithAlpha(255), "star").Pivot = new Vector2(0.5f, 0.5f);
            var face = UiKit.Image("WinRideStar" + i, group, UiKit.At.Top, at, new Vector2(StarSize, StarSize), UiKit.Saffron, "star");
            face.Pivot = new Vector2(0.5f, 0.5f);
            CueColour.Follow(face, p => p.Win);
            filled[i] = face.GameObject;
        }

        var tip = UiKit.Text("WinRideTip", group, "", UiKit.At.Top, new Vector2(0, 36), new Vector2(540, 28), 22);
        var detail = UiKit.Text("WinRideDetail", group, "", UiKit.At.Top, new Vector2(0, 64), new Vector2(540, 22), 17, color: UiKit.Ink.WithAlpha(210));
        var ride = panel.AddComponent<WinRide>();
        ride.Group = group;
        ride.Filled = filled;
        ride.Tip = tip;
        ride.Detail = detail;
        return ride;
    }

    /// <summary>"Tip ₹40" with the best ride after it: new, or how many stars it had.</summary>
    public static string TipLine(RideResult result)
    {
        var tip = "Tip " + Rupee + result.Ride.Tip.ToString(CultureInfo.InvariantCulture);
        return result.IsNewBest
            ? tip + "   \u00B7   New best ride!"
            : tip + "   \u00B7   Best ride " + RideRules.Stars(result.BestComfort).ToString(CultureInfo.InvariantCulture) + " \u2605";
    }

    /// <summary>"Comfort 86 %" and what cost it ("2 bumps", "1 hard stop", "too near the river"), or that it was smooth.</summary>
    public static string DetailLine(RideSummary ride)
    {
        var text = new StringBuilder("Comfort ");
        text.Append(ride.Comfort.ToString(CultureInfo.InvariantCulture)).Append(" %");
        if (ride.Bumps + ride.HardStops + ride.RiverScares == 0)
        {
            return text.Append("   \u00B7   a smooth ride").ToString();
        }

        Count(text, ride.Bumps, "bump", "bumps");
        Count(text, ride.HardStops, "hard stop", "hard stops");
        Count(text, ride.RiverScares, "scare at the river", "scares at the river");
        return text.ToString();
    }

    private static void Count(StringBuilder text, int n, string one, string many)
    {
        if (n > 0)
        {
            text.Append("   \u00B7   ").Append(n.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(n == 1 ? one : many);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (GameManager.Instance?.RideResult is not { } result)
        {
            Group.SetActive(false);
            return;
        }

        Group.SetActive(true);
        var stars = result.Ride.Stars;
        for (var i = 0; i < Filled.Length; i++)
        {
            Filled[i].SetActive(i < stars);
        }

        Tip.Text = TipLine(result);
        Detail.Text = DetailLine(result.Ride);
    }
}
