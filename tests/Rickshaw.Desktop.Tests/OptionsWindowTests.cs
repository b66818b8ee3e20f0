/*
 * Drives the game in the real window and checks its text layout, wording, palette and remembered
 * window size. A test queues screens on a ScriptedRun, calls Play, and only then reads what the
 * run gathered: Shots and Overflows per screen and scale, and Texts by object name. Play hands the
 * host a Shell that wraps the real WindowShell; its NextFrame steps through the queue and sets a
 * shot name, and its Present takes that photograph once the frame is drawn. The two halves talk
 * only through that name, so a frame without one is just shown. The window size test needs no
 * script and uses a plain WindowShell for a few frames.
 */
using Rickshaw.Game.Level;
using Rickshaw.Game.Options;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>
/// Every screen in the real window at 100 % and 150 % text: no text runs out of its box at 150 %
/// that did not at 100 %; and the level played with the pad in hand and the red-green safe palette,
/// photographed: the hints name the pad's buttons and the phone's buttons keep apart by brightness.
/// </summary>
public sealed class OptionsWindowTests
{
    [DisplayFact]
    public void The_menus_and_the_options_screen_fit_at_150_percent_text()
    {
        // Each screen is reached from the one before it, so the order of these calls is the route
        // through the menus and can't be shuffled. Screens that only lead back to one already
        // checked, such as options-back, are photographed but left out of AssertFits.
        using var dir = new TempDir();
        var run = new ScriptedRun(dir, GameScenes.MainMenu, pad: false);
        run.Screen("menu", () => Scene(GameScenes.MainMenu), press: null);
        run.Screen("options", () => true, press: "OptionsButton");
        run.Screen("options-controls", () => true, press: "ControlsTab");
        run.Screen("options-back", () => true, press: "OptionsBack");
        run.Screen("settings", () => Shown("SettingPanel"), press: "SettingsButton");
        run.Screen("settings-back", () => !Shown("SettingPanel"), press: "BackButton");
        run.Screen("exit", () => Shown("ExitPanel"), press: "ExitButton");
        run.Screen("exit-no", () => !Shown("ExitPanel"), press: "NoButton");
        run.Screen("level-selection", () => Scene(GameScenes.LevelSelection) && !Loading(), press: "PlayButton");
        run.Screen("levels", () => true, press: "NextButton");
        run.Play();

        run.AssertFits(["menu", "options", "options-controls", "settings", "exit", "level-selection", "levels"]);
    }

    [DisplayFact]
    public void The_level_fits_at_150_percent_and_names_the_pads_buttons_in_the_safe_palette()
    {
        using var dir = new TempDir();
        // Written before Play, so that the run starts with the safe palette. Scale later changes
        // only the text size on a clone of the current options, which keeps this setting through
        // both photographs.
        File.WriteAllText(Path.Combine(dir.Path, OptionsFile.FileName), """{ "colourSafe": true }""");
        var run = new ScriptedRun(dir, GameScenes.Gameplay, pad: true);
        run.Screen("phone", () => Scene(GameScenes.Gameplay) && SceneManager.ActiveScene.Find("AnswerButton")?.ActiveInHierarchy == true, press: null);
        run.Screen("driving", Driving, press: "AnswerButton");
        run.Screen("pause", () => true, press: "PauseButton");
        run.Screen("pause-options", () => true, press: "OptionsButton");
        run.Screen("pause-again", () => true, press: "OptionsBack");
        run.Screen("driving-again", () => true, press: "ResumeButton");
        // Ravi aboard for a ride with one bump, so that the win panel shows its stars and tip too.
        run.Screen("aboard", () => GameManager.Instance!.Ride!.Riding, press: null, act: () => GameManager.Instance!.StopPassenger1());
        run.Screen("bumped", () => GameManager.Instance!.Ride!.Incidents > 0, press: null, act: () => GameManager.Instance!.Ride!.Bump(5f));
        run.Screen("win", () => GameManager.Instance!.WinPanel.ActiveInHierarchy, press: null, act: () => GameManager.Instance!.LevelCompleted());
        run.Play();

        run.AssertFits(["phone", "driving", "pause", "pause-options", "win"]);
        // Texts holds the value from the last screen on which the object was found, read at 150 %.
        // The win texts therefore come from the last screen of the run.
        Assert.StartsWith("RT / LT drive   Left stick steer   X handbrake", run.Texts["DriveKeys"]);
        Assert.StartsWith("Gamepad\nRT / LT: drive and reverse", run.Texts["PauseKeys"]);
        Assert.Equal(HintText.Phone(pad: true), run.Texts["PhoneSwipeHint"]);
        Assert.Equal("Tip \u20B940", run.Texts["WinRideTip"]);
        Assert.Equal("Comfort 85 %  \u00B7  1 bump  \u00B7  New best ride!", run.Texts["WinRideDetail"]);

        // The safe palette's answer is a light sky blue, the decline a dark vermilion.
        var phone = run.Shots["phone@100"];
        // The box is 78 by 76 pixels, 5928 in all, so 1200 matching pixels are about a fifth of
        // it; the rest leaves room for the icon, the edges and what lies behind. The coordinates
        // hold only for the window size and layout of this run, so moving the phone's buttons
        // means changing them.
        Assert.True(Count(phone, 1020, 478, 1098, 554, c => c.B > c.R + 60 && c.B > 180) > 1200, "the answer button is not sky blue");
        // The upper limit on red is what demands a dark colour: a bright red of 230 would pass the
        // first condition and fail this one.
        Assert.True(Count(phone, 1130, 478, 1208, 554, c => c.R > c.B + 60 && c.R < 190) > 1200, "the decline button is not dark vermilion");
    }

    [DisplayFact]
    public void The_window_opens_at_the_size_remembered_unless_the_command_line_names_one()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, OptionsFile.FileName), """{ "windowWidth": 1000, "windowHeight": 600 }""");

        // Both runs share the data directory, and the run with a size of its own comes second, so
        // the file read afterwards shows whether that size was written over the remembered one.
        Assert.Equal((1000, 600), Shot(dir, null));
        Assert.Equal((960, 540), Shot(dir, (960, 540)));
        // A size given for one run is not remembered.
        Assert.Contains("\"windowWidth\": 1000", File.ReadAllText(Path.Combine(dir.Path, OptionsFile.FileName)));
    }

    /// <summary>
    /// Runs the game for 20 frames and takes the window's size from the screenshot it leaves, so
    /// the answer is what was really drawn and not what the options asked for. A null size leaves
    /// the choice to the options file in the directory.
    /// </summary>
    private static (int, int) Shot(TempDir dir, (int, int)? size)
    {
        var options = new LaunchOptions { NoAds = true, Frames = 20, Screenshot = dir.File("size.png"), DataDir = dir.Path, WindowSize = size };
        var host = new GameHost(options, GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        try
        {
            using var shell = new WindowShell(options);
            host.Run(shell);
        }
        finally
        {
            // Runs after the shell is disposed and also when the run throws, and before the
            // caller's TempDir is disposed.
            Debug.Close();
        }

        var png = Png.Read(options.Screenshot!);
        return (png.Width, png.Height);
    }

    private static bool Scene(string name) => SceneManager.ActiveScene.Name == name;

    /// <summary>
    /// A panel that the scene doesn't have counts as not shown, so a screen waiting for !Shown is
    /// also satisfied when the panel is missing.
    /// </summary>
    private static bool Shown(string panel) => SceneManager.ActiveScene.Find(panel)?.ActiveInHierarchy == true;

    private static bool Loading() => SceneManager.ActiveScene.Find("LoadingScreen")?.ActiveInHierarchy == true;

    /// <summary>
    /// False while there is no GameManager yet, so it can be polled during the scene load. The
    /// objective must also end in a full stop, so an empty or unfinished text keeps the script
    /// waiting.
    /// </summary>
    private static bool Driving() => GameManager.Instance is { } gm && gm.RccCanvas.ActiveInHierarchy && gm.SubObjectivetext.Text.EndsWith('.');

    /// <summary>
    /// Counts the pixels that pass the test; x1 and y1 are just outside the box, so 1020 to 1098
    /// covers 78 columns.
    /// </summary>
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

    // A run in the real window that, at each screen, draws it at 100 % and at 150 % text and
    // photographs both; between screens it presses the named button. The pad's Back button
    // (which the game binds to nothing) is tapped at the start when the pad is in hand.
    private sealed class ScriptedRun(TempDir dir, string scene, bool pad)
    {
        /// <summary>
        /// Played in the order added. Press and Act are both done once, before Ready is first
        /// asked; with neither, the screen goes straight to waiting for Ready.
        /// </summary>
        private readonly List<(string Name, Func<bool> Ready, string? Press, Action? Act)> _screens = [];

        public Dictionary<string, Png> Shots { get; } = new();

        /// <summary>
        /// Keyed like Shots by screen name and scale, for example "menu@100" and "menu@150". Two
        /// screens of the same name would overwrite each other's results.
        /// </summary>
        public Dictionary<string, List<string>> Overflows { get; } = new();

        public Dictionary<string, string> Texts { get; } = new();

        public void Screen(string name, Func<bool> ready, string? press, Action? act = null) => _screens.Add((name, ready, press, act));

        public void Play()
        {
            var options = new LaunchOptions
            {
                Scene = scene, Level = 0, NoAds = true, Frames = 6000, Screenshot = dir.File("frame.png"), DataDir = dir.Path,
            };
            var host = new GameHost(options, GameScenes.RegisterAll);
            Assert.True(host.Prepare(TextWriter.Null));
            try
            {
                using var shell = new Shell(options, this, pad);
                host.Run(shell);
                // Done is set only after the last screen's second photograph, so a run that hits
                // its frame limit or has its window closed fails here, and At names the screen it
                // was stuck on.
                Assert.True(shell.Done, $"the run ended before every screen was drawn (at {shell.At})");
            }
            finally
            {
                Debug.Close();
            }
        }

        /// <summary>
        /// Call after Play, and only with names that were queued, since a missing key throws. A
        /// text that overflows at both sizes is let through: with A at 100 % and A and B at 150 %,
        /// only B is reported.
        /// </summary>
        public void AssertFits(string[] screens)
        {
            foreach (var screen in screens)
            {
                var before = Overflows[screen + "@100"];
                var extra = Overflows[screen + "@150"].Where(t => !before.Contains(t)).ToList();
                Assert.True(extra.Count == 0, $"{screen} at 150 %: {string.Join(" | ", extra)} run out of their boxes");
            }
        }

        /// <summary>
        /// Passes the real window's work through and adds the script on top. It is its own input
        /// backend, so that Poll can add the pad to what the window's devices report.
        /// </summary>
        private sealed class Shell : IHostShell, IInputBackend
        {
            private readonly WindowShell _window;
            private readonly string _frame;
            private readonly ScriptedRun _run;
            private readonly bool _pad;
            private double _since;
            private int _step;
            /// <summary>
            /// Where the current screen stands: 0 press or act, 1 wait for Ready, 2 photograph at
            /// 100 %, 3 switch to 150 %, 4 photograph at 150 % and move on.
            /// </summary>
            private int _phase;
            /// <summary>
            /// Set by NextFrame to ask for a photograph of the coming frame, and cleared by Present
            /// once it is taken.
            /// </summary>
            private string? _shot;

            public Shell(LaunchOptions options, ScriptedRun run, bool pad)
            {
                _window = new WindowShell(options);
                _frame = options.Screenshot!;
                _run = run;
                _pad = pad;
            }

            public bool Done { get; private set; }

            public string At => _step < _run._screens.Count ? _run._screens[_step].Name : "the end";

            public IInputBackend Devices => this;

            public IAudioBackend Audio => _window.Audio;

            public bool BuildScenesOnWorker => _window.BuildScenesOnWorker;

            public void Poll(InputState state)
            {
                // The real devices go first; the other way round, their poll could overwrite the
                // pad set below.
                _window.Devices.Poll(state);
                if (_pad)
                {
                    state.PadConnected = true;
                    // Held down on frames 6, 7 and 8 and then released, which is over before the
                    // script takes its first step at frame 10.
                    state.PadButtons[(int)PadButton.Back] = Time.FrameCount is > 5 and < 9;
                }
            }

            public bool NextFrame(Engine engine, out float realDelta, out bool advance)
            {
                // The window is asked on every frame, even while the script waits, and its answer
                // is returned so that closing it still ends the run. Only advance is overruled, so
                // the game moves on in each frame.
                var going = _window.NextFrame(engine, out realDelta, out advance);
                advance = true;
                // Each step comes at least 0.6 s after the last, which gives a press or a new text
                // size time to take effect before the photograph. A screen with a press takes five
                // steps, so about 3 s at the least.
                if (Time.UnscaledNow - _since < 0.6 || Time.FrameCount < 10)
                {
                    return going;
                }

                // Each screen: press its way in, wait until it is there, then 100 % and 150 % in turn.
                if (_step >= _run._screens.Count)
                {
                    Done = true;
                    return false;
                }

                var (name, ready, press, act) = _run._screens[_step];
                if ((press is not null || act is not null) && _phase == 0)
                {
                    if (press is not null)
                    {
                        var button = SceneManager.ActiveScene.Find(press)?.GetComponent<UiButton>();
                        // A button that isn't found gives null, which fails here just like a press
                        // that is refused.
                        Assert.True(button?.Press(), $"cannot press {press}");
                    }

                    act?.Invoke();
                    _phase = 1;
                    _since = Time.UnscaledNow;
                    return going;
                }

                if (_phase <= 1)
                {
                    if (!ready())
                    {
                        // The time isn't reset here, so Ready is asked again on the very next
                        // frame.
                        return going;
                    }

                    // The screen before left the text at 150 %, so 100 % has to be set again for
                    // each screen.
                    Scale(100);
                    _phase = 2;
                }
                else if (_phase == 2)
                {
                    _shot = name + "@100";
                    _phase = 3;
                }
                else if (_phase == 3)
                {
                    Scale(150);
                    _phase = 4;
                }
                else
                {
                    _shot = name + "@150";
                    Keep("DriveKeys", "PauseKeys", "PhoneSwipeHint", "WinRideTip", "WinRideDetail");
                    _phase = 0;
                    _step++;
                }

                _since = Time.UnscaledNow;
                return going;
            }

            public void Present(Engine engine, bool advanced, bool last)
            {
                // Saying that this is the last frame makes the window write its screenshot to the
                // path in the options, which is the file copied below.
                _window.Present(engine, advanced, last || _shot is not null);
                if (_shot is { } name)
                {
                    // Copied into a list of its own, taken after the draw so that it belongs to
                    // the same frame as the picture.
                    _run.Overflows[name] = [.. _window.Ui.Overflowing];
                    var kept = Path.Combine(FrontendWindowTests.ShotFolder, "options-" + name.Replace('@', '-') + ".png");
                    Directory.CreateDirectory(FrontendWindowTests.ShotFolder);
                    // Each photograph lands in the same frame file, so it is copied under its own
                    // name before the next one replaces it.
                    File.Copy(_frame, kept, overwrite: true);
                    _run.Shots[name] = Png.Read(kept);
                    _shot = null;
                }
            }

            public void Dispose() => _window.Dispose();

            private void Scale(int percent)
            {
                var next = OptionsFile.Current.Clone();
                next.TextScale = percent;
                OptionsFile.Apply(next);
            }

            private void Keep(params string[] names)
            {
                foreach (var n in names)
                {
                    // An object missing from the active scene is passed over, so a value kept from
                    // an earlier screen stays.
                    if (SceneManager.ActiveScene.Find(n)?.GetComponent<UiText>() is { } t)
                    {
                        _run.Texts[n] = t.Text;
                    }
                }
            }
        }

    }
}
