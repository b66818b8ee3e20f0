using Stopwatch = System.Diagnostics.Stopwatch;
using Raylib_cs;
using Rickshaw.Game.Options;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The raylib window: 1280×720 or the size remembered, resizable, F11 for fullscreen, 60 frames a second or the options' cap; it stops the game while it is in the background.</summary>
internal sealed class WindowShell : IHostShell
{
    /// <summary>The window's title, which the window library also makes its X class (WM_CLASS): the menu entry's StartupWMClass names it.</summary>
    public const string Title = "Rickshaw";

    /// <summary>Frames per second the window aims at.</summary>
    public const int TargetFps = 60;

    private readonly LaunchOptions _options;
    private readonly IFrameObserver? _observer;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly MarkerOverlay _markers;
    private readonly RaylibAudioBackend? _audio;
    private readonly RaylibInputBackend _input = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FrameStats _stats = new();
    private long _frameStart;
    private bool _focused = true;
    private long _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    private int _optionsVersion;
    private bool _fullscreen;
    private bool _vsync;
    private int _frameRateCap = TargetFps;

    // For measuring what the UI costs to draw (bench/ui-cost.sh): RICKSHAW_DRAW_UI=0 leaves it out.
    private readonly bool _drawUi;

    public WindowShell(LaunchOptions options, IFrameObserver? observer = null)
    {
        _options = options;
        _observer = observer;
        _drawUi = !options.LeaveOutUi;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA: under software GL it multiplies the fill cost, which is the limit there.
        var settings = OptionsFile.Current;
        _vsync = settings.VSync;
        _frameRateCap = settings.FrameRateCap;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_vsync ? ConfigFlags.VSyncHint : 0));
        // The icon and the fonts need no GL context: they are made on workers while the window opens.
        var icon = Task.Run(AppIcon.Rgba);
        var regular = UiFont.Begin(UiFont.RegularCandidates);
        var bold = UiFont.Begin(UiFont.BoldCandidates);
        var (width, height) = options.WindowSize ?? (settings.WindowWidth, settings.WindowHeight);
        Raylib.InitWindow(width, height, Title);
        AppIcon.ApplyToWindow(icon.Result);
        Raylib.SetWindowMinSize(320, 180);
        var config = ConfigFolder.Resolve(options.ConfigDir, options.DataDir);
        GamepadMappings.Apply(config);
        Controls.PadSetupDevice = new EvdevPad(config);
        if (options.Fullscreen ?? settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = true;
        }

        _optionsVersion = OptionsFile.Version;
        // Esc belongs to the game (pause and back buttons).
        Raylib.SetExitKey(KeyboardKey.Null);
        // The shell paces frames itself, so that it can tell the time spent working from the time spent waiting.
        Raylib.SetTargetFPS(0);
        _scene = new SceneRenderer();
        _ui = new UiRenderer(regular, bold);
        _markers = new MarkerOverlay(_ui.Bold);
        Audio = RaylibAudioBackend.Open();
        _audio = Audio as RaylibAudioBackend;
        _frameStart = _clock.ElapsedTicks;
    }

    public IInputBackend Devices => _input;

    /// <summary>The replay theatre's view, HUD switch and controls while it plays in this window, or null.</summary>
    internal ITheatreView? Theatre { get; set; }

    /// <summary>Silences the game's sound while it waits (true) and lets it sound again (false).</summary>
    internal void SuspendAudio(bool suspend) => _audio?.Suspend(suspend);

    /// <summary>The UI's renderer (the window tests read what it drew).</summary>
    internal UiRenderer Ui => _ui;

    public IAudioBackend Audio { get; }

    // Frames go on (the loading screen animates) while a scene builds.
    public bool BuildScenesOnWorker => true;

    public bool NextFrame(Engine engine, out float realDelta, out bool advance)
    {
        var now = _clock.ElapsedTicks;
        realDelta = _stats.Frames == 0 ? 1f / TargetFps : (float)((now - _frameStart) / (double)Stopwatch.Frequency);
        _frameStart = now;
        advance = false;
        if (Raylib.WindowShouldClose())
        {
            return false;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            // Remembered, as if chosen on the options screen.
            var changed = OptionsFile.Current.Clone();
            changed.Fullscreen = !_fullscreen;
            OptionsFile.Apply(changed);
        }

        if (_optionsVersion != OptionsFile.Version)
        {
            _optionsVersion = OptionsFile.Version;
            ApplyDisplay(OptionsFile.Current);
        }

        engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());

        // raylib only flags the change of focus, so it is polled every frame.
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _audio?.Suspend(!focused);
            if (focused)
            {
                _input.HoldPointerUntilReleased();
            }
        }

        advance = focused;
        return true;
    }

    public void Present(Engine engine, bool advanced, bool last)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var drawStart = _clock.ElapsedTicks;
        Raylib.BeginDrawing();
        var view = Theatre?.View(engine);
        _scene.Draw(engine, width, height, view);
        var sceneEnd = _clock.ElapsedTicks;
        if (_drawUi && (Theatre?.ShowHud ?? true))
        {
            // The markers point from the scene's camera; from another view they would point wrong.
            if (view is null)
            {
                _markers.Draw(width, height);
            }

            _ui.Draw(engine, width, height);
        }

        Theatre?.DrawControls(_ui.Bold, width, height);

        // Flushed here so that the UI's share of the work is not counted in the swap.
        Rlgl.DrawRenderBatchActive();
        var uiEnd = _clock.ElapsedTicks;
        if (!advanced)
        {
            _ui.DrawVeil(width, height);
        }

        // An observer (the benchmark) names its own pictures.
        var shot = _observer is not null ? _observer.ScreenshotPath() : last ? _options.Screenshot : null;
        if (shot is { } file)
        {
            Screenshot.Save(file);
        }

        var swapStart = _clock.ElapsedTicks;
        Raylib.EndDrawing();
        var end = _clock.ElapsedTicks;
        var work = end - _frameStart;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _stats.Add(work / (double)Stopwatch.Frequency, _scene.Drawn, _scene.Triangles, allocated - _allocatedBefore);
        _stats.AddParts(Seconds(drawStart - _frameStart), Seconds(sceneEnd - drawStart), _scene.CollectSeconds, Seconds(uiEnd - sceneEnd), Seconds(end - swapStart));
        _allocatedBefore = allocated;
        _observer?.FrameShown(work / (double)Stopwatch.Frequency, _scene);
        Pace();
    }

    public void Dispose()
    {
        RememberWindowSize();
        // Also when the player closes the window: the line is what a frame-time report starts from.
        if (_stats.Frames > 0)
        {
            Debug.Log(_stats.Summary(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            if (_stats.Breakdown() is { } parts)
            {
                Debug.Log(parts);
            }
        }

        Audio.Dispose();
        _input.Dispose();
        _markers.Dispose();
        _ui.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
    }

    // What the options screen (or F11) changed, as it changes: fullscreen, vertical sync and the cap.
    private void ApplyDisplay(GameOptions settings)
    {
        if (settings.Fullscreen != _fullscreen)
        {
            if (!_fullscreen)
            {
                RememberWindowSize();
            }

            Raylib.ToggleBorderlessWindowed();
            _fullscreen = settings.Fullscreen;
        }

        if (settings.VSync != _vsync)
        {
            _vsync = settings.VSync;
            if (_vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        _frameRateCap = settings.FrameRateCap;
    }

    // The windowed size the player left the window at is the next run's; a size given with --size is this run's only.
    private void RememberWindowSize()
    {
        if (_fullscreen || _options.WindowSize is not null || Raylib.IsWindowState(ConfigFlags.MaximizedWindow))
        {
            return;
        }

        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var settings = OptionsFile.Current;
        if (w >= 320 && h >= 180 && (w != settings.WindowWidth || h != settings.WindowHeight))
        {
            var changed = settings.Clone();
            changed.WindowWidth = w;
            changed.WindowHeight = h;
            OptionsFile.Apply(changed);
            _optionsVersion = OptionsFile.Version;
        }
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    private void Pace()
    {
        if (_frameRateCap <= 0)
        {
            return;
        }

        var frameTicks = Stopwatch.Frequency / _frameRateCap;
        var due = _frameStart + frameTicks;
        var left = due - _clock.ElapsedTicks;
        // Sleep for most of the wait, then yield for the rest: sleeps overshoot by about a millisecond.
        if (left > Stopwatch.Frequency / 500)
        {
            Thread.Sleep(TimeSpan.FromTicks((left - Stopwatch.Frequency / 500) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }

        while (_clock.ElapsedTicks < due)
        {
            Thread.Yield();
        }
    }
}
