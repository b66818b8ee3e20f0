using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Testing;

/// <summary>
/// A fresh run of the program, headless, played as a test plays it: step a frame, run until
/// something holds, click a button by name, tap and hold keys. Every frame is the host's own
/// <see cref="Engine.Tick"/> of a fixed 1/60 s, the ads' clock and the sound included.
/// </summary>
/// <remarks>
/// The one clock a session counts in is <b>real seconds</b> as the headless host has them: frames of
/// 1/60 s, <see cref="Time.UnscaledNow"/>, whatever the time scale (a paused game still counts
/// them). Game time (<see cref="Time.Now"/>) is what the methods return where they say so.
/// Creating a session creates the engine, which puts every run-wide state back at its start
/// (<see cref="RunState"/>); nothing is reset by hand. Seed the store after the session is made and
/// before its scene is loaded.
/// </remarks>
public class Session : IDisposable
{
    /// <summary>The length of one headless frame in seconds.</summary>
    public const float Frame = 1f / 60f;

    private readonly IDisposable _capture;
    private readonly bool _stderr;

    /// <summary>Starts the run: a new engine over scripted input, the log captured and kept off standard error.</summary>
    public Session()
    {
        Input = new ScriptedInputBackend();
        Engine = new Engine(Input);

        // Whole levels log a line per physics step in a zone: keep them off the test output.
        _stderr = Debug.WriteToStandardError;
        Debug.WriteToStandardError = false;
        _capture = Debug.Capture(Log);
    }

    /// <summary>The run's engine.</summary>
    public Engine Engine { get; }

    /// <summary>The input the session sets; the engine reads it every frame.</summary>
    public ScriptedInputBackend Input { get; }

    /// <summary>
    /// Where the sources are heard, synced every frame as the host does; none by default, so that a
    /// one-shot clip plays for as long as the game lets it (the headless shell's silent backend
    /// ends it at once, having nothing to play).
    /// </summary>
    public IAudioBackend? Audio { get; set; }

    /// <summary>Every line logged since the session started.</summary>
    public List<string> Log { get; } = new();

    /// <summary>Called before every frame, as the host calls a driver (the autopilot's hands).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>The name of the loaded scene.</summary>
    public string SceneName => SceneManager.ActiveScene.Name;

    /// <summary>Loads a registered scene at once.</summary>
    public void Load(string scene) => SceneManager.Load(scene);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> real seconds each.</summary>
    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke();
            Engine.Tick(dt, Audio);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="realSeconds"/> have passed.</summary>
    public void RunFor(float realSeconds) => Step((int)Math.Ceiling(realSeconds / Frame - 1e-3));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, checking it before every frame; fails,
    /// naming <paramref name="what"/>, once <paramref name="maxRealSeconds"/> of frames have run.
    /// Returns the game seconds it took.
    /// </summary>
    public double RunUntil(Func<bool> condition, float maxRealSeconds = 10f, string? what = null)
    {
        var start = Time.Now;
        var frames = (long)(maxRealSeconds / Frame) + 1;
        for (long i = 0; i < frames && !condition(); i++)
        {
            Step();
        }

        Assert.True(condition(), $"{what ?? "the condition"} did not hold within {maxRealSeconds} s of frames ({Time.Now - start:0.###} s of game time){Context()}");
        return Time.Now - start;
    }

    /// <summary>What a failed wait adds to its message (a subclass says where the run was).</summary>
    protected virtual string Context() => "";

    /// <summary>The object of that name in the loaded scene or among those that survive loads.</summary>
    public GameObject Object(string name) =>
        SceneManager.ActiveScene.Find(name) ?? SceneManager.PersistentScene.Find(name)
        ?? throw new InvalidOperationException($"No object {name} in {SceneName}.");

    /// <summary>The button on the object of that name.</summary>
    public UiButton Button(string name) =>
        Object(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"{name} is not a button.");

    /// <summary>Clicks the button of that name at its centre, as the player would: move, press, release.</summary>
    public void Click(string button) => Click(Button(button));

    /// <summary>Clicks a button at its centre, as the player would: move, press, release.</summary>
    public void Click(UiButton button) =>
        ClickAt(button.ComputeRect(UiLayout.CanvasSize(Engine.ScreenWidth, Engine.ScreenHeight)).Center);

    /// <summary>Clicks at a point of the 1280×720 reference layout (the headless window is that size), over three frames.</summary>
    public void ClickAt(Vector2 point)
    {
        Input.State.Pointer = point;
        Step();
        Input.State.PointerButtons[0] = true;
        Step();
        Input.State.PointerButtons[0] = false;
        Step();
    }

    /// <summary>Taps a key: down for one frame, then up for one.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        Step();
        Release(key);
        Step();
    }

    /// <summary>Holds a key down from the next frame on, until <see cref="Release"/>.</summary>
    public void Hold(Key key) => Input.State.Keys[(int)key] = true;

    /// <summary>Lets go of a key from the next frame on.</summary>
    public void Release(Key key) => Input.State.Keys[(int)key] = false;

    /// <summary>How many times exactly this line was logged.</summary>
    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>Lines logged after the <paramref name="from"/>-th one.</summary>
    public List<string> LogSince(int from) => Log.GetRange(from, Log.Count - from);

    /// <summary>Stops capturing the log and gives standard error its lines back.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends the session; a subclass adds what it set up.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            _capture.Dispose();
            Debug.WriteToStandardError = _stderr;
            Audio?.Dispose();
        }
    }
}
