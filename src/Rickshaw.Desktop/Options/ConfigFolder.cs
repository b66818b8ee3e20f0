namespace Rickshaw.Desktop;

/// <summary>Where the options live: settings are config, progress is data.</summary>
internal static class ConfigFolder
{
    private const string AppFolderName = "rickshaw";

    /// <summary>
    /// --config-dir, else the --data-dir folder (a run given its own data folder keeps to it, as the
    /// tests and the benchmarks do), else $XDG_CONFIG_HOME/rickshaw, else ~/.config/rickshaw; null
    /// when no absolute home is known.
    /// </summary>
    public static string? Resolve(string? configDir, string? dataDir, Func<string, string?> env, string? accountHome)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!string.IsNullOrWhiteSpace(configDir))
        {
            return Path.GetFullPath(configDir);
        }

        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return Path.GetFullPath(dataDir);
        }

        // As for the data folder, a relative XDG_CONFIG_HOME or HOME is ignored.
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.GetFullPath(Path.Combine(xdg, AppFolderName));
        }

        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            home = accountHome;
        }

        return string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) ? null : Path.GetFullPath(Path.Combine(home, ".config", AppFolderName));
    }

    /// <summary>As <see cref="Resolve(string?, string?, Func{string, string?}, string?)"/> from the process's environment.</summary>
    public static string? Resolve(string? configDir, string? dataDir)
    {
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
#pragma warning disable RS0030 // Where the config lives is the environment's to say (XDG_CONFIG_HOME, HOME).
        return Resolve(configDir, dataDir, Environment.GetEnvironmentVariable, string.IsNullOrEmpty(profile) ? null : profile);
#pragma warning restore RS0030
    }
}
