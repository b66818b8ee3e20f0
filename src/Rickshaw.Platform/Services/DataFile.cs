using System.Runtime.InteropServices;
using System.Text;

namespace Rickshaw.Platform;

/// <summary>How every file of the data folder is read and written, so that no file found there can hang, flood or redirect the game.</summary>
/// <remarks>
/// A data folder is the player's to change, and it holds whatever was put there: a FIFO (opening
/// it blocks until a writer comes), a link to /dev/zero (endless, and 0 bytes long by its size), a
/// directory, a socket, a link to a file elsewhere. So a file is opened only once its type, looked up
/// without opening it, says it is a regular file; a read stops at a limit whatever the file's length
/// claims; a file is replaced by renaming a freshly created temporary file over it, which replaces a
/// link itself and never writes through it; and a link where a file is appended to is removed first.
/// </remarks>
public static partial class DataFile
{
    /// <summary>The suffix of the temporary file a replacement is written to first.</summary>
    public const string TempSuffix = ".tmp";

    private const int Chunk = 16 * 1024;

    /// <summary>What a path names, as the file system says without opening it.</summary>
    public enum EntryKind
    {
        /// <summary>Nothing is there (or a link that leads nowhere).</summary>
        Missing,

        /// <summary>A regular file.</summary>
        Regular,

        /// <summary>A directory.</summary>
        Directory,

        /// <summary>A named pipe.</summary>
        Fifo,

        /// <summary>A character device such as /dev/zero.</summary>
        CharacterDevice,

        /// <summary>A block device.</summary>
        BlockDevice,

        /// <summary>A Unix domain socket.</summary>
        Socket,

        /// <summary>A symbolic link (only when links are not followed).</summary>
        SymbolicLink,

        /// <summary>The type could not be learnt (no permission, or no way to ask on this system).</summary>
        Unknown,
    }

    /// <summary>A bounded read: the bytes, or why there are none (both null: there is no file).</summary>
    public readonly record struct ReadResult(byte[]? Bytes, string? Problem)
    {
        /// <summary>True when nothing was there to read.</summary>
        public bool Missing => Bytes is null && Problem is null;
    }

    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/>, what a link at it leads to.</summary>
    public static EntryKind KindOf(string path, bool followLinks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Native.KindOf(path, followLinks) is { } kind)
        {
            return kind;
        }

        // No file-type call on this system: what .NET can tell without opening anything.
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
        {
            return EntryKind.SymbolicLink;
        }

        if (System.IO.Directory.Exists(path))
        {
            return EntryKind.Directory;
        }

        if (!info.Exists)
        {
            return EntryKind.Missing;
        }

        return info.Attributes.HasFlag(FileAttributes.Device) ? EntryKind.CharacterDevice : EntryKind.Regular;
    }

    /// <summary>Why <paramref name="path"/> must not be opened as a data file, or null when it is a regular file (through any link) or missing.</summary>
    public static string? Refusal(string path)
    {
        var kind = KindOf(path);
        if (kind is EntryKind.Regular or EntryKind.Missing or EntryKind.Unknown)
        {
            // Unknown: the open that follows reports the reason (a permission) itself.
            return null;
        }

        var what = Describe(kind);
        return KindOf(path, followLinks: false) == EntryKind.SymbolicLink
            ? $"links to {what} ({LogText.Escape(Target(path))})"
            : $"is {what}";
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> bytes of a regular file; anything else, or anything longer, is a problem and nothing is read.</summary>
    public static ReadResult ReadBounded(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            if (Refusal(path) is { } refusal)
            {
                return new(null, refusal);
            }

            if (KindOf(path) == EntryKind.Missing)
            {
                return new(null, null);
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            using var bytes = new MemoryStream();
            var buffer = new byte[Chunk];
            int read;
            // The length the file system reports is not trusted: the read itself stops at the limit.
            while ((read = stream.Read(buffer, 0, Math.Min(buffer.Length, maxBytes + 1 - (int)bytes.Length))) > 0)
            {
                bytes.Write(buffer, 0, read);
                if (bytes.Length > maxBytes)
                {
                    return new(null, $"is too large (more than {maxBytes} bytes)");
                }
            }

            return new(bytes.ToArray(), null);
        }
        catch (FileNotFoundException)
        {
            return new(null, null);
        }
        catch (DirectoryNotFoundException)
        {
            return new(null, null);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return new(null, $"could not be read ({LogText.Escape(e.Message)})");
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>: written to a fresh temporary file, flushed to disk, then renamed over it, so a crash leaves the old or the new file whole and a link there is replaced, never written through.</summary>
    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written; the old one is untouched.</exception>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var stream = CreateFresh(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Creates <paramref name="path"/> as a new, empty regular file for writing; whatever was there first (a file, a link, a pipe) is removed, never opened.</summary>
    public static FileStream CreateFresh(string path)
    {
        if (KindOf(path, followLinks: false) is not EntryKind.Missing and not EntryKind.Directory)
        {
            // Unlinking removes a link itself, not what it leads to.
            File.Delete(path);
        }

        // Exclusive creation fails on anything that appeared meanwhile, a dangling link included.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Opens <paramref name="path"/> to append to, creating it; a link there is replaced by a new file, never appended through; anything else but a regular file is refused (with the reason).</summary>
    /// <exception cref="IOException">It is not a regular file, or cannot be opened.</exception>
    public static FileStream OpenAppend(string path)
    {
        if (KindOf(path, followLinks: false) == EntryKind.SymbolicLink)
        {
            // What it leads to may be any file of the player's; unlinking removes the link alone.
            File.Delete(path);
        }
        else if (Refusal(path) is { } refusal)
        {
            throw new IOException($"{Path.GetFileName(path)} {refusal}");
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Deletes a file, ignoring a failure (a stray temporary file is replaced next time anyway).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            if (KindOf(path, followLinks: false) is not EntryKind.Missing and not EntryKind.Directory)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Left for the next run.
        }
    }

    /// <summary>Whether <paramref name="e"/> is the file system saying no (as opposed to a bug).</summary>
    public static bool IsFileSystemError(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>The suffix a damaged file is set aside under, followed by the moment it was found.</summary>
    public const string BrokenSuffix = ".broken-";

    /// <summary>
    /// Renames a damaged entry out of the way, as it is (a link is moved, not what it leads to, and a
    /// pipe is never opened), to <c>NAME.broken-STAMP</c> (with <c>-N</c> after it when that is taken);
    /// returns what happened, for the one line the caller logs.
    /// </summary>
    public static string SetAside(string path)
    {
#pragma warning disable RS0030 // A set-aside file is named for the moment it was found broken, on the calendar, not in game time.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var baseName = path + BrokenSuffix + stamp;
        try
        {
            var target = baseName;
            for (var n = 1; KindOf(target, followLinks: false) != EntryKind.Missing; n++)
            {
                target = $"{baseName}-{n}";
            }

            if (KindOf(path, followLinks: false) == EntryKind.Directory)
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            return $"set aside as {Path.GetFileName(target)}";
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return $"could not be set aside ({LogText.Escape(e.Message)})";
        }
    }

    private static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Directory => "a directory",
        EntryKind.Fifo => "a FIFO",
        EntryKind.CharacterDevice => "a character device",
        EntryKind.BlockDevice => "a block device",
        EntryKind.Socket => "a socket",
        EntryKind.SymbolicLink => "a symbolic link",
        _ => "not a regular file",
    };

    private static string Target(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? "?";
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return "?";
        }
    }

    // statx(2): its buffer has one layout on every Linux architecture, unlike stat's; the type is
    // learnt from the path, without the open that would block on a FIFO.
    private static partial class Native
    {
        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const uint StatxType = 0x1;
        private const int ModeOffset = 28;
        private const int BufferSize = 256;
        private const int ENOENT = 2;
        private const int ENOTDIR = 20;
        private const int ENOSYS = 38;
        private const int ELOOP = 40;

        private static bool _unavailable = !OperatingSystem.IsLinux();

        public static EntryKind? KindOf(string path, bool followLinks)
        {
            if (_unavailable)
            {
                return null;
            }

            var name = Encoding.UTF8.GetBytes(path + "\0");
            var buffer = new byte[BufferSize];
            int result;
            try
            {
                result = Statx(AtFdCwd, name, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return null;
            }

            if (result != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == ENOSYS)
                {
                    _unavailable = true;
                    return null;
                }

                return errno is ENOENT or ENOTDIR or ELOOP ? EntryKind.Missing : EntryKind.Unknown;
            }

            var mode = BitConverter.ToUInt16(buffer, ModeOffset);
            return (mode & 0xF000) switch
            {
                0x8000 => EntryKind.Regular,
                0x4000 => EntryKind.Directory,
                0x1000 => EntryKind.Fifo,
                0x2000 => EntryKind.CharacterDevice,
                0x6000 => EntryKind.BlockDevice,
                0xC000 => EntryKind.Socket,
                0xA000 => EntryKind.SymbolicLink,
                _ => EntryKind.Unknown,
            };
        }

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static partial int Statx(int dirfd, byte[] path, int flags, uint mask, [Out] byte[] buffer);
    }
}
