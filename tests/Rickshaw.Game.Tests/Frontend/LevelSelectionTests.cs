/*
 * Runs the level selection screen headless and checks which level buttons stored progress opens,
 * how the chosen rickshaw and its stat bars follow the arrow buttons, how the two panels swap, and
 * what choosing a level or going back to the menu does. Each test starts its own FrontendWorld,
 * finds the controller in it, presses buttons and then reads the result from the controller, the
 * store, the log or the sent analytics events. State that must be there when the screen loads goes
 * in through the setUp callback, which runs before the scene loads. The chosen rickshaw is a
 * static number, so tests read and set it on the class, not on the screen.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// The log holds the stored value first, then the index of each button as it opens. A stored 4
    /// gives "4" and then 0 to 4, so five buttons are open. A stored 12 is logged as it stands but
    /// opens only ten, and -3 does not open even the first.
    /// </summary>
    public static TheoryData<int?, int, string[]> Unlocks => new()
    {
        // stored value (null: never written), buttons unlocked, log lines in order
        { null, 1, ["0", "0"] },
        { 4, 5, ["4", "0", "1", "2", "3", "4"] },
        { 9, 10, ["9", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9"] },
        { 12, 10, ["12", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9"] },
        { -3, 0, ["-3"] },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void Stored_progress_unlocks_buttons_up_to_the_highest_level(int? stored, int unlocked, string[] log)
    {
        using var world = new FrontendWorld(GameScenes.LevelSelection, () =>
        {
            // Null leaves the key unwritten, which is a different case from a stored 0 and is told
            // apart by the HasKey check at the end.
            if (stored is { } value)
            {
                PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, value);
            }
        });
        var screen = world.Find<LevelSelectionController>();

        // Other lines may stand in the log, so only whole numbers are compared, and their order
        // counts.
        Assert.Equal(log, world.Log.Where(IsNumber));
        // The cap works at the top only: 12 reads as 9, while -3 stays -3.
        Assert.Equal(Math.Min(stored ?? 0, 9), screen.levelsUnlocked);
        for (var i = 0; i < 10; i++)
        {
            var button = screen.levelButtons[i];
            // The unlocked count is one more than the highest open index: with 5 unlocked, buttons
            // 0 to 4 are open and 5 to 9 show the lock.
            var open = i < unlocked;
            Assert.Equal(open, button.GetComponent<UiButton>()!.Pressable);
            Assert.Equal(!open, button.Transform.GetChild(0).GameObject.ActiveSelf); // the lock
            Assert.Equal(open, button.Transform.GetChild(1).GameObject.ActiveSelf);
        }

        // The clamp is for display only.
        Assert.Equal(stored ?? 0, PersistentStore.GetInt(LevelSelectionController.LevelsUnlockedKey));
        // A missing key also reads as 0 above, so only this shows that loading the screen did not
        // write a default.
        Assert.Equal(stored is not null, PersistentStore.HasKey(LevelSelectionController.LevelsUnlockedKey));
    }

    [Fact]
    public void Next_and_previous_change_the_rickshaw_and_its_bars_and_only_click_at_the_ends()
    {
        using var world = new FrontendWorld(GameScenes.LevelSelection);
        var screen = world.Find<LevelSelectionController>();
        AssertShown(screen, 0);
        AssertBars(screen, Bars(0));

        world.Click(world.Button("PrevRickShaw"));
        AssertShown(screen, 0);
        AssertBars(screen, Bars(0));

        world.Click(world.Button("NextRickShaw"));
        AssertShown(screen, 1);
        AssertBars(screen, Bars(1));

        screen.Speed.Transform.GetChild(0).GameObject.GetComponent<UiImage>()!.Fill = 0.9f; // would be reset if the end press did more than click
        world.Click(world.Button("NextRickShaw"));
        AssertShown(screen, 1);
        // The altered speed bar must survive the press, while the other two still show rickshaw 1.
        AssertBars(screen, (0.9f, Bars(1).Handling, Bars(1).Brakes));

        world.Click(world.Button("PrevRickShaw"));
        AssertShown(screen, 0);
        AssertBars(screen, Bars(0));
    }

    [Fact]
    public void Presses_at_the_ends_still_click()
    {
        // The selection screen carries no audio manager of its own: come from the menu, as a player does.
        using var world = new FrontendWorld();
        world.Click(world.Button("PlayButton"));
        world.RunUntil(() => world.SceneName == GameScenes.LevelSelection);
        // Taken after the scene change, when the sound manager that came along from the menu
        // serves this screen.
        var click = world.Sound.ClickAudio;

        world.Click(world.Button("PrevRickShaw"));
        Assert.True(click.IsAudible);
        // The first click has to end here, or the last check would pass on the sound still playing
        // from it.
        world.RunUntil(() => !click.Enabled, 0.5f, "click ended");
        // Setting the number directly puts the screen at its far end without a press that would
        // click by itself, so the sound heard next can only come from the refused press.
        LevelSelectionController.RickShawNumber = 1;
        world.Find<LevelSelectionController>().NextRickShaw();
        Assert.True(click.IsAudible);
    }

    [Fact]
    public void Coming_back_with_rickshaw_1_chosen_shows_model_1_with_its_bars()
    {
        // The number is set before the scene loads, as an earlier visit would have left it.
        using var world = new FrontendWorld(GameScenes.LevelSelection, () => LevelSelectionController.RickShawNumber = 1);
        var screen = world.Find<LevelSelectionController>();

        AssertShown(screen, 1);
        AssertBars(screen, Bars(1));
    }

    [Fact]
    public void The_panels_swap_and_back_to_menu_resets_the_rickshaw()
    {
        using var world = new FrontendWorld(GameScenes.LevelSelection);
        var screen = world.Find<LevelSelectionController>();
        // Rickshaw 1 is chosen first so that the reset to 0 at the end is a real change.
        world.Click(world.Button("NextRickShaw"));

        world.Click(world.Button("NextButton"));
        Assert.True(screen.LevelSelectionPanel.ActiveSelf);
        Assert.False(screen.RickShawSelection.ActiveSelf);
        Assert.False(screen.RickShaws[0].ActiveSelf || screen.RickShaws[1].ActiveSelf);

        world.Key(Key.Escape); // the level panel's back button
        Assert.True(screen.RickShawSelection.ActiveSelf);
        Assert.False(screen.LevelSelectionPanel.ActiveSelf);
        AssertShown(screen, 1);

        world.Click(world.Button("NextButton"));
        // The hint is switched on by hand so that going back has something to hide.
        screen.HintArea.SetActive(true);
        // Both panels have a button named MenuButton, so this one is looked up under its own panel
        // and not by name in the whole scene.
        var menu = screen.LevelSelectionPanel.FindChild("MenuButton")!.GetComponent<UiButton>()!;
        world.Click(menu);

        Assert.Equal(0, LevelSelectionController.RickShawNumber);
        Assert.False(screen.RickShaws[1].ActiveSelf);
        Assert.False(screen.HintArea.ActiveSelf);
        world.RunUntil(() => world.SceneName == GameScenes.MainMenu);
    }

    [Fact]
    public void Choosing_the_first_level_stores_0_hides_the_banner_sends_its_event_and_loads_the_level()
    {
        // Starting from 5 makes the 0 expected below prove a write, since an unwritten key would
        // read as 0 too.
        using var world = new FrontendWorld(GameScenes.LevelSelection, () => PersistentStore.SetInt(LevelSelectionController.CurrentLevelKey, 5));
        var screen = world.Find<LevelSelectionController>();
        AdService.ShowBanner();
        world.Click(world.Button("NextButton"));

        world.Click(world.Button("Level2")); // locked: nothing happens
        Assert.Empty(AnalyticsService.Sent);
        Assert.False(screen._loading.IsLoading);

        // The mark leaves out what was logged before the press, so the analytics line must come
        // from choosing the level.
        var mark = world.Log.Count;
        // Button names count from 1 and level indices from 0: Level1 is stored as 0 and sent as
        // "Level 0 Loading".
        world.Click(world.Button("Level1"));

        Assert.Equal(0, PersistentStore.GetInt(LevelSelectionController.CurrentLevelKey));
        Assert.Equal(["Level 0 Loading"], AnalyticsService.Sent);
        Assert.Contains("Analytic message status = NotInitialized", world.LogSince(mark));
        Assert.False(AdService.BannerVisible);
        Assert.True(screen.HintArea.ActiveInHierarchy);
        Assert.True(screen._loading.loadingScreen.ActiveInHierarchy);
        world.RunUntil(() => world.SceneName == GameScenes.Gameplay);
    }

    [Fact]
    public void Every_button_of_each_panel_can_be_reached_with_the_keys()
    {
        using var world = new FrontendWorld(GameScenes.LevelSelection, () => PersistentStore.SetInt(LevelSelectionController.LevelsUnlockedKey, 9));

        Assert.Equal(["MenuButton", "NextButton", "NextRickShaw", "PrevRickShaw"], Reachable(world));
        world.Click(world.Button("NextButton"));
        string[] levels = [.. Enumerable.Range(1, 10).Select(i => "Level" + i)];
        // Ordinal order puts Level10 between Level1 and Level2. The expected names are sorted the
        // same way as the set that Reachable returns, because the two are compared in sequence.
        Assert.Equal([.. new[] { "BackButton", "MenuButton" }.Concat(levels).Order(StringComparer.Ordinal)], Reachable(world));
    }

    // A fixed random walk of the focus with the arrows and Tab: long enough to visit every button
    // that the keys can reach on a panel of a dozen.
    private static SortedSet<string> Reachable(FrontendWorld world)
    {
        Key[] keys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab];
        var rng = new Random(3);
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < 300; i++)
        {
            world.Key(keys[rng.Next(keys.Length)]);
            // A moment without focus adds "none" to the set and so fails the comparison: after
            // each key some button must hold the focus.
            reached.Add(world.Engine.Ui.FocusedButton?.GameObject.Name ?? "none");
        }

        return reached;
    }

    /// <summary>
    /// A leading sign is accepted, so "-3" counts as a number; a line with any words in it does
    /// not.
    /// </summary>
    private static bool IsNumber(string line) => int.TryParse(line, out _);

    private static void AssertShown(LevelSelectionController screen, int number)
    {
        Assert.Equal(number, LevelSelectionController.RickShawNumber);
        Assert.Equal(number == 0, screen.RickShaws[0].ActiveSelf);
        Assert.Equal(number == 1, screen.RickShaws[1].ActiveSelf);
    }

    /// <summary>
    /// The fills are compared exactly, with no tolerance, so the screen must show the tuning's
    /// values unchanged.
    /// </summary>
    private static void AssertBars(LevelSelectionController screen, float speed, float handling, float brakes)
    {
        Assert.Equal(speed, Fill(screen.Speed));
        Assert.Equal(handling, Fill(screen.Handling));
        Assert.Equal(brakes, Fill(screen.breaks));
    }

    // The bars each rickshaw's tuning gives.
    private static (float Speed, float Handling, float Brakes) Bars(int rickshaw) =>
        Rickshaw.Game.Scenes.LevelSelectionScene.StatBars(Rickshaw.Game.Scenes.City.GameContent.Shipped.Rickshaws)[rickshaw];

    private static void AssertBars(LevelSelectionController screen, (float Speed, float Handling, float Brakes) bars) =>
        AssertBars(screen, bars.Speed, bars.Handling, bars.Brakes);

    /// <summary>
    /// The fill image sits on the bar's first child, not on the bar object itself.
    /// </summary>
    private static float Fill(GameObject bar) => bar.Transform.GetChild(0).GameObject.GetComponent<UiImage>()!.Fill;
}
