using Rickshaw.Platform;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Rickshaw.Game.Autopilot;

// The run: which level is being played, its bookkeeping, and the frame-by-frame dispatch to the
// screen in front of the autopilot. What it does on each screen is in the other Autopilot files.

/// <summary>
/// Plays the game from the main menu as a player would, through the same input a player gives:
/// clicks on the buttons it can see and the driving keys. It never calls the game's operations or
/// sets its fields; it only looks at what a player could see or know (the screens shown, the
/// marker, the roads, where the rickshaw, the police car and the rival are). Call
/// <see cref="BeforeFrame"/> before every frame the engine advances.
/// </summary>
public sealed partial class Autopilot
{
    // The stuck detector counts seconds of play on the game's unscaled clock: a game stopped
    // under a panel that the autopilot cannot get past must not hold the run up for ever.

    /// <summary>A level that sees no progress for this many seconds while the autopilot drives is stuck.</summary>
    public const float StuckSeconds = 60f;

    /// <summary>A wait for something to happen (a button, a call, the wheel) longer than this many seconds is stuck.</summary>
    public const float WaitSeconds = 150f;

    /// <summary>No level is played for longer than this many seconds, whatever happens.</summary>
    public const float LevelLimitSeconds = 1500f;

    // Frames a newly shown scene is left alone, so that its components have all started.
    private const int SceneSettleFrames = 10;

    private readonly ScriptedInputBackend _input;
    private readonly InputState _keys;
    private readonly PointerHand _hand;
    private readonly List<LevelRun> _runs = new();
    private int _next;
    private LevelRun? _current;
    private Phase _phase = Phase.Choosing;
    private long _lastFrame = -1;
    private Scene? _scene;
    private int _sceneFrames;

    // Bookkeeping of the level being played.
    private double _levelStartGame;
    private double _levelStartPlay;
    private long _levelStartReal;
    private int _eventsFrom;
    private LevelRun? _eventsOwner;

    // The scene the level was chosen on: the level is played in the next one.
    private Scene? _chosenOn;

    // The stuck detector: what the autopilot is doing and since when, and when it last got closer.
    private string _situation = "";
    private Watch _watch = Watch.Wait;
    private double _situationSince;
    private double _lastProgress;
    private float _bestRemaining = float.PositiveInfinity;

    /// <summary>Plays <paramref name="plan"/> through <paramref name="input"/>, which the engine must read from.</summary>
    public Autopilot(Engine engine, ScriptedInputBackend input, AutopilotPlan plan)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(plan);
        if (plan.Rickshaw is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(plan), plan.Rickshaw, "There are rickshaws 0 and 1 only.");
        }

        foreach (var level in plan.Levels)
        {
            if (level < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(plan), level, "Level indices start at 0.");
            }

            _runs.Add(new LevelRun(level));
        }

        _input = input;
        _keys = input.State;
        _hand = new PointerHand(engine, input.State);
        Plan = plan;
    }

    private enum Phase
    {
        // On the way to the next level: main menu, selection screen.
        Choosing,

        // In a level, playing it.
        Playing,

        // The level's outcome is known: on the way out of it.
        Leaving,

        // Every level has been played: back to the main menu to end there.
        Finishing,

        Done,
    }

    /// <summary>What the autopilot was asked to play.</summary>
    public AutopilotPlan Plan { get; }

    /// <summary>One entry per level asked for, in the order asked.</summary>
    public IReadOnlyList<LevelRun> Levels => _runs;

    /// <summary>True once every level has been played (or the run was ended) and the autopilot is back on the main menu.</summary>
    public bool IsDone => _phase == Phase.Done;

    /// <summary>True when every level asked for was completed.</summary>
    public bool AllCompleted
    {
        get
        {
            foreach (var run in _runs)
            {
                if (!run.IsCompleted)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>What the autopilot is doing, in a few words (for a watcher and for diagnostics).</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>Decides this frame's input from what is on screen; call it before the engine advances the frame.</summary>
    public void BeforeFrame()
    {
        if (_phase == Phase.Done)
        {
            return;
        }

        // The host may ask again without advancing the engine (a window in the background): the
        // input stays as it is, so a click under way is not cut short.
        if (Time.FrameCount == _lastFrame)
        {
            return;
        }

        _lastFrame = Time.FrameCount;
        _input.Override = true;
        _hand.Advance();
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneFrames = 0;
            _hand.Abandon();
            OnSceneChanged();
        }

        _sceneFrames++;
        if (_sceneFrames < SceneSettleFrames)
        {
            RouteDriver.Release(_keys);
            return;
        }

        if (AdService.InterstitialVisible)
        {
            // It takes every click and the game behind it is stopped or over: close it first.
            Doing = "closing an ad";
            RouteDriver.Release(_keys);
            _hand.CloseInterstitial();
            return;
        }

        switch (scene.Name)
        {
            case "MainMenu":
                OnMainMenu();
                break;
            case "LevelSelection":
                OnSelection();
                break;
            case "Gameplay":
                OnGameplay();
                break;
            default:
                RouteDriver.Release(_keys);
                break;
        }

        CheckLimits();
    }

    /// <summary>Ends the run where it is: every level not decided yet gets <paramref name="outcome"/>.</summary>
    public void EndRun(string outcome)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(outcome);
        foreach (var run in _runs)
        {
            if (!run.IsDecided)
            {
                run.Outcome = outcome;
                run.Store = Snapshot();
                if (run == _current)
                {
                    run.GameSeconds = Time.Now - _levelStartGame;
#pragma warning disable RS0030 // The report gives each level's real seconds beside its game seconds: wall-clock time, on purpose.
                    run.RealSeconds = Stopwatch.GetElapsedTime(_levelStartReal).TotalSeconds;
#pragma warning restore RS0030
                }
            }
        }

        CloseEvents();
        RouteDriver.Release(_keys);
        _keys.PointerButtons[0] = false;
        _phase = Phase.Done;
    }

    private LevelRun? NextRun => _next < _runs.Count ? _runs[_next] : null;

    // A level has been chosen: its clocks and its share of the statistics events start now.
    private void StartLevel(LevelRun run)
    {
        CloseEvents();
        _current = run;
        _next++;
        _levelStartGame = Time.Now;
        _levelStartPlay = Time.UnscaledNow;
#pragma warning disable RS0030 // The report gives each level's real seconds beside its game seconds: wall-clock time, on purpose.
        _levelStartReal = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        _eventsFrom = AnalyticsService.Sent.Count;
        _eventsOwner = run;
        _chosenOn = _scene;
        _phase = Phase.Playing;
        ResetLevelState();
    }

    private void Decide(string outcome)
    {
        if (_current is not { IsDecided: false } run)
        {
            return;
        }

        run.Outcome = outcome;
        run.GameSeconds = Time.Now - _levelStartGame;
#pragma warning disable RS0030 // The report gives each level's real seconds beside its game seconds: wall-clock time, on purpose.
        run.RealSeconds = Stopwatch.GetElapsedTime(_levelStartReal).TotalSeconds;
#pragma warning restore RS0030
        run.Store = Snapshot();
        _phase = Phase.Leaving;
        RouteDriver.Release(_keys);
    }

    // A level that was never started (locked) still gets its line in the report.
    private void Skip(LevelRun run, string why)
    {
        CloseEvents();
        run.Outcome = LevelRun.Failed(why);
        run.Store = Snapshot();
        _next++;
    }

    private void CloseEvents()
    {
        if (_eventsOwner is null)
        {
            return;
        }

        var sent = AnalyticsService.Sent;
        var events = new string[Math.Max(0, sent.Count - _eventsFrom)];
        for (var i = 0; i < events.Length; i++)
        {
            events[i] = sent[_eventsFrom + i];
        }

        _eventsOwner.Events = events;
        _eventsOwner = null;
    }

    private static Dictionary<string, int> Snapshot() => new(PersistentStore.Current.Values, StringComparer.Ordinal);

    // Every level played: back to the main menu, and the run is over there.
    private void Finish()
    {
        CloseEvents();
        _current = null;
        _phase = Phase.Finishing;
    }

    // Says what the autopilot is doing this frame and how to tell it is stuck at it. A new
    // situation restarts the clocks; while driving, so does every time the rickshaw gets closer
    // to where it is going.
    private void Situation(string what, Watch watch, float remaining = float.NaN)
    {
        Doing = what;
        var now = Time.UnscaledNow;
        if (!ReferenceEquals(what, _situation))
        {
            _situation = what;
            _watch = watch;
            _situationSince = now;
            _lastProgress = now;
            _bestRemaining = float.PositiveInfinity;
        }

        if (!float.IsNaN(remaining) && remaining < _bestRemaining - 2f)
        {
            _bestRemaining = remaining;
            _lastProgress = now;
        }
    }

    // Too long without progress: the level is stuck, or (off the road) the run cannot go on.
    private void CheckLimits()
    {
        var now = Time.UnscaledNow;
        var over = _watch switch
        {
            Watch.Progress => now - _lastProgress > StuckSeconds,
            Watch.Wait => now - _situationSince > WaitSeconds,
            _ => false,
        };

        if (_phase == Phase.Playing && _current is not null)
        {
            if (over || now - _levelStartPlay > LevelLimitSeconds)
            {
                Decide(LevelRun.Stuck);
            }
        }
        else if (over)
        {
            EndRun(LevelRun.Stuck);
        }
    }

    // How the stuck detector watches a situation.
    private enum Watch
    {
        // Driving: it must keep getting closer.
        Progress,

        // Waiting for the game: it must not wait too long.
        Wait,

        // Waiting on purpose (a countdown, a race let go): only the level's own limit applies.
        Patient,
    }
}
