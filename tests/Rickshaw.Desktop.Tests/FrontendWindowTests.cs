/*
 * Plays the front end once in a real window and judges it by the colours in the pictures taken on
 * the way. Plan queues every step on the WindowScript before GameHost.Run starts, and the script's
 * pictures reach the test through the shared shots dictionary, which is read only after the run
 * has ended. The checks count matching pixels, or average them, inside fixed rectangles, so they
 * depend on the window's size and on where each panel is laid out. Moving a button or changing a
 * colour means adjusting the numbers here.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>The front end in the real window: the menu, its settings panel, the loading screen and the selection screen, each photographed and checked.</summary>
public sealed class FrontendWindowTests
{
    /// <summary>Where the pictures are kept after the run, for a person to look at.</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screens");

    [DisplayFact]
    public void The_menu_settings_loading_and_selection_screens_show_their_panels()
    {
        using var dir = new TempDir();
        var options = new LaunchOptions { Scene = GameScenes.MainMenu, Frames = 3000, Screenshot = Path.Combine(dir.Path, "frame.png"), DataDir = dir.Path };
        var host = new GameHost(options, GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        var shots = new Dictionary<string, Png>();
        try
        {
            using var shell = new WindowScript(options, ShotFolder, "frontend-", shots);
            Plan(shell);
            host.Run(shell);
        }
        finally
        {
            // Runs even when the script throws, and before dir is disposed, so the log in that
            // folder is no longer open by then.
            Debug.Close();
        }

        // Sorted by ordinal to make the comparison independent of the order in which pictures were
        // taken; a missing or an extra picture fails here, before any lookup by name.
        Assert.Equal(["loading", "menu", "selection", "settings"], shots.Keys.Order(StringComparer.Ordinal));

        var menu = shots["menu"];
        AssertGreen(menu, 490, 598, 520, 612, "the play button");
        // The title's letters cover only part of this 480 by 90 area, so a small count of 800 out
        // of 43200 is enough.
        Assert.True(Count(menu, 400, 95, 880, 185, IsSaffron) > 800, "the title is not drawn");
        AssertGreen(menu, 30, 300, 1250, 580, "the rickshaw's green body", minimum: 400);

        var settings = shots["settings"];
        AssertGreen(settings, 750, 294, 790, 304, "the music switch's ON image");
        AssertGreen(settings, 750, 388, 790, 398, "the sound switch's ON image");
        Assert.True(Count(settings, 524, 482, 580, 540, IsSaffron) > 1000, "the back button is not drawn");
        // Compares the play button's own rectangle in both pictures: a green mean of 150 in the
        // menu must fall below 120 behind the panel.
        Assert.True(Mean(settings, 490, 598, 520, 612).G < Mean(menu, 490, 598, 520, 612).G * 0.8, "the menu behind the panel is not dimmed");

        var loading = shots["loading"];
        Assert.True(Luma(Mean(loading, 100, 120, 1180, 340)) < 60, "the loading screen does not cover the menu");
        // Looks only at the left end of the bar, 55 by 20 or 1100 pixels, so a bar that has barely
        // begun already passes.
        Assert.True(Count(loading, 345, 390, 400, 410, IsSaffron) > 900, "the progress bar has not started");
        Assert.True(Count(loading, 480, 180, 800, 240, IsSaffron) > 500, "the loading title is not drawn");

        var selection = shots["selection"];
        AssertGreen(selection, 948, 620, 962, 664, "the choose-level button");
        Assert.True(Count(selection, 905, 336, 1000, 347, IsSaffron) > 850, "the speed bar is not filled");
        AssertGreen(selection, 150, 220, 800, 560, "the rickshaw on the turntable", minimum: 400);
    }

    /// <summary>
    /// The limits are absolute, so a saffron pixel darkened by an overlay soon stops counting.
    /// </summary>
    private static bool IsSaffron((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 130 and < 200 && c.B < 90;

    /// <summary>
    /// Green is judged against the other two channels, not by brightness, so shaded parts of a lit
    /// model still count: (60, 120, 100) passes, (100, 120, 60) does not.
    /// </summary>
    private static bool IsGreen((byte R, byte G, byte B) c) => c.G > c.R + 25 && c.G > c.B + 10;

    private static void AssertGreen(Png png, int x0, int y0, int x1, int y1, string what, int minimum = -1)
    {
        var count = Count(png, x0, y0, x1, y1, IsGreen);
        // A negative minimum asks for nine tenths of the rectangle: the play button's 30 by 14
        // area has 420 pixels and needs 378. Shapes that do not fill their rectangle pass their
        // own minimum.
        var need = minimum >= 0 ? minimum : (x1 - x0) * (y1 - y0) * 9 / 10;
        Assert.True(count >= need, $"{what}: {count} green pixels, expected at least {need}");
    }

    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        // The right and bottom edges are excluded, which makes the area exactly (x1 - x0) * (y1 -
        // y0), the figure AssertGreen and Mean rely on.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(png.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static (double R, double G, double B) Mean(Png png, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = png.At(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        }

        var n = (double)(x1 - x0) * (y1 - y0);
        return (r / n, g / n, b / n);
    }

    private static double Luma((double R, double G, double B) c) => 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;

    // The script, as a player goes: the menu, its settings, the way to the selection screen.
    private static void Plan(WindowScript script)
    {
        bool After(double seconds) => script.After(seconds);
        script.Step(() => After(1.6), "menu");
        script.Step(() => true, press: "SettingsButton");
        script.Step(() => After(0.6), "settings");
        script.Step(() => true, press: "BackButton");
        script.Step(() => After(0.5), press: "PlayButton");
        script.Step(() => After(1.2), "loading");
        // Takes no picture: it holds the script until the level selection scene is active, so the
        // next picture cannot be of the loading screen.
        script.Step(() => SceneManager.ActiveScene.Name == GameScenes.LevelSelection);
        script.Step(() => After(1.6), "selection");
        script.Step(() => true);
    }
}
