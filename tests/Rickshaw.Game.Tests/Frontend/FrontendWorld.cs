using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

/// <summary>
/// A fresh run of the game, headless, on the real scenes: run-wide state reset, the log captured,
/// links recorded instead of opened, and frames of a fixed 1/60 s as the headless host steps them.
/// </summary>
internal sealed class FrontendWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly IReadOnlyDictionary<string, string> DefaultLinks = new Dictionary<string, string>
    {
        ["RateUs"] = "https://store.example/rickshaw",
        ["Privacy"] = "https://example.com/privacy",
        ["MoreGames"] = "https://store.example/maker",
    };

    private readonly IDisposable _capture;
    private readonly bool _stderr;
    private readonly Func<ProcessStartInfo, bool> _starter;

    /// <summary>Starts a run in <paramref name="scene"/>; <paramref name="setUp"/> runs on the fresh run-wide state before the scene loads (to seed the store).</summary>
    public FrontendWorld(string? scene = GameScenes.MainMenu, Action? setUp = null)
    {
        PersistentStore.UseInMemory();
        AdService.Reset();
        AnalyticsService.Reset();
        SoundManager.ResetStatics();
        LevelSelectionController.ResetStatics();
        GameManager.ResetStatics();

        _stderr = Debug.WriteToStandardError;
        Debug.WriteToStandardError = false;
        _capture = Debug.Capture(Log);
        _starter = LinkOpener.Starter;
        LinkOpener.Starter = start =>
        {
            Opened.Add(start.ArgumentList.Count == 1 ? start.ArgumentList[0] : "?");
            return true;
        };

        Input = new ScriptedInputBackend();
        Engine = new Engine(Input);
        Application.Links.Clear();
        foreach (var (key, url) in DefaultLinks)
        {
            Application.Links[key] = url;
        }

        GameScenes.RegisterAll();
        setUp?.Invoke();
        if (scene is not null)
        {
            SceneManager.Load(scene);
            Step();
        }
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    /// <summary>Every line the game logged since the world was made.</summary>
    public List<string> Log { get; } = new();

    /// <summary>Addresses handed to xdg-open.</summary>
    public List<string> Opened { get; } = new();

    public string SceneName => SceneManager.ActiveScene.Name;

    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("No sound manager.");

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(dt);
        }
    }

    /// <summary>Runs frames of game time until the condition holds and returns the game seconds it took; fails after <paramref name="maxSeconds"/>.</summary>
    public double RunUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        var start = Time.Now;
        var frames = (int)(maxSeconds / Frame) + 1;
        for (var i = 0; i < frames && !condition(); i++)
        {
            Engine.Frame(Frame);
        }

        Assert.True(condition(), $"{what ?? "condition"} not met within {maxSeconds} s of game time");
        return Time.Now - start;
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public void RunFor(float seconds)
    {
        var end = Time.Now + seconds - 1e-6;
        while (Time.Now < end)
        {
            Engine.Frame(Frame);
        }
    }

    public T Find<T>() where T : class =>
        SceneManager.ActiveScene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in {SceneName}.");

    public GameObject Object(string name) =>
        SceneManager.ActiveScene.Find(name) ?? SceneManager.PersistentScene.Find(name) ?? throw new InvalidOperationException($"No object {name} in {SceneName}.");

    public UiButton Button(string name) => Object(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"{name} is not a button.");

    /// <summary>Clicks with the pointer at the centre of a button as the player would: move, press, release.</summary>
    public void Click(UiButton button) => ClickAt(button.ComputeRect(UiLayout.CanvasSize(Engine.ScreenWidth, Engine.ScreenHeight)).Center);

    /// <summary>Clicks at a point of the 1280×720 reference layout (the headless window is that size).</summary>
    public void ClickAt(Vector2 point)
    {
        Input.State.Pointer = point;
        Step();
        Input.State.PointerButtons[0] = true;
        Step();
        Input.State.PointerButtons[0] = false;
        Step();
    }

    /// <summary>Taps a key: down for one frame, then up.</summary>
    public void Key(Key key)
    {
        Input.State.Keys[(int)key] = true;
        Step();
        Input.State.Keys[(int)key] = false;
        Step();
    }

    /// <summary>Lines logged after the <paramref name="from"/>-th one.</summary>
    public List<string> LogSince(int from) => Log.GetRange(from, Log.Count - from);

    public void Dispose()
    {
        _capture.Dispose();
        Debug.WriteToStandardError = _stderr;
        LinkOpener.Starter = _starter;
        Time.Scale = 1f;
    }
}
