using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Plays the synthesized clips through raylib's audio device: one-shots as sound aliases, loops as streams that repeat without a gap.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IVoiceFactory
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _wavs = new(StringComparer.Ordinal);
    private readonly AudioMixer _mixer;

    private RaylibAudioBackend()
    {
        _mixer = new AudioMixer(this);
        foreach (var clip in SoundSynth.All())
        {
            var wav = SoundSynth.EncodeWav(clip.Samples);
            _wavs[clip.Name] = wav;
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            _sounds[clip.Name] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    /// <inheritdoc/>
    public bool HasDevice => true;

    /// <summary>Opens the audio device and makes the clips; with no device, a silent backend and one line in the log.</summary>
    public static IAudioBackend Open()
    {
        using (AlsaErrors.Silence())
        {
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log("Audio: no audio device; running silent");
            return new SilentAudioBackend();
        }

        return new RaylibAudioBackend();
    }

    /// <inheritdoc/>
    public void Sync(IReadOnlyList<AudioSource> sources) => _mixer.Sync(sources);

    /// <summary>Pauses everything while the window is away, or resumes it.</summary>
    public void Suspend(bool suspend) => _mixer.Suspend(suspend);

    /// <inheritdoc/>
    public IVoice? Create(string clip, bool loop)
    {
        if (loop && _wavs.TryGetValue(clip, out var wav))
        {
            return new StreamVoice(wav);
        }

        return _sounds.TryGetValue(clip, out var sound) ? new SoundVoice(Raylib.LoadSoundAlias(sound)) : null;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _mixer.Dispose();
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class SoundVoice(Sound alias) : IVoice
    {
        public bool IsPlaying => Raylib.IsSoundPlaying(alias);

        public void Play() => Raylib.PlaySound(alias);

        public void Stop() => Raylib.StopSound(alias);

        public void Pause() => Raylib.PauseSound(alias);

        public void Resume() => Raylib.ResumeSound(alias);

        public void SetVolume(float volume) => Raylib.SetSoundVolume(alias, volume);

        public void SetPitch(float pitch) => Raylib.SetSoundPitch(alias, pitch);

        public void Update()
        {
        }

        public void Dispose() => Raylib.UnloadSoundAlias(alias);
    }

    // raylib's sounds cannot loop by themselves and re-playing one at its end leaves a gap; a looping music stream has none.
    private sealed class StreamVoice : IVoice
    {
        private readonly byte* _data;
        private Music _music;

        public StreamVoice(byte[] wav)
        {
            // The stream decodes from this memory for as long as it lives, so it must not move or go away.
            _data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(_data, wav.Length));
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            _music = Raylib.LoadMusicStreamFromMemory(type, _data, wav.Length);
            _music.Looping = true;
        }

        public bool IsPlaying => Raylib.IsMusicStreamPlaying(_music);

        public void Play() => Raylib.PlayMusicStream(_music);

        public void Stop() => Raylib.StopMusicStream(_music);

        public void Pause() => Raylib.PauseMusicStream(_music);

        public void Resume() => Raylib.ResumeMusicStream(_music);

        public void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);

        public void SetPitch(float pitch) => Raylib.SetMusicPitch(_music, pitch);

        public void Update() => Raylib.UpdateMusicStream(_music);

        public void Dispose()
        {
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_data);
        }
    }
}
