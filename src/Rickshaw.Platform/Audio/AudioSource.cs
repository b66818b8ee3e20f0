namespace Rickshaw.Platform;

/// <summary>What a source is, for the player's switches and for stopped time.</summary>
public enum AudioKind
{
    /// <summary>A sound of the world (engine, siren, phone, horn): obeys the sound switch and holds while the game's time is stopped.</summary>
    Effect,

    /// <summary>A sound of the screens (button clicks, the win jingle): obeys the sound switch, and sounds on the panels where time is stopped.</summary>
    Interface,

    /// <summary>The music: obeys the music switch only.</summary>
    Music,
}

/// <summary>The player's two switches as every source obeys them; the game's audio manager sets them.</summary>
public static class AudioMix
{
    /// <summary>Sound switch: false silences every <see cref="AudioKind.Effect"/> and <see cref="AudioKind.Interface"/> source.</summary>
    public static bool SoundOn { get; set; } = true;

    /// <summary>Music switch: false silences every <see cref="AudioKind.Music"/> source.</summary>
    public static bool MusicOn { get; set; } = true;

    /// <summary>Whether a source of <paramref name="kind"/> may sound now (switches, and the game's time for world sounds).</summary>
    public static bool Allows(AudioKind kind) => kind switch
    {
        AudioKind.Music => MusicOn,
        AudioKind.Interface => SoundOn,
        _ => SoundOn && Time.Scale > 0f,
    };

    internal static void Reset()
    {
        SoundOn = true;
        MusicOn = true;
    }
}

/// <summary>Plays a named clip; it sounds only while enabled, shown, playing and allowed by <see cref="AudioMix"/>.</summary>
public sealed class AudioSource : Behaviour
{
    private static readonly List<AudioSource> Live = new();

    /// <summary>Name of the clip (the shell synthesizes the clips by name).</summary>
    public string? Clip { get; set; }

    /// <summary>Start again at the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed and pitch (1 normal).</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Which switch it obeys and whether stopped time holds it; a new source is a world sound.</summary>
    public AudioKind Kind { get; set; } = AudioKind.Effect;

    /// <summary>Start the clip from its beginning whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Playing (it may still be silent while disabled or hidden).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Paused: keeps its place.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Counts starts from the beginning, so a backend can tell a restart from a resume.</summary>
    public int StartCount { get; private set; }

    /// <summary>Whether anything is heard from it now.</summary>
    public bool IsAudible => IsPlaying && !IsPaused && IsActiveAndEnabled && AudioMix.Allows(Kind);

    /// <summary>Playing, enabled and shown, but silenced by a switch or by stopped time: it keeps its place and goes on when allowed again.</summary>
    public bool IsHeld => IsPlaying && !IsPaused && IsActiveAndEnabled && !AudioMix.Allows(Kind);

    /// <summary>Every awake source, for the audio backend.</summary>
    public static IReadOnlyList<AudioSource> All => Live;

    /// <summary>Starts the clip from the beginning (also when it is already playing); heard only while enabled.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
        StartCount++;
    }

    /// <summary>Pauses; <see cref="UnPause"/> resumes.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    /// <summary>Resumes a paused clip.</summary>
    public void UnPause() => IsPaused = false;

    /// <summary>Stops; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    /// <summary>The backend reports that a one-shot clip has ended.</summary>
    public void MarkEnded()
    {
        if (!Loop)
        {
            IsPlaying = false;
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => Live.Add(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Live.Remove(this);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();

    internal static void ResetAll()
    {
        Live.Clear();
        AudioMix.Reset();
    }
}

/// <summary>Makes the awake audio sources heard.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether a device is open.</summary>
    bool HasDevice { get; }

    /// <summary>Brings the device in line with the sources, once a frame.</summary>
    void Sync(IReadOnlyList<AudioSource> sources);
}

/// <summary>No device: the game runs silent.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <inheritdoc/>
    public bool HasDevice => false;

    /// <inheritdoc/>
    public void Sync(IReadOnlyList<AudioSource> sources)
    {
        // With nothing to hear, a one-shot clip is over as soon as it has started.
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.IsAudible && !source.Loop)
            {
                source.MarkEnded();
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
