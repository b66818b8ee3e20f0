namespace Rickshaw.Platform;

/// <summary>Files the player names on the command line (a report, a recording), written the way the save is.</summary>
/// <remarks>
/// Such a path can name anything: a FIFO, a device node (run as root, a rename would replace the
/// node itself), a directory, a link. A file is written only where nothing is or a regular file is
/// (a link to one is replaced, never written through), to a temporary file beside it that is
/// created exclusively (so never through a link planted under the temporary name), then renamed
/// over it. Whatever else is at either name is left as it is.
/// </remarks>
public static partial class DataFile
{
    // Temporary names tried beside a target before giving up: only something a player left there
    // (a FIFO under the name, say) moves the choice on.
    const int TempAttempts = 16;

    /// <summary>Why <paramref name="path"/> must not be written as a file of the game's, or null when it may (nothing there, a regular file, or a link to one).</summary>
    public static string? WriteRefusal(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "is no file name";
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
            return "names a folder, not a file";
        try
        {
            var own = KindOf(path, followLinks: false);
            switch (own)
            {
                case EntryKind.Missing or EntryKind.Regular or EntryKind.Unknown:
                    return null;
                case EntryKind.SymbolicLink:
                    var target = KindOf(path);
                    return target is EntryKind.Missing or EntryKind.Regular or EntryKind.Unknown
                        ? null
                        : $"links to {Describe(target)} ({LogText.Escape(Target(path))})";
                default:
                    return $"is {Describe(own)}";
            }
        }
        catch (Exception e) when (IsFileSystemError(e) || e is ArgumentException)
        {
            return $"cannot be looked at ({LogText.Escape(e.Message)})";
        }
    }

    /// <summary>Creates a new temporary file beside <paramref name="path"/>, exclusively (never through a link); <paramref name="tempPath"/> is its name.</summary>
    /// <exception cref="IOException">No temporary file could be made there.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static FileStream CreateTempBeside(string path, out string tempPath)
    {
        var full = Path.GetFullPath(path);
        IOException? last = null;
        for (var n = 0; n < TempAttempts; n++)
        {
            tempPath = n == 0 ? full + TempSuffix : $"{full}{TempSuffix}-{n}";
            // A stale temporary file or a link under the name is ours to remove (unlinking removes
            // the link, not what it leads to); a FIFO, a device or a folder there is not.
            if (KindOf(tempPath, followLinks: false) is EntryKind.Regular or EntryKind.SymbolicLink)
                File.Delete(tempPath);
            else if (KindOf(tempPath, followLinks: false) != EntryKind.Missing)
                continue;
            try
            {
                return new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            }
            catch (IOException e) when (e is not DirectoryNotFoundException && KindOf(tempPath, followLinks: false) != EntryKind.Missing)
            {
                // Something appeared under the name meanwhile: try the next one.
                last = e;
            }
        }

        throw last ?? new IOException($"every temporary name beside {Path.GetFileName(full)} is taken by something that is no file");
    }

    /// <summary>Renames the finished <paramref name="tempPath"/> over <paramref name="path"/>, after checking once more that what is there may be replaced; the temporary file is removed when it may not.</summary>
    /// <exception cref="IOException">The target is no longer something the game may replace, or the rename failed.</exception>
    public static void CommitTemp(string tempPath, string path)
    {
        try
        {
            if (WriteRefusal(path) is { } refusal)
                throw new IOException($"{Path.GetFileName(path)} {refusal}");
            File.Move(tempPath, Path.GetFullPath(path), overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> as a file named outside the data folder: temporary file beside it, flushed, renamed over it; see <see cref="WriteRefusal"/>.</summary>
    /// <exception cref="IOException">It could not be written (or may not be); what was there is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; what was there is untouched.</exception>
    public static void WriteNamedFile(string path, ReadOnlySpan<byte> bytes)
    {
        if (WriteRefusal(path) is { } refusal)
            throw new IOException($"{Path.GetFileName(path)} {refusal}");
        string temp;
        using (var stream = CreateTempBeside(path, out temp))
        {
            try
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            catch
            {
                stream.Dispose();
                TryDelete(temp);
                throw;
            }
        }

        CommitTemp(temp, path);
    }
}
