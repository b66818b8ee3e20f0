using Rickshaw.Game.Theatre;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The theatre's playback of a recording: the recorded frames fed to the engine exactly as a
/// headless replay feeds them (real time, window size, input, the frames scenes activate on), at a
/// chosen speed, paused, or sought to a frame or an event. It decides, for every turn of the host's
/// loop, whether the engine advances a frame and whether the turn ends in a shown picture.
/// </summary>
/// <remarks>
/// Seeking forward plays the frames between unseen. Seeking back plays the run again from its
/// start unseen: the game's state is not one that can be copied and put back to the bit (its timed
/// routines are compiled iterators, and the physics world keeps contact caches and native buffers
/// of its own), so a fresh run, which is bit for bit the recorded one, is the honest way back.
/// One playback lasts across those runs; each run is a pass of the host.
/// </remarks>
internal sealed class TheatrePlayback : IRunHook, IInputBackend
{
    /// <summary>The speeds offered, slowest first.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>The index of 1× in <see cref="Speeds"/>.</summary>
    public const int NormalSpeed = 2;

    // Pressing "previous event" just after one goes to the one before it, not back to itself.
    private const int PreviousEventSlack = 30;

    private readonly Replay _replay;
    private readonly TextWriter _output;
    private readonly List<ReplayEvent> _events = [];
    private readonly List<ReplayEvent> _noticed = [];
    private ReplayFile.FrameReader? _frames;
    private ReplayEventWatch _watch = new();
    private ReplayFrame _frame;
    private int _activationsDue;
    private int? _seekTo;
    private int? _restartTo;
    private bool _seekNextEvent;
    private float _owed;
    private bool _shownLast = true;

    public TheatrePlayback(Replay replay, TextWriter output)
    {
        _replay = replay;
        _output = output;
        foreach (var frame in replay.Frames())
        {
            TotalSeconds += frame.RealDelta;
        }
    }

    /// <summary>The recorded run's real time, in seconds.</summary>
    public double TotalSeconds { get; }

    /// <summary>The real time of the frames played so far in this pass, in seconds.</summary>
    public double Seconds { get; private set; }

    /// <summary>The frame the theatre opened at: the start of what is watched (0, or where the level began).</summary>
    public int StartFrame { get; private set; }

    /// <summary>The recorded run's real time up to <see cref="StartFrame"/>, in seconds.</summary>
    public double StartSeconds { get; private set; }

    /// <summary>Opens the theatre at <paramref name="frame"/> (played to unseen), which seeking back goes no further than.</summary>
    public void StartAt(int frame)
    {
        StartFrame = Math.Clamp(frame, 0, FrameCount);
        StartSeconds = 0;
        var i = 0;
        foreach (var f in _replay.Frames())
        {
            if (i++ >= StartFrame)
            {
                break;
            }

            StartSeconds += f.RealDelta;
        }

        SeekTo(StartFrame);
    }

    /// <summary>The recording played.</summary>
    public Replay Replay => _replay;

    /// <summary>Frames of the recording played so far in this pass.</summary>
    public int Frame { get; private set; }

    /// <summary>The frames the recording holds.</summary>
    public int FrameCount => _replay.FrameCount;

    /// <summary>The index of the speed in <see cref="Speeds"/>.</summary>
    public int SpeedIndex { get; private set; } = NormalSpeed;

    /// <summary>The speed, as a multiple of the recorded run's.</summary>
    public float Speed => Speeds[SpeedIndex];

    /// <summary>Whether playback is held.</summary>
    public bool Paused { get; private set; }

    /// <summary>Whether every recorded frame has been played.</summary>
    public bool AtEnd => Frame >= FrameCount;

    /// <summary>Whether frames are being played unseen to reach a sought frame or event.</summary>
    public bool Seeking => _seekTo is not null || _seekNextEvent;

    /// <summary>The events met so far (in any pass), in the order of their frames.</summary>
    public IReadOnlyList<ReplayEvent> Events => _events;

    /// <summary>Set when a seek back needs the run started again: the host ends the pass and starts another.</summary>
    public bool RestartPending => _restartTo is not null;

    /// <summary>Passes started (1 for a replay never sought back).</summary>
    public int Passes { get; private set; }

    /// <summary>The state hash the run ended on when its last frame was played (in the latest pass that reached it), else null.</summary>
    public ulong? EndHash { get; private set; }

    /// <summary>Whether the run's end matched the recording's final hash (false until the end is reached).</summary>
    public bool EndMatched => EndHash == _replay.FinalHash;

    /// <summary>Why the replay cannot go on (the file changed while it played), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Holds or resumes playback.</summary>
    public void TogglePause() => Paused = !Paused;

    /// <summary>Plays at <see cref="Speeds"/>[<paramref name="index"/>] (clamped to the ones offered).</summary>
    public void SetSpeed(int index) => SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    /// <summary>Goes to the first event after the current frame, playing on unseen until one happens if none is known yet; at the end, nothing.</summary>
    public void NextEvent()
    {
        if (AtEnd)
        {
            return;
        }

        foreach (var e in _events)
        {
            if (e.Frame > Frame)
            {
                SeekTo(e.Frame);
                return;
            }
        }

        _seekTo = null;
        _seekNextEvent = true;
    }

    /// <summary>Goes to the last event before the current frame (one just passed counts as passed only after half a second), or to the start.</summary>
    public void PreviousEvent()
    {
        var target = StartFrame;
        foreach (var e in _events)
        {
            if (e.Frame < Frame - PreviousEventSlack && e.Frame > StartFrame)
            {
                target = e.Frame;
            }
        }

        SeekTo(target);
    }

    /// <summary>Goes to the state after <paramref name="frame"/> recorded frames (clamped to the watched part of the recording).</summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, StartFrame, FrameCount);
        _seekNextEvent = false;
        if (frame >= Frame)
        {
            _seekTo = frame == Frame ? null : frame;
            return;
        }

        _seekTo = null;
        _restartTo = frame;
    }

    /// <summary>
    /// Decides one turn of the host's loop. A turn that starts a shown frame (the previous turn was
    /// shown) adds the speed's share of a frame; the turn advances the engine by one recorded frame
    /// when a whole one is owed (or while seeking), and is shown when no more are owed.
    /// </summary>
    public bool Turn(Engine engine, out float realDelta, out bool advance, out bool show)
    {
        realDelta = 0f;
        advance = false;
        show = true;
        if (RestartPending || Problem is not null && Seeking)
        {
            _seekTo = null;
            _seekNextEvent = false;
            return !RestartPending;
        }

        if (Seeking)
        {
            if (AtEnd)
            {
                _seekTo = null;
                _seekNextEvent = false;
            }
            else
            {
                show = false;
            }
        }
        else
        {
            if (_shownLast && !Paused && !AtEnd)
            {
                _owed += Speed;
            }

            if (Paused || AtEnd)
            {
                _owed = 0f;
            }

            show = _owed < 2f;
        }

        if ((Seeking || _owed >= 1f) && !AtEnd && Read(engine))
        {
            if (!Seeking)
            {
                _owed -= 1f;
            }

            advance = true;
            realDelta = _frame.RealDelta;
        }

        _shownLast = show;
        return true;
    }

    /// <summary>Whether the coming turn starts a frame the shell shows (so it reads the window and the controls first).</summary>
    public bool StartsShownFrame => _shownLast && !RestartPending && !Seeking;

    public bool Prepared(GameHost host, TextWriter error)
    {
        // The progress the recorded run started from, in memory: a replay never touches the player's save.
        var store = PersistentStore.UseInMemory();
        LinkOpener.Starter = _ => true;
        foreach (var (key, value) in _replay.Header.Store)
        {
            store.Set(key, value);
        }

        Passes++;
        Frame = 0;
        Seconds = 0;
        _frames = _replay.OpenFrames();
        _watch = new ReplayEventWatch();
        _activationsDue = 0;
        _owed = 0f;
        _shownLast = true;
        if (_restartTo is { } target)
        {
            _restartTo = null;
            _seekTo = target == 0 ? null : target;
        }

        return true;
    }

    public IInputBackend WrapInput(IInputBackend input) => input;

    public void Started(Engine engine)
    {
        SceneManager.ActivationGate = () => _activationsDue > 0;
        SceneManager.SceneActivated += OnActivated;
    }

    public void Poll(InputState state) => state.CopyFrom(_frames!.Input);

    public void BeforeFrame(Engine engine, float realDelta)
    {
    }

    public void AfterFrame(Engine engine)
    {
        Frame++;
        _noticed.Clear();
        _watch.Observe(Frame, _noticed);
        foreach (var e in _noticed)
        {
            Note(e);
        }

        if (_seekNextEvent && _noticed.Count > 0)
        {
            _seekNextEvent = false;
        }

        if (_seekTo is { } target && Frame >= target)
        {
            _seekTo = null;
        }

        if (AtEnd)
        {
            var first = EndHash is null;
            EndHash = StateHash.Compute(engine);
            if (first)
            {
                _output.WriteLine($"final hash {StateHash.Format(EndHash.Value)}");
            }
        }
    }

    public int Finish(Engine engine)
    {
        SceneManager.SceneActivated -= OnActivated;
        SceneManager.ActivationGate = null;
        return 0;
    }

    private bool Read(Engine engine)
    {
        string? damage;
        try
        {
            if (!_frames!.Next(out _frame, out _, out _, out damage))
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
            Problem ??= $"the file changed while it played: frame {Frame + 1} {damage}";
            Paused = true;
            return false;
        }

        engine.ScreenWidth = _frame.Width;
        engine.ScreenHeight = _frame.Height;
        Seconds += _frame.RealDelta;
        if (_frame.Activated)
        {
            _activationsDue++;
        }

        return true;
    }

    // Kept once: a pass after a seek back meets the same events again.
    private void Note(ReplayEvent e)
    {
        var at = _events.Count;
        while (at > 0 && _events[at - 1].Frame > e.Frame)
        {
            at--;
        }

        for (var i = at - 1; i >= 0 && _events[i].Frame == e.Frame; i--)
        {
            if (_events[i].Kind == e.Kind)
            {
                return;
            }
        }

        _events.Insert(at, e);
    }

    private void OnActivated(Scene scene) => _activationsDue--;
}
