using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>What differs between a windowed and a headless run: where a frame's time, input and sound come from, and what is shown after it.</summary>
internal interface IHostShell : IDisposable
{
    /// <summary>The input devices (the host layers scripted input over them).</summary>
    IInputBackend Devices { get; }

    /// <summary>Where the sources are heard.</summary>
    IAudioBackend Audio { get; }

    /// <summary>Whether scene loads build on a worker so that frames go on meanwhile.</summary>
    bool BuildScenesOnWorker { get; }

    /// <summary>Waits for the next frame and says how long it lasted and whether the game advances; false ends the run.</summary>
    bool NextFrame(Engine engine, out float realDelta, out bool advance);

    /// <summary>Shows the frame; <paramref name="last"/> is set on the final frame of the run.</summary>
    void Present(Engine engine, bool advanced, bool last);
}

/// <summary>No window and no sound: every frame is 1/60 s and the game always advances.</summary>
internal sealed class HeadlessShell : IHostShell
{
    /// <summary>The fixed frame time, so every headless run replays the same.</summary>
    public const float FrameTime = 1f / 60f;

    public IInputBackend Devices { get; } = new NullInputBackend();

    public IAudioBackend Audio { get; } = new SilentAudioBackend();

    // Headless runs must replay exactly, so scenes build on the main thread.
    public bool BuildScenesOnWorker => false;

    public bool NextFrame(Engine engine, out float realDelta, out bool advance)
    {
        realDelta = FrameTime;
        advance = true;
        return true;
    }

    public void Present(Engine engine, bool advanced, bool last)
    {
    }

    public void Dispose() => Audio.Dispose();
}
