using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

/// <summary>A fresh run of the program straight into a level: run-wide state reset, the store in memory, the gameplay scene loaded headless.</summary>
internal sealed class LevelSession : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly IDisposable _capture;

    public LevelSession(int? currentLevel = null, int rickshaw = 0, int? levelsUnlocked = null)
    {
        GameManager.ResetStatics();
        SoundManager.ResetStatics();
        PersistentStore.UseInMemory();
        AdService.Reset();
        AnalyticsService.Reset();
        LevelSelectionController.RickShawNumber = rickshaw;
        if (currentLevel is { } level)
        {
            PersistentStore.SetInt("CurrentLevel", level);
        }

        if (levelsUnlocked is { } unlocked)
        {
            PersistentStore.SetInt("LevelsUnlocked", unlocked);
        }

        Input = new ScriptedInputBackend();
        Engine = new Engine(Input);
        GameScenes.RegisterAll();

        _capture = Debug.Capture(Log);
        SceneManager.Load(GameScenes.Gameplay);
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    /// <summary>Every debug line since the session started.</summary>
    public List<string> Log { get; } = new();

    /// <summary>The level controller of the scene loaded now.</summary>
    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("No level controller in the loaded scene.");

    public VehicleController Vehicle => Gm.SelectedVehicle;

    /// <summary>The HUD's police warning, which the first level shows shortly after its instruction.</summary>
    public GameObject PoliceAlert => Gm.PoliceAlert ?? throw new Xunit.Sdk.XunitException("The gameplay scene gives GameManager no PoliceAlert element.");

    public Animator PhoneAnimator => Gm.Phone.GetComponent<Animator>()!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(Frame);
        }
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        Input.State.Keys[(int)key] = true;
        Step();
        Input.State.Keys[(int)key] = false;
        Step();
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Runs frames until the condition holds; fails after the given real seconds.</summary>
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

    /// <summary>Runs until the condition holds and returns the game time it took.</summary>
    public double SecondsUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var start = Time.Now;
        RunUntil(condition, maxSeconds);
        return Time.Now - start;
    }

    /// <summary>Answers the phone and runs the first frame of the level.</summary>
    public void Answer()
    {
        Step();
        Gm.PhonePicked();
    }

    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>The last event sent was <paramref name="name"/>, and every event so far has had its status line.</summary>
    public void AssertLastEvent(string name)
    {
        Assert.Equal(name, AnalyticsService.Sent[^1]);
        Assert.Equal(AnalyticsService.Sent.Count, Log.Count(l => l.StartsWith("Analytic message status = ", StringComparison.Ordinal)));
    }

    public void Dispose() => _capture.Dispose();
}
