using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests.Monkey;

/// <summary>The monkey on the real game in this process, headless, from a fresh data folder (or one of a player who has unlocked every level), with the level scene (and the selection screen) changed after it is built.</summary>
internal static class MonkeyGame
{
    private const string EndScene = "Monkey.End";

    /// <summary>Runs the monkey; returns the exit code, the monkey's log lines and the driver.</summary>
    public static (int ExitCode, List<string> Lines, MonkeyDriver Driver) Run(Action<Scene> plant, int events, int seed, bool unlocked = false, Action<Scene>? plantSelection = null)
    {
        using var dir = new TempDir();
        if (unlocked)
        {
            File.WriteAllText(dir.File("progress.json"), """{ "LevelsUnlocked": 10, "CurrentLevel": 9 }""");
        }

        Debug.WriteToStandardError = false;
        var options = new LaunchOptions { Headless = true, DataDir = dir.Path, Monkey = events, Seed = seed };
        var host = new GameHost(options, () =>
        {
            Program.RegisterScenes();
            SceneManager.Register(GameScenes.Gameplay, scene =>
            {
                GameplayScene.Build(scene);
                plant(scene);
            });
            if (plantSelection is not null)
            {
                SceneManager.Register(GameScenes.LevelSelection, scene =>
                {
                    LevelSelectionScene.Build(scene);
                    plantSelection(scene);
                });
            }
        });
        var log = new List<string>();
        var driver = new MonkeyDriver(events, seed, new HeadlessMonkeyWindow());
        int code;
        try
        {
            Assert.True(host.Prepare(TextWriter.Null));
            Debug.WriteToStandardError = false; // a new run switches it back on
            host.Driver = driver;
            using (Debug.Capture(log))
            {
                code = host.Run(new HeadlessShell());
            }
        }
        finally
        {
            // The level left loaded would stay the game's controller for the next run here.
            SceneManager.Register(EndScene, _ => { });
            SceneManager.Load(EndScene);
            Debug.Close();
            Time.Scale = 1f;
            GameScenes.RegisterAll();
        }

        return (code, log.Where(l => l.StartsWith("Monkey: ", StringComparison.Ordinal)).ToList(), driver);
    }
}
