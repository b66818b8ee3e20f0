namespace Rickshaw.Platform.Tests.Services;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
sealed class TempFolder : IDisposable
{
    const UnixFileMode ReadOnlyDirectory =
        UnixFileMode.UserRead | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rickshaw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// A folder where no file can be created, as <paramref name="kind"/> says: "parent-is-a-file", or
    /// "read-only". Root ignores a read-only mode, so then the store's temporary file is blocked by a
    /// directory of that name, which fails for anyone.
    /// </summary>
    public string Unwritable(string kind)
    {
        if (kind == "parent-is-a-file")
        {
            File.WriteAllText(this["plain-file"], "");
            return System.IO.Path.Combine(this["plain-file"], "data");
        }

        var folder = this["read-only"];
        Directory.CreateDirectory(folder);
        // Windows has no such mode; there the blocking directories below do the job.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, ReadOnlyDirectory);
        var probe = System.IO.Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
        }
        catch (UnauthorizedAccessException)
        {
            return folder;
        }
        File.Delete(probe);
        Directory.CreateDirectory(System.IO.Path.Combine(folder, PersistentStore.FileName + ".tmp"));
        Directory.CreateDirectory(System.IO.Path.Combine(folder, AnalyticsService.FileName));
        return folder;
    }

    public void Dispose()
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories))
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Leaving a temp folder behind must not fail a test.
        }
    }
}
