/*
 * Presses Tab and arrow keys on the main menu, the level selection screen and a level's panels,
 * and compares the names of the focused buttons with a written-out order. The menu tests share the
 * Tabs helper on a FrontendWorld, while the panel test drives a MissionSession and sets the key
 * state itself. Focus carries over from one press to the next, so each expected list depends on
 * the presses before it. Most lists end on their first button again, which proves the round trip.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

// Tab reads each screen like a page (rows from the top, each row from the left) and goes round,
// Shift+Tab backwards; the first press lands on the screen's way forward.
public sealed class FocusOrderTests
{
    [Fact]
    public void Main_menu_tab_reaches_every_button_in_the_screens_order_and_goes_round()
    {
        using var world = new FrontendWorld();
        AdService.HideBanner();

        // Eight presses for seven buttons: the last one wraps to Play. The backward check then
        // starts from Play, so its first stop is Settings, the end of the order.
        Assert.Equal(
            ["PlayButton", "ExitButton", "RateButton", "PrivacyButton", "MoreGamesButton", "OptionsButton", "SettingsButton", "PlayButton"],
            Tabs(world, 8));
        Assert.Equal(["SettingsButton", "OptionsButton"], Tabs(world, 2, back: true));
    }

    [Fact]
    public void Main_menu_arrows_go_to_the_nearest_button_that_way_and_left_never_drops_straight_down()
    {
        using var world = new FrontendWorld();
        AdService.HideBanner();
        // Puts the focus on Play, the starting point for the arrows; this press is not recorded in
        // the list.
        world.Key(Key.Tab);
        var names = new List<string>();
        foreach (var key in new[] { Key.Right, Key.Up, Key.Up, Key.Up, Key.Left, Key.Left, Key.Up })
        {
            world.Key(key);
            names.Add(world.Engine.Ui.FocusedButton?.GameObject.Name ?? "none");
        }

        // Left from Rate us: Play lies that way; Exit, just below it, does not. Up from Settings takes
        // Options, straight above it.
        Assert.Equal(["ExitButton", "MoreGamesButton", "PrivacyButton", "RateButton", "PlayButton", "SettingsButton", "OptionsButton"], names);
    }

    [Fact]
    public void Level_selection_tab_follows_both_panels_layouts()
    {
        // A store value of 10 is what finishing level index 9 leaves behind, so all ten level
        // buttons can be expected in the second panel's order.
        using var world = new FrontendWorld(GameScenes.LevelSelection, () => PersistentStore.SetInt("LevelsUnlocked", 10));

        Assert.Equal(["NextButton", "PrevRickShaw", "NextRickShaw", "MenuButton", "NextButton"], Tabs(world, 5));

        // Pressed directly, not by key, and followed by a frame before tabbing on. The 13 presses
        // are ten levels, Back, Menu and the wrap to Level1.
        world.Button("NextButton").Press();
        world.Step();
        var order = Tabs(world, 13);
        Assert.Equal(
            ["Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10", "BackButton", "MenuButton", "Level1"],
            order);
    }

    // The level's panels: the first press lands on the way forward, then rows from the top.
    [Theory]
    [InlineData("pause", "ResumeButton RestartButton HomeButton OptionsButton ResumeButton")]
    [InlineData("win", "NextButton WinRestartButton WinHomeButton WinWatchReplayButton NextButton")]
    [InlineData("failure", "FailedRestartButton FailedHomeButton FailedWatchReplayButton FailedRestartButton")]
    public void Level_panels_tab_goes_down_their_rows_and_round(string panel, string expected)
    {
        using var s = new MissionSession(0);
        var shown = panel switch
        {
            "pause" => s.Gm.PausePanel,
            "win" => s.Gm.WinPanel,
            _ => s.Gm.FailedLevel,
        };
        switch (panel)
        {
            case "pause":
                s.Gm.Pause();
                break;
            case "win":
                s.Gm.LevelCompleted();
                break;
            default:
                // The reason is set before the level is failed, so it is already in place when
                // LevelFailed runs.
                s.Gm.FailedBecause = LevelFailure.Time;
                s.Gm.LevelFailed();
                break;
        }

        // Waits only as long as the panel needs, up to 600 frames; the assertion after it then
        // names a panel that never appeared.
        for (var i = 0; i < 600 && !shown.ActiveInHierarchy; i++)
        {
            s.Frames(1);
        }

        Assert.True(shown.ActiveInHierarchy, panel + " panel not shown");
        AdService.Close();
        s.Frames(1);
        var input = (ScriptedInputBackend)s.Engine.Input.Backend;
        var names = new List<string>();
        // The expected text also sets the number of presses: "pause" lists five names, four
        // buttons and the return to the first.
        foreach (var _ in expected.Split(' '))
        {
            // Down for one frame and up for the next, so that each round is a new press and not
            // one long hold.
            input.State.Keys[(int)Key.Tab] = true;
            s.Frames(1);
            input.State.Keys[(int)Key.Tab] = false;
            s.Frames(1);
            names.Add(s.Engine.Ui.FocusedButton?.GameObject.Name ?? "none");
        }

        Assert.Equal(expected, string.Join(' ', names));
    }

    /// <summary>
    /// Presses Tab count times, with Shift held when going back, and returns the focused button's
    /// name after each press. It starts from the current focus. With nothing focused it records
    /// "none", so the failure shows in the compared list.
    /// </summary>
    private static List<string> Tabs(FrontendWorld world, int count, bool back = false)
    {
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            world.Input.State.Keys[(int)Key.LeftShift] = back;
            world.Key(Key.Tab);
            // Released after each press, so that keys sent later by the test are not taken as
            // shifted.
            world.Input.State.Keys[(int)Key.LeftShift] = false;
            names.Add(world.Engine.Ui.FocusedButton?.GameObject.Name ?? "none");
        }

        return names;
    }
}
