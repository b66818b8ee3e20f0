using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests;

/// <summary>A fresh run of the engine with scripted input, stepped at a fixed 1/60 s like the headless host.</summary>
internal sealed class World : Rickshaw.Testing.Session
{
    /// <summary>Clicks at a point of the reference layout over three frames.</summary>
    public void Click(System.Numerics.Vector2 referencePoint) => ClickAt(referencePoint);
}

/// <summary>Records its callbacks into a shared log.</summary>
internal sealed class Recorder : Behaviour
{
    static Recorder()
    {
        Operations.Register<Recorder>(nameof(Ping), static r => r.Ping());
        Operations.Register<Recorder>(nameof(Pong), static r => r.Pong());
        Operations.RegisterRoutine<Recorder>(nameof(Counter), static r => r.Counter());
    }

    public List<string> Log { get; set; } = new();

    public string Id { get; set; } = "r";

    public int Fixed { get; private set; }

    public int Updates { get; private set; }

    protected override void Awake() => Log.Add($"{Id}.Awake");

    protected override void Start() => Log.Add($"{Id}.Start");

    protected override void FixedUpdate()
    {
        Fixed++;
        Log.Add($"{Id}.Fixed");
    }

    protected override void Update()
    {
        Updates++;
        Log.Add($"{Id}.Update");
    }

    protected override void LateUpdate() => Log.Add($"{Id}.Late");

    public void Ping() => Log.Add($"{Id}.Ping");

    public void Pong() => Log.Add($"{Id}.Pong");

    public System.Collections.IEnumerator Counter()
    {
        Log.Add($"{Id}.c0");
        yield return Wait.Seconds(1f);
        Log.Add($"{Id}.c1");
        yield return null;
        Log.Add($"{Id}.c2");
    }
}
