/*
 * Checks how GameHost chooses its start scene, counts frames, ends a run and prepares the data
 * folder, without opening a window. The run tests build their host through Prepared and drive it
 * with HeadlessShell or with RecordingShell, which decides frame by frame whether the game
 * advances and notes the flags the host hands back. Results are then read from the host, the shell
 * and static state such as Time, Debug and AdService, which belongs to the process and not to one
 * host.
 */
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public class GameHostTests
{
    [Theory]
    [InlineData(null, new[] { "Demo", "MainMenu" }, "MainMenu")]
    [InlineData("Gameplay", new[] { "Demo", "Gameplay", "MainMenu" }, "Gameplay")]
    public void The_start_scene_is_the_one_asked_for_else_the_main_menu(string? wanted, string[] registered, string expected)
    {
        var (scene, problem) = GameHost.ChooseStartScene(wanted, registered);

        Assert.Null(problem);
        Assert.Equal(expected, scene);
    }

    /// <summary>
    /// The scene is null exactly when a problem is returned. With no wanted scene only MainMenu
    /// will do, so the last row fails although two other scenes are registered.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", new[] { "Demo", "MainMenu" }, "unknown scene \"Nowhere\"; known scenes: Demo, MainMenu.")]
    [InlineData("Nowhere", new string[0], "unknown scene \"Nowhere\"; known scenes: none.")]
    [InlineData(null, new[] { "Demo", "Gameplay" }, "no start scene: MainMenu is not registered.")]
    public void No_start_scene_is_explained(string? wanted, string[] registered, string expected)
    {
        var (scene, problem) = GameHost.ChooseStartScene(wanted, registered);

        Assert.Null(scene);
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void Headless_runs_exactly_the_frames_asked_for_at_a_sixtieth_of_a_second()
    {
        using var dir = new TempDir();
        var host = Prepared(new LaunchOptions { Headless = true, Scene = DemoScene.Name, Frames = 90, DataDir = dir.Path });

        Assert.Equal(0, host.Run(new HeadlessShell()));

        Assert.Equal(90, host.FramesRun);
        Assert.Equal(90, Time.FrameCount);
        // 90 frames of 1/60 second make 1.5 seconds; three decimals leave room for rounding in the
        // sum.
        Assert.Equal(1.5, Time.UnscaledNow, 3);
        Assert.Equal(DemoScene.Name, host.Engine!.ActiveScene.Name);
    }

    [Fact]
    public void A_quit_request_ends_the_run_after_that_frame()
    {
        using var dir = new TempDir();
        // Must come before Prepared, which asserts that the host accepts this scene name.
        SceneManager.Register("Test.QuitsAtFrame5", s => new GameObject(s, "Quitter").AddComponent<QuitsAtFrame5>());
        var host = Prepared(new LaunchOptions { Headless = true, Scene = "Test.QuitsAtFrame5", DataDir = dir.Path });
        var shell = new RecordingShell();

        host.Run(shell);

        Assert.Equal(5, host.FramesRun);
        // No frame limit is set, so the quit request alone ends the run; the host still presents
        // the fifth frame and marks it as the last.
        Assert.Equal([false, false, false, false, true], shell.LastFlags);
    }

    [Fact]
    public void While_the_shell_holds_the_game_nothing_advances_but_frames_are_still_shown()
    {
        using var dir = new TempDir();
        var host = Prepared(new LaunchOptions { Scene = DemoScene.Name, Frames = 10, DataDir = dir.Path });
        var shell = new RecordingShell { AdvanceFrom = 4, AdvanceUntil = 8 };

        host.Run(shell);

        Assert.Equal(10, shell.Presented);
        // The frame limit counts presented frames, held ones included: of the ten shown, only
        // those with index 4 to 7 advance the game clock.
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal([false, false, false, false, true, true, true, true, false, false], shell.AdvancedFlags);
    }

    [Fact]
    public void Preparing_opens_the_log_in_the_data_folder_and_applies_no_ads()
    {
        using var dir = new TempDir();
        var host = Prepared(new LaunchOptions { Headless = true, Scene = DemoScene.Name, DataDir = dir.Path, NoAds = true });

        Assert.Equal(Path.GetFullPath(dir.Path), host.DataFolderPath);
        Assert.Equal(dir.File(Debug.FileName), Debug.FilePath);
        Assert.False(AdService.Enabled);
        Assert.Equal(LinkSettings.Defaults["Privacy"], Application.Links["Privacy"]);
        Debug.Close();
    }

    private static GameHost Prepared(LaunchOptions options)
    {
        Debug.WriteToStandardError = false;
        var host = new GameHost(options, DemoScene.Register);
        Assert.True(host.Prepare(TextWriter.Null));
        Debug.WriteToStandardError = false; // a new run switches it back on
        return host;
    }

    private sealed class QuitsAtFrame5 : Behaviour
    {
        protected override void Update()
        {
            // The count is already 1 in the first Update, so this matches in the fifth frame and
            // FramesRun ends at 5.
            if (Time.FrameCount == 5)
            {
                Application.Quit();
            }
        }
    }

    // Holds the game outside [AdvanceFrom, AdvanceUntil) as an unfocused window does, and records what it was told.
    private sealed class RecordingShell : IHostShell
    {
        public int AdvanceFrom { get; init; }

        public int AdvanceUntil { get; init; } = int.MaxValue;

        public int Presented { get; private set; }

        public List<bool> AdvancedFlags { get; } = new();

        public List<bool> LastFlags { get; } = new();

        public IInputBackend Devices { get; } = new NullInputBackend();

        public IAudioBackend Audio { get; } = new SilentAudioBackend();

        public bool BuildScenesOnWorker => false;

        public bool NextFrame(Engine engine, out float realDelta, out bool advance)
        {
            realDelta = 1f / 60f;
            // Presented goes up only in Present, after this call, so here it is the zero-based
            // index of the coming frame.
            advance = Presented >= AdvanceFrom && Presented < AdvanceUntil;
            // The shell itself never ends the run; that is left to the frame limit or a quit
            // request.
            return true;
        }

        public void Present(Engine engine, bool advanced, bool last)
        {
            Presented++;
            AdvancedFlags.Add(advanced);
            LastFlags.Add(last);
        }

        public void Dispose()
        {
        }
    }
}
