using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>What the monkey does to the window: resize it, make it fullscreen, minimise and restore it.</summary>
internal interface IMonkeyWindow
{
    /// <summary>Asks for a window of this size (a real window may refuse sizes its desktop does not allow).</summary>
    void Resize(Engine engine, int width, int height);

    /// <summary>Switches between the window and borderless fullscreen, as F11 does.</summary>
    void ToggleFullscreen(Engine engine);

    /// <summary>Minimises the window.</summary>
    void Minimise(Engine engine);

    /// <summary>Brings a minimised window back.</summary>
    void Restore(Engine engine);
}

/// <summary>No window: the engine's screen size is the window, and the sizes a desktop reports are set on it directly, 0×0 included.</summary>
internal sealed class HeadlessMonkeyWindow : IMonkeyWindow
{
    // What a common monitor gives a borderless fullscreen window.
    private const int ScreenWidth = 1920;
    private const int ScreenHeight = 1080;

    private (int Width, int Height)? _beforeFullscreen;
    private (int Width, int Height)? _beforeMinimise;

    public void Resize(Engine engine, int width, int height)
    {
        _beforeFullscreen = null;
        engine.ScreenWidth = width;
        engine.ScreenHeight = height;
    }

    public void ToggleFullscreen(Engine engine)
    {
        if (_beforeFullscreen is { } size)
        {
            _beforeFullscreen = null;
            (engine.ScreenWidth, engine.ScreenHeight) = size;
            return;
        }

        _beforeFullscreen = (engine.ScreenWidth, engine.ScreenHeight);
        (engine.ScreenWidth, engine.ScreenHeight) = (ScreenWidth, ScreenHeight);
    }

    // Some desktops report a minimised window as 0×0.
    public void Minimise(Engine engine)
    {
        _beforeMinimise ??= (engine.ScreenWidth, engine.ScreenHeight);
        (engine.ScreenWidth, engine.ScreenHeight) = (0, 0);
    }

    public void Restore(Engine engine)
    {
        if (_beforeMinimise is { } size)
        {
            (engine.ScreenWidth, engine.ScreenHeight) = size;
            _beforeMinimise = null;
        }
    }
}

/// <summary>The raylib window: the real window is resized, made fullscreen and minimised; the shell reads its size back every frame.</summary>
internal sealed class RaylibMonkeyWindow : IMonkeyWindow
{
    public void Resize(Engine engine, int width, int height)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // No desktop gives a window much larger than its screen, and under software GL every pixel
        // of a larger one costs; X11 takes none smaller than 1×1.
        var monitor = Raylib.GetCurrentMonitor();
        var maxWidth = Math.Max(UiLayout.ReferenceWidth, 2 * Raylib.GetMonitorWidth(monitor));
        var maxHeight = Math.Max(UiLayout.ReferenceHeight, 2 * Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(Math.Clamp(width, 1, maxWidth), Math.Clamp(height, 1, maxHeight));
    }

    public void ToggleFullscreen(Engine engine) => Raylib.ToggleBorderlessWindowed();

    public void Minimise(Engine engine) => Raylib.MinimizeWindow();

    public void Restore(Engine engine) => Raylib.RestoreWindow();
}
