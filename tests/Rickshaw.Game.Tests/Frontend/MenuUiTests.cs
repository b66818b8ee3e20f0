/*
 * Plays the main menu as a user would and checks what its buttons, panels and timers do. Buttons
 * are clicked or keys tapped in a headless FrontendWorld, and the results are read from the
 * panels, their animators, the ad service, the recorded links and the log. Closing a panel takes
 * two stages: a flag starts the closing animation, and a delayed hide switches the panel off
 * afterwards, so the tests step game time between the two.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

public sealed class MenuUiTests
{
    [Fact]
    public void The_banner_comes_a_second_after_the_menu_starts_and_again_each_time_it_is_entered()
    {
        using var world = new FrontendWorld();
        Assert.True(AdService.Initialized);
        // Together with the wait of at most 0.1 s below, this puts the banner between 0.95 and
        // 1.05 s after the start.
        world.RunFor(0.95f);
        Assert.False(AdService.BannerVisible);
        world.RunUntil(() => AdService.BannerVisible, 0.1f, "banner");

        // Choosing a level is what hides it; here the test does, then comes back to the menu.
        AdService.HideBanner();
        // Entering the menu again has to start a new one-second wait. The banner was hidden first,
        // as it would otherwise still be showing on the return.
        world.Find<Loading>().Scene(GameScenes.LevelSelection);
        world.RunUntil(() => world.SceneName == GameScenes.LevelSelection);
        world.Find<Loading>().Scene(GameScenes.MainMenu);
        world.RunUntil(() => world.SceneName == GameScenes.MainMenu);
        world.RunFor(0.95f);
        Assert.False(AdService.BannerVisible);
        world.RunUntil(() => AdService.BannerVisible, 0.1f, "banner on the second visit");
    }

    [Fact]
    public void Settings_panel_opens_animated_and_closes_0_31_s_after_back_even_when_settings_is_pressed_meanwhile()
    {
        using var world = new FrontendWorld();
        var menu = world.Find<MenuUi>();
        var panel = menu.settingPanel;
        var animator = panel.GetComponent<Animator>()!;
        var backdrop = panel.GetComponent<UiImage>()!;

        world.Click(world.Button("SettingsButton"));
        Assert.True(panel.ActiveInHierarchy);
        world.RunFor(0.3f);
        Assert.Equal(1f, backdrop.Alpha, 3); // fully open

        world.Button("BackButton").Press();
        Assert.True(animator.GetBool(MenuUi.BackFromSetting));
        // The hide is due 0.31 s after Back. The two waits come to 0.29 s, with the panel still
        // active, and the last allows 0.05 s more. Had the press on Settings restarted the delay
        // at 0.15 s, the panel would stay until 0.46 s and the test would fail.
        world.RunFor(0.15f);
        world.Button("SettingsButton").Press(); // the player is quick; the pending hide still runs
        Assert.True(panel.ActiveSelf);
        world.RunFor(0.14f);
        Assert.True(panel.ActiveSelf);
        Assert.True(backdrop.Alpha < 0.05f, "the closing animation ends within 0.31 s");
        world.RunUntil(() => !panel.ActiveSelf, 0.05f, "panel hidden");

        // Shown again, it starts afresh: open, not closing.
        world.Click(world.Button("SettingsButton"));
        // The flag from the last closing must be gone, or the panel would play its closing
        // animation on being shown.
        Assert.False(animator.GetBool(MenuUi.BackFromSetting));
        world.RunFor(0.3f);
        Assert.Equal(1f, backdrop.Alpha, 3);
    }

    [Fact]
    public void Exit_shows_the_interstitial_and_the_question_no_closes_it_and_yes_quits()
    {
        using var world = new FrontendWorld();
        var menu = world.Find<MenuUi>();

        world.Click(world.Button("ExitButton"));
        Assert.True(AdService.InterstitialVisible);
        Assert.True(menu.exit_Panel.ActiveSelf);

        // The interstitial came up together with the question, so it is closed before an answer is
        // clicked.
        AdService.Close();
        world.Click(world.Button("NoButton"));
        Assert.True(menu.exit_Panel.GetComponent<Animator>()!.GetBool(MenuUi.BackFromExit));
        // No sets the flag at once, but the panel goes after the same short delay as the settings
        // panel.
        world.RunUntil(() => !menu.exit_Panel.ActiveSelf, 0.32f, "exit panel hidden");
        Assert.False(AdService.InterstitialVisible);
        Assert.False(Application.QuitRequested);

        world.Click(world.Button("ExitButton"));
        AdService.Close();
        world.Click(world.Button("YesButton"));
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData("RateButton", "RateUs")]
    [InlineData("PrivacyButton", "Privacy")]
    [InlineData("MoreGamesButton", "MoreGames")]
    public void Link_buttons_open_their_setting_without_a_click(string button, string key)
    {
        using var world = new FrontendWorld();

        world.Click(world.Button(button));

        // The world records links instead of opening them. Comparing the whole list also shows
        // that one press opens one link.
        Assert.Equal([FrontendWorld.DefaultLinks[key]], world.Opened);
        Assert.False(world.Sound.ClickAudio.Enabled);
    }

    [Theory]
    [InlineData("http://example.com/privacy", "not https")]
    [InlineData("file:///etc/passwd", "not https")]
    [InlineData("--help", "'-'")]
    [InlineData(null, "not set")]
    public void A_bad_or_missing_link_is_not_opened_and_the_log_says_why(string? url, string reason)
    {
        using var world = new FrontendWorld();
        // The world fills in working links at its start, so the entry is removed first; with null
        // it stays missing, which is the "not set" case.
        Application.Links.Remove("Privacy");
        if (url is not null)
        {
            Application.Links["Privacy"] = url;
        }

        world.Click(world.Button("PrivacyButton"));

        Assert.Empty(world.Opened);
        Assert.Contains(world.Log, l => l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Analytic_function_sends_its_text_and_logs_the_result()
    {
        using var world = new FrontendWorld();

        world.Find<MenuUi>().AnalyticFunction("Menu Opened");

        Assert.Equal(["Menu Opened"], AnalyticsService.Sent);
        // The text is recorded as sent even though the service answers NotInitialized, and that
        // answer must be the last line logged.
        Assert.Equal("Analytic message status = NotInitialized", world.Log[^1]);
    }

    [Fact]
    public void Keys_reach_every_button_of_an_open_panel_and_nothing_behind_it()
    {
        using var world = new FrontendWorld();
        world.Key(Key.Escape); // the menu's cancel button asks whether to leave
        Assert.True(world.Find<MenuUi>().exit_Panel.ActiveSelf);
        // The ad opened with the exit question and is closed so that the next Esc goes to the
        // panel.
        AdService.Close();
        world.Key(Key.Escape); // and Esc again says no
        // A little longer than the 0.31 s closing delay, so the panel must be off by now.
        world.RunFor(0.35f);
        Assert.False(world.Find<MenuUi>().exit_Panel.ActiveSelf);

        world.Click(world.Button("SettingsButton"));
        var reached = new HashSet<string>();
        // Eight presses, alternating Down and Tab, are more than enough for three buttons. A
        // button of the menu behind the panel, or "none", would join the set and break the exact
        // comparison.
        for (var i = 0; i < 8; i++)
        {
            world.Key(i % 2 == 0 ? Key.Down : Key.Tab);
            reached.Add(world.Engine.Ui.FocusedButton?.GameObject.Name ?? "none");
        }

        Assert.Equal(["BackButton", "MusicSwitch", "SoundSwitch"], reached.Order());

        world.Key(Key.Escape);
        world.RunFor(0.35f);
        Assert.False(world.Find<MenuUi>().settingPanel.ActiveSelf);
    }
}
