namespace Rickshaw.Desktop.Tests;

/// <summary>A fact that needs a display server: skipped, with the reason, where none is named in the environment.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to include the window tests.";
        }
    }
}
