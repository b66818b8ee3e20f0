/*
 * Checks how AudioMixer turns the state of AudioSource components into calls on voices. Fixture is
 * both the test bench and the mixer's voice factory: it hands out FakeVoice objects that only
 * count calls and hold flags, and lists them in creation order. A test builds its fixture first,
 * changes a source, calls Sync to stand for a frame, then reads the voice's counters or what was
 * written back to the source. Time.Scale, the AudioMix switches and the list of sources are
 * static, so they are shared beyond a single fixture.
 */
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public class AudioMixerTests
{
    [Fact]
    public void Playing_starts_a_voice_of_the_clip_and_playing_again_restarts_it()
    {
        var f = new Fixture();
        var source = f.Source("click");

        source.Play();
        f.Sync();
        // A second sync with nothing changed must not play the clip again; if it did, Plays would
        // end at 3 instead of 2.
        f.Sync();
        source.Play();
        f.Sync();

        var voice = Assert.Single(f.Voices);
        Assert.Equal("click", voice.Clip);
        Assert.Equal(2, voice.Plays);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void A_one_shot_that_has_ended_is_reported_to_its_source()
    {
        var f = new Fixture();
        var source = f.Source("win");
        source.Play();
        f.Sync();

        // End clears the fake's playing flag without a Stop call, as when a clip runs out, so only
        // the next sync can tell the source.
        f.Voices[0].End();
        f.Sync();

        Assert.False(source.IsPlaying);
        Assert.Equal(1, f.Voices[0].Plays);
    }

    [Fact]
    public void A_loop_that_reaches_its_end_plays_on_and_its_source_keeps_playing()
    {
        var f = new Fixture();
        var source = f.Source("engine", loop: true);
        source.Play();
        f.Sync();

        // The same ending as for a one-shot, but the looping source makes the mixer call Play
        // again, taking Plays from 1 to 2.
        f.Voices[0].End();
        f.Sync();

        Assert.True(source.IsPlaying);
        Assert.True(f.Voices[0].Loop);
        Assert.Equal(2, f.Voices[0].Plays);
    }

    [Fact]
    public void Pausing_holds_the_place_and_unpausing_goes_on_without_restarting()
    {
        var f = new Fixture();
        var source = f.Source("music", loop: true);
        source.Play();
        f.Sync();

        source.Pause();
        f.Sync();
        var voice = f.Voices[0];
        Assert.Equal((1, 1, 0), (voice.Plays, voice.Pauses, voice.Resumes));

        source.UnPause();
        f.Sync();
        // Plays staying at 1 is the proof that the place was kept, because a restart would have to
        // go through Play.
        Assert.Equal((1, 1, 1), (voice.Plays, voice.Pauses, voice.Resumes));
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void The_sound_switch_and_stopped_time_hold_world_sounds_in_place_and_the_music_plays_on()
    {
        var f = new Fixture();
        // Keeps its default kind, which stopped time holds; the Interface and Music sources below
        // play on through it.
        var engine = f.Source("engine", loop: true);
        var click = f.Source("click");
        click.Kind = AudioKind.Interface;
        var music = f.Source("music", loop: true);
        music.Kind = AudioKind.Music;
        engine.Play();
        click.Play();
        music.Play();
        f.Sync();
        // Indexing relies on voices being created in the sources' order; the sources are made and
        // played in the same order here.
        var (engineVoice, clickVoice, musicVoice) = (f.Voices[0], f.Voices[1], f.Voices[2]);

        try
        {
            Time.Scale = 0f;
            f.Sync();
            Assert.Equal((1, 1), (engineVoice.Plays, engineVoice.Pauses));
            Assert.True(clickVoice.IsPlaying && musicVoice.IsPlaying);

            // Time runs again in the same sync that turns sound off, so the engine passes from one
            // reason for silence to the other. The single resume checked at the end shows it was
            // not let out in between.
            AudioMix.SoundOn = false;
            Time.Scale = 1f;
            f.Sync();
            Assert.False(engineVoice.IsPlaying || clickVoice.IsPlaying);
            Assert.True(musicVoice.IsPlaying);

            AudioMix.SoundOn = true;
            f.Sync();
            Assert.Equal((1, 1), (engineVoice.Plays, engineVoice.Resumes));
            Assert.True(engineVoice.IsPlaying && clickVoice.IsPlaying);
        }
        finally
        {
            // Both values are static, so a failed assert would otherwise leave them changed for
            // later tests.
            Time.Scale = 1f;
            AudioMix.SoundOn = true;
        }
    }

    [Fact]
    public void A_hidden_or_disabled_source_falls_silent()
    {
        var f = new Fixture();
        var hidden = f.Source("ring", loop: true);
        var disabled = f.Source("siren", loop: true);
        hidden.Play();
        disabled.Play();
        f.Sync();

        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;
        f.Sync();

        Assert.All(f.Voices, v => Assert.False(v.IsPlaying));
        // Silenced voices are kept, unlike those of a destroyed source, which are disposed.
        Assert.All(f.Voices, v => Assert.False(v.Disposed));
    }

    [Fact]
    public void Volume_and_pitch_follow_the_source_within_safe_bounds()
    {
        var f = new Fixture();
        var source = f.Source("engine", loop: true);
        source.Volume = 0.4f;
        source.Pitch = 1.5f;
        source.Play();
        f.Sync();
        Assert.Equal((0.4f, 1.5f), (f.Voices[0].Volume, f.Voices[0].Pitch));

        source.Volume = 3f;
        source.Pitch = 0f;
        f.Sync();
        // Out-of-range values are clamped on a voice already playing: volume 3 becomes 1 and pitch
        // 0 becomes 0.05.
        Assert.Equal((1f, 0.05f), (f.Voices[0].Volume, f.Voices[0].Pitch));
    }

    [Fact]
    public void A_destroyed_source_gives_its_voice_back()
    {
        var f = new Fixture();
        var source = f.Source("click");
        source.Play();
        f.Sync();

        Engine.Destroy(source.GameObject);
        f.Sync();

        Assert.True(f.Voices[0].Disposed);
        Assert.Equal(0, f.Mixer.VoiceCount);
    }

    [Fact]
    public void A_clip_that_does_not_exist_ends_at_once_and_is_logged_once()
    {
        var f = new Fixture();
        var a = f.Source("trumpet");
        var b = f.Source("trumpet");
        var log = new List<string>();

        using (Debug.Capture(log))
        {
            a.Play();
            b.Play();
            f.Sync();
        }

        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        // Two sources ask for the same missing clip, yet one line is logged.
        Assert.Equal(["Audio: no clip named \"trumpet\""], log);
    }

    [Fact]
    public void Changing_a_sources_clip_swaps_its_voice_and_starts_the_new_clip()
    {
        var f = new Fixture();
        var source = f.Source("ring", loop: true);
        source.Play();
        f.Sync();

        // No new Play call is needed: the source is still playing, so the sync starts the
        // replacement voice itself.
        source.Clip = "siren";
        f.Sync();

        Assert.True(f.Voices[0].Disposed);
        Assert.Equal("siren", f.Voices[1].Clip);
        Assert.True(f.Voices[1].IsPlaying);
    }

    [Fact]
    public void Suspending_pauses_what_sounds_and_the_next_sync_resumes_it_without_restarting()
    {
        var f = new Fixture();
        var playing = f.Source("music", loop: true);
        var paused = f.Source("ring", loop: true);
        playing.Play();
        paused.Play();
        f.Sync();
        // Paused by its own source before the suspension, so the test can see that the later sync
        // does not wake it.
        paused.Pause();
        f.Sync();

        f.Mixer.Suspend(true);
        // Read before any sync: Suspend acts on the voices at once.
        Assert.False(f.Voices[0].IsPlaying);

        f.Sync();
        Assert.True(f.Voices[0].IsPlaying);
        Assert.Equal(1, f.Voices[0].Plays);
        Assert.False(f.Voices[1].IsPlaying);
        Assert.True(playing.IsPlaying);
    }

    [Fact]
    public void The_players_volumes_scale_each_kind_of_sound_on_top_of_its_source()
    {
        var f = new Fixture();
        var music = f.Source("music", loop: true);
        music.Kind = AudioKind.Music;
        music.Volume = 0.5f;
        var click = f.Source("click");
        click.Kind = AudioKind.Interface;
        music.Play();
        click.Play();
        Rickshaw.Game.Options.OptionsFile.Apply(new Rickshaw.Game.Options.GameOptions { MasterVolume = 50, MusicVolume = 40, EffectsVolume = 100 });

        f.Sync();
        // Music is 0.5 (source) × 0.5 (master) × 0.4 (music) = 0.1; the click is 1 × 0.5 × 1 =
        // 0.5, so Interface sounds follow the effects volume.
        Assert.Equal((0.1f, 0.5f), (f.Voices[0].Volume, f.Voices[1].Volume), new FloatPair());

        // A change on the options screen is heard at the next frame, playing voices included.
        Rickshaw.Game.Options.OptionsFile.Apply(new Rickshaw.Game.Options.GameOptions { MasterVolume = 0 });
        f.Sync();
        Assert.Equal((0f, 0f), (f.Voices[0].Volume, f.Voices[1].Volume));
    }

    /// <summary>
    /// Compares within 0.00001, since a product of float factors need not equal the literal
    /// exactly.
    /// </summary>
    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;

        /// <summary>
        /// Nearly equal pairs must share a hash code, and a constant guarantees that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    private sealed class Fixture : IVoiceFactory
    {
        public Fixture()
        {
            // A fresh run for each fixture: the engine is current from here on.
            _ = new Engine();
            Mixer = new AudioMixer(this);
            Debug.WriteToStandardError = false;
        }

        public AudioMixer Mixer { get; }

        /// <summary>
        /// Disposed voices stay listed, so a replacement gets the next index.
        /// </summary>
        public List<FakeVoice> Voices { get; } = new();

        public AudioSource Source(string clip, bool loop = false)
        {
            var source = new GameObject(SceneManager.ActiveScene, clip).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = loop;
            return source;
        }

        public void Sync() => Mixer.Sync(AudioSource.All);

        /// <summary>
        /// Returns null and records nothing for a name SoundSynth lacks, so tests that expect a
        /// voice must use a real clip name.
        /// </summary>
        public IVoice? Create(string clip, bool loop)
        {
            if (!SoundSynth.Names.Contains(clip))
            {
                return null;
            }

            var voice = new FakeVoice(clip, loop);
            Voices.Add(voice);
            return voice;
        }
    }

    private sealed class FakeVoice(string clip, bool loop) : IVoice
    {
        private bool _playing;
        private bool _paused;

        public string Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public int Plays { get; private set; }

        public int Stops { get; private set; }

        public int Pauses { get; private set; }

        public int Resumes { get; private set; }

        public float Volume { get; private set; } = 1f;

        public float Pitch { get; private set; } = 1f;

        public bool Disposed { get; private set; }

        /// <summary>
        /// Two flags let a paused voice keep its place: Pause leaves _playing set, and Resume
        /// cannot revive a voice that has ended.
        /// </summary>
        public bool IsPlaying => _playing && !_paused;

        public void End() => _playing = false;

        public void Play()
        {
            Plays++;
            _playing = true;
            _paused = false;
        }

        public void Stop()
        {
            Stops++;
            _playing = false;
            _paused = false;
        }

        public void Pause()
        {
            Pauses++;
            _paused = true;
        }

        public void Resume()
        {
            Resumes++;
            _paused = false;
        }

        public void SetVolume(float volume) => Volume = volume;

        public void SetPitch(float pitch) => Pitch = pitch;

        public void Update()
        {
        }

        /// <summary>
        /// Leaves the playing flag alone, so Disposed and IsPlaying have to be checked separately.
        /// </summary>
        public void Dispose() => Disposed = true;
    }
}
