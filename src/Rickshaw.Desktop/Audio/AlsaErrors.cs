using System.Runtime.InteropServices;

namespace Rickshaw.Desktop;

/// <summary>
/// Keeps ALSA's own error printing off standard error while the audio device is looked for: on a
/// machine with no sound card ALSA prints a page of configuration errors there, where the game's
/// log goes, and the game's one line ("no audio device; running silent") says all a player needs.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Drops ALSA's error messages until the result is disposed (then ALSA prints them again); null where there is no ALSA.</summary>
    public static IDisposable? Silence()
    {
        // Loading it here finds the copy the audio backend loads too: a process has one of each library.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return null;
        }

        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Drop);
        return new Restore(set);
    }

    // ALSA's handler is variadic; this one takes only the fixed arguments, which on the C calling
    // conventions of Linux leaves the rest unread and unharmed.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    private sealed class Restore(delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> set) : IDisposable
    {
        // A null handler is ALSA's own, which prints to standard error.
        public void Dispose() => set(null);
    }
}
