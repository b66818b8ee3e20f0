/*
 * Takes a real level from the menu into play and asks the full list of audio sources what can be
 * heard. The tests rest on two filters: Sounding finds what is audible now, and Wanting adds what
 * is held, playing but kept silent. An empty Sounding beside a filled Wanting shows that sounds
 * were silenced, not that none were there.
 */
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Tests.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Audio;

/// <summary>The sound switch and stopped time as every source of a level hears them, read from the sources themselves.</summary>
public sealed class SoundSwitchInLevelTests
{
    private static IEnumerable<AudioSource> Sounding(AudioKind kind) => AudioSource.All.Where(s => s.Kind == kind && s.IsAudible);

    private static IEnumerable<AudioSource> Wanting(AudioKind kind) => AudioSource.All.Where(s => s.Kind == kind && (s.IsAudible || s.IsHeld));

    /// <summary>
    /// The sound switch is pressed in the menu, before the level loads, so the choice has to carry
    /// over. The caller owns the returned world and must dispose it.
    /// </summary>
    private static FrontendWorld IntoLevel(bool soundOff)
    {
        var world = new FrontendWorld(setUp: () => PersistentStore.SetInt("CurrentLevel", 1));
        if (soundOff)
        {
            world.Click(world.Button("SettingsButton"));
            world.Click(world.Button("SoundSwitch"));
            world.Click(world.Button("BackButton"));
            world.RunFor(0.5f);
        }

        SceneManager.Load(GameScenes.Gameplay);
        // The scene's name alone is not enough: the tests use GameManager.Instance straight away.
        world.RunUntil(() => world.SceneName == GameScenes.Gameplay && GameManager.Instance is not null, 20f, "the level loading");
        world.RunFor(1f);
        return world;
    }

    [Fact]
    public void Sound_off_leaves_no_effect_or_click_sounding_in_a_level_and_on_brings_them_back()
    {
        using var world = IntoLevel(soundOff: true);
        var gm = GameManager.Instance!;
        Assert.True(gm.PhoneRing.IsHeld, "the phone rings, silently");
        gm.PhonePicked();
        world.RunFor(2f);
        gm.Pause();
        world.Step();
        gm.Resume();
        world.Step();

        // Guards the empty checks below: the engine must want to sound, or silence would prove
        // nothing.
        Assert.Contains(gm.SelectedVehicle.EngineAudio!, Wanting(AudioKind.Effect));
        Assert.Empty(Sounding(AudioKind.Effect));
        Assert.Empty(Sounding(AudioKind.Interface));
        Assert.True(world.Sound.ClickAudio.Enabled); // the Resume click was made, unheard

        world.Sound.Sound();
        Assert.True(gm.SelectedVehicle.EngineAudio!.IsAudible);
    }

    [Fact]
    public void World_sounds_hold_under_the_pause_panel_and_go_on_with_time_while_its_clicks_sound()
    {
        using var world = IntoLevel(soundOff: false);
        var gm = GameManager.Instance!;
        Assert.True(gm.PhoneRing.IsAudible);
        gm.PhonePicked();
        world.RunFor(2f);
        var engine = gm.SelectedVehicle.EngineAudio!;
        Assert.True(engine.IsAudible);

        gm.Pause();
        world.Step(30);
        Assert.Empty(Sounding(AudioKind.Effect));
        Assert.NotEmpty(Wanting(AudioKind.Effect));

        gm.Resume();
        // Checked before any frame has run, while the engine gets one step first to resume with
        // time.
        Assert.True(world.Sound.ClickAudio.IsAudible, "the Resume click is heard at once");
        world.Step();
        Assert.True(engine.IsAudible);
    }
}
