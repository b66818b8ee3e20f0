using System.Runtime.InteropServices;

namespace Rickshaw.Desktop;

/// <summary>raylib aborts the whole process when it cannot open a display, so the shell looks first.</summary>
internal static class DisplayCheck
{
    /// <summary>The line printed when there is no display.</summary>
    public const string NoDisplayMessage =
        "rickshaw: no display (neither DISPLAY nor WAYLAND_DISPLAY is set): start it from a desktop session, or use --headless.";

    /// <summary>The line printed on a Wayland desktop without XWayland.</summary>
    public const string NoX11Message =
        "rickshaw: no X display (DISPLAY is not set, and the window needs X11, which Wayland desktops offer through XWayland): start it from a desktop session, or use --headless.";

    /// <summary>Whether a display server is named in the environment.</summary>
    public static bool HasDisplay(Func<string, string?> env) =>
        !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    /// <summary>Why the window cannot open, in one line, or null when it can (as far as can be told beforehand).</summary>
    /// <param name="env">Reads the environment.</param>
    /// <param name="openX11">Tries to connect to an X server (null: the default one): null when it answers, else why not; null on systems without X11.</param>
    public static string? Problem(Func<string, string?> env, Func<string?, string?>? openX11 = null)
    {
        if (!HasDisplay(env))
        {
            return NoDisplayMessage;
        }

        openX11 ??= OperatingSystem.IsLinux() ? TryOpenX11 : _ => null;
        var display = env("DISPLAY");
        var failure = openX11(string.IsNullOrEmpty(display) ? null : display);
        if (failure is null)
        {
            return null;
        }

        // raylib's window here speaks X11 only: with a DISPLAY that nothing answers (a stale one in
        // an ssh session, a stopped Xvfb) it would crash in its first drawing call.
        return string.IsNullOrEmpty(display)
            ? NoX11Message
            : $"rickshaw: cannot open the display \"{display}\" ({failure}): start it from a desktop session, or use --headless.";
    }

    // Connects to the X server with the same library the window loads, and lets go at once. The
    // library stays loaded: the window loads it next anyway.
    private static unsafe string? TryOpenX11(string? display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            return "libX11.so.6, which the window needs, is not installed";
        }

        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
        {
            return "libX11.so.6 lacks XOpenDisplay";
        }

        var name = display is null ? 0 : Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<nint, nint>)open)(name);
            if (connection == 0)
            {
                return "no X server answers there";
            }

            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
