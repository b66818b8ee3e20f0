using System.Runtime.InteropServices;

namespace Rickshaw.Platform;

/// <summary>Where the game keeps progress, analytics and its debug log.</summary>
public static partial class DataFolder
{
    const string AppFolderName = "rickshaw";

    /// <summary>The data folder: the override (made absolute), else $XDG_DATA_HOME/rickshaw, else ~/.local/share/rickshaw; null when no absolute home is known.</summary>
    public static string? Resolve(string? overrideDir) =>
#pragma warning disable RS0030 // Where the data folder lives is the environment's to say (XDG_DATA_HOME, HOME).
        Resolve(overrideDir, Environment.GetEnvironmentVariable, AccountHome());
#pragma warning restore RS0030

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment from <paramref name="env"/>; <paramref name="accountHome"/> is the home the user database gives, used when HOME is unset or relative.</summary>
    public static string? Resolve(string? overrideDir, Func<string, string?> env, string? accountHome)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        // The XDG base directory rules call a relative XDG_DATA_HOME invalid, to be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.GetFullPath(Path.Combine(xdg, AppFolderName));

        // A relative HOME would put the progress under whatever folder the game was started from,
        // a different one each time: it is ignored the same way.
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            home = accountHome;
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            return null;
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>The user's home as the account database has it (not $HOME), or null.</summary>
    internal static string? AccountHome()
    {
        // .NET's own home lookup answers $HOME first, so the database is asked directly.
        if (OperatingSystem.IsLinux() && IntPtr.Size == 8)
        {
            try
            {
                // struct passwd on 64-bit Linux: name, passwd, uid and gid (4 bytes each), gecos, dir.
                const int DirOffset = 32;
                var entry = GetPwUid(GetUid());
                return entry == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(entry, DirOffset));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? null : profile;
    }

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();

    [LibraryImport("libc", EntryPoint = "getpwuid")]
    private static partial IntPtr GetPwUid(uint uid);
}
