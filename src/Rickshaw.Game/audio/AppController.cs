using Rickshaw.Platform;

namespace Rickshaw.Game.Audio;

#pragma warning disable CA1051, CA2211, IDE1006

/// <summary>Holds the music and sound switch states for the whole run; the states are never saved.</summary>
public sealed class AppController : Component
{
    // Both switches start on. A flag tells which branch the next press of its switch takes (true:
    // the switch-on branch), so starting both false makes the first press of each switch turn it off.

    /// <summary>True when the next press of the sound switch turns the sound on.</summary>
    public static bool isSound;

    /// <summary>True when the next press of the music switch turns the music on.</summary>
    public static bool isMusic;

    /// <summary>The music is on: the music switch's next press turns it off.</summary>
    public static bool MusicOn => !isMusic;

    /// <summary>The sound is on: the sound switch's next press turns it off.</summary>
    public static bool SoundOn => !isSound;

    // Back to the states a fresh run starts with (both switches on), at every new run (a new engine).
    static AppController() => RunState.Register(nameof(AppController), ResetStatics);

    private static void ResetStatics()
    {
        isSound = false;
        isMusic = false;
    }
}
