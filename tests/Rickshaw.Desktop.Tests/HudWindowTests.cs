using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>The driving view in the real window: the ringing phone, the corner map with its route, the pause panel's map, the passenger's word after a bump, the win panel with its ride and best time and the end card of the last level, each photographed and checked.</summary>
public sealed class HudWindowTests
{
    [DisplayFact]
    public void The_phone_the_corner_map_with_its_route_the_pause_map_and_the_win_panel_are_drawn()
    {
        using var dir = new TempDir();
        var options = new LaunchOptions
        {
            Scene = GameScenes.Gameplay, Level = 0, NoAds = true, Frames = 4000,
            Screenshot = Path.Combine(dir.Path, "frame.png"), DataDir = dir.Path,
        };
        var host = new GameHost(options, GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        var shots = new Dictionary<string, Png>();
        try
        {
            using var shell = new WindowScript(options, FrontendWindowTests.ShotFolder, "hud-", shots);
            Plan(shell);
            host.Run(shell);
        }
        finally
        {
            Debug.Close();
        }

        Assert.Equal(["map", "pause", "phone", "remark", "win"], shots.Keys.Order(StringComparer.Ordinal));

        // The phone at the right: a green answer and a red decline button, the hint in light ink above them.
        var phone = shots["phone"];
        // The boxes hold each whole button, white handset included, with room for the ringing buzz (±5 px).
        Assert.True(Count(phone, 1020, 478, 1098, 554, c => c.G > c.R + 40) > 1500, "the answer button is not green");
        Assert.True(Count(phone, 1130, 478, 1208, 554, c => c.R > c.G + 60) > 1500, "the decline button is not red");
        Assert.True(Count(phone, 1000, 444, 1236, 472, c => c.R > 170 && c.G > 170 && c.B > 160) > 80, "the hint is not readable above the buttons");

        // The corner map: land, roads and the blue route to Ravi.
        var map = shots["map"];
        Assert.True(Count(map, 26, 436, 242, 652, IsRoute) > 150, "no route on the corner map");
        Assert.True(Count(map, 26, 436, 242, 652, c => c.R > 240 && c.G > 240 && c.B > 230) > 2000, "no roads on the corner map");

        // The pause panel's whole-city map, with the river round it and the route on it.
        var pause = shots["pause"];
        Assert.True(Count(pause, 150, 110, 640, 610, IsRoute) > 60, "no route on the pause map");
        Assert.True(Count(pause, 150, 110, 640, 610, c => c.B > c.R + 60 && c.B > 120) > 5000, "no river on the pause map");

        // The pause panel's right column: the keys' light text stays inside the card, below the buttons
        // (light: the game's font draws thin strokes, antialiased, on the dark card).
        Assert.True(Count(pause, 680, 380, 1140, 560, c => c.R > 170 && c.G > 170 && c.B > 160) > 300, "no key list on the pause panel");
        Assert.True(Count(pause, 660, 560, 1140, 620, c => c.R > 170 && c.G > 170 && c.B > 160) < 40, "the key list runs out of the card");

        // The bump: Ravi's word in saffron on a dark strip above the instruction.
        var remark = shots["remark"];
        Assert.True(Count(remark, 420, 506, 860, 548, IsSaffron) > 150, "no remark after the bump");

        // The win panel: its first time on this level is a new best, its line in saffron under the time left.
        var win = shots["win"];
        Assert.True(Count(win, 360, 360, 920, 396, c => c.R > 200 && c.G > 200 && c.B > 200) > 300, "no time left on the win panel");
        Assert.True(Count(win, 360, 398, 920, 432, c => c.R > 200 && c.G is > 120 and < 200 && c.B < 90) > 250, "no best time on the win panel");

        // Above the time, Ravi's ride with one bump: four saffron stars and a hollow one, light at
        // its edge and dark in its middle, so that the count reads without the colour; the tip beside them.
        Assert.True(Count(win, 462, 276, 602, 306, IsSaffron) > 700, "no four filled stars for the ride");
        Assert.True(Count(win, 606, 276, 638, 306, IsSaffron) < 20, "the fifth star is filled");
        Assert.True(Count(win, 606, 276, 638, 306, c => c.R > 170 && c.G > 170 && c.B > 160) > 40, "no hollow fifth star");
        Assert.True(Count(win, 616, 286, 628, 296, c => c.R < 80 && c.G < 80 && c.B < 90) > 40, "the fifth star is not hollow");
        Assert.True(Count(win, 650, 276, 830, 306, c => c.R > 200 && c.G > 200 && c.B > 200) > 150, "no tip beside the stars");
    }

    [DisplayFact]
    public void The_last_level_ends_on_a_card_of_every_level_s_best_time()
    {
        using var dir = new TempDir();

        // Nine levels played before, each with its best time; the last is completed now.
        File.WriteAllText(Path.Combine(dir.Path, "records.json"),
            "{" + string.Join(",", Enumerable.Range(1, 9).Select(n => $"\"Level{n}\": {60000 + (n * 7300)}")) + "}");
        var options = new LaunchOptions
        {
            Scene = GameScenes.Gameplay, Level = 9, NoAds = true, Frames = 4000,
            Screenshot = Path.Combine(dir.Path, "frame.png"), DataDir = dir.Path,
        };
        var host = new GameHost(options, GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        var shots = new Dictionary<string, Png>();
        try
        {
            using var shell = new WindowScript(options, FrontendWindowTests.ShotFolder, "hud-", shots);
            PlanLastLevel(shell);
            host.Run(shell);
        }
        finally
        {
            Debug.Close();
        }

        // Its title in saffron at the top, this run's time under it, ten rows of names in light ink with their times in
        // saffron beside them, the sum under them and the two buttons at the foot.
        var end = shots["end"];
        Assert.True(Count(end, 400, 98, 880, 150, IsSaffron) > 1500, "no title on the end card");
        Assert.True(Count(end, 340, 218, 780, 490, c => c.R > 170 && c.G > 170 && c.B > 160) > 350, "no level names on the end card");
        Assert.True(Count(end, 800, 218, 940, 490, IsSaffron) > 110, "no best times on the end card");
        Assert.True(Count(end, 470, 620, 810, 680, c => c.B > c.R + 40 || c.G > c.R + 40) > 8000, "no buttons on the end card");
        Assert.True(Count(end, 380, 238, 900, 262, c => c.R > 170 && c.G > 170 && c.B > 160) > 300, "no time of this run on the end card");
    }

    // The driving view's panels at 1280×720: corner map, speedometer, instruction, fuel gauge, clock, objective, pause.
    private static readonly UiRect[] DrivingPanels =
    [
        new(24, 434, 220, 220), new(1086, 632, 170, 64), new(260, 566, 760, 70), new(956, 492, 300, 64),
        new(545, 18, 190, 64), new(24, 18, 420, 120), new(1196, 18, 64, 64),
    ];

    // An arrow at the screen's edge (56 px in) pointing out, with its label on the inward side; the
    // label's plate at the text sizes of 100 % and 150 % (it grows with the text, the arrow does not).
    [Theory]
    [InlineData(100f, 664f, 0f, 1f, 1f)]
    [InlineData(640f, 664f, 0f, 1f, 1f)]
    [InlineData(1180f, 664f, 0.3f, 1f, 1f)]
    [InlineData(56f, 560f, -1f, 0.2f, 1f)]
    [InlineData(1224f, 600f, 1f, 0.4f, 1f)]
    [InlineData(100f, 664f, 0f, 1f, 1.5f)]
    [InlineData(640f, 664f, 0f, 1f, 1.5f)]
    [InlineData(1180f, 664f, 0.3f, 1f, 1.5f)]
    [InlineData(56f, 560f, -1f, 0.2f, 1.5f)]
    [InlineData(1224f, 600f, 1f, 0.4f, 1.5f)]
    [InlineData(56f, 300f, -1f, 0f, 1.5f)]
    public void An_edge_arrow_and_its_label_keep_off_the_corner_map_the_speedometer_and_every_panel(float x, float y, float dx, float dy, float text)
    {
        var point = new Vector2(x, y);
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        var plate = new Vector2(230f, 34f) * text;
        var clear = (MathF.Abs(dir.X) * ((plate.X / 2) + 8f)) + (MathF.Abs(dir.Y) * plate.Y * 0.53f);
        var label = point - (dir * (27f + clear));
        const float Reach = 36f;
        var safe = NavigationMarker.SafeArea(1280, 720);

        var moved = MarkerOverlay.FitEdgeGroup(point, Reach, label, plate, safe, DrivingPanels);

        var at = label + moved;
        var plateRect = new UiRect(at.X - (plate.X / 2), at.Y - (plate.Y / 2), plate.X, plate.Y);
        var arrow = point + moved;
        var arrowRect = new UiRect(arrow.X - Reach, arrow.Y - Reach, 2 * Reach, 2 * Reach);
        foreach (var panel in DrivingPanels)
        {
            Assert.False(Overlaps(plateRect, panel), $"the label at {plateRect} covers the panel at {panel}");
            Assert.False(Overlaps(arrowRect, panel), $"the arrow at {arrowRect} covers the panel at {panel}");
        }

        Assert.True(plateRect.X >= safe.X - 0.01f && plateRect.Y >= safe.Y - 0.01f && plateRect.X + plateRect.Width <= safe.X + safe.Width + 0.01f
            && plateRect.Y + plateRect.Height <= safe.Y + safe.Height + 0.01f, $"the label at {plateRect} leaves the safe area");
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool IsSaffron((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 120 and < 200 && c.B < 90;

    private static bool IsRoute((byte R, byte G, byte B) c) => c.B > 200 && c.R < 90 && c.G is > 90 and < 160;

    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(png.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    // The script: it photographs the ringing phone, answers it, waits for the driving view with its
    // target, photographs it, then pauses and photographs the panel, and delivers the fare for the win.
    private static void Plan(WindowScript script)
    {
        var finished = false;
        bool After(double seconds) => script.After(seconds);
        bool Finish()
        {
            if (!finished && After(0.5))
            {
                finished = true;
                GameManager.Instance!.LevelCompleted();
            }

            return finished;
        }

        static bool Driving() => GameManager.Instance is { } gm && gm.RccCanvas.ActiveInHierarchy && NavigationMarker.All.Count > 0
            && gm.SubObjectivetext.Text.EndsWith('.');
        // Ringing for a while (a loaded machine may take longer than that to set the level up).
        script.Step(() => SceneManager.ActiveScene.Name == GameScenes.Gameplay && SceneManager.ActiveScene.Find("AnswerButton")?.ActiveInHierarchy == true);
        script.Step(() => After(1.0), "phone");
        script.Step(() => true, press: "AnswerButton");
        script.Step(Driving);
        script.Step(() => After(1.0), "map");
        script.Step(() => true, press: "PauseButton");
        script.Step(() => After(0.8), "pause");
        script.Step(() => true, press: "ResumeButton");

        // Ravi aboard for a ride with one bump (four stars of five), then the fare delivered at once:
        // the win panel comes after its short delay.
        script.Step(() => true, act: () => GameManager.Instance!.StopPassenger1());
        script.Step(() => GameManager.Instance!.Ride!.Riding, act: () => GameManager.Instance!.Ride!.Bump(5f));
        script.Step(() => After(0.4), "remark");
        script.Step(Finish);
        script.Step(() => GameManager.Instance!.WinPanel.ActiveInHierarchy);
        script.Step(() => After(0.8), "win");
        script.Step(() => true);
    }

    // The last fare delivered at once: the game ends on its own card.
    private static void PlanLastLevel(WindowScript script)
    {
        var finished = false;
        script.Step(() => SceneManager.ActiveScene.Name == GameScenes.Gameplay && SceneManager.ActiveScene.Find("AnswerButton")?.ActiveInHierarchy == true);
        script.Step(() => script.After(1.0));
        script.Step(() => true, press: "AnswerButton");
        script.Step(() => GameManager.Instance is { } gm && gm.RccCanvas.ActiveInHierarchy && gm.SubObjectivetext.Text.EndsWith('.'));
        script.Step(() =>
        {
            if (!finished && script.After(0.5))
            {
                finished = true;
                GameManager.Instance!.LevelCompleted();
            }

            return finished;
        });
        script.Step(() => GameManager.Instance!.WinPanel.ActiveInHierarchy);
        script.Step(() => script.After(0.8), "end");
        script.Step(() => true);
    }
}
