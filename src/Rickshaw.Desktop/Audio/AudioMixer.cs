using Rickshaw.Game.Options;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>One playing copy of a clip, owned by one source.</summary>
internal interface IVoice : IDisposable
{
    /// <summary>Whether it is sounding now (false once a one-shot has ended or while paused).</summary>
    bool IsPlaying { get; }

    /// <summary>Starts from the beginning.</summary>
    void Play();

    /// <summary>Stops; the next play starts from the beginning.</summary>
    void Stop();

    /// <summary>Holds its place.</summary>
    void Pause();

    /// <summary>Goes on from where it was paused.</summary>
    void Resume();

    /// <summary>Sets the volume, 0..1.</summary>
    void SetVolume(float volume);

    /// <summary>Sets the playback speed and pitch, 1 normal.</summary>
    void SetPitch(float pitch);

    /// <summary>Called once a frame while playing (streams refill here).</summary>
    void Update();
}

/// <summary>Makes voices of clips by name.</summary>
internal interface IVoiceFactory
{
    /// <summary>A new voice for the clip, looping seamlessly when asked, or null for a clip that does not exist.</summary>
    IVoice? Create(string clip, bool loop);
}

/// <summary>Brings voices in line with the game's audio sources once a frame: one voice per source, so sources never fight over a clip.</summary>
internal sealed class AudioMixer(IVoiceFactory factory) : IDisposable
{
    // Pitch far from 1 breaks resamplers and is never what the game means.
    private const float MinPitch = 0.05f;
    private const float MaxPitch = 4f;

    private readonly Dictionary<AudioSource, Channel> _channels = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private int _generation;
    private bool _suspended;

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The player's volume for a kind of sound, 0..1, on top of each source's own (the options' master times music or effects).</summary>
    public Func<AudioKind, float> KindVolume { get; set; } = static kind => OptionsFile.Current.VolumeOf(kind);

    /// <summary>Voices alive now (for tests and diagnostics).</summary>
    public int VoiceCount
    {
        get
        {
            var n = 0;
            foreach (var c in _channels.Values)
            {
                n += c.Voice is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Plays, pauses, stops, loops and ends voices to match the sources.</summary>
    public void Sync(IReadOnlyList<AudioSource> sources)
    {
        Suspend(false);
        _generation++;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!_channels.TryGetValue(source, out var channel))
            {
                channel = new Channel();
                _channels.Add(source, channel);
            }

            channel.Generation = _generation;
            SyncOne(source, channel);
        }

        foreach (var (source, channel) in _channels)
        {
            if (channel.Generation != _generation)
            {
                channel.Voice?.Dispose();
                _gone.Add(source);
            }
        }

        foreach (var source in _gone)
        {
            _channels.Remove(source);
        }

        _gone.Clear();
    }

    /// <summary>Pauses every sounding voice (the window lost focus), or resumes them; the sources are not touched.</summary>
    public void Suspend(bool suspend)
    {
        if (suspend == _suspended)
        {
            return;
        }

        _suspended = suspend;
        foreach (var channel in _channels.Values)
        {
            if (channel.State == State.Playing && channel.Voice is { } voice)
            {
                if (suspend)
                {
                    voice.Pause();
                }
                else
                {
                    voice.Resume();
                }
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var channel in _channels.Values)
        {
            channel.Voice?.Dispose();
        }

        _channels.Clear();
    }

    private void SyncOne(AudioSource source, Channel channel)
    {
        if (source.Clip != channel.Clip || source.Loop != channel.Loop)
        {
            // A new clip, or a change between one-shot and loop, needs a voice of another kind: start it afresh.
            channel.Voice?.Dispose();
            channel.Voice = null;
            channel.Clip = source.Clip;
            channel.Loop = source.Loop;
            channel.State = State.Stopped;
            channel.Missing = false;
            channel.Volume = float.NaN;
            channel.Pitch = float.NaN;
        }

        if (source.IsAudible)
        {
            var voice = VoiceFor(source, channel);
            if (voice is null)
            {
                // Nothing will ever play: a one-shot must still end, or the game would wait for it forever.
                source.MarkEnded();
                return;
            }

            Apply(voice, source, channel);
            if (channel.State == State.Stopped || source.StartCount != channel.StartCount)
            {
                voice.Stop();
                voice.Play();
                channel.StartCount = source.StartCount;
                channel.State = State.Playing;
            }
            else if (channel.State == State.Paused)
            {
                voice.Resume();
                channel.State = State.Playing;
            }
            else if (!voice.IsPlaying)
            {
                if (source.Loop)
                {
                    voice.Play();
                }
                else
                {
                    channel.State = State.Stopped;
                    source.MarkEnded();
                    return;
                }
            }

            voice.Update();
            return;
        }

        // A source silenced by a switch or by stopped time keeps its place, as a paused one does; a
        // restart asked for meanwhile is kept for when it may sound again.
        if (source.IsHeld)
        {
            if (channel.State == State.Playing)
            {
                channel.Voice?.Pause();
                channel.State = State.Paused;
            }

            return;
        }

        channel.StartCount = source.StartCount;
        if (source.IsPlaying && source.IsPaused)
        {
            if (channel.State == State.Playing)
            {
                channel.Voice?.Pause();
                channel.State = State.Paused;
            }

            return;
        }

        if (channel.State != State.Stopped)
        {
            channel.Voice?.Stop();
            channel.State = State.Stopped;
        }
    }

    private IVoice? VoiceFor(AudioSource source, Channel channel)
    {
        if (channel.Voice is not null || channel.Missing || source.Clip is null)
        {
            return channel.Voice;
        }

        channel.Voice = factory.Create(source.Clip, source.Loop);
        if (channel.Voice is null)
        {
            channel.Missing = true;
            if (_reportedMissing.Add(source.Clip))
            {
                Debug.Log($"Audio: no clip named \"{source.Clip}\"");
            }
        }

        return channel.Voice;
    }

    private void Apply(IVoice voice, AudioSource source, Channel channel)
    {
        var kind = KindVolume(source.Kind);
        var volume = float.IsFinite(source.Volume) ? Math.Clamp(source.Volume, 0f, 1f) : 0f;
        volume *= float.IsFinite(kind) ? Math.Clamp(kind, 0f, 1f) : 1f;
        var pitch = float.IsFinite(source.Pitch) ? Math.Clamp(source.Pitch, MinPitch, MaxPitch) : 1f;
        if (volume != channel.Volume)
        {
            voice.SetVolume(volume);
            channel.Volume = volume;
        }

        if (pitch != channel.Pitch)
        {
            voice.SetPitch(pitch);
            channel.Pitch = pitch;
        }
    }

    private sealed class Channel
    {
        public IVoice? Voice;
        public string? Clip;
        public bool Loop;
        public bool Missing;
        public State State;
        public int StartCount;
        public int Generation;
        public float Volume = float.NaN;
        public float Pitch = float.NaN;
    }
}
