using System.Text;

namespace Rickshaw.Platform;

/// <summary>The game's debug log: plain lines, exactly as given, to standard error and to debug.log in the data folder.</summary>
public static class Debug
{
    /// <summary>This run's log file, in the data folder.</summary>
    public const string FileName = "debug.log";

    /// <summary>The previous run's log, kept beside this run's.</summary>
    public const string PreviousFileName = "debug.previous.log";

    /// <summary>Runs whose logs are kept, this one included: the older ones are debug.previous.2.log and on.</summary>
    public const int KeptRuns = 5;

    /// <summary>The name of the log kept from <paramref name="runsAgo"/> runs before this one (1: the previous run's).</summary>
    public static string OlderFileName(int runsAgo) => runsAgo <= 1 ? PreviousFileName : $"debug.previous.{runsAgo}.log";

    // A scene may be built on a worker thread while the main thread logs.
    static readonly Lock Gate = new();
    static readonly List<List<string>> Captures = [];
    static StreamWriter? file;
    static bool writeToStandardError = true;

    /// <summary>Whether lines also go to standard error (on by default).</summary>
    public static bool WriteToStandardError
    {
        get { lock (Gate) return writeToStandardError; }
        set { lock (Gate) writeToStandardError = value; }
    }

    /// <summary>The log file being written, or null before <see cref="OpenFile"/> or after it failed.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Writes one line exactly as given.</summary>
    public static void Log(string line)
    {
        // Callers with nullable strings reach here through the null-forgiving operator; don't lose the line.
        line ??= "Null";
        lock (Gate) Emit(line);
    }

    /// <summary>Writes the value's text, or "Null".</summary>
    public static void Log(object? value) => Log(value?.ToString() ?? "Null");

    /// <summary>Starts this run's debug.log in <paramref name="dataDir"/>, keeping the previous one as debug.previous.log and three more before it (debug.previous.2.log to .4); false if it could not be opened.</summary>
    public static bool OpenFile(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        lock (Gate)
        {
            CloseFile();
            var path = Path.Combine(Path.GetFullPath(dataDir), FileName);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Renamed, never opened: last run's log may be anything by now (a pipe would block an open).
                var kind = DataFile.KindOf(path, followLinks: false);
                if (kind == DataFile.EntryKind.Directory)
                    throw new IOException($"{FileName} is a directory");
                if (kind != DataFile.EntryKind.Missing)
                {
                    ShiftOlderLogs(Path.GetDirectoryName(path)!);
                    File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName), overwrite: true);
                }
                var stream = DataFile.CreateFresh(path);
                // Low volume, and the last lines before a crash are the ones that matter.
                file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
                FilePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Emit($"Debug log: cannot open {LogText.Escape(path)} ({LogText.Escape(e.Message)}); logging to standard error only");
                return false;
            }
        }
    }

    // Each kept log moves one place older and the oldest goes; renamed as they are, never opened.
    static void ShiftOlderLogs(string folder)
    {
        for (var n = KeptRuns - 1; n >= 2; n--)
        {
            var older = Path.Combine(folder, OlderFileName(n - 1));
            try
            {
                if (DataFile.KindOf(older, followLinks: false) is not DataFile.EntryKind.Missing and not DataFile.EntryKind.Directory)
                    File.Move(older, Path.Combine(folder, OlderFileName(n)), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old log that cannot move is overwritten next time; this run's log matters more.
            }
        }
    }

    /// <summary>Closes the log file; later lines go to standard error and captures only.</summary>
    public static void Close()
    {
        lock (Gate) CloseFile();
    }

    /// <summary>Appends every line logged from now on to <paramref name="into"/> until the result is disposed; captures may nest.</summary>
    public static IDisposable Capture(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (Gate) Captures.Add(into);
        return new CaptureScope(into);
    }

    static void Emit(string line)
    {
        if (writeToStandardError)
#pragma warning disable RS0030 // The debug log is the one place the game's lines reach standard error.
            Console.Error.WriteLine(line);
#pragma warning restore RS0030
        foreach (var capture in Captures)
            capture.Add(line);
        if (file is null)
            return;
        try
        {
            file.WriteLine(line);
        }
        catch (IOException e)
        {
            var path = FilePath;
            CloseFile();
            Emit($"Debug log: writing to {LogText.Escape(path)} failed ({LogText.Escape(e.Message)}); logging to standard error only");
        }
    }

    static void CloseFile()
    {
        var closing = file;
        file = null;
        FilePath = null;
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
            // The flush on close failed; there is nowhere better to report it than the log we are closing.
        }
    }

    sealed class CaptureScope(List<string> into) : IDisposable
    {
        List<string>? into = into;

        public void Dispose()
        {
            lock (Gate)
            {
                if (into is null)
                    return;
                // By reference, and the latest first, so nested captures into the same list unwind in order.
                for (var i = Captures.Count - 1; i >= 0; i--)
                {
                    if (ReferenceEquals(Captures[i], into))
                    {
                        Captures.RemoveAt(i);
                        break;
                    }
                }
                into = null;
            }
        }
    }
}
