using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The monkey tester (--monkey N --seed S): N random input events through the player's own input,
/// the game's invariants checked after every frame. The first failure ends the run with the seed and
/// the event number, which replay it exactly when run headless; exit code 1 then, 0 when all held.
/// </summary>
internal sealed class MonkeyDriver : IFrameDriver
{
    /// <summary>The seed when --seed is not given.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Exit code when a check failed or an exception escaped.</summary>
    public const int FailedExitCode = 1;

    private readonly MonkeyHands _hands;
    private readonly MonkeyCoverage _coverage = new();
    private readonly MonkeyChecks _checks;
    private MonkeyEvent? _event;
    private int _frameOfEvent;
    private long _framesBefore;
    private long _frames;
    private ulong _trace = 14695981039346656037UL;
    private ScriptedInputBackend? _input;
    private Func<System.Diagnostics.ProcessStartInfo, bool>? _linkStarter;

    /// <summary>A monkey for <paramref name="events"/> events from <paramref name="seed"/>, resizing <paramref name="window"/>.</summary>
    public MonkeyDriver(int events, int seed, IMonkeyWindow window)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(events, 1);
        Events = events;
        Seed = seed;
        _checks = new MonkeyChecks(_coverage);
        _hands = new MonkeyHands(new MonkeyRandom(seed), window, _coverage);
    }

    /// <summary>Events the run sends.</summary>
    public int Events { get; }

    /// <summary>The seed of the run.</summary>
    public int Seed { get; }

    /// <summary>Events begun so far; the one being played is this number.</summary>
    public int EventNumber { get; private set; }

    /// <summary>What failed, with the seed and event number, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>A hash of every event and of the state after it (scene, time, store, every body's position and velocity): equal for runs that went the same way.</summary>
    public ulong Trace => _trace;

    /// <summary>The invariants and what the run saw.</summary>
    public MonkeyChecks Checks => _checks;

    /// <summary>What the run got to in each level.</summary>
    public MonkeyCoverage Coverage => _coverage;

    /// <summary>Creates the driver for the options; false (with one line on <paramref name="error"/>) when it cannot.</summary>
    public static bool TryCreate(LaunchOptions options, TextWriter error, out IFrameDriver? driver)
    {
        driver = null;
        if (options.Frames is not null)
        {
            error.WriteLine("rickshaw: --monkey counts events, not frames; leave out --frames.");
            return false;
        }

        IMonkeyWindow window = options.Headless ? new HeadlessMonkeyWindow() : new RaylibMonkeyWindow();
        driver = new MonkeyDriver(options.Monkey ?? 1, options.Seed ?? DefaultSeed, window);
        return true;
    }

    /// <inheritdoc/>
    public bool BeforeFrame(Engine engine, ScriptedInputBackend input)
    {
        if (_input is null)
        {
            // The monkey is the only player: the real devices would make a run unrepeatable.
            input.Override = true;
            _input = input;

            // Nor does it open a browser for every "Rate us" it presses: the link is checked and
            // logged as always, and then not started.
            _linkStarter = LinkOpener.Starter;
            LinkOpener.Starter = _ => true;
        }

        if (_event is null || _frameOfEvent >= _event.Frames)
        {
            if (EventNumber >= Events)
            {
                return false;
            }

            if (_event is not null)
            {
                Mix(engine);
            }

            EventNumber++;
            _event = _hands.Next(engine);
            _frameOfEvent = 0;
            Mix(_event.Description);
        }

        _framesBefore = Time.FrameCount;
        _hands.Play(_event, _frameOfEvent, engine, input.State);
        _frameOfEvent++;
        return true;
    }

    /// <inheritdoc/>
    public bool AfterFrame(Engine engine)
    {
        _frames++;
        var advanced = Time.FrameCount != _framesBefore;
        var failure = _checks.Check(engine, advanced, _input?.State.Focused ?? true);
        if (failure is null && Application.QuitRequested)
        {
            failure = "the game quit, though the monkey never presses quit";
        }

        if (failure is null)
        {
            return true;
        }

        Fail(failure);
        return false;
    }

    /// <inheritdoc/>
    public int? Crashed(Exception exception)
    {
        Fail($"an exception escaped: {exception}");
        RestoreLinks();
        return FailedExitCode;
    }

    /// <inheritdoc/>
    public int Finish(Engine? engine)
    {
        RestoreLinks();
        if (Failure is not null)
        {
            return FailedExitCode;
        }

        Debug.Log($"Monkey: {Events} events with seed {Seed}: every check held; {_frames} frames; {Summary()}; trace {_trace:x16}");
        LogCoverage();
        return 0;
    }

    private void LogCoverage()
    {
        foreach (var line in _coverage.Lines())
        {
            Debug.Log("Monkey: coverage: " + line);
        }
    }

    /// <summary>Scenes entered and panels seen, for the report.</summary>
    public string Summary()
    {
        static string List(IReadOnlyDictionary<string, int> counts) =>
            counts.Count == 0 ? "none" : string.Join(", ", counts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"));

        return $"scenes entered: {List(_checks.SceneVisits)}; frames in them: {List(_checks.FramesIn)}; panels seen: {List(_checks.PanelsSeen)}; ways out pressed: {List(_checks.WaysOutPressed)}";
    }

    private void RestoreLinks()
    {
        if (_linkStarter is not null)
        {
            LinkOpener.Starter = _linkStarter;
            _linkStarter = null;
        }
    }

    private void Fail(string what)
    {
        var at = _event is null ? "" : $" ({_event.Description}, frame {_frameOfEvent} of it{(_event.Action == MonkeyAction.Steer ? ", " + _hands.Steering : "")})";
        Failure = $"Monkey: seed {Seed}, event {EventNumber} of {Events}{at}: {what}";
        Debug.Log(Failure);
        Debug.Log($"Monkey: replay with --headless --monkey {EventNumber} --seed {Seed}; {Summary()}");
        LogCoverage();
    }

    // What an event did: the state it left the game in (scene, clock, store, every body's motion
    // to the bit), as a replay hashes it.
    private void Mix(Engine engine)
    {
        var state = StateHash.Compute(engine);
        for (var i = 0; i < 8; i++)
        {
            _trace = (_trace ^ ((state >> (8 * i)) & 0xFF)) * 1099511628211UL;
        }
    }

    private void Mix(string text)
    {
        foreach (var c in text)
        {
            _trace = (_trace ^ c) * 1099511628211UL;
        }
    }
}
