using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>Builds the "LevelSelection" scene: the rickshaw panel over the two turntables, the level panel and the hint shown while a level loads.</summary>
public static class LevelSelectionScene
{
    /// <summary>What each level button says under its number (what sets the level apart).</summary>

    private static readonly Color32 Slate = Color32.Hex(0x37415A);
    private static readonly Color32 LockedLook = Color32.Hex(0x2A2F3B);
    private static readonly Color32 LockedInk = Color32.Hex(0x8C93A3);

    private static readonly (string Name, string Line)[] Rickshaws =
    [
        ("Classic", "Green and yellow, as the city knows it. Easy going."),
        ("Sport", "Black and yellow with chrome. Quicker, grips and stops better."),
    ];

    /// <summary>Builds the scene's objects into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        FrontendKit.AddShowroom(scene, new Vector3(1.2f, 2.1f, 6.3f), new Vector3(1.2f, 1.0f, 0f), 42f);
        var content = Scenes.City.GameContent.Shipped;
        var controller = new GameObject(scene, "LevelSelectionController").AddComponent<LevelSelectionController>();
        controller.Stats = StatBars(content.Rickshaws);
        controller._loading = FrontendKit.AddLoader(scene, "Tip: the countdown starts when you answer the phone. The map in the corner shows the road to the marker.");
        controller.RickShaws = new GameObject[RickshawModel.Count];
        for (var n = 0; n < RickshawModel.Count; n++)
        {
            controller.RickShaws[n] = FrontendKit.AddTurntable(scene, "RickShaw" + n, n, -75f, spinIn: 1.0f); // comes to rest at about -35°
            NameCard(controller.RickShaws[n], Rickshaws[n].Name, Rickshaws[n].Line);
        }

        var canvas = UiKit.Canvas(scene, "SelectionCanvas");
        controller.RickShawSelection = BuildRickshawPanel(canvas, controller);
        controller.LevelSelectionPanel = BuildLevelPanel(canvas, controller, content, Level.AddedLevels.Load(content, PersistentStore.Current.Folder).Files);
        controller.HintArea = BuildHintArea(scene);
    }

    private static GameObject BuildRickshawPanel(GameObject canvas, LevelSelectionController controller)
    {
        var panel = UiKit.Group("RickShawSelection", canvas, UiKit.At.Center, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiElement>()!.Stretch();
        Heading(panel, "Choose your rickshaw", overShowroom: true);

        // Made first, so that the first key press puts the focus on the way forward.
        UiKit.Button("NextButton", panel, "Choose level", UiKit.At.BottomRight, new Vector2(-40, -40), new Vector2(300, 76), controller, nameof(LevelSelectionController.NextButton), UiKit.Green, "arrow-right", 30);

        UiKit.Button("PrevRickShaw", panel, "", UiKit.At.Left, new Vector2(60, 40), new Vector2(88, 88), controller, nameof(LevelSelectionController.PrevRickShaw), Slate, "arrow-left");
        UiKit.Button("NextRickShaw", panel, "", UiKit.At.Left, new Vector2(740, 40), new Vector2(88, 88), controller, nameof(LevelSelectionController.NextRickShaw), Slate, "arrow-right");

        // The stat card; the rickshaw's name is drawn over its top by the shown model's own canvas.
        var card = UiKit.Panel("StatCard", panel, UiKit.At.Right, new Vector2(-40, -10), new Vector2(380, 460));
        var stats = controller.Stats[Math.Clamp(LevelSelectionController.RickShawNumber, 0, RickshawModel.Count - 1)];
        controller.Speed = StatBar(card, "Speed", 0, stats.Speed, UiKit.Saffron);
        controller.Handling = StatBar(card, "Handling", 1, stats.Handling, UiKit.Green);
        controller.breaks = StatBar(card, "Brakes", 2, stats.Brakes, UiKit.Red);

        var menu = UiKit.Button("MenuButton", panel, "Menu", UiKit.At.BottomLeft, new Vector2(40, -40), new Vector2(220, 68), controller, nameof(LevelSelectionController._BackToMenu), Slate, "home");
        menu.IsCancel = true;
        UiKit.Text("SpinHint", panel, "Drag the rickshaw to spin it", UiKit.At.BottomLeft, new Vector2(300, -58), new Vector2(420, 30), 21, TextAlign.Left, UiKit.Ink.WithAlpha(200));
        return panel;
    }

    // A full bar is a top speed of 40 m/s, a grip of 5 and a brake force of 13 kN: the bars compare
    // the rickshaws in proportion to what the physics is given, with room left above the faster one.
    private const float FullSpeed = 40f;
    private const float FullGrip = 5f;
    private const float FullBrakeForce = 13000f;

    /// <summary>The selection screen's speed, handling and brakes bars of each rickshaw, from its tuning.</summary>
    internal static (float Speed, float Handling, float Brakes)[] StatBars(IReadOnlyList<VehicleTuning> tunings)
    {
        var bars = new (float, float, float)[tunings.Count];
        for (var i = 0; i < bars.Length; i++)
        {
            var t = tunings[i];
            bars[i] = (Math.Clamp(t.TopSpeed / FullSpeed, 0f, 1f), Math.Clamp(t.Grip / FullGrip, 0f, 1f), Math.Clamp(t.BrakeForce / FullBrakeForce, 0f, 1f));
        }

        return bars;
    }

    // The scene sets the bars up for the rickshaw that is shown when the screen opens.
    private static GameObject StatBar(GameObject card, string label, int row, float value, Color32 color)
    {
        var y = 210 + row * 74;
        var caption = UiKit.Text(label + "Label", card, label, UiKit.At.TopLeft, new Vector2(28, y - 34), new Vector2(320, 30), 24, TextAlign.Left);
        caption.Shadow = false;
        var fill = UiKit.Bar(label, card, UiKit.At.TopLeft, new Vector2(28, y), new Vector2(324, 22), color, value);
        return fill.Transform.Parent!.GameObject;
    }

    private static void NameCard(GameObject turntable, string name, string line)
    {
        // On a canvas under the model, so it shows and hides with it; drawn over the stat card.
        var canvas = UiKit.Canvas("NameCanvas", 1, turntable);
        var group = UiKit.Group("Name", canvas, UiKit.At.Right, new Vector2(-40, -170), new Vector2(380, 120));
        UiKit.Text("Title", group, name, UiKit.At.TopLeft, new Vector2(28, 14), new Vector2(330, 52), 44, TextAlign.Left, UiKit.Saffron);
        var text = UiKit.Text("Line", group, line, UiKit.At.TopLeft, new Vector2(28, 66), new Vector2(330, 60), 19, TextAlign.Left, UiKit.Ink.WithAlpha(220));
        text.Shadow = false;
    }

    private static GameObject BuildLevelPanel(GameObject canvas, LevelSelectionController controller, Scenes.City.GameContent content, List<Level.AddedLevelFile> added)
    {
        var panel = UiKit.Group("LevelSelectionPanel", canvas, UiKit.At.Center, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UiElement>()!.Stretch();
        var shade = new GameObject("Shade", panel).AddComponent<UiImage>();
        shade.Stretch();
        shade.Color = new Color32(10, 12, 24, 120); // lets the showroom through, keeps the grid readable
        Heading(panel, "Choose a level", overShowroom: false);

        var grid = UiKit.Panel("LevelGrid", panel, UiKit.At.Center, new Vector2(0, 10), new Vector2(1080, 360));
        controller.levelButtons = new GameObject[LevelSelectionController.LastLevel + 1];
        for (var i = 0; i <= LevelSelectionController.LastLevel; i++)
        {
            controller.levelButtons[i] = LevelButton(grid, controller, i, content.Levels.Levels[i].Label);
        }

        AddedButtons(panel, controller, added);

        var back = UiKit.Button("BackButton", panel, "Rickshaw", UiKit.At.BottomLeft, new Vector2(40, -40), new Vector2(240, 68), controller, nameof(LevelSelectionController.back_to_RickShawSelection), Slate, "arrow-left");
        back.IsCancel = true;
        UiKit.Button("MenuButton", panel, "Menu", UiKit.At.BottomRight, new Vector2(-40, -40), new Vector2(220, 68), controller, nameof(LevelSelectionController._BackToMenu), Slate, "home");
        panel.SetActive(false);
        return panel;
    }

    // Built locked, as the screen expects: not pressable, child 0 (the locked look) shown, child 1 hidden.
    private static GameObject LevelButton(GameObject grid, LevelSelectionController controller, int index, string label)
    {
        var column = index % 5;
        var row = index / 5;
        var offset = new Vector2(-416 + column * 208, -82 + row * 164);
        var button = UiKit.Button("Level" + (index + 1).ToString(CultureInfo.InvariantCulture), grid, "", UiKit.At.Center, offset, new Vector2(184, 140), null, null, Slate);
        button.Pressable = false;
        button.Roundness = 0.2f;
        button.OnPress = () => controller._LevelSelection(index);

        var number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var locked = new GameObject("Locked", button.GameObject).AddComponent<UiImage>();
        locked.Stretch(5);
        locked.Color = LockedLook;
        locked.Roundness = 0.2f;
        UiKit.Image("Lock", locked.GameObject, UiKit.At.Center, new Vector2(0, -14), new Vector2(52, 52), LockedInk, "lock");
        var lockedText = UiKit.Text("Number", locked.GameObject, "Level " + number, UiKit.At.Bottom, new Vector2(0, -10), new Vector2(170, 30), 20, color: LockedInk);
        lockedText.Shadow = false;

        var unlocked = new GameObject("Unlocked", button.GameObject).AddComponent<UiImage>();
        unlocked.Stretch(5);
        unlocked.Color = index % 2 == 0 ? UiKit.Green : Color32.Hex(0x24744A);
        unlocked.Roundness = 0.2f;
        // The number between the best time's line at the top and the name at the bottom, clear of both.
        UiKit.Text("Number", unlocked.GameObject, number, UiKit.At.Center, new Vector2(0, -4), new Vector2(170, 62), 54, color: UiKit.Ink);
        UiKit.Text("Name", unlocked.GameObject, label, UiKit.At.Bottom, new Vector2(0, -10), new Vector2(176, 30), 20, color: Color32.Hex(0xFFE9B0));
        // Filled in by the screen with the level's best time; empty until the level has one.
        var best = UiKit.Text(LevelSelectionController.BestTimeName, unlocked.GameObject, "", UiKit.At.Top, new Vector2(0, 6), new Vector2(176, 24), 17, color: UiKit.Ink);
        best.Shadow = false;
        unlocked.GameObject.SetActive(false);
        return button.GameObject;
    }

    // The levels a player added, after the game's own, each marked as added: open to play at once, or
    // greyed with the first reason it cannot be played (the log has every fault).
    private static void AddedButtons(GameObject panel, LevelSelectionController controller, List<Level.AddedLevelFile> files)
    {
        var n = 0;
        foreach (var file in files)
        {
            var count = Math.Max(1, file.Titles.Count);
            for (var k = 0; k < count; k++)
            {
                var column = n % 4;
                var row = n / 4;
                n++;
                var title = k < file.Titles.Count ? file.Titles[k] : file.File;
                var offset = new Vector2(-390 + column * 260, 222 + row * 70);
                var name = "Added" + n.ToString(CultureInfo.InvariantCulture);
                var index = file.First + k;
                var button = UiKit.Button(name, panel, "", UiKit.At.Center, offset, new Vector2(248, 62), null, null, file.Playable ? Color32.Hex(0x2E6FA8) : LockedLook);
                button.Roundness = 0.3f;
                button.Pressable = file.Playable;
                if (file.Playable)
                {
                    button.OnPress = () => controller._LevelSelection(index);
                }

                UiKit.Text("Tag", button.GameObject, "added", UiKit.At.TopLeft, new Vector2(12, 4), new Vector2(100, 20), 15, TextAlign.Left, Color32.Hex(0xFFE9B0)).Shadow = false;
                UiKit.Text("Title", button.GameObject, title, UiKit.At.Center, new Vector2(0, file.Playable ? 2 : -4), new Vector2(236, 26), file.Playable ? 20 : 18, color: file.Playable ? UiKit.Ink : LockedInk);
                if (!file.Playable)
                {
                    // The button already names the level; the reason drops the file's name.
                    var reason = file.Faults[0];
                    reason = reason.StartsWith(file.File + ": ", StringComparison.Ordinal) ? reason[(file.File.Length + 2)..] : reason;
                    UiKit.Text("Reason", button.GameObject, reason.Length > 44 ? reason[..41] + "..." : reason, UiKit.At.Bottom, new Vector2(0, -3), new Vector2(240, 16), 12, color: Color32.Hex(0xF2B8A0)).Shadow = false;
                }
            }
        }
    }

    // Below the banner strip at the top, centred over the showroom on the left or over the whole width.
    private static void Heading(GameObject panel, string text, bool overShowroom)
    {
        var t = overShowroom
            ? UiKit.Text("Heading", panel, text, UiKit.At.TopLeft, new Vector2(40, 80), new Vector2(780, 70), 50, color: UiKit.Saffron)
            : UiKit.Text("Heading", panel, text, UiKit.At.Top, new Vector2(0, 80), new Vector2(1000, 70), 50, color: UiKit.Saffron);
        t.Shadow = true;
    }

    // Shown while the chosen level loads: over the loading screen, the controls a first-time driver needs.
    private static GameObject BuildHintArea(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "HintArea", FrontendKit.LoadingSortOrder + 1);
        var card = UiKit.Panel("HintCard", canvas, UiKit.At.Bottom, new Vector2(0, -40), new Vector2(980, 150), color: new Color32(34, 42, 66, 235));
        card.GetComponent<UiImage>()!.RaycastTarget = false;
        UiKit.Text("Heading", card, "Answer the ringing phone to start", UiKit.At.Top, new Vector2(0, 16), new Vector2(940, 44), 32, color: UiKit.Saffron);
        var keys = UiKit.Text("Keys", card, "Drive: W A S D or arrows  ·  Handbrake: Space  ·  Pause: Esc  ·  Gamepad: triggers, stick, X", UiKit.At.Top, new Vector2(0, 72), new Vector2(940, 60), 22);
        keys.Shadow = false;
        canvas.SetActive(false);
        return canvas;
    }
}
