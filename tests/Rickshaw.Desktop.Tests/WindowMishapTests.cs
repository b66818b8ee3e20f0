/*
 * PlayMishaps sets up a host, lets Plan queue a fixed list of steps on a Script, and runs the host
 * with that script as its frame driver. Before a frame the script completes as many steps as it
 * can; after it, the script checks the invariants and asks to stop at the first failure. Steps
 * look up buttons by name in the active scene, so their order has to follow the game from menu to
 * selection screen to level.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>
/// What players do to a window: squash it to nothing and blow it up, make it fullscreen, minimise it,
/// alt-tab away while a scene loads, pull the gamepad out mid-drive. Played through the real host and
/// scenes, headless and in the real window, with the monkey's invariants checked after every frame.
/// </summary>
public sealed class WindowMishapTests
{
    [Fact]
    public void Headless_the_game_comes_through_every_mishap_with_its_invariants_intact() =>
        PlayMishaps(window: false);

    [DisplayFact]
    public void In_the_window_the_game_comes_through_every_mishap_with_its_invariants_intact() =>
        PlayMishaps(window: true);

    private static void PlayMishaps(bool window)
    {
        using var dir = new TempDir();
        Debug.WriteToStandardError = false;
        var options = new LaunchOptions { Headless = !window, Scene = GameScenes.MainMenu, DataDir = dir.Path, NoAds = true };
        var host = new GameHost(options, GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        var script = new Script(window ? new RaylibMonkeyWindow() : new HeadlessMonkeyWindow());
        Plan(script);
        host.Driver = script;
        try
        {
            using IHostShell shell = window ? new WindowShell(options) : new HeadlessShell();
            host.Run(shell);
        }
        finally
        {
            // Teardown order matters: the shell is disposed when the try block ends, then Debug is
            // closed, and the temp folder is deleted last, when the method returns.
            Debug.Close();
        }

        Assert.Null(script.Failure);
        // No failure is not enough, since a run that ended early would have none either; the last
        // planned step must have been reached.
        Assert.Equal("done", script.Finished.LastOrDefault());
    }

    /// <summary>
    /// Only queues steps. The lambdas run later, inside host.Run, so nothing here may read game
    /// state outside a lambda.
    /// </summary>
    private static void Plan(Script s)
    {
        s.Wait("the menu settles", 30);
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(1, 1), (0, 0), (16_384, 16_384), (5000, 90), (1280, 720)])
        {
            s.Do($"resize to {w}×{h}", (e, _) => s.Window.Resize(e, w, h));
            s.Wait("the menu lays itself out", 20);
        }

        s.Do("fullscreen", (e, _) => s.Window.ToggleFullscreen(e));
        s.Wait("fullscreen", 30);
        s.Do("back from fullscreen", (e, _) => s.Window.ToggleFullscreen(e));
        s.Do("minimise", (e, _) => s.Window.Minimise(e));
        s.Wait("minimised", 30);
        s.Do("restore", (e, _) => s.Window.Restore(e));
        s.Wait("restored", 20);

        // Alt-tab while the selection screen loads: the game stands still, the load waits for it.
        s.Do("press Play", (e, _) => Button(e, "PlayButton").Press());
        s.Wait("the bar grows", 40);
        // Captured by the next two lambdas: the step that leaves writes them, the step that
        // returns compares against them.
        long frozenAt = 0;
        float barAt = 0;
        s.Do("alt-tab away", (e, input) =>
        {
            input.State.Focused = false;
            frozenAt = Time.FrameCount;
            barAt = e.ActiveScene.FindObjectOfType<Loading>()!.loadingSlider.Fill;
        });
        // Waits count the host's frames, not the game's, so this one ends even though
        // Time.FrameCount stands still.
        s.Wait("away", 120);
        s.Do("alt-tab back", (e, input) =>
        {
            Assert.Equal(frozenAt, Time.FrameCount);
            Assert.Equal(GameScenes.MainMenu, e.ActiveScene.Name);
            Assert.Equal(barAt, e.ActiveScene.FindObjectOfType<Loading>()!.loadingSlider.Fill);
            input.State.Focused = true;
        });
        s.Until("the selection screen", e => e.ActiveScene.Name == GameScenes.LevelSelection, seconds: 8);
        s.Wait("the selection screen starts", 10);

        // Minimised while the level loads.
        s.Do("choose the level", (e, _) =>
        {
            Button(e, "NextButton").Press();
            Button(e, "Level1").Press();
        });
        // Unlike the minimise on the menu, this one also takes the focus away. The restore has to
        // give it back, or the game would stand still and the wait for the level would time out.
        s.Do("minimise", (e, input) =>
        {
            s.Window.Minimise(e);
            input.State.Focused = false;
        });
        s.Wait("minimised", 60);
        s.Do("restore", (e, input) =>
        {
            s.Window.Restore(e);
            input.State.Focused = true;
        });
        s.Until("the level", e => e.ActiveScene.Name == GameScenes.Gameplay, seconds: 15);
        s.Wait("the level starts", 10);

        // Drive with the pad, pull it out, plug it back in; squash and stretch the city's window.
        s.Do("answer the phone", (e, _) => Button(e, "AnswerButton").Press());
        s.Do("pad: full throttle", (_, input) =>
        {
            input.State.PadConnected = true;
            input.State.PadAxes[(int)PadAxis.RightTrigger] = 1f;
            input.State.PadAxes[(int)PadAxis.LeftX] = 0.5f;
        });
        s.Wait("driving", 60);
        // The axes keep their values of 1 and 0.5, so the zero input checked below proves that a
        // disconnected pad is ignored, not that it was at rest.
        s.Do("pad pulled out", (_, input) => input.State.PadConnected = false);
        // Without a frame in between, the check would run in the same BeforeFrame call as the
        // unplugging, before the game had read its input again.
        s.Wait("a frame", 1);
        s.Do("nothing drives", (e, _) => Assert.Equal((0f, 0f), (e.Input.Horizontal, e.Input.Vertical)));
        s.Wait("coasting", 30);
        s.Do("pad back, released", (_, input) =>
        {
            // Cleared before the pad reconnects; otherwise the old throttle and steering would
            // come back with it.
            Array.Clear(input.State.PadAxes);
            input.State.PadConnected = true;
        });
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(1, 1), (0, 0), (16_384, 16_384), (90, 5000), (1280, 720)])
        {
            s.Do($"resize to {w}×{h}", (e, _) => s.Window.Resize(e, w, h));
            s.Wait("the city is drawn", 15);
        }

        s.Do("pause with the pad's B", (_, input) => input.State.PadButtons[(int)PadButton.B] = true);
        s.Wait("pressed", 2);
        s.Do("let go", (_, input) => input.State.PadButtons[(int)PadButton.B] = false);
        s.Until("the pause panel", _ => Time.Scale == 0f, seconds: 1);
        s.Wait("paused", 30);
        // An empty step that marks the end: completing it empties the queue, and PlayMishaps looks
        // for its name.
        s.Do("done", (_, _) => { });
    }

    private static UiButton Button(Engine engine, string name) =>
        engine.ActiveScene.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"No button {name} in {engine.ActiveScene.Name}.");

    // Steps run in order, each as soon as the one before is over; the game's invariants are checked after every frame.
    private sealed class Script(IMonkeyWindow window) : IFrameDriver
    {
        /// <summary>
        /// The int passed to a step is the number of frames begun since the step before it was
        /// completed.
        /// </summary>
        private readonly Queue<(string What, Func<Engine, ScriptedInputBackend, int, bool> Over)> _steps = new();
        private readonly MonkeyChecks _checks = new();
        private ScriptedInputBackend? _input;
        private int _frames;
        private long _framesBefore;

        public IMonkeyWindow Window => window;

        public List<string> Finished { get; } = new();

        public string? Failure { get; private set; }

        public void Do(string what, Action<Engine, ScriptedInputBackend> act) =>
            _steps.Enqueue((what, (e, input, _) =>
            {
                act(e, input);
                return true;
            }));

        public void Wait(string what, int frames) => _steps.Enqueue((what, (_, _, n) => n >= frames));

        /// <summary>
        /// Counts 60 host frames to the second, whatever the game's clock does: 8 s allows 480
        /// frames, and the throw comes at 481. The condition is tested first, so success on the
        /// last frame still counts.
        /// </summary>
        public void Until(string what, Func<Engine, bool> condition, float seconds) =>
            _steps.Enqueue((what, (e, _, n) => condition(e) || (n > seconds * 60 ? throw new Xunit.Sdk.XunitException($"{what}: not there after {seconds} s") : false)));

        public bool BeforeFrame(Engine engine, ScriptedInputBackend input)
        {
            if (_input is null)
            {
                input.Override = true;
                _input = input;
            }

            // Consecutive Do steps all run before the same frame, as each is over at once.
            // Resetting the count lets a following Wait start from zero: Wait of 1 fails at 0,
            // lets one frame run, and passes at 1.
            while (_steps.Count > 0 && _steps.Peek().Over(engine, input, _frames))
            {
                Finished.Add(_steps.Dequeue().What);
                _frames = 0;
            }

            _frames++;
            _framesBefore = Time.FrameCount;
            return _steps.Count > 0;
        }

        public bool AfterFrame(Engine engine)
        {
            // The first failure is kept, as ??= skips the check once one is set. The comparison
            // tells the checks whether the game itself advanced in this frame, which it does not
            // do without focus.
            Failure ??= _checks.Check(engine, Time.FrameCount != _framesBefore, _input!.State.Focused) is { } f ? $"after {Finished.LastOrDefault()}: {f}" : null;
            return Failure is null;
        }

        public int Finish(Engine? engine) => 0;
    }
}
