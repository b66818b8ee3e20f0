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
/// shape as well as their colour) with the tip in rupees beside them, and under them the comfort,
/// what cost it and the level's best ride. Hidden in a level that carries nobody.
/// </summary>
public sealed class WinRide : Behaviour
{
    /// <summary>The rupee sign the tip is given in.</summary>
    public const string Rupee = "\u20B9";

    private const string Separator = "  \u00B7  ";

    // One row of the stars and the tip beside them, centred together; the comfort and what cost it
    // under them. Each text's box leaves room for it to grow at 150 % text.
    private const float StarSize = 30f;
    private const float StarPitch = 36f;
    private const float TipWidth = 180f;
    private const float RowHeight = 40f;

    /// <summary>The group holding the whole ride, hidden when nobody rode.</summary>
    public GameObject Group { get; set; } = null!;

    /// <summary>Each star's filled face, drawn over its hollow one.</summary>
    public GameObject[] Filled { get; set; } = [];

    /// <summary>The tip.</summary>
    public UiText Tip { get; set; } = null!;

    /// <summary>The comfort, what cost it and the level's best ride.</summary>
    public UiText Detail { get; set; } = null!;

    /// <summary>Builds the ride onto the win panel's <paramref name="card"/>, its top at <paramref name="top"/> px.</summary>
    public static WinRide Build(GameObject panel, GameObject card, float top)
    {
        var group = UiKit.Group("WinRide", card, UiKit.At.Top, new Vector2(0, top), new Vector2(540, 76));
        var filled = new GameObject[RideRules.MaxStars];
        var left = -((filled.Length * StarPitch) + TipWidth) / 2f;
        for (var i = 0; i < filled.Length; i++)
        {
            var at = new Vector2(left + (StarPitch * (i + 0.5f)), RowHeight / 2f);

            // A hollow star is the ink star with the card's colour cut out of its middle.
            Star("WinRideStarEdge" + i, group, at, StarSize, UiKit.Ink.WithAlpha(200));
            Star("WinRideStarHole" + i, group, at, StarSize * 0.55f, UiKit.PanelColor.WithAlpha(255));
            var face = Star("WinRideStar" + i, group, at, StarSize, UiKit.Saffron);
            CueColour.Follow(face, p => p.Win);
            filled[i] = face.GameObject;
        }

        var tip = UiKit.Text("WinRideTip", group, "", UiKit.At.Top, new Vector2(left + (filled.Length * StarPitch) + 10f + (TipWidth / 2f), 2f), new Vector2(TipWidth, 36f), 24, TextAlign.Left);
        var detail = UiKit.Text("WinRideDetail", group, "", UiKit.At.Top, new Vector2(0, RowHeight + 2f), new Vector2(540, 32), 18, color: UiKit.Ink.WithAlpha(215));
        var ride = panel.AddComponent<WinRide>();
        ride.Group = group;
        ride.Filled = filled;
        ride.Tip = tip;
        ride.Detail = detail;
        return ride;
    }

    private static UiImage Star(string name, GameObject group, Vector2 at, float size, Color32 colour)
    {
        var star = UiKit.Image(name, group, UiKit.At.Top, at, new Vector2(size, size), colour, "star");
        star.Pivot = new Vector2(0.5f, 0.5f);
        return star;
    }

    /// <summary>"Tip ₹40".</summary>
    public static string TipLine(RideSummary ride) => "Tip " + Rupee + ride.Tip.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Comfort 86 %", what cost it ("2 bumps", "1 hard stop", "1 scare at the river") or that it was smooth, and the level's best ride: this one, or how many stars the best had.</summary>
    public static string DetailLine(RideResult result)
    {
        var ride = result.Ride;
        var text = new StringBuilder("Comfort ");
        text.Append(ride.Comfort.ToString(CultureInfo.InvariantCulture)).Append(" %");
        if (ride.Bumps + ride.HardStops + ride.RiverScares == 0)
        {
            text.Append(Separator).Append("a smooth ride");
        }

        Count(text, ride.Bumps, "bump", "bumps");
        Count(text, ride.HardStops, "hard stop", "hard stops");
        Count(text, ride.RiverScares, "scare at the river", "scares at the river");
        text.Append(Separator);
        return (result.IsNewBest
            ? text.Append("New best ride!")
            : text.Append("Best ride ").Append(RideRules.Stars(result.BestComfort).ToString(CultureInfo.InvariantCulture)).Append(" \u2605")).ToString();
    }

    private static void Count(StringBuilder text, int n, string one, string many)
    {
        if (n > 0)
        {
            text.Append(Separator).Append(n.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(n == 1 ? one : many);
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

        Tip.Text = TipLine(result.Ride);
        Detail.Text = DetailLine(result);
    }
}
