using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Hud;

// The police chase banner shows for a few seconds, shrinks to its icon, and comes back while the chase goes on.
public sealed class ChaseBannerTests
{
    [Fact]
    public void The_banner_shrinks_to_its_icon_and_comes_back_while_the_chase_goes_on()
    {
        // A level without police, so that only the test shows and hides the banner.
        using var s = new MissionSession(2);
        var banner = s.Gm.PoliceChaseImg;
        var panel = banner.GetComponent<UiElement>()!;
        var text = banner.GetComponentInChildren<UiText>()!;

        banner.SetActive(true);
        s.Frames(1);
        Assert.Equal(420f, panel.Size.X);
        Assert.True(text.Enabled);

        s.RunUntil(() => panel.Size.X < 70f, 5f);
        Assert.True(Time.Now > 3.9, "whole for about four seconds first");
        Assert.False(text.Enabled);

        // Held while the game stands still.
        Time.Scale = 0f;
        s.Frames(120);
        Assert.True(panel.Size.X < 70f);
        Time.Scale = 1f;

        s.RunUntil(() => panel.Size.X == 420f, 12f);
        Assert.True(text.Enabled);
        s.RunUntil(() => panel.Size.X < 70f, 5f);

        // A new chase shows it whole at once.
        banner.SetActive(false);
        s.Frames(1);
        banner.SetActive(true);
        s.Frames(1);
        Assert.Equal(420f, panel.Size.X);
    }

    [Fact]
    public void The_police_hint_shrinks_once_and_comes_back_when_a_chase_starts()
    {
        using var s = new MissionSession(2);
        var hint = s.Gm.RccCanvas.Transform.GetChild(0).GameObject;
        var panel = hint.GetComponent<UiElement>()!;
        hint.SetActive(true);
        s.Frames(1);
        Assert.Equal(360f, panel.Size.X);

        s.RunUntil(() => panel.Size.X < 70f, 5f);
        s.Frames(20 * 60);
        Assert.True(panel.Size.X < 70f, "the hint stays an icon while nothing happens");

        s.Gm.PoliceChaseImg.SetActive(true);
        s.Frames(2);
        Assert.Equal(360f, panel.Size.X);
        Assert.True(hint.GetComponentInChildren<UiText>()!.Enabled);
    }
}
