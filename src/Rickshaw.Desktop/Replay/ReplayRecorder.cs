using System.Runtime.InteropServices;
using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>--record FILE: writes what the engine is given each frame (input, real time, window size, the frames scenes activate on) and prints the state hashes a replay must reach.</summary>
/// <remarks>
/// The recording is written as the save is: only where nothing or a regular file is (anything else
/// is refused before the run starts), as the run goes into a temporary file beside it, which is
/// renamed over it when the run ends. A recording that can no longer be written (a full disk) is
/// given up with one line; the run goes on and ends with exit code 1, and what was at the name stays.
/// </remarks>
internal sealed class ReplayRecorder(string path, TextWriter output, TextWriter error) : IRunHook, IInputBackend, IDisposable
{
    private readonly InputState _polled = new();
    private readonly List<PosixSignalRegistration> _signals = [];
    private IInputBackend? _input;
    private ReplayFile.Writer? _writer;
    private string? _temp;
    private float _realDelta;
    private int _width;
    private int _height;
    private bool _activated;
    private bool _failed;

    public bool Prepared(GameHost host, TextWriter error)
    {
        var header = ReplayHeader.Of(host);
        if (DataFile.WriteRefusal(path) is { } refusal)
        {
            error.WriteLine($"rickshaw: --record {LogText.Escape(path)} {refusal}; give the name of a regular file or of none yet.");
            return false;
        }

        try
        {
            _writer = new ReplayFile.Writer(DataFile.CreateTempBeside(path, out var temp), header);
            _temp = temp;
            return true;
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e))
        {
            error.WriteLine($"rickshaw: cannot write the recording {LogText.Escape(path)} ({LogText.Escape(e.Message)}).");
            return false;
        }
    }

    public IInputBackend WrapInput(IInputBackend input)
    {
        _input = input;
        return this;
    }

    public void Started(Engine engine)
    {
        SceneManager.SceneActivated += OnActivated;

        // Ctrl+C or a kill ends a recorded run as closing the window does: after the frame, with the
        // end record written, so that the recording can be replayed rather than reported cut short.
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM])
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Application.Quit();
            }));
        }
    }

    public void BeforeFrame(Engine engine, float realDelta)
    {
        _realDelta = realDelta;
        _activated = false;
    }

    public void Poll(InputState state)
    {
        _input!.Poll(state);
        _polled.CopyFrom(state);
        // The size the UI lays out for this frame, whoever set it (the window, or a driver resizing it).
        var engine = Engine.Current;
        _width = engine.ScreenWidth;
        _height = engine.ScreenHeight;
    }

    public void AfterFrame(Engine engine)
    {
        ulong? hash = null;
        if (Time.FrameCount % ReplayFile.HashInterval == 0)
        {
            hash = StateHash.Compute(engine);
            output.WriteLine($"frame {Time.FrameCount} hash {StateHash.Format(hash.Value)}");
        }

        if (!_failed)
        {
            Write(w => w.Frame(_realDelta, _width, _height, _polled, _activated, hash));
        }
    }

    public int Finish(Engine engine)
    {
        SceneManager.SceneActivated -= OnActivated;
        foreach (var registration in _signals)
        {
            registration.Dispose();
        }

        var final = StateHash.Compute(engine);
        if (!_failed)
        {
            Write(w => w.End(final));
        }

        Write(w => w.Dispose());
        if (!_failed)
        {
            try
            {
                DataFile.CommitTemp(_temp!, path);
                _temp = null;
            }
            catch (Exception e) when (DataFile.IsFileSystemError(e))
            {
                _failed = true;
                error.WriteLine($"rickshaw: cannot write the recording {LogText.Escape(path)} ({LogText.Escape(e.Message)}).");
            }
        }
        else
        {
            DataFile.TryDelete(_temp!);
            _temp = null;
        }

        output.WriteLine($"final hash {StateHash.Format(final)}");
        if (_failed)
        {
            return 1;
        }

        Debug.Log($"Recording: {Time.FrameCount} frames written to {LogText.Escape(path)}");
        return 0;
    }

    private void Write(Action<ReplayFile.Writer> write)
    {
        try
        {
            write(_writer!);
        }
        // A file grown past the process's size limit (EFBIG) comes out of .NET as an argument error.
        catch (Exception e) when (DataFile.IsFileSystemError(e) || e is ArgumentOutOfRangeException)
        {
            // Said once; what is already in the file reads as a recording cut short.
            if (!_failed)
            {
                _failed = true;
                error.WriteLine($"rickshaw: cannot write the recording {LogText.Escape(path)} ({LogText.Escape(e.Message)}); the run goes on unrecorded.");
            }
        }
    }

    /// <summary>A run that never reached its end (refused after the recording was opened, or crashed) leaves no temporary file behind.</summary>
    public void Dispose()
    {
        if (_temp is null)
        {
            return;
        }

        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e) || e is ArgumentOutOfRangeException)
        {
            // Nothing of it is kept anyway.
        }

        DataFile.TryDelete(_temp);
        _temp = null;
    }

    private void OnActivated(Scene scene) => _activated = true;
}
