/*
 * Lays out the main menu once, as a tree of objects, and wires its parts to each other. Build
 * first sets up the 3D showroom and turntable, then the sound manager and the MenuUi component,
 * and then the canvas widgets, which need both as press targets. Most buttons receive a target
 * object plus a method name, while the Options button and the two switches also use an OnPress
 * delegate. The settings and exit panels are built complete, hidden, and handed to MenuUi through
 * its fields; the switch images go to the sound manager in the same way.
 */
using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Options;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>Builds the "MainMenu" scene: the title over a rickshaw on its turntable, the menu's buttons and panels, and the audio manager.</summary>
public static class MainMenuScene
{
    private static readonly Color32 Slate = Color32.Hex(0x37415A);
    private static readonly Color32 SwitchOff = Color32.Hex(0x5C6170);

    // Opaque, so the title behind a panel does not show through its text.
    private static readonly Color32 CardColor = new(24, 30, 48, 252);

    /// <summary>Builds the scene's objects into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        FrontendKit.AddShowroom(scene, new Vector3(0f, 2.7f, 8.2f), new Vector3(0f, 1.3f, 0f), 36f);
        // The clamp keeps a selection outside the model list from reaching the turntable: with 5
        // models, 7 becomes 4 and -1 becomes 0. The list must hold at least one model, because
        // Math.Clamp throws when its upper bound falls below its lower one.
        FrontendKit.AddTurntable(scene, "Turntable", Math.Clamp(LevelSelectionController.RickShawNumber, 0, RickshawModel.Count - 1), -85f, spinIn: 1.2f); // comes to rest at about -35°

        // Must come before BuildSettingsPanel, which points its switches at this manager and
        // writes their images into it.
        var sound = BuildSoundManager(scene);
        var menu = new GameObject(scene, "MenuUi").AddComponent<MenuUi>();
        menu._loading = FrontendKit.AddLoader(scene, "Tip: pick a rickshaw, then a level. Drive into the marked zone and wait for the bar to fill to pick a passenger up.");

        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        BuildTitle(canvas);
        BuildButtons(canvas, menu);
        // Gets no target or method name, since its action is the delegate assigned at the end of
        // Build. With y growing downwards, its bottom edge lies 132 above the canvas bottom, 12
        // clear of the Settings button, whose top is at 52 + 68 = 120.
        var optionsButton = UiKit.Button("OptionsButton", canvas, "Options", UiKit.At.BottomLeft, new Vector2(40, -132), new Vector2(240, 60), null, null, UiKit.Blue, null, 24);
        menu.settingPanel = BuildSettingsPanel(canvas, menu, sound);
        menu.exit_Panel = BuildExitPanel(canvas, menu);
        // Build runs here, once, and the delegate keeps the screen it returns; only Open waits for
        // a press.
        optionsButton.OnPress = OptionsScreen.Build(canvas, menu).Open;
    }

    // The manager is a root object, so that it alone survives the load; the music sits under
    // MusicButton and the click under SoundButton, so hiding either silences it.
    private static SoundManager BuildSoundManager(Scene scene)
    {
        var root = new GameObject(scene, "SoundManager");
        var manager = root.AddComponent<SoundManager>();
        manager.MusicButton = new GameObject("MusicButton", root);
        manager.MusicObj = new GameObject("MusicObj", manager.MusicButton);
        var music = manager.MusicObj.AddComponent<AudioSource>();
        music.Clip = "music";
        music.Kind = AudioKind.Music;
        music.Loop = true;
        music.Volume = 0.45f;
        music.PlayOnEnable = true;

        manager.SoundButton = new GameObject("SoundButton", root);
        manager.SoundObj = new GameObject("SoundObj", manager.SoundButton);
        var click = manager.SoundObj.AddComponent<AudioSource>();
        click.Clip = "click";
        click.Kind = AudioKind.Interface;
        click.Volume = 0.9f;
        // Enabling the source is what starts the click, so it has to be left disabled once set up.
        click.PlayOnEnable = true;
        click.Enabled = false; // at rest; a click enables it for 0.4 s
        // The four On/Off image fields are not set yet; the manager is complete only after
        // BuildSettingsPanel has run.
        return manager;
    }

    private static void BuildTitle(GameObject canvas)
    {
        // Below the banner strip at the top.
        var ribbon = UiKit.Image("TitleRibbon", canvas, UiKit.At.Top, new Vector2(0, 76), new Vector2(640, 168), new Color32(14, 16, 30, 150));
        // Title and tagline are children of the ribbon, so their offsets count from its edges and
        // moving the ribbon moves all three.
        ribbon.Roundness = 0.3f;
        var title = UiKit.Text("Title", ribbon.GameObject, "Rickshaw", UiKit.At.Top, new Vector2(0, 8), new Vector2(640, 112), 104, color: UiKit.Saffron);
        title.Shadow = true;
        UiKit.Text("Tagline", ribbon.GameObject, "City taxi · ten fares against the clock", UiKit.At.Bottom, new Vector2(0, -14), new Vector2(640, 36), 26);
    }

    /// <summary>
    /// Handlers are passed as strings. nameof makes the compiler check that the method exists, but
    /// not that its parameters suit a button press.
    /// </summary>
    private static void BuildButtons(GameObject canvas, MenuUi menu)
    {
        UiKit.Button("PlayButton", canvas, "PLAY", UiKit.At.Bottom, new Vector2(0, -40), new Vector2(340, 92), menu, nameof(MenuUi.PlayGame), UiKit.Green, "play", 42);
        UiKit.Button("SettingsButton", canvas, "Settings", UiKit.At.BottomLeft, new Vector2(40, -52), new Vector2(240, 68), menu, nameof(MenuUi.Setting), UiKit.Blue, "sound");
        var exit = UiKit.Button("ExitButton", canvas, "Exit", UiKit.At.BottomRight, new Vector2(-40, -52), new Vector2(240, 68), menu, nameof(MenuUi.ExitGameconfirmation), UiKit.Red, "home");
        exit.IsCancel = true; // Esc on the menu asks whether to leave

        // Three buttons 56 high, anchored to the top, centre and bottom of a group 200 high, leave
        // equal gaps of (200 - 3 * 56) / 2 = 16. A fourth button or another height means resizing
        // the group.
        var links = UiKit.Group("Links", canvas, UiKit.At.Right, new Vector2(-40, 0), new Vector2(230, 200));
        UiKit.Button("RateButton", links, "Rate us", UiKit.At.Top, Vector2.Zero, new Vector2(230, 56), menu, nameof(MenuUi.RateUs), Slate, "star", 24);
        UiKit.Button("PrivacyButton", links, "Privacy", UiKit.At.Center, Vector2.Zero, new Vector2(230, 56), menu, nameof(MenuUi.Privacy), Slate, null, 24);
        UiKit.Button("MoreGamesButton", links, "More games", UiKit.At.Bottom, Vector2.Zero, new Vector2(230, 56), menu, nameof(MenuUi.MoreGames), Slate, "play", 24);

        // Sits 146 above the bottom edge, just over the Play button, whose top is at 40 + 92 =
        // 132.
        UiKit.Text("SpinHint", canvas, "Drag the rickshaw to spin it", UiKit.At.Bottom, new Vector2(0, -146), new Vector2(600, 30), 21, color: UiKit.Ink.WithAlpha(200));
    }

    /// <summary>
    /// Besides returning the panel, this fills the manager's four switch image fields. The rows are
    /// centred at -40 and 54 and are 76 high, so they span -78 to -2 and 16 to 92, leaving 18
    /// between them.
    /// </summary>
    private static GameObject BuildSettingsPanel(GameObject canvas, MenuUi menu, SoundManager sound)
    {
        var panel = UiKit.Panel("SettingPanel", canvas, UiKit.At.Center, Vector2.Zero, new Vector2(580, 430), modal: true, color: CardColor);
        // Widgets go into the card, while the panel around it is what gets animated, hidden and
        // returned.
        var card = UiKit.CardOf(panel);
        UiKit.Text("Heading", card, "Settings", UiKit.At.Top, new Vector2(0, 26), new Vector2(500, 64), 50, color: UiKit.Saffron);

        (sound.MusicOnImg, sound.MusicOffImg) = SwitchRow(card, menu, sound, "Music", "music", -40, nameof(SoundManager.Music));
        (sound.SoundOnImg, sound.SoundOffImg) = SwitchRow(card, menu, sound, "Sound", "sound", 54, nameof(SoundManager.Sound));

        var back = UiKit.Button("BackButton", card, "Back", UiKit.At.Bottom, new Vector2(0, -30), new Vector2(240, 68), menu, nameof(MenuUi.BackToMainMenuFromSetting), UiKit.Saffron, "arrow-left");
        back.IsCancel = true;
        FrontendKit.AnimatePanel(panel, MenuUi.BackFromSetting);
        panel.SetActive(false);
        return panel;
    }

    // A labelled switch: the button presses the manager's switch (and clicks, so a press is heard
    // when the sound is on); its two images show the state.
    private static (GameObject On, GameObject Off) SwitchRow(GameObject card, MenuUi menu, SoundManager sound, string label, string icon, float y, string operation)
    {
        // The label also names the objects: "Music" gives MusicRow, MusicSwitch, MusicOnImg and
        // MusicOffImg.
        var row = UiKit.Group(label + "Row", card, UiKit.At.Center, new Vector2(0, y), new Vector2(460, 76));
        var caption = UiKit.Text("Label", row, label, UiKit.At.Left, new Vector2(0, 0), new Vector2(220, 60), 34, TextAlign.Left);
        caption.Shadow = false;
        var button = UiKit.Button(label + "Switch", row, "", UiKit.At.Right, Vector2.Zero, new Vector2(190, 70), sound, operation, new Color32(0, 0, 0, 120));
        button.OnPress = () => SoundManager.ClickSound(menu);
        var on = SwitchImage(button.GameObject, label + "OnImg", icon, "ON", UiKit.Green);
        var off = SwitchImage(button.GameObject, label + "OffImg", icon, "OFF", SwitchOff);
        // Both images cover the same button, so only one may be active at a time; a new row starts
        // out showing ON.
        off.SetActive(false);
        return (on, off);
    }

    /// <summary>
    /// Returns the object rather than the UiImage, because the caller shows or hides the whole
    /// face, icon and text included.
    /// </summary>
    private static GameObject SwitchImage(GameObject button, string name, string icon, string state, Color32 color)
    {
        var image = new GameObject(name, button).AddComponent<UiImage>();
        image.Stretch(5);
        image.Color = color;
        image.Roundness = 0.5f;
        UiKit.Image("Icon", image.GameObject, UiKit.At.Left, new Vector2(18, 0), new Vector2(40, 40), UiKit.Ink, icon);
        var text = UiKit.Text("State", image.GameObject, state, UiKit.At.Right, new Vector2(-18, 0), new Vector2(100, 50), 30, TextAlign.Right);
        text.Shadow = false;
        // The displayed text also selects the muted look, so rewording "OFF" in the caller alone
        // would lose the bar. The bar runs from 14 to 62 and the icon from 18 to 58, so it
        // overhangs by 4 at each end.
        if (state == "OFF")
        {
            // A bar across the icon reads as "muted" at a glance.
            var slash = UiKit.Image("Slash", image.GameObject, UiKit.At.Left, new Vector2(14, 0), new Vector2(48, 5), UiKit.Red);
            slash.Roundness = 0.5f;
        }

        return image.GameObject;
    }

    private static GameObject BuildExitPanel(GameObject canvas, MenuUi menu)
    {
        var panel = UiKit.Panel("ExitPanel", canvas, UiKit.At.Center, Vector2.Zero, new Vector2(560, 300), modal: true, color: CardColor);
        var card = UiKit.CardOf(panel);
        UiKit.Text("Question", card, "Leave the game?", UiKit.At.Top, new Vector2(0, 34), new Vector2(500, 60), 44);
        UiKit.Text("Note", card, "Your unlocked levels are kept.", UiKit.At.Top, new Vector2(0, 100), new Vector2(500, 36), 24, color: UiKit.Ink.WithAlpha(190));
        UiKit.Button("YesButton", card, "Yes", UiKit.At.BottomLeft, new Vector2(50, -40), new Vector2(200, 70), menu, nameof(MenuUi.ExitGameYes), UiKit.Red);
        var no = UiKit.Button("NoButton", card, "No", UiKit.At.BottomRight, new Vector2(-50, -40), new Vector2(200, 70), menu, nameof(MenuUi.ExitGameNo), UiKit.Green);
        // Cancel belongs to No, so the key that brings up the question does not also confirm
        // leaving.
        no.IsCancel = true;
        FrontendKit.AnimatePanel(panel, MenuUi.BackFromExit);
        panel.SetActive(false);
        return panel;
    }
}
