/*
 * Checks the program from outside: exit codes, error text, the log in the data folder and the
 * picture it draws. The first three tests start it as a child process with the display variables
 * removed. The demo test calls Program.Run in this process instead, so that it can pass in its own
 * scene, and then reads the screenshot back through Png. Each test works in its own TempDir.
 */
namespace Rickshaw.Desktop.Tests;

public class ProgramTests
{
    /// <summary>
    /// ProgramProcess.Run removes a variable whose value is null, so these tests behave alike on
    /// machines with and without a display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Without_a_display_the_window_refuses_in_one_line_before_touching_raylib()
    {
        using var dir = new TempDir();

        var run = ProgramProcess.Run(["--scene", "MainMenu", "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(DisplayCheck.NoDisplayMessage, run.Error.Trim());
        // Refused before start-up: not even the log was opened.
        Assert.False(File.Exists(dir.File("debug.log")));
    }

    [Fact]
    public void A_headless_run_plays_its_frames_and_exits_0_with_the_log_in_the_data_folder()
    {
        using var dir = new TempDir();

        var run = ProgramProcess.Run(["--headless", "--frames", "120", "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(dir.File("debug.log")));
        Assert.Contains("Ads: house ads ready", File.ReadAllText(dir.File("debug.log")));
    }

    [Fact]
    public void An_unknown_scene_is_named_with_the_known_ones_and_exits_2()
    {
        using var dir = new TempDir();

        var run = ProgramProcess.Run(["--headless", "--scene", "Moon", "--data-dir", dir.Path], NoDisplay);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("rickshaw: unknown scene \"Moon\"; known scenes: ", run.Error);
        Assert.Contains("MainMenu", run.Error);
        // The demo scene is registered only by the test that passes DemoScene.Register, so the
        // program itself must not offer it.
        Assert.DoesNotContain("Demo", run.Error);
    }

    [DisplayFact]
    public void The_demo_scene_draws_a_lit_picture_in_the_window()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shots", "demo.png");

        // In this process: the demo scene is the tests', not the program's.
        var error = new StringWriter();
        var code = Program.Run(["--scene", DemoScene.Name, "--frames", "120", "--screenshot", shot, "--data-dir", dir.Path],
            TextWriter.Null, error, Environment.GetEnvironmentVariable, DemoScene.Register);

        Assert.True(code == 0, error.ToString());
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<int>();
        long luma = 0;
        for (var i = 0; i < png.Rgb.Length; i += 3)
        {
            // Packs the three channels into one int, so that the set counts distinct colours.
            colours.Add(png.Rgb[i] << 16 | png.Rgb[i + 1] << 8 | png.Rgb[i + 2]);
            // Brightness weighted 3:6:1 for red, green and blue: (100, 150, 200) gives 1400 / 10 =
            // 140.
            luma += (png.Rgb[i] * 3 + png.Rgb[i + 1] * 6 + png.Rgb[i + 2]) / 10;
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the frame is flat");
        // The "click to continue" veil or a missing sky would leave the frame dark.
        Assert.True(luma / (png.Width * png.Height) > 90, "the frame is too dark");
        // A point near the top left corner, where the sky should show: blue must be bright and
        // exceed red.
        var (r, g, b) = png.At(100, 100);
        Assert.True(b > r && b > 150, $"no sky above the scene: ({r}, {g}, {b})");
    }
}
