using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>
/// The real window, played by a script between frames on a fixed frame time: every frame lasts 1/60 s
/// of the game's time whatever the machine takes to draw it, so a script's waits ("after 1.2 s") are
/// the same on a loaded machine as on an idle one. A step waits until it is ready, then presses a
/// button, runs an action and asks for a photograph of that frame, which is kept under the step's
/// name (and copied to the shots folder for a person to look at).
/// </summary>
internal sealed class WindowScript(LaunchOptions options, string folder, string prefix, Dictionary<string, Png> shots) : IHostShell
{
    /// <summary>The frame time the game is given at every frame of a scripted window.</summary>
    public const float FrameTime = HeadlessShell.FrameTime;

    private readonly WindowShell _window = new(options);
    private readonly Queue<(Func<bool> Ready, string? Shot, string? Press, Action? Act)> _script = new();
    private double _clock;
    private double _since;
    private string? _pendingShot;

    /// <summary>Called before every frame's step check (a test's own per-frame watch).</summary>
    public Action? EveryFrame { get; set; }

    public IInputBackend Devices => _window.Devices;

    public IAudioBackend Audio => _window.Audio;

    public bool BuildScenesOnWorker => _window.BuildScenesOnWorker;

    /// <summary>Seconds of the script's clock since the last step ran.</summary>
    public bool After(double seconds) => _clock - _since >= seconds - 1e-6;

    /// <summary>Adds a step: once <paramref name="ready"/> holds, press <paramref name="press"/>, run <paramref name="act"/> and photograph the frame as <paramref name="shot"/>.</summary>
    public WindowScript Step(Func<bool> ready, string? shot = null, string? press = null, Action? act = null)
    {
        _script.Enqueue((ready, shot, press, act));
        return this;
    }

    public bool NextFrame(Engine engine, out float realDelta, out bool advance)
    {
        var going = _window.NextFrame(engine, out _, out _);

        // A fixed frame, always advanced: an unfocused virtual display must not stop the script.
        realDelta = FrameTime;
        advance = true;
        _clock += FrameTime;
        if (_script.Count == 0)
        {
            return false;
        }

        EveryFrame?.Invoke();
        var (ready, shot, press, act) = _script.Peek();
        if (Time.FrameCount > 0 && ready())
        {
            _script.Dequeue();
            _since = _clock;
            _pendingShot = shot;
            if (press is not null)
            {
                var button = SceneManager.ActiveScene.Find(press)?.GetComponent<UiButton>();
                Assert.True(button?.Press(), $"cannot press {press}");
            }

            act?.Invoke();
        }

        return going;
    }

    public void Present(Engine engine, bool advanced, bool last)
    {
        _window.Present(engine, advanced, last || _pendingShot is not null);
        if (_pendingShot is { } name)
        {
            Directory.CreateDirectory(folder);
            var kept = Path.Combine(folder, prefix + name + ".png");
            File.Copy(options.Screenshot!, kept, overwrite: true);
            shots[name] = Png.Read(kept);
            _pendingShot = null;
        }
    }

    public void Dispose() => _window.Dispose();
}
