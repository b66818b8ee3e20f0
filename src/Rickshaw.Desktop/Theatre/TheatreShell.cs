using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>What the window draws for the theatre: the view, whether the game's HUD shows, and the theatre's own controls.</summary>
internal interface ITheatreView
{
    /// <summary>Whether the game's own HUD and panels are drawn.</summary>
    bool ShowHud { get; }

    /// <summary>The view to draw from, or null for the scene's camera.</summary>
    SceneView? View(Engine engine);

    /// <summary>Draws the controls over the picture.</summary>
    void DrawControls(UiFont font, int width, int height);
}

/// <summary>The commands the theatre takes, whoever gives them (keys, mouse, pad, or a test).</summary>
internal enum TheatreCommand
{
    None,
    TogglePause,
    Slowest,
    HalfSpeed,
    Normal,
    DoubleSpeed,
    Fastest,
    Slower,
    Faster,
    PreviousEvent,
    NextEvent,
    NextCamera,
    ChaseCamera,
    HoodCamera,
    OrbitCamera,
    RoadsideCamera,
    ToggleHud,
    Leave,
}

/// <summary>
/// The host shell of the theatre: the recorded input is the engine's only device, the playback
/// decides every turn of the loop, and the controls (in the window, or a test's script) steer it.
/// One shell lasts across the passes a seek back starts; without a window it shows nothing.
/// </summary>
internal sealed class TheatreShell : IHostShell
{
    private readonly TheatreControls? _window;
    private readonly Func<TheatreShell, TheatreCommand>? _script;
    private bool _show = true;

    public TheatreShell(TheatrePlayback playback, TheatreCameras cameras, TheatreControls? window = null, Func<TheatreShell, TheatreCommand>? script = null)
    {
        Playback = playback;
        Cameras = cameras;
        _window = window;
        _script = script;
    }

    /// <summary>The playback steered.</summary>
    public TheatrePlayback Playback { get; }

    /// <summary>The cameras chosen from.</summary>
    public TheatreCameras Cameras { get; }

    /// <summary>Whether the game's HUD is drawn.</summary>
    public bool ShowHud { get; private set; } = true;

    /// <summary>Set once the viewer has left (Esc, the leave button, the window closed).</summary>
    public bool Left { get; private set; }

    /// <summary>Frames shown so far, over every pass.</summary>
    public int Shown { get; private set; }

    public IInputBackend Devices => Playback;

    /// <summary>The run is heard at 1× while it plays; slowed, sped up, held or sought it is silent.</summary>
    public IAudioBackend Audio => Audible ? _window!.Audio : _silent;

    private readonly IAudioBackend _silent = new SilentAudioBackend();
    private bool _heard;

    private bool Audible => _window is not null && Playback.Speed == 1f && !Playback.Paused && !Playback.Seeking && !Playback.AtEnd;

    // As a headless replay: each scene activates on the frame it did in the recording.
    public bool BuildScenesOnWorker => false;

    /// <summary>Carries out a command.</summary>
    public void Do(TheatreCommand command)
    {
        var p = Playback;
        switch (command)
        {
            case TheatreCommand.TogglePause: p.TogglePause(); break;
            case TheatreCommand.Slowest: p.SetSpeed(0); break;
            case TheatreCommand.HalfSpeed: p.SetSpeed(1); break;
            case TheatreCommand.DoubleSpeed: p.SetSpeed(3); break;
            case TheatreCommand.Slower: p.SetSpeed(p.SpeedIndex - 1); break;
            case TheatreCommand.Normal: p.SetSpeed(TheatrePlayback.NormalSpeed); break;
            case TheatreCommand.Faster: p.SetSpeed(p.SpeedIndex + 1); break;
            case TheatreCommand.Fastest: p.SetSpeed(TheatrePlayback.Speeds.Length - 1); break;
            case TheatreCommand.PreviousEvent: p.PreviousEvent(); break;
            case TheatreCommand.NextEvent: p.NextEvent(); break;
            case TheatreCommand.NextCamera: Cameras.NextMode(); break;
            case TheatreCommand.ChaseCamera: Cameras.Mode = TheatreCamera.Chase; break;
            case TheatreCommand.HoodCamera: Cameras.Mode = TheatreCamera.Hood; break;
            case TheatreCommand.OrbitCamera: Cameras.Mode = TheatreCamera.Orbit; break;
            case TheatreCommand.RoadsideCamera: Cameras.Mode = TheatreCamera.Roadside; break;
            case TheatreCommand.ToggleHud: ShowHud = !ShowHud; break;
            case TheatreCommand.Leave: Left = true; break;
        }
    }

    public bool NextFrame(Engine engine, out float realDelta, out bool advance)
    {
        realDelta = 0f;
        advance = false;
        if (Left)
        {
            return false;
        }

        var focused = true;
        if (Playback.StartsShownFrame)
        {
            if (_window is not null && !_window.BeginFrame(engine, this, out focused))
            {
                Left = true;
                return false;
            }

            if (_script is not null)
            {
                Do(_script(this));
            }

            if (Left)
            {
                return false;
            }
        }

        if (!focused)
        {
            // Behind another window the theatre waits, as the game does.
            _show = true;
            return true;
        }

        var going = Playback.Turn(engine, out realDelta, out advance, out _show);
        if (_heard && !Audible)
        {
            // What was sounding stops with the picture; the next frame heard brings it back as the run has it.
            _window!.SuspendAudio(true);
        }

        _heard = Audible;
        return going;
    }

    public void Present(Engine engine, bool advanced, bool last)
    {
        if (!_show)
        {
            return;
        }

        Shown++;
        _window?.Present(engine, this);
    }

    public void Dispose()
    {
        _silent.Dispose();
        _window?.Dispose();
    }
}
