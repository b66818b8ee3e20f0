using Rickshaw.Platform;

namespace Rickshaw.Game.Audio;

#pragma warning disable CA1051, CA2211, IDE1006

/// <summary>
/// The music and sound switches as the game's components name them. The one state behind them is the
/// platform's <see cref="AudioMix"/>, which every audio source follows; these read and write it, so
/// the switches, the mix and what is heard can never disagree. The states live for one run and are
/// never saved.
/// </summary>
public sealed class AppController : Component
{
    /// <summary>True when the next press of the sound switch turns the sound on (the sound is off).</summary>
    public static bool isSound
    {
        get => !AudioMix.SoundOn;
        set => AudioMix.SoundOn = !value;
    }

    /// <summary>True when the next press of the music switch turns the music on (the music is off).</summary>
    public static bool isMusic
    {
        get => !AudioMix.MusicOn;
        set => AudioMix.MusicOn = !value;
    }

    /// <summary>The music is on: the music switch's next press turns it off.</summary>
    public static bool MusicOn => AudioMix.MusicOn;

    /// <summary>The sound is on: the sound switch's next press turns it off.</summary>
    public static bool SoundOn => AudioMix.SoundOn;
}
