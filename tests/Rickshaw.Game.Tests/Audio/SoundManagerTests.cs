/*
 * Plays the menu through a FrontendWorld and checks SoundManager from two sides: which switch
 * objects are active, and what the audio sources do. The two can differ, because a source may be
 * Enabled, with its click under way, and still not be audible when the sound switch is off.
 * Presses are either clicks on named buttons or direct calls to the menu's methods, and game time
 * is run on between them where an earlier click must have ended.
 */
using Rickshaw.Game.Audio;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Tests.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Audio;

public sealed class SoundManagerTests
{
    [Fact]
    public void At_program_start_the_music_plays_and_clicks_sound()
    {
        using var world = new FrontendWorld();
        var sound = world.Sound;

        Assert.True(sound.MusicAudio.IsAudible);
        AssertMusicShows(sound, on: true);
        AssertSoundShows(sound, on: true);

        world.Click(world.Button("SettingsButton"));
        Assert.True(sound.ClickAudio.IsAudible);
    }

    [Fact]
    public void Each_press_of_the_music_switch_flips_it_and_off_silences_the_music()
    {
        using var world = new FrontendWorld();
        var sound = world.Sound;
        world.Click(world.Button("SettingsButton"));
        var music = world.Button("MusicSwitch");

        // The music starts on, so the first press turns it off.
        bool[] expected = [false, true, false, true];
        foreach (var on in expected)
        {
            // Read before each press, because being audible alone would not tell a restart from
            // music that merely carried on.
            var starts = sound.MusicAudio.StartCount;
            world.Click(music);

            AssertMusicShows(sound, on);
            Assert.Equal(on, sound.MusicAudio.IsAudible);
            if (on)
            {
                Assert.True(sound.MusicAudio.StartCount > starts, "switching the music on starts it from the beginning");
            }
        }
    }

    [Fact]
    public void Each_press_of_the_sound_switch_flips_it_and_off_silences_the_clicks()
    {
        using var world = new FrontendWorld();
        var sound = world.Sound;
        world.Click(world.Button("SettingsButton"));
        var switchButton = world.Button("SoundSwitch");

        world.Click(switchButton);
        AssertSoundShows(sound, on: false);
        Assert.True(SoundManager.SoundIsOn); // clicks stay allowed; hiding the holder is what silences them
        // Outlasts the 0.4 s click, so the next press has to start a new one and cannot pass or
        // fail on the old one. The music switch then serves only as another button that clicks.
        world.RunFor(0.5f);
        world.Click(world.Button("MusicSwitch"));
        Assert.False(sound.ClickAudio.IsAudible);

        world.RunFor(0.5f);
        world.Click(switchButton);
        AssertSoundShows(sound, on: true);
        Assert.True(sound.ClickAudio.IsAudible); // the press itself is heard
    }

    [Fact]
    public void A_click_lasts_0_4_s_from_the_first_press_and_a_second_press_meanwhile_does_not_restart_it()
    {
        using var world = new FrontendWorld();
        var click = world.Sound.ClickAudio;
        var menu = world.Find<MenuUi>();

        menu.Setting();
        var firstAt = Time.Now;
        // Taken after the first press, so an equal count later means that the second press started
        // nothing.
        var starts = click.StartCount;
        world.RunFor(0.2f);
        menu.BackToMainMenuFromSetting();
        var secondAt = Time.Now;
        Assert.Equal(starts, click.StartCount);
        Assert.True(click.IsAudible);

        world.RunUntil(() => !click.Enabled, 0.5f, "click ended");
        // The end is noticed only once per frame, hence up to one frame late; 1e-6 absorbs
        // rounding.
        Assert.InRange(Time.Now - firstAt, 0.4 - 1e-6, 0.4 + FrontendWorld.Frame + 1e-6);
        Assert.True(Time.Now < secondAt + 0.4, "the first press's turn-off ended the click");
        // The second press came about 0.2 s after the first, so its own 0.4 s would be up at about
        // 0.6 s. Running to about 0.7 s shows that the click stays off past that point too.
        world.RunFor(0.3f);
        Assert.False(click.Enabled);
    }

    [Fact]
    public void With_time_stopped_a_click_keeps_sounding_until_time_has_run_0_4_s()
    {
        using var world = new FrontendWorld();
        var click = world.Sound.ClickAudio;
        Time.Scale = 0f;

        world.Find<MenuUi>().Setting();
        // At scale 0 these 120 frames add no game time, so the whole 0.4 s is still to come.
        world.Step(120);
        Assert.True(click.IsAudible);

        Time.Scale = 1f;
        // Brackets the end: still on after 0.38 s, off within the next 0.05 s.
        world.RunFor(0.38f);
        Assert.True(click.Enabled);
        world.RunUntil(() => !click.Enabled, 0.05f, "click ended");
    }

    [Fact]
    public void The_manager_survives_into_the_selection_screen_and_a_new_menu_manager_keeps_the_choices()
    {
        using var world = new FrontendWorld();
        var first = world.Sound;
        world.Click(world.Button("SettingsButton"));
        world.Click(world.Button("MusicSwitch"));
        world.Click(world.Button("SoundSwitch"));
        world.Click(world.Button("BackButton"));
        // Lets the Back click finish, so that an enabled click source on the next screen must come
        // from the press made there.
        world.RunFor(0.5f);

        world.Click(world.Button("PlayButton"));
        world.RunUntil(() => world.SceneName == GameScenes.LevelSelection);
        // Loading the selection screen keeps the same manager, silenced music included.
        Assert.Same(first, SoundManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.False(first.MusicAudio.IsAudible);

        world.Click(world.Button("NextRickShaw"));
        Assert.True(first.ClickAudio.Enabled); // the screen clicked through the surviving manager…
        Assert.False(first.ClickAudio.IsAudible); // …which the switch has silenced

        world.RunFor(0.5f);
        world.Find<LevelSelectionController>()._BackToMenu();
        world.RunUntil(() => world.SceneName == GameScenes.MainMenu);
        var second = world.Sound;
        // Returning to the menu brings a manager of its own, which takes over: the old one is
        // destroyed with its music and sound holders, and the new one moves to the persistent
        // scene. The choices therefore have to outlive the object that made them.
        Assert.NotSame(first, second);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.True(first.MusicObj.IsDestroyed && first.SoundObj.IsDestroyed);
        Assert.Equal(second.GameObject.Scene, SceneManager.PersistentScene);

        // The new manager shows (and sounds) the switches as the player left them: both off.
        AssertMusicShows(second, on: false);
        AssertSoundShows(second, on: false);
        Assert.False(second.MusicAudio.IsAudible);
        world.Click(world.Button("SettingsButton"));
        Assert.False(second.ClickAudio.IsAudible);

        world.Click(world.Button("MusicSwitch")); // and the next press turns it on
        AssertMusicShows(second, on: true);
        Assert.True(second.MusicAudio.IsAudible);
    }

    private static void AssertMusicShows(SoundManager sound, bool on)
    {
        // The off image is checked as the opposite of the other two, so a switch showing both
        // states at once fails.
        Assert.Equal(on, sound.MusicButton.ActiveSelf);
        Assert.Equal(on, sound.MusicOnImg.ActiveSelf);
        Assert.Equal(!on, sound.MusicOffImg.ActiveSelf);
    }

    private static void AssertSoundShows(SoundManager sound, bool on)
    {
        Assert.Equal(on, sound.SoundButton.ActiveSelf);
        Assert.Equal(on, sound.SoundOnImg.ActiveSelf);
        Assert.Equal(!on, sound.SoundOffImg.ActiveSelf);
    }
}
