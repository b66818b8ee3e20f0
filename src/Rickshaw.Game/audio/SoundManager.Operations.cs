using Rickshaw.Platform;

namespace Rickshaw.Game.Audio;

// The names the settings panel's two switches call.
public sealed partial class SoundManager
{
    private static void RegisterOperations()
    {
        Operations.Register<SoundManager>(nameof(Music), static s => s.Music());
        Operations.Register<SoundManager>(nameof(Sound), static s => s.Sound());
    }
}
