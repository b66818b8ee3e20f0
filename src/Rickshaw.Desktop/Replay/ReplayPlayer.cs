using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>--replay FILE: plays a recording headless, frame by frame as it was given, and prints the state hashes, checking them against the recorded ones.</summary>
/// <remarks>
/// The window builds scenes on a worker, so there a scene activates whenever its build happens to be
/// done; here each activates on the frame it did in the recording, and nowhere else. Everything else
/// a frame depends on (real time, window size, what the devices said) comes from the file.
/// </remarks>
internal sealed class ReplayPlayer : IRunHook, IHostShell, IInputBackend
{
    private readonly Replay _replay;
    private readonly ReplayFile.FrameReader _frames;
    private readonly string _path;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private ReplayFrame _frame;
    private int _next;

    // Scene activations the recording had by the frame under way that have not happened here yet.
    private int _activationsDue;
    private string? _divergence;

    public ReplayPlayer(Replay replay, string path, TextWriter output, TextWriter error)
    {
        _replay = replay;
        _frames = replay.OpenFrames();
        _path = path;
        _output = output;
        _error = error;
    }

    /// <summary>The options the recorded run started with, as far as they shape the game.</summary>
    public static LaunchOptions OptionsFor(Replay replay, LaunchOptions given) => given with
    {
        Headless = true,
        Scene = replay.Header.Scene,
        Rickshaw = replay.Header.Rickshaw,
        NoAds = replay.Header.NoAds,
        Traffic = replay.Header.Traffic,
        // Every recorded frame, however long the run was.
        Frames = Math.Max(1, replay.FrameCount),
    };

    public IInputBackend Devices => this;

    public IAudioBackend Audio { get; } = new SilentAudioBackend();

    public bool BuildScenesOnWorker => false;

    public bool Prepared(GameHost host, TextWriter error)
    {
        // The progress the recorded run started from, in memory: a replay never touches the player's save.
        var store = PersistentStore.UseInMemory();
        // A link the player opened in the recorded run is not opened again; the game is told it was.
        LinkOpener.Starter = _ => true;
        foreach (var (key, value) in _replay.Header.Store)
        {
            store.Set(key, value);
        }

        return true;
    }

    public IInputBackend WrapInput(IInputBackend input) => input;

    public void Started(Engine engine)
    {
        SceneManager.ActivationGate = () => _activationsDue > 0;
        SceneManager.SceneActivated += OnActivated;
    }

    public bool NextFrame(Engine engine, out float realDelta, out bool advance)
    {
        realDelta = 0f;
        advance = false;
        if (_next >= _replay.FrameCount)
        {
            return false;
        }

        // The file was checked whole when it was opened; one that reads otherwise now was changed since.
        string? damage;
        try
        {
            if (!_frames.Next(out _frame, out _, out _, out damage))
            {
                damage ??= "ends early";
            }
        }
        catch (EndOfStreamException)
        {
            damage = "ends early";
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e))
        {
            damage = $"could not be read ({LogText.Escape(e.Message)})";
        }

        if (damage is not null)
        {
            _divergence ??= $"the file changed while it played: frame {_next + 1} {damage}";
            return false;
        }

        advance = true;
        realDelta = _frame.RealDelta;
        engine.ScreenWidth = _frame.Width;
        engine.ScreenHeight = _frame.Height;
        if (_frame.Activated)
        {
            _activationsDue++;
        }

        return true;
    }

    public void Poll(InputState state) => state.CopyFrom(_frames.Input);

    public void BeforeFrame(Engine engine, float realDelta)
    {
    }

    public void AfterFrame(Engine engine)
    {
        var recorded = _frame.Hash;
        _next++;
        if (Time.FrameCount % ReplayFile.HashInterval != 0)
        {
            return;
        }

        var hash = StateHash.Compute(engine);
        _output.WriteLine($"frame {Time.FrameCount} hash {StateHash.Format(hash)}");
        if (recorded is { } r && r != hash)
        {
            _divergence ??= $"frame {Time.FrameCount}: hash {StateHash.Format(hash)}, the recording had {StateHash.Format(r)}";
        }
    }

    public void Present(Engine engine, bool advanced, bool last)
    {
    }

    public int Finish(Engine engine)
    {
        SceneManager.SceneActivated -= OnActivated;
        SceneManager.ActivationGate = null;
        var final = StateHash.Compute(engine);
        _output.WriteLine($"final hash {StateHash.Format(final)}");
        if (_next < _replay.FrameCount)
        {
            _divergence ??= $"the game quit after {_next} of {_replay.FrameCount} recorded frames";
        }

        if (final != _replay.FinalHash)
        {
            _divergence ??= $"final hash {StateHash.Format(final)}, the recording ended on {StateHash.Format(_replay.FinalHash)}";
        }

        if (_divergence is not null)
        {
            _error.WriteLine($"rickshaw: replay {LogText.Escape(_path)} went another way than the recording: {_divergence}.");
            return 1;
        }

        return 0;
    }

    public void Dispose()
    {
        Audio.Dispose();
        _replay.Dispose();
    }

    private void OnActivated(Scene scene) => _activationsDue--;
}
