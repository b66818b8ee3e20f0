using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>The game's scene names and their registration.</summary>
public static class GameScenes
{
    /// <summary>The main menu.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>The level and rickshaw selection screen.</summary>
    public const string LevelSelection = "LevelSelection";

    /// <summary>A level.</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>Registers the three scenes with their builders.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(MainMenu, MainMenuScene.Build);
        SceneManager.Register(LevelSelection, LevelSelectionScene.Build);
        SceneManager.Register(Gameplay, GameplayScene.Build);
    }
}
