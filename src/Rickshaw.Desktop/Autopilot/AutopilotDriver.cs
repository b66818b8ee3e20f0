namespace Rickshaw.Desktop;

/// <summary>The autopilot.</summary>
internal static class AutopilotDriver
{
    /// <summary>Creates the driver for the options; false (with one line on <paramref name="error"/>) when it cannot.</summary>
    public static bool TryCreate(LaunchOptions options, TextWriter error, out IFrameDriver? driver)
    {
        driver = null;
        error.WriteLine("rickshaw: the autopilot is not available in this build.");
        return false;
    }
}
