namespace Rickshaw.Desktop;

/// <summary>Chooses the driver a run asked for on the command line.</summary>
internal static class DriverFactory
{
    /// <summary>The driver for the options, or null for a player; false (with one line on <paramref name="error"/>) when the options cannot be driven.</summary>
    public static bool TryCreate(LaunchOptions options, TextWriter error, out IFrameDriver? driver)
    {
        driver = null;
        var asked = (options.Autoplay is not null ? 1 : 0) + (options.Monkey is not null ? 1 : 0) + (options.Bench is not null ? 1 : 0);
        if (asked > 1)
        {
            error.WriteLine("rickshaw: --autoplay, --monkey and --bench cannot be combined.");
            return false;
        }

        if (options.Report is not null && options.Autoplay is null)
        {
            error.WriteLine("rickshaw: --report needs --autoplay.");
            return false;
        }

        if (options.BenchFrames is not null && options.Bench is null)
        {
            error.WriteLine("rickshaw: --bench-frames needs --bench.");
            return false;
        }

        if (options.Autoplay is not null)
        {
            return AutopilotDriver.TryCreate(options, error, out driver);
        }

        if (options.Monkey is not null)
        {
            return MonkeyDriver.TryCreate(options, error, out driver);
        }

        if (options.Bench is not null)
        {
            return BenchDriver.TryCreate(options, error, out driver);
        }

        return true;
    }
}
