namespace Rickshaw.Platform;

/// <summary>Quitting the program and opening links.</summary>
public static class Application
{
    /// <summary>Set by <see cref="Quit"/>; the shell ends the loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Links from the game's settings, by name (filled by the shell from the settings file).</summary>
    public static IDictionary<string, string> Links { get; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>Asks the shell to end the program after this frame.</summary>
    public static void Quit()
    {
        Debug.Log("Quit");
        QuitRequested = true;
    }

    /// <summary>Opens an address in the desktop's browser; only https addresses are opened.</summary>
    public static bool OpenURL(string? url) => LinkOpener.Open(url);

    internal static void Reset()
    {
        QuitRequested = false;
        Links.Clear();
    }
}
