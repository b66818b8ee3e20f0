using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests;

/// <summary>A fresh engine with scripted input, stepped at a fixed 1/60 s like the headless host.</summary>
internal sealed class World
{
    public const float Frame = 1f / 60f;

    public World()
    {
        Input = new ScriptedInputBackend();
        Engine = new Engine(Input);
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(dt);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the given game seconds.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / Frame) + 1;
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return;
            }

            Engine.Frame(Frame);
        }

        Assert.True(condition(), $"condition not met within {maxSeconds} s");
    }

    public void Click(System.Numerics.Vector2 referencePoint)
    {
        Input.State.Pointer = referencePoint;
        Step();
        Input.State.PointerButtons[0] = true;
        Step();
        Input.State.PointerButtons[0] = false;
        Step();
    }
}

/// <summary>Records its callbacks into a shared log.</summary>
internal sealed class Recorder : Behaviour
{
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
