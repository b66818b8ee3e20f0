/*
 * Checks how long the game's static settings live: they must outlast a scene load within one run
 * and return to their starting values in the next. The test changes them all in a first session,
 * loads another scene, then opens a second session and reads them again.
 */
using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Rickshaw.Testing;

namespace Rickshaw.Game.Tests.Level;

public sealed class RunWideStateTests
{
    /// <summary>
    /// Gathers the settings into one tuple, so a single comparison covers them all. The expected
    /// tuples must keep this order.
    /// </summary>
    private static (bool, bool, bool, bool, bool, int, bool, bool) Statics() =>
        (GameManager.PhoneButtonChecker, GameManager.delaInActivePhone, GameManager.StayOnlyOneTime, GameManager.showFillBar,
         SoundManager.SoundIsOn, LevelSelectionController.RickShawNumber, AppController.isMusic, AppController.isSound);

    [Fact]
    public void The_games_statics_survive_scene_loads_and_start_afresh_with_a_new_run()
    {
        var start = (false, true, true, true, true, 0, false, false);
        var changed = (true, false, false, false, false, 1, true, true);
        using (var run = new Session())
        {
            GameScenes.RegisterAll();
            run.Load(GameScenes.MainMenu);
            Assert.Equal(start, Statics());
            (GameManager.PhoneButtonChecker, GameManager.delaInActivePhone, GameManager.StayOnlyOneTime, GameManager.showFillBar) = (true, false, false, false);
            (SoundManager.SoundIsOn, LevelSelectionController.RickShawNumber, AppController.isMusic, AppController.isSound) = (false, 1, true, true);

            run.Load(GameScenes.LevelSelection);
            run.Step();
            Assert.Equal(changed, Statics());
        }

        using (new Session())
        {
            // No scene is loaded here, so the starting values can't come from a scene's own
            // set-up.
            Assert.Equal(start, Statics());
        }
    }
}
