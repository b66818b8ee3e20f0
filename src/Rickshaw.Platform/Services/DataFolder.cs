namespace Rickshaw.Platform;

/// <summary>Where the game keeps progress, analytics and its debug log.</summary>
public static class DataFolder
{
    const string AppFolderName = "rickshaw";

    /// <summary>The data folder: the override (made absolute), else $XDG_DATA_HOME/rickshaw, else ~/.local/share/rickshaw.</summary>
    public static string Resolve(string? overrideDir) =>
#pragma warning disable RS0030 // Where the data folder lives is the environment's to say (XDG_DATA_HOME).
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
#pragma warning restore RS0030

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment and home folder from the arguments.</summary>
    public static string Resolve(string? overrideDir, Func<string, string?> env, string home)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(home);
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        // The XDG base directory rules call a relative XDG_DATA_HOME invalid, to be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.GetFullPath(Path.Combine(xdg, AppFolderName));

        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }
}
