using Rickshaw.Game.Autopilot;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Autopilot;

// The autopilot clicks only what a player could: buttons on screen that nothing covers, and an
// advertisement's own close button.
public class ClickingTests
{
    [Fact]
    public void A_button_that_something_else_covers_is_not_clicked_until_it_is_uncovered()
    {
        using var run = new AutopilotRun(new AutopilotPlan([0]));
        run.RunUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 5f, "the main menu");
        var play = SceneManager.ActiveScene.Find("PlayButton")!.GetComponent<UiButton>()!;

        // Another button drawn on top of Play, exactly over it: a click at Play's centre would press it.
        var cover = new GameObject("Cover", play.Transform.Parent!.GameObject).AddComponent<UiButton>();
        cover.Place(play.AnchorMin, play.Offset, play.Size, play.Pivot);
        for (var i = 0; i < 180; i++)
        {
            run.Step();
        }

        Assert.Equal(0, cover.Presses);
        Assert.Equal(0, play.Presses);

        cover.GameObject.SetActive(false);
        run.RunUntil(() => SceneManager.ActiveScene.Name == "LevelSelection", 10f, "the selection screen");
        Assert.Equal(1, play.Presses);
    }

    [Fact]
    public void An_interstitial_is_closed_with_its_close_button_well_before_it_closes_itself()
    {
        using var run = new AutopilotRun(new AutopilotPlan([0]));
        run.RunUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 5f, "the main menu");
        for (var i = 0; i < 20; i++)
        {
            run.Step();
        }

        AdService.ShowInterstitial();
        run.RunUntil(() => !AdService.InterstitialVisible, 1f, "the interstitial closing");
    }
}
