using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

/// <summary>
/// A fresh run of the game, headless, on the real scenes: links recorded instead of opened, and
/// the settings' links as a player's settings file would give them.
/// </summary>
internal sealed class FrontendWorld : Rickshaw.Testing.Session
{
    public static readonly IReadOnlyDictionary<string, string> DefaultLinks = new Dictionary<string, string>
    {
        ["RateUs"] = "https://store.example/rickshaw",
        ["Privacy"] = "https://example.com/privacy",
        ["MoreGames"] = "https://store.example/maker",
    };

    /// <summary>Starts a run in <paramref name="scene"/>; <paramref name="setUp"/> runs on the fresh run-wide state before the scene loads (to seed the store).</summary>
    public FrontendWorld(string? scene = GameScenes.MainMenu, Action? setUp = null)
    {
        LinkOpener.Starter = start =>
        {
            Opened.Add(start.ArgumentList.Count == 1 ? start.ArgumentList[0] : "?");
            return true;
        };

        foreach (var (key, url) in DefaultLinks)
        {
            Application.Links[key] = url;
        }

        GameScenes.RegisterAll();
        setUp?.Invoke();
        if (scene is not null)
        {
            Load(scene);
            Step();
        }
    }

    /// <summary>Addresses handed to xdg-open.</summary>
    public List<string> Opened { get; } = new();

    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("No sound manager.");

    public T Find<T>() where T : class =>
        SceneManager.ActiveScene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in {SceneName}.");

    /// <summary>Taps a key: down for one frame, then up.</summary>
    public void Key(Key key) => Tap(key);
}
