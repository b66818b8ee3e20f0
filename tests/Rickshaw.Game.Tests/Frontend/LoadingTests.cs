/*
 * Checks the loading screen that covers a scene change: the new scene appears when it is ready and
 * the bar is full, whichever comes last. The tests start a load with the Play button or by calling
 * Scene, step the headless world frame by frame and measure the time until the active scene's name
 * changes. They also cover stopped time, a second request, an unknown scene and input during a
 * load.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

public sealed class LoadingTests
{
    /// <summary>
    /// Time for the bar to go from empty to full, about 3.33 s, which is a fill of 0.3 a second.
    /// </summary>
    private const float BarSeconds = 10f / 3f;

    [Fact]
    public void Play_shows_the_loading_screen_and_the_ready_scene_waits_for_the_full_bar()
    {
        using var world = new FrontendWorld();
        var loading = world.Find<Loading>();
        Assert.False(loading.loadingScreen.ActiveSelf);
        Assert.Equal(0f, loading.loadingSlider.Fill);
        // Counted before the press, since the world's own start may have made requests already.
        var unloads = SceneManager.UnloadRequests;

        world.Button("PlayButton").Press();
        Assert.True(loading.loadingScreen.ActiveInHierarchy);
        Assert.Equal(unloads + 1, SceneManager.UnloadRequests);

        // Headless, the scene is built at the first routine step; only the bar holds it back.
        var fillBefore = 0f;
        // The condition also takes a sample: in each frame before the change it keeps the bar's
        // fill, so that fillBefore ends with the last value seen in the old scene.
        var took = world.RunUntil(() =>
        {
            if (world.SceneName == GameScenes.LevelSelection)
            {
                return true;
            }

            fillBefore = loading.loadingSlider.Fill;
            return false;
        });

        // The lower bound allows for rounding, the upper one for the frames in which the routine
        // starts and the scene is swapped.
        Assert.InRange(took, BarSeconds - 0.001, BarSeconds + 2 * FrontendWorld.Frame);
        Assert.True(fillBefore < 1f, "the bar was already full a frame before the scene changed");
        Assert.Equal(1f, loading.loadingSlider.Fill);
    }

    [Fact]
    public void A_full_bar_activates_at_the_first_step_that_sees_the_scene_ready()
    {
        using var world = new FrontendWorld();
        var loading = world.Find<Loading>();
        // Filling the bar beforehand takes its wait away and leaves the readiness of the scene as
        // the one condition.
        loading.loadingSlider.Fill = 1f;

        loading.Scene(GameScenes.LevelSelection);
        Assert.Equal(GameScenes.MainMenu, world.SceneName); // the routine's first step only waits a frame

        world.Step();
        Assert.Equal(GameScenes.LevelSelection, world.SceneName);
    }

    [Fact]
    public void With_time_stopped_the_bar_stands_still_and_the_scene_never_changes_until_time_runs()
    {
        using var world = new FrontendWorld();
        var loading = world.Find<Loading>();
        Time.Scale = 0f;

        loading.Scene(GameScenes.LevelSelection);
        world.Step(600);

        Assert.True(loading.loadingScreen.ActiveInHierarchy);
        Assert.Equal(0f, loading.loadingSlider.Fill);
        Assert.Equal(GameScenes.MainMenu, world.SceneName);

        Time.Scale = 1f;
        var took = world.RunUntil(() => world.SceneName == GameScenes.LevelSelection);
        // The whole bar time is counted from when time runs again, so the 600 stopped frames added
        // nothing.
        Assert.InRange(took, BarSeconds - 0.001, BarSeconds + 2 * FrontendWorld.Frame);
    }

    [Fact]
    public void A_second_request_during_a_load_is_ignored_and_logged()
    {
        using var world = new FrontendWorld();
        var loading = world.Find<Loading>();

        loading.Scene(GameScenes.LevelSelection);
        world.Step(30);
        var mark = world.Log.Count;
        loading.Scene(GameScenes.Gameplay);

        Assert.Contains(world.LogSince(mark), l => l.Contains("Gameplay", StringComparison.Ordinal) && l.Contains("ignored", StringComparison.Ordinal));
        var took = world.RunUntil(() => world.SceneName != GameScenes.MainMenu);
        Assert.Equal(GameScenes.LevelSelection, world.SceneName);
        // The 30 frames already run are half a second, leaving about 2.83 s. A load started afresh
        // would need the full 3.33 s and miss this range.
        Assert.InRange(took, BarSeconds - 0.5 - 0.001, BarSeconds - 0.5 + 2 * FrontendWorld.Frame); // one load, not restarted
        // Longer than a whole bar, so a refused request that had merely been queued would show up
        // as a change to Gameplay.
        world.RunFor(5f);
        Assert.Equal(GameScenes.LevelSelection, world.SceneName);
    }

    [Fact]
    public void An_unknown_scene_gives_the_screen_back_and_a_later_load_still_works()
    {
        using var world = new FrontendWorld();
        var loading = world.Find<Loading>();

        loading.Scene("Nowhere");
        world.Step(3);

        Assert.False(loading.loadingScreen.ActiveInHierarchy);
        Assert.Equal(0f, loading.loadingSlider.Fill);
        Assert.Contains(world.Log, l => l.Contains("Nowhere", StringComparison.Ordinal));
        Assert.Equal(GameScenes.MainMenu, world.SceneName);

        // The failed load must also have cleared its under-way state, or this press would be
        // ignored like a second request.
        world.Button("PlayButton").Press();
        world.RunUntil(() => world.SceneName == GameScenes.LevelSelection);
    }

    [Fact]
    public void While_loading_the_screen_takes_every_click_and_key()
    {
        using var world = new FrontendWorld();
        var settings = world.Button("SettingsButton");
        var exit = world.Button("ExitButton");
        world.Button("PlayButton").Press();
        world.Step();

        world.Click(settings);
        world.Click(exit);
        world.Key(Key.Escape);
        world.Key(Key.Tab);
        world.Key(Key.Enter);

        // The buttons count their own presses, so zero shows that the clicks never got through,
        // whatever the handlers might have done.
        Assert.Equal(0, settings.Presses);
        Assert.Equal(0, exit.Presses);
        Assert.Null(world.Engine.Ui.FocusedButton);
        Assert.False(world.Find<MenuUi>().settingPanel.ActiveSelf);
        Assert.False(AdService.InterstitialVisible);
    }
}
