namespace Rickshaw.Desktop;

/// <summary>raylib aborts the whole process when it cannot open a display, so the shell looks first.</summary>
internal static class DisplayCheck
{
    /// <summary>The line printed when there is no display.</summary>
    public const string NoDisplayMessage =
        "rickshaw: no display (neither DISPLAY nor WAYLAND_DISPLAY is set): start it from a desktop session, or use --headless.";

    /// <summary>Whether a display server is named in the environment.</summary>
    public static bool HasDisplay(Func<string, string?> env) =>
        !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
}
