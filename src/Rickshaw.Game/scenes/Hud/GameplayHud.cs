using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Options;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// The level's screens, each with its children in the order the level code reaches them by index:
/// the driving and cut-scene canvases, the phone, countdown, objective, instruction, fuel gauge, fill
/// bar, pause button and panel, the win and failure panels, the police warning and the race's start
/// button. Every button is bound by name to an operation of the level controller.
/// </summary>
internal static class GameplayHud
{
    private static readonly Vector2 Zero = Vector2.Zero;

    /// <summary>Builds every screen and fills the controller's user-interface fields.</summary>
    public static void Build(GameManager gm, LevelPlan levels, VehicleController?[] vehicles)
    {
        var callers = Array.ConvertAll(levels.Levels, l => l.Caller);
        var laterCallers = Array.ConvertAll(levels.Levels, l => l.LaterCaller);
        var screens = Array.ConvertAll(levels.Levels, l => l.Screens);

        // The map's state lives on its own object, so that the pause panel's map stays current
        // while the driving view's canvas is hidden.
        var map = new GameObject(gm.GameObject.Scene, "Minimap").AddComponent<Minimap>();
        var hint = BuildDriving(gm, vehicles, map);
        BuildCutScene(gm, screens);
        var hud = UiKit.Canvas(gm.GameObject.Scene, "HudCanvas", 10);
        BuildTimer(gm, hud);
        BuildObjective(hud);
        BuildInstruction(gm, hud);
        BuildFillBar(gm, hud);
        BuildPoliceWarning(gm, hud, hint);
        BuildStartRace(gm, hud);
        BuildRaceBoard(hud, map, screens, callers);
        BuildPause(gm, hud);
        BuildPhone(gm, hud, callers, laterCallers);
        var gauges = hud.AddComponent<FuelGaugeSwitch>();
        gauges.Gauge = gm.fuelPanel[0];
        gauges.Screens = screens;
        var panels = UiKit.Canvas(gm.GameObject.Scene, "PanelCanvas", 20);
        BuildPausePanel(gm, panels, map);
        BuildWinPanel(gm, panels, screens, Array.ConvertAll(levels.Levels, l => l.Title));
        BuildFailedPanel(gm, panels);
    }

    // Returns the police hint's banner, which the chase banner brings back.
    private static ChaseBanner BuildDriving(GameManager gm, VehicleController?[] vehicles, Minimap map)
    {
        var rcc = UiKit.Canvas(gm.GameObject.Scene, "RccCanvas", 5);
        gm.RccCanvas = rcc;

        // Child 0: the chase levels' hint, shown by their openings.
        var hint = UiKit.Panel("PoliceHint", rcc, UiKit.At.TopLeft, new Vector2(24, 150), new Vector2(360, 64), color: new Color32(20, 30, 70, 210));
        UiKit.Image("PoliceHintIcon", hint, UiKit.At.Left, new Vector2(10, 0), new Vector2(44, 44), UiKit.Ink, "police");
        var hintText = UiKit.Text("PoliceHintText", hint, "Police about! Keep your distance.", UiKit.At.Left, new Vector2(64, 0), new Vector2(290, 56), 20, TextAlign.Left);
        var hintShrink = hint.AddComponent<ChaseBanner>();
        hintShrink.Panel = hint.GetComponent<UiElement>()!;
        hintShrink.Text = hintText;
        hintShrink.WholeSize = new Vector2(360, 64);
        hintShrink.IconWidth = 64f;
        hintShrink.Repeat = float.PositiveInfinity;
        KeepClear(hint);
        hint.SetActive(false);

        var speed = UiKit.Panel("Speedometer", rcc, UiKit.At.BottomRight, new Vector2(-24, -24), new Vector2(170, 64));
        var label = UiKit.Text("SpeedText", speed, "0 km/h", UiKit.At.Center, Zero, new Vector2(160, 56), 30);
        KeepClear(speed);
        var meter = speed.AddComponent<Speedometer>();
        meter.Label = label;
        meter.Vehicles = vehicles;

        var keys = UiKit.Text("DriveKeys", rcc, Controls.KeyLine(pad: false), UiKit.At.BottomLeft, new Vector2(24, -30), new Vector2(900, 30), 17, TextAlign.Left, UiKit.Ink.WithAlpha(200));
        HintText.Follow(keys, Controls.KeyLine);

        // Shown for a moment when R is pressed while the rickshaw can still drive on by itself.
        // Under the clock, clear of the objective box, the police hint and the instruction.
        var resetHint = UiKit.Panel("ResetHint", rcc, UiKit.At.Top, new Vector2(0, 150), new Vector2(520, 44), color: new Color32(20, 30, 70, 210));
        HintText.Follow(UiKit.Text("ResetHintText", resetHint, HintText.Reset(pad: false), UiKit.At.Center, Zero, new Vector2(500, 36), 19), HintText.Reset);
        resetHint.SetActive(false);

        // The corner map, above the key line and clear of the objective box and the police hint.
        var corner = new GameObject("CornerMap", rcc).AddComponent<MinimapView>();
        corner.Place(UiKit.At.BottomLeft, new Vector2(24, -66), new Vector2(220, 220));
        corner.Map = map;
        corner.KeepClear = true;
        var sizing = new GameObject("CornerMapSize", rcc).AddComponent<CornerMapSize>();
        (sizing.View, sizing.Offset) = (corner, new Vector2(24, -66));

        // fuelPanel[0]: the gauge, shown by the openings of the levels the tank can end; above the
        // speedometer and clear of the instruction.
        var fuel = UiKit.Panel("FuelPanel", rcc, UiKit.At.BottomRight, new Vector2(-24, -164), new Vector2(300, 64));
        UiKit.Image("FuelIcon", fuel, UiKit.At.Left, new Vector2(10, 0), new Vector2(40, 40), UiKit.Saffron, "fuel");
        var fill = UiKit.Bar("FuelBar", fuel, UiKit.At.Left, new Vector2(60, 10), new Vector2(224, 18), UiKit.Green, 1f);
        var fuelText = UiKit.Text("FuelText", fuel, "FUEL 100%", UiKit.At.Left, new Vector2(60, -14), new Vector2(224, 26), 18, TextAlign.Left);
        KeepClear(fuel);
        var gauge = fuel.AddComponent<FuelGauge>();
        gauge.Fill = fill;
        gauge.Label = fuelText;
        gauge.Vehicles = vehicles;
        fuel.SetActive(false);
        gm.fuelPanel = [fuel];
        return hintShrink;
    }

    // Marker labels are never drawn under this panel.
    private static void KeepClear(GameObject panel) => panel.GetComponent<UiElement>()!.KeepClear = true;

    private static void BuildCutScene(GameManager gm, LevelScreens[] screens)
    {
        // Letterbox bars and a caption: the cut-scene view.
        var c2 = UiKit.Canvas(gm.GameObject.Scene, "canvas2", 6);
        var top = UiKit.Image("LetterboxTop", c2, UiKit.At.Top, Zero, new Vector2(1280, 86), Color32.Black);
        top.AnchorMax = new Vector2(1, 0);
        top.AnchorMin = new Vector2(0, 0);
        top.Pivot = new Vector2(0.5f, 0);
        top.Size = new Vector2(0, 86);
        top.Roundness = 0;
        var bottom = UiKit.Image("LetterboxBottom", c2, UiKit.At.Bottom, Zero, new Vector2(1280, 86), Color32.Black);
        bottom.AnchorMin = new Vector2(0, 1);
        bottom.AnchorMax = new Vector2(1, 1);
        bottom.Pivot = new Vector2(0.5f, 1);
        bottom.Size = new Vector2(0, 86);
        bottom.Roundness = 0;
        var caption = UiKit.Text("CutSceneCaption", c2, LevelScreens.DefaultCaption, UiKit.At.Bottom, new Vector2(0, -30), new Vector2(900, 40), 28, color: UiKit.Saffron);
        var says = c2.AddComponent<CutSceneCaption>();
        says.Text = caption;
        says.Screens = screens;
        c2.SetActive(false);
        gm.canvas2 = c2;
    }

    private static void BuildTimer(GameManager gm, GameObject hud)
    {
        var bg = UiKit.Panel("TimerBG", hud, UiKit.At.Top, new Vector2(0, 18), new Vector2(190, 64));
        UiKit.Image("TimerIcon", bg, UiKit.At.Left, new Vector2(12, 0), new Vector2(34, 34), UiKit.Saffron, "star");
        var text = UiKit.Text("Timer_txt", bg, "", UiKit.At.Center, new Vector2(18, 0), new Vector2(130, 56), 38);
        text.Enabled = false;
        KeepClear(bg);
        var warning = bg.AddComponent<ClockWarning>();
        warning.Clock = text;
        warning.Calm = text.Color;
        var tick = new GameObject("ClockTick", bg).AddComponent<AudioSource>();
        tick.Clip = "tick";
        tick.Loop = false;
        tick.Volume = 0.8f;
        warning.Tick = tick;
        bg.SetActive(false);
        gm.TimerBG = bg;
        gm.Timer_txt = text;
    }

    private static void BuildObjective(GameObject hud)
    {
        // The level's story, typed by the objective typewriter on the text's own object.
        var panel = UiKit.Panel("ObjectivePanel", hud, UiKit.At.TopLeft, new Vector2(24, 18), new Vector2(420, 120), color: new Color32(18, 24, 38, 190));
        var text = UiKit.Text("ObjectiveText", panel, "", UiKit.At.TopLeft, new Vector2(14, 10), new Vector2(392, 100), 17, TextAlign.Left);
        text.Wrap = true;
        text.GameObject.AddComponent<ObjectivesText>();
        KeepClear(panel);
    }

    private static void BuildInstruction(GameManager gm, GameObject hud)
    {
        // Shown from the start: two levels type their instruction without showing the panel, and an
        // empty panel draws no backdrop anyway.
        var area = new GameObject("SubObjectiveArea", hud);
        area.AddComponent<UiElement>().Place(UiKit.At.Bottom, new Vector2(0, -84), new Vector2(760, 70));
        var backdrop = UiKit.Image("SubObjectiveBackdrop", area, UiKit.At.Center, Zero, new Vector2(760, 70), Color32.Clear);
        backdrop.Roundness = 0.4f;
        backdrop.KeepClear = true;
        var text = UiKit.Text("SubObjectivetext", area, "", UiKit.At.Center, Zero, new Vector2(720, 62), 26);
        var banner = area.AddComponent<BannerBackdrop>();
        banner.Backdrop = backdrop;
        banner.Text = text;
        banner.Color = new Color32(18, 24, 38, 215);
        gm.SubObjectiveArea = area;
        gm.SubObjectivetext = text;
    }

    private static void BuildFillBar(GameManager gm, GameObject hud)
    {
        // Child 0 the track, child 1 the fill image the zone logic grows, child 2 the caption.
        var bars = new GameObject("Fillbars", hud);
        bars.AddComponent<UiElement>().Place(UiKit.At.Center, new Vector2(0, 120), new Vector2(420, 70));
        var track = UiKit.Image("FillbarTrack", bars, UiKit.At.Bottom, Zero, new Vector2(420, 30), new Color32(0, 0, 0, 160));
        track.Roundness = 0.5f;
        var fill = UiKit.Image("FillbarFill", bars, UiKit.At.Bottom, new Vector2(0, -4), new Vector2(412, 22), UiKit.Saffron);
        fill.Roundness = 0.5f;
        fill.Fill = 0f;
        KeepClear(bars);
        UiKit.Text("FillbarCaption", bars, "Hold still here...", UiKit.At.Top, Zero, new Vector2(420, 34), 22);
        bars.SetActive(false);
        gm.Fillbars = bars;
    }

    private static void BuildPoliceWarning(GameManager gm, GameObject hud, ChaseBanner hint)
    {
        var warn = UiKit.Panel("PoliceChaseImg", hud, UiKit.At.Top, new Vector2(0, 96), new Vector2(420, 60), color: new Color32(170, 20, 30, 225));
        UiKit.Image("PoliceChaseIcon", warn, UiKit.At.Left, new Vector2(12, 0), new Vector2(42, 42), UiKit.Ink, "police");
        var chaseText = UiKit.Text("PoliceChaseText", warn, "POLICE CHASE! Get away!", UiKit.At.Center, new Vector2(24, 0), new Vector2(340, 52), 26);
        var shrink = warn.AddComponent<ChaseBanner>();
        shrink.Panel = warn.GetComponent<UiElement>()!;
        shrink.Text = chaseText;
        shrink.WholeSize = new Vector2(420, 60);
        KeepClear(warn);
        warn.AddComponent<Pulse>().Rate = 2.5f;
        warn.SetActive(false);
        gm.PoliceChaseImg = warn;

        // The level's police hint comes back whole when a chase starts.
        hint.ComesBackWith = warn;

        // The short warning shortly after the first level's instruction, with a siren blip.
        var alert = UiKit.Panel("PoliceAlert", hud, UiKit.At.Top, new Vector2(0, 164), new Vector2(460, 56), color: new Color32(30, 40, 110, 230));
        UiKit.Image("PoliceAlertIcon", alert, UiKit.At.Left, new Vector2(12, 0), new Vector2(38, 38), UiKit.Ink, "police");
        UiKit.Text("PoliceAlertText", alert, "Police ahead! Keep your distance.", UiKit.At.Center, new Vector2(22, 0), new Vector2(390, 48), 22);
        var blip = new GameObject("PoliceAlertSiren", alert).AddComponent<AudioSource>();
        blip.Clip = "siren";
        blip.Loop = false;
        blip.Volume = 0.7f;
        KeepClear(alert);
        alert.SetActive(false);
        gm.PoliceAlert = alert;
    }

    private static void BuildStartRace(GameManager gm, GameObject hud)
    {
        var b = UiKit.Button("StartRaceButton", hud, "START RACE", UiKit.At.Center, new Vector2(0, 40), new Vector2(300, 84), gm, "StartRace", UiKit.Red, "play", 34);
        b.GameObject.AddComponent<Pulse>().Low = 0.7f;
        b.KeepClear = true;
        b.GameObject.SetActive(false);
        gm.StartRaceButton = b.GameObject;
    }

    // Where the race's clock would be: the race has none, the rival is the clock.
    private static void BuildRaceBoard(GameObject hud, Minimap map, LevelScreens[] screens, string[] callers)
    {
        var holder = new GameObject("RaceBoard", hud);
        // Clear of the objective box on its left and the pause button on its right.
        var panel = UiKit.Panel("RacePanel", holder, UiKit.At.Top, new Vector2(20, 18), new Vector2(360, 70));
        var place = UiKit.Text("RacePlace", panel, "1st", UiKit.At.Left, new Vector2(12, 0), new Vector2(84, 60), 40, color: UiKit.Saffron);
        var gap = UiKit.Text("RaceGap", panel, "", UiKit.At.Left, new Vector2(100, -13), new Vector2(250, 30), 21, TextAlign.Left);
        var finish = UiKit.Text("RaceFinish", panel, "", UiKit.At.Left, new Vector2(100, 15), new Vector2(250, 28), 19, TextAlign.Left, UiKit.Ink.WithAlpha(220));
        KeepClear(panel);
        panel.SetActive(false);
        var board = holder.AddComponent<RaceBoard>();
        board.Panel = panel;
        board.Place = place;
        board.Gap = gap;
        board.Finish = finish;
        board.Map = map;
        board.Screens = screens;
        board.Callers = callers;
    }

    private static void BuildPause(GameManager gm, GameObject hud)
    {
        var b = UiKit.Button("PauseButton", hud, "", UiKit.At.TopRight, new Vector2(-20, 18), new Vector2(64, 64), gm, "Pause", UiKit.Blue, "pause");
        b.IsCancel = true;
        b.KeepClear = true;
        gm.PauseButton = b.GameObject;
    }

    private static void BuildPhone(GameManager gm, GameObject hud, string[] callers, string?[] laterCallers)
    {
        var phone = new GameObject("Phone", hud);
        var frame = phone.AddComponent<UiImage>();
        frame.Place(UiKit.At.Right, new Vector2(-40, 10), new Vector2(250, 420));
        frame.Color = Color32.Hex(0x15171C);
        frame.Roundness = 0.18f;
        frame.RaycastTarget = true;
        frame.KeepClear = true;

        // Children 0 and 1: the ringing and the answered screens; 2 and 3: the ringing call's
        // decorations, which answering hides for good. The buttons come after them, so a second
        // call (the phone rings again later in a level) can still be answered or declined.
        var ringing = UiKit.Image("PhoneRinging", phone, UiKit.At.Center, new Vector2(0, -10), new Vector2(226, 370), Color32.Hex(0x243B55));
        ringing.Roundness = 0.12f;
        var answered = UiKit.Image("PhoneAnswered", phone, UiKit.At.Center, new Vector2(0, -10), new Vector2(226, 370), Color32.Hex(0x1E4D2B));
        answered.Roundness = 0.12f;
        answered.Enabled = false;
        var waves = UiKit.Image("PhoneRingWaves", phone, UiKit.At.Top, new Vector2(0, 22), new Vector2(40, 40), UiKit.Saffron, "phone");
        // The hint sits between the call's state and the buttons, clear of both.
        HintText.Follow(UiKit.Text("PhoneSwipeHint", phone, HintText.Phone(pad: false), UiKit.At.Bottom, new Vector2(0, -110), new Vector2(226, 26), 18, color: UiKit.Ink.WithAlpha(230)), HintText.Phone);
        var buttons = UiKit.Group("PhoneButtons", phone, UiKit.At.Bottom, new Vector2(0, -24), new Vector2(226, 80));
        var answer = UiKit.Button("AnswerButton", buttons, "", UiKit.At.Center, new Vector2(-55, 0), new Vector2(78, 78), gm, "PhonePicked", UiKit.Green, "phone-answer");
        answer.Roundness = 1f;
        CueColour.Follow(answer, p => p.Answer);
        var decline = UiKit.Button("DeclineButton", buttons, "", UiKit.At.Center, new Vector2(55, 0), new Vector2(78, 78), gm, "PhoneNotPicked", UiKit.Red, "phone-decline");
        decline.Roundness = 1f;
        CueColour.Follow(decline, p => p.Decline);

        // On top of the screens: the caller's picture, name and the call's state.
        var glow = UiKit.Image("PhoneGlow", phone, UiKit.At.Top, new Vector2(0, 70), new Vector2(120, 120), UiKit.Saffron.WithAlpha(120));
        glow.Roundness = 1f;
        UiKit.Image("PhoneAvatar", phone, UiKit.At.Top, new Vector2(0, 84), new Vector2(92, 92), Color32.Hex(0xE8D5B5), "star").Roundness = 1f;
        var caller = UiKit.Text("PhoneCaller", phone, "", UiKit.At.Top, new Vector2(0, 192), new Vector2(226, 50), 24);
        var status = UiKit.Text("PhoneStatus", phone, "Incoming call...", UiKit.At.Top, new Vector2(0, 240), new Vector2(226, 30), 18, color: UiKit.Ink.WithAlpha(210));

        // The ring tone lives on the phone: hiding the phone silences it, showing it again rings again.
        var ring = phone.AddComponent<AudioSource>();
        ring.Clip = "ring";
        ring.Loop = true;
        ring.PlayOnEnable = true;
        ring.Volume = 0.8f;

        var animator = phone.AddComponent<Animator>();
        var look = new PhoneLook(frame, status, caller, glow.GetComponent<UiImage>()!, waves.GameObject, buttons, callers, laterCallers);
        animator.Look = look.Apply;
        gm.Phone = phone;
        gm.PhoneRing = ring;
    }

    private static void BuildPausePanel(GameManager gm, GameObject panels, Minimap map)
    {
        // The whole city's map on the left, the buttons and the keys on the right.
        var panel = UiKit.Panel("PausePanel", panels, UiKit.At.Center, Zero, new Vector2(1040, 540), modal: true);
        var card = UiKit.CardOf(panel);
        var whole = new GameObject("PauseMap", card).AddComponent<MinimapView>();
        whole.Place(UiKit.At.Left, new Vector2(30, 0), new Vector2(480, 480));
        whole.Map = map;
        whole.WholeCity = true;
        var column = new Vector2(265, 0);
        UiKit.Text("PauseTitle", card, "Paused", UiKit.At.Top, column + new Vector2(0, 30), new Vector2(460, 60), 46, color: UiKit.Saffron);
        var resume = UiKit.Button("ResumeButton", card, "Resume", UiKit.At.Top, column + new Vector2(0, 110), new Vector2(300, 64), gm, "Resume", UiKit.Green, "play");
        resume.IsCancel = true;
        UiKit.Button("RestartButton", card, "Restart", UiKit.At.Top, column + new Vector2(-150, 190), new Vector2(140, 60), gm, "Restart", UiKit.Blue, "restart", 22);
        UiKit.Button("HomeButton", card, "Home", UiKit.At.Top, column + new Vector2(0, 190), new Vector2(140, 60), gm, "Home", UiKit.Blue, "home", 22);
        UiKit.Button("OptionsButton", card, "Options", UiKit.At.Top, column + new Vector2(150, 190), new Vector2(140, 60), null, null, UiKit.Blue, null, 22).OnPress = OptionsScreen.Build(panels, gm).Open;
        HintText.Follow(UiKit.Text("PauseKeys", card, Controls.KeyList(pad: false), UiKit.At.Top, column + new Vector2(0, 272), new Vector2(460, 220), 19), Controls.KeyList);
        panel.SetActive(false);
        gm.PausePanel = panel;
    }

    private static void BuildWinPanel(GameManager gm, GameObject panels, LevelScreens[] screens, string[] titles)
    {
        // Child 0 the card, child 1 the bonus line shown after the second level; under them the
        // passengers' ride (stars and tip) and the level's time against its best.
        var panel = UiKit.Panel("WinPanel", panels, UiKit.At.Center, Zero, new Vector2(600, 520), modal: true);
        var card = UiKit.CardOf(panel);
        // The bonus is a ribbon over the card's top edge: inside the card it hid the title.
        var bonus = UiKit.Panel("WinBonus", panel, UiKit.At.Top, new Vector2(0, 52), new Vector2(520, 54), color: UiKit.Saffron.WithAlpha(235));
        UiKit.Text("WinBonusText", bonus, "Bonus: double fare for a police-free ride!", UiKit.At.Center, Zero, new Vector2(500, 50), 22, color: Color32.Hex(0x1B1B1B));
        bonus.SetActive(false);
        CueColour.Follow(UiKit.Image("WinStar", card, UiKit.At.Top, new Vector2(0, 16), new Vector2(56, 56), UiKit.Saffron, "star"), p => p.Win);
        var title = UiKit.Text("WinTitle", card, LevelScreens.DefaultWinTitle, UiKit.At.Top, new Vector2(0, 74), new Vector2(540, 58), 44, color: UiKit.Saffron);
        CueColour.Follow(title, p => p.Win);
        var line = UiKit.Text("WinText", card, LevelScreens.DefaultWinLine, UiKit.At.Top, new Vector2(0, 130), new Vector2(540, 36), 22);
        Ride.WinRide.Build(panel, card, 170);
        var time = UiKit.Text("WinTime", card, "", UiKit.At.Top, new Vector2(0, 262), new Vector2(540, 34), 24);
        var best = UiKit.Text("WinBest", card, "", UiKit.At.Top, new Vector2(0, 298), new Vector2(540, 34), 24, color: UiKit.Saffron);
        var results = panel.AddComponent<WinResults>();
        results.Time = time;
        results.Best = best;
        results.Title = title;
        results.Line = line;
        results.Screens = screens;
        var next = UiKit.Button("NextButton", card, "Next level", UiKit.At.Bottom, new Vector2(0, -108), new Vector2(300, 64), gm, "_NextLevel", UiKit.Green, "arrow-right");
        UiKit.Button("WinRestartButton", card, "Restart", UiKit.At.Bottom, new Vector2(-90, -28), new Vector2(160, 60), gm, "Restart", UiKit.Blue, "restart", 22);
        UiKit.Button("WinHomeButton", card, "Home", UiKit.At.Bottom, new Vector2(90, -28), new Vector2(160, 60), gm, "Home", UiKit.Blue, "home", 22);
        UiKit.Button("WinWatchReplayButton", card, "Watch replay", UiKit.At.TopRight, new Vector2(-16, 16), new Vector2(180, 46), gm, "WatchReplay", UiKit.Blue, null, 20);
        GameEndScreen.Build(gm, panel, card, titles);
        panel.SetActive(false);
        gm.WinPanel = panel;
        gm.NextButton = next.GameObject;
    }

    private static void BuildFailedPanel(GameManager gm, GameObject panels)
    {
        // Child 0 the card; child 1 the reason line (hidden when the rickshaw went into the water,
        // which uncovers the card's own "left the city" line); child 2 the police capture's part.
        var panel = UiKit.Panel("FailedLevel", panels, UiKit.At.Center, Zero, new Vector2(600, 400), modal: true);
        var card = UiKit.CardOf(panel);
        CueColour.Follow(UiKit.Text("FailedTitle", card, "Level failed", UiKit.At.Top, new Vector2(0, 24), new Vector2(540, 60), 46, color: UiKit.Red), p => p.Fail);
        UiKit.Text("FailedWater", card, "Splash! You drove off the embankment into the river.", UiKit.At.Top, new Vector2(0, 110), new Vector2(540, 70), 22);
        UiKit.Button("FailedRestartButton", card, "Restart", UiKit.At.Bottom, new Vector2(-90, -30), new Vector2(160, 60), gm, "Restart", UiKit.Green, "restart", 22);
        UiKit.Button("FailedHomeButton", card, "Home", UiKit.At.Bottom, new Vector2(90, -30), new Vector2(160, 60), gm, "Home", UiKit.Blue, "home", 22);
        UiKit.Button("FailedWatchReplayButton", card, "Watch replay", UiKit.At.Bottom, new Vector2(0, -102), new Vector2(240, 50), gm, "WatchReplay", UiKit.Blue, null, 20);

        var reason = UiKit.Panel("Failed_Level_Limit_Cross", panel, UiKit.At.Center, new Vector2(0, -55), new Vector2(560, 80), color: UiKit.PanelColor.WithAlpha(255));
        reason.GetComponent<UiImage>()!.RaycastTarget = false;
        var reasonText = UiKit.Text("FailedReasonText", reason, "", UiKit.At.Center, Zero, new Vector2(540, 72), 22);
        var why = reason.AddComponent<FailReason>();
        why.Text = reasonText;

        var caught = UiKit.Panel("PoliceCaught", panel, UiKit.At.Center, new Vector2(0, -55), new Vector2(560, 80), color: new Color32(30, 50, 120, 255));
        caught.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Image("PoliceCaughtIcon", caught, UiKit.At.Left, new Vector2(14, 0), new Vector2(52, 52), UiKit.Ink, "police");
        UiKit.Text("PoliceCaughtText", caught, "Caught by the police! No licence, no fare.", UiKit.At.Center, new Vector2(30, 0), new Vector2(460, 72), 22);
        caught.SetActive(false);
        why.Caught = caught;
        panel.SetActive(false);
        gm.FailedLevel = panel;
        gm.Failed_Level_Limit_Cross = reason;
    }
}
