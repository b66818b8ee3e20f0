/*
 * Lays out the options screen once, hidden, and leaves its running to the OptionsMenu it returns.
 * Build makes the menu first, because the page builders register their texts and buttons with it
 * and BuildCapture hands it the prompt panel. A settings row is a Stepper: its arrows pass -1 or
 * +1 through OptionsMenu.Change, which alters a copy of the options, puts it in force and saves
 * it. Values and key labels start empty here; the menu's Update fills them when the options or
 * controls version has moved on. Numeric ranges are kept by the setters of GameOptions, not by the
 * rows.
 */
using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

/// <summary>Builds the options screen: a modal panel with a page of settings and a page of controls, reached from the main menu and the pause panel.</summary>
public static class OptionsScreen
{
    /// <summary>The shown tab's colour.</summary>
    public static readonly Color32 TabOn = UiKit.Saffron;

    /// <summary>The other tabs' colour.</summary>
    public static readonly Color32 TabOff = Color32.Hex(0x37415A);

    private static readonly Color32 CardColor = new(24, 30, 48, 252);
    private static readonly Color32 StepColor = Color32.Hex(0x37415A);
    /// <summary>
    /// Seven rows take 7 * 54 = 378 of a page's 400, so an eighth in a column would not fit.
    /// </summary>
    private const float RowHeight = 54f;
    /// <summary>
    /// Two columns and the gap of 20 between them make 1140, inside the page's 1160.
    /// </summary>
    private const float ColumnWidth = 560f;

    /// <summary>Builds the screen on <paramref name="canvas"/>, hidden; its menu plays <paramref name="clickOwner"/>'s click.</summary>
    public static OptionsMenu Build(GameObject canvas, Behaviour? clickOwner)
    {
        var panel = UiKit.Panel("OptionsPanel", canvas, UiKit.At.Center, new Vector2(0, 34), new Vector2(1220, 624), modal: true, color: CardColor);
        var card = UiKit.CardOf(panel);
        var menu = panel.AddComponent<OptionsMenu>();
        menu.Panel = panel;
        menu.ClickOwner = clickOwner;
        UiKit.Text("Heading", card, "Options", UiKit.At.Top, new Vector2(0, 8), new Vector2(600, 52), 40, color: UiKit.Saffron);

        // Both pages take the same place, and both are still active after Build; Open calls
        // ShowPage(0), which leaves just one showing.
        var general = UiKit.Group("GeneralPage", card, UiKit.At.Top, new Vector2(0, 122), new Vector2(1160, 400));
        var controls = UiKit.Group("ControlsPage", card, UiKit.At.Top, new Vector2(0, 122), new Vector2(1160, 400));
        menu.Pages = [general, controls];
        var tab0 = UiKit.Button("GeneralTab", card, "Sound, display, game", UiKit.At.Top, new Vector2(-170, 62), new Vector2(320, 50), null, null, TabOn, null, 22);
        tab0.OnPress = () => menu.ShowPage(0);
        var tab1 = UiKit.Button("ControlsTab", card, "Controls", UiKit.At.Top, new Vector2(170, 62), new Vector2(320, 50), null, null, TabOff, null, 22);
        tab1.OnPress = () => menu.ShowPage(1);
        // Same order as Pages: ShowPage lights the tab whose index is the page's.
        menu.Tabs = [tab0, tab1];

        BuildGeneral(general, menu);
        BuildControls(controls, menu);

        // Called by name, so Close must stay registered in OptionsMenu's static constructor.
        var back = UiKit.Button("OptionsBack", card, "Back", UiKit.At.Bottom, new Vector2(0, -16), new Vector2(220, 56), menu, nameof(OptionsMenu.Close), UiKit.Saffron, "arrow-left");
        back.IsCancel = true;
        // The prompt hangs on the canvas beside the options panel, so hiding that panel does not
        // hide it; Close calls CancelCapture for this.
        BuildCapture(canvas, menu);
        panel.SetActive(false);
        return menu;
    }

    private static void BuildGeneral(GameObject page, OptionsMenu menu)
    {
        var left = new Vector2(-ColumnWidth / 2 - 10, 0);
        var right = new Vector2(ColumnWidth / 2 + 10, 0);
        var row = 0;
        // The volume setters clamp, so a step past an end stops there: 95 up gives 100, and the
        // next step down 90.
        Stepper(page, menu, left, row++, "Master volume", o => Percent(o.MasterVolume), (o, d) => o.MasterVolume += d * 10);
        Stepper(page, menu, left, row++, "Music volume", o => Percent(o.MusicVolume), (o, d) => o.MusicVolume += d * 10);
        Stepper(page, menu, left, row++, "Effects volume", o => Percent(o.EffectsVolume), (o, d) => o.EffectsVolume += d * 10);
        Stepper(page, menu, left, row++, "Display", o => o.Fullscreen ? "Fullscreen" : "Window", (o, _) => o.Fullscreen = !o.Fullscreen);
        // Follows the order of the list, where 0 comes last: up from 144 gives no cap, and a
        // further step up stays there.
        Stepper(page, menu, left, row++, "Frame rate", o => o.FrameRateCap == 0 ? "No cap" : Number(o.FrameRateCap) + " fps", (o, d) => o.FrameRateCap = Step(GameOptions.FrameRateCaps, o.FrameRateCap, d));
        Stepper(page, menu, left, row++, "Vertical sync", o => o.VSync ? "On" : "Off", (o, _) => o.VSync = !o.VSync);
        Stepper(page, menu, left, row++, "Text size", o => Percent(o.TextScale), (o, d) => o.TextScale = Step(GameOptions.TextScales, o.TextScale, d));

        row = 0;
        Stepper(page, menu, right, row++, "Colours", o => o.ColourSafe ? "Red-green safe" : "Standard", (o, _) => o.ColourSafe = !o.ColourSafe);
        Stepper(page, menu, right, row++, "Speed in", o => o.UnitName, (o, _) => o.Units = o.Units == SpeedUnit.Kmh ? SpeedUnit.Mph : SpeedUnit.Kmh);
        // Rounding to twentieths keeps float error from building up over many steps and pulls an
        // odd value onto the grid: 0.97 up is 1.02, which becomes 1.00.
        Stepper(page, menu, right, row++, "Camera distance", o => Percent((int)MathF.Round(o.CameraDistance * 100)), (o, d) => o.CameraDistance = MathF.Round((o.CameraDistance + d * 0.05f) * 20f) / 20f);
        // The setter's clamp can shift the series: down from 46 stops at 45, and up from there
        // gives 49.
        Stepper(page, menu, right, row++, "Field of view", o => Number((int)MathF.Round(o.FieldOfView)) + "°", (o, d) => o.FieldOfView += d * 4f);
        // Wraps round, unlike the list settings. Adding 4 keeps the sum from going negative: Off
        // (0) down is 3, Large. Both 4s must match the number of MinimapSize values, which must
        // run from 0 without gaps.
        Stepper(page, menu, right, row++, "Corner map", o => o.Minimap.ToString(), (o, d) => o.Minimap = (MinimapSize)(((int)o.Minimap + d + 4) % 4));
        Stepper(page, menu, right, row++, "House ads", o => o.HouseAds ? "On" : "Off", (o, _) => o.HouseAds = !o.HouseAds);
        Stepper(page, menu, right, row++, "Traffic", o => o.Traffic is { } t ? Capital(TrafficSettings.Name(t)) : "Each level's", (o, d) => o.Traffic = StepTraffic(o.Traffic, d));
    }

    private static void BuildControls(GameObject page, OptionsMenu menu)
    {
        // Two columns of actions, each row the action, its key and its pad button.
        var actions = GameActions.All;
        // Rounds up, so an odd count puts the extra action on the left: 11 actions give 6 and 5.
        var perColumn = (actions.Length + 1) / 2;
        for (var c = 0; c < 2; c++)
        {
            var x = c == 0 ? -ColumnWidth / 2 - 10 : ColumnWidth / 2 + 10;
            var header = UiKit.Group("Header" + c, page, UiKit.At.Top, new Vector2(x, 0), new Vector2(ColumnWidth, 30));
            UiKit.Text("KeysHeader", header, "Key", UiKit.At.Left, new Vector2(220, 0), new Vector2(160, 30), 18, color: UiKit.Ink.WithAlpha(190));
            UiKit.Text("PadHeader", header, "Gamepad", UiKit.At.Left, new Vector2(390, 0), new Vector2(160, 30), 18, color: UiKit.Ink.WithAlpha(190));
        }

        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // With 6 per column, action 8 falls in column 1 at row 2, which is 32 + 2 * 44 = 120
            // down the page.
            var c = i / perColumn;
            var x = c == 0 ? -ColumnWidth / 2 - 10 : ColumnWidth / 2 + 10;
            var row = UiKit.Group(action + "Row", page, UiKit.At.Top, new Vector2(x, 32 + (i % perColumn) * 44), new Vector2(ColumnWidth, 40));
            var label = UiKit.Text("Label", row, GameActions.Title(action), UiKit.At.Left, Vector2.Zero, new Vector2(210, 40), 22, TextAlign.Left);
            label.Shadow = false;
            var key = UiKit.Button(action + "Key", row, "", UiKit.At.Left, new Vector2(220, 0), new Vector2(160, 38), null, null, StepColor, null, 20);
            // The lambda captures this pass's own action, so each button binds its own row's.
            key.OnPress = () => menu.StartCapture(action, pad: false);
            menu.ShowBinding(key, action, pad: false);
            var pad = UiKit.Button(action + "Pad", row, "", UiKit.At.Left, new Vector2(390, 0), new Vector2(160, 38), null, null, StepColor, null, 20);
            pad.OnPress = () => menu.StartCapture(action, pad: true);
            menu.ShowBinding(pad, action, pad: true);
        }

        // Moves down as actions are added. With 6 per column it is 300, and the 48 high row ends
        // at 348, leaving 52 of the page's 400 for the buttons below.
        var below = 32 + perColumn * 44 + 4;
        // Index 0 and top 0 leave the row's height on the page to the column vector's y. The value
        // is kept on twentieths, as the camera distance is.
        Stepper(page, menu, new Vector2(-ColumnWidth / 2 - 10, below), 0, "Stick dead zone", o => Percent((int)MathF.Round(o.PadDeadZone * 100)), (o, d) => o.PadDeadZone = MathF.Round((o.PadDeadZone + d * 0.05f) * 20f) / 20f, top: 0);
        Stepper(page, menu, new Vector2(ColumnWidth / 2 + 10, below), 0, "Steering", o => Percent((int)MathF.Round(o.PadSteering * 100)), (o, d) => o.PadSteering = MathF.Round((o.PadSteering + d * 0.1f) * 10f) / 10f, top: 0);

        var defaults = UiKit.Button("ControlsDefaults", page, "Defaults", UiKit.At.Bottom, new Vector2(-ColumnWidth / 2 - 10, 0), new Vector2(220, 48), null, null, UiKit.Blue, "restart", 22);
        // Clears the bindings only; the dead zone and steering above keep their values.
        defaults.OnPress = menu.Defaults;
        var setUp = UiKit.Button("SetUpGamepad", page, "Set up gamepad", UiKit.At.Bottom, new Vector2(-60, 0), new Vector2(220, 48), menu, nameof(OptionsMenu.StartPadSetup), UiKit.Blue, null, 20);
        _ = setUp;
        // The menu later overwrites this line with what a binding swapped or how the pad's set-up
        // went.
        menu.ControlsNote = UiKit.Text("ControlsNote", page, "Choose a key or a button, then press the new one", UiKit.At.Bottom, new Vector2(330, 0), new Vector2(500, 48), 20, color: UiKit.Ink.WithAlpha(210));
        menu.ControlsNote.Wrap = true;
    }

    private static void BuildCapture(GameObject canvas, OptionsMenu menu)
    {
        // One panel serves both key or button capture and the pad's set-up; the menu writes the
        // prompt for whichever is running.
        var panel = UiKit.Panel("CapturePanel", canvas, UiKit.At.Center, Vector2.Zero, new Vector2(640, 250), modal: true, color: new Color32(30, 38, 62, 252));
        var card = UiKit.CardOf(panel);
        menu.CapturePrompt = UiKit.Text("CapturePrompt", card, "", UiKit.At.Top, new Vector2(0, 26), new Vector2(580, 110), 28);
        menu.CapturePrompt.Wrap = true;
        var cancel = UiKit.Button("CaptureCancel", card, "Cancel", UiKit.At.Bottom, new Vector2(120, -26), new Vector2(200, 60), menu, nameof(OptionsMenu.CancelCapture), UiKit.Red);
        // While capturing, the menu's Update passes over Esc and B, so that they are left for this
        // button and never get bound.
        cancel.IsCancel = true;
        menu.SkipButton = UiKit.Button("CaptureSkip", card, "Skip", UiKit.At.Bottom, new Vector2(-120, -26), new Vector2(200, 60), menu, nameof(OptionsMenu.SkipPadStep), UiKit.Blue).GameObject;
        // Only the pad's set-up has steps to skip: StartPadSetup shows the button and EndPadSetup
        // hides it again.
        menu.SkipButton.SetActive(false);
        menu.CapturePanel = panel;
        panel.SetActive(false);
    }

    // A row: the option's name, a step down, its value, a step up. A setting of two values flips either way.
    private static void Stepper(GameObject page, OptionsMenu menu, Vector2 column, int index, string title, Func<GameOptions, string> value, Action<GameOptions, int> step, float top = 0f)
    {
        // Object names come from the title without its spaces: "Text size" gives "TextsizeRow",
        // "TextsizeDown" and "TextsizeUp".
        var name = title.Replace(" ", "", StringComparison.Ordinal);
        // Row 3 starts at 3 * 54 = 162; taking 6 off the height leaves the gap between rows.
        var row = UiKit.Group(name + "Row", page, UiKit.At.Top, column + new Vector2(0, top + index * RowHeight), new Vector2(ColumnWidth, RowHeight - 6));
        var label = UiKit.Text("Label", row, title, UiKit.At.Left, Vector2.Zero, new Vector2(230, RowHeight - 6), 22, TextAlign.Left);
        label.Shadow = false;
        var down = UiKit.Button(name + "Down", row, "", UiKit.At.Left, new Vector2(240, 0), new Vector2(52, 46), null, null, StepColor, "arrow-left");
        // The step writes to the copy that Change hands over, so the options in force are replaced
        // whole, not altered in place.
        down.OnPress = () => menu.Change(o => step(o, -1));
        var shown = UiKit.Text("Value", row, "", UiKit.At.Left, new Vector2(300, 0), new Vector2(196, RowHeight - 6), 22);
        shown.Shadow = false;
        menu.Show(shown, value);
        var up = UiKit.Button(name + "Up", row, "", UiKit.At.Left, new Vector2(504, 0), new Vector2(52, 46), null, null, StepColor, "arrow-right");
        up.OnPress = () => menu.Change(o => step(o, +1));
    }

    private static int Step(int[] values, int current, int by)
    {
        // A value not in the list counts as the first entry. The clamp stops at both ends: down
        // from the first stays on the first. The list must not be empty.
        var i = Array.IndexOf(values, current);
        return values[Math.Clamp((i < 0 ? 0 : i) + by, 0, values.Length - 1)];
    }

    // Each level's own traffic, then off, light and normal for every level.
    private static TrafficDensity? StepTraffic(TrafficDensity? current, int by)
    {
        TrafficDensity?[] values = [null, TrafficDensity.None, TrafficDensity.Light, TrafficDensity.Normal];
        // Null is an entry like the others and is found at 0, so up from it gives None and down
        // leaves it as it is.
        var i = Array.IndexOf(values, current);
        return values[Math.Clamp((i < 0 ? 0 : i) + by, 0, values.Length - 1)];
    }

    /// <summary>
    /// An empty word is returned as it is, since it has no first letter to read.
    /// </summary>
    private static string Capital(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];

    private static string Percent(int value) => Number(value) + " %";

    /// <summary>
    /// The invariant culture makes numbers read the same whatever the system's language.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
