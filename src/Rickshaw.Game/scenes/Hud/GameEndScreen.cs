using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// The screen the game ends on: completing the last level shows, in place of the win card, a card
/// of its own with this run's ride and time, then every level's best time and their sum. Its
/// buttons carry the win card's names (restart the level, home, watch the replay), so whatever
/// leaves the win panel leaves this one the same way.
/// </summary>
internal sealed class GameEndScreen : Behaviour
{
    private const float RowHeight = 24f;

    /// <summary>The win card, hidden while this one shows.</summary>
    public GameObject WinCard { get; set; } = null!;

    /// <summary>The end card.</summary>
    public GameObject EndCard { get; set; } = null!;

    /// <summary>Each level's time on the end card, by level index.</summary>
    public UiText[] Times { get; set; } = [];

    /// <summary>This run's time with the countdown's reading at the finish, and the level's best.</summary>
    public UiText RunTime { get; set; } = null!;

    /// <summary>The sum of the best times, or what is still missing for one.</summary>
    public UiText Total { get; set; } = null!;

    /// <summary>Whether the panel shows the end of the game.</summary>
    public bool Shown => EndCard.ActiveSelf;

    /// <summary>Builds the end card into the win panel and returns its behaviour.</summary>
    public static GameEndScreen Build(GameManager gm, GameObject winPanel, GameObject winCard, IReadOnlyList<string> titles)
    {
        var card = UiKit.Image("GameEndCard", winPanel, UiKit.At.Center, Vector2.Zero, new Vector2(660, 680), UiKit.PanelColor.WithAlpha(250));
        card.Roundness = 0.1f;
        card.RaycastTarget = true;
        var end = card.GameObject;
        UiKit.Image("GameEndStar", end, UiKit.At.Top, new Vector2(0, 18), new Vector2(58, 58), UiKit.Saffron, "star");
        UiKit.Text("GameEndTitle", end, "Every fare delivered!", UiKit.At.Top, new Vector2(0, 78), new Vector2(600, 52), 40, color: UiKit.Saffron);

        // The last level's own result first, as the win card shows it: the ride, then the time.
        Ride.WinRide.Build(winPanel, end, 134);
        var runTime = UiKit.Text("GameEndRunTime", end, "", UiKit.At.Top, new Vector2(0, 214), new Vector2(620, 30), 21);
        UiKit.Text("GameEndLine", end, "You are the best rickshaw driver in Naya Nagar. Your best times:", UiKit.At.Top, new Vector2(0, 272), new Vector2(600, 30), 19);
        UiKit.Button("WinWatchReplayButton", end, "Watch replay", UiKit.At.TopRight, new Vector2(-16, 16), new Vector2(180, 46), gm, "WatchReplay", UiKit.Blue, null, 20);

        var times = new UiText[titles.Count];
        var top = 306f;
        for (var i = 0; i < titles.Count; i++)
        {
            var y = top + (i * RowHeight);
            UiKit.Text("GameEndLevel" + (i + 1), end, (i + 1) + "   " + titles[i], UiKit.At.Top, new Vector2(-60, y), new Vector2(420, RowHeight), 19, TextAlign.Left);
            times[i] = UiKit.Text("GameEndTime" + (i + 1), end, "", UiKit.At.Top, new Vector2(230, y), new Vector2(120, RowHeight), 19, TextAlign.Right, UiKit.Saffron);
        }

        var total = UiKit.Text("GameEndTotal", end, "", UiKit.At.Top, new Vector2(0, top + (titles.Count * RowHeight) + 6), new Vector2(600, 32), 23);
        UiKit.Button("WinRestartButton", end, "Restart", UiKit.At.Bottom, new Vector2(-90, -20), new Vector2(160, 56), gm, "Restart", UiKit.Blue, "restart", 22);
        UiKit.Button("WinHomeButton", end, "Home", UiKit.At.Bottom, new Vector2(90, -20), new Vector2(160, 56), gm, "Home", UiKit.Green, "home", 22);
        end.SetActive(false);

        var screen = winPanel.AddComponent<GameEndScreen>();
        screen.WinCard = winCard;
        screen.EndCard = end;
        screen.Times = times;
        screen.Total = total;
        screen.RunTime = runTime;
        return screen;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        var last = gm is not null && gm.levelIndex == Frontend.LevelSelectionController.LastLevel;
        WinCard.SetActive(!last);
        EndCard.SetActive(last);
        if (!last)
        {
            return;
        }

        var (runTime, runBest) = WinResults.Lines(gm);
        RunTime.Text = runBest.Length == 0 ? runTime : runTime + "   ·   " + runBest;
        var sum = 0f;
        var missing = 0;
        for (var i = 0; i < Times.Length; i++)
        {
            if (BestTimes.Best(i) is { } best)
            {
                sum += best;
                Times[i].Text = BestTimes.Format(best);
            }
            else
            {
                missing++;
                Times[i].Text = "-";
            }
        }

        Total.Text = missing == 0
            ? "All " + Times.Length + " levels: " + BestTimes.Format(sum)
            : missing == 1 ? "One level still has no time" : missing + " levels still have no time";
    }
}
