using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Rickshaw.Platform;

/// <summary>Whether an analytics event was recorded: "Ok", or why not.</summary>
public readonly record struct AnalyticsResult(string Name)
{
    /// <summary>The event was appended to the file.</summary>
    public static AnalyticsResult Ok { get; } = new("Ok");

    /// <summary>No data folder was opened; the event is only kept in <see cref="AnalyticsService.Sent"/>.</summary>
    public static AnalyticsResult NotInitialized { get; } = new("NotInitialized");

    /// <summary>The event had no name.</summary>
    public static AnalyticsResult InvalidName { get; } = new("InvalidName");

    /// <summary>The file could not be written.</summary>
    public static AnalyticsResult WriteFailed { get; } = new("WriteFailed");

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>Custom events by name, appended as JSON lines to analytics.jsonl in the data folder.</summary>
public static class AnalyticsService
{
    /// <summary>The events file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    static readonly Lock Gate = new();
    static readonly List<string> SentNames = [];
    static string? filePath;
    static bool writeFailureReported;

    /// <summary>The names of every event sent this run, whatever their result, oldest first.</summary>
    public static IReadOnlyList<string> Sent
    {
        get { lock (Gate) return SentNames.ToArray(); }
    }

    /// <summary>The events file being appended to, or null when not opened.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return filePath; }
    }

    /// <summary>Appends later events to analytics.jsonl in <paramref name="folder"/>, creating the folder.</summary>
    public static void Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var full = Path.GetFullPath(folder);
        lock (Gate)
        {
            filePath = Path.Combine(full, FileName);
            writeFailureReported = false;
            try
            {
                Directory.CreateDirectory(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Every event will report WriteFailed; say why once, here.
                writeFailureReported = true;
                Debug.Log($"Analytics: cannot create the data folder {LogText.Escape(full)} ({LogText.Escape(e.Message)}); events are not saved");
            }
        }
    }

    /// <summary>Records the event <paramref name="name"/> with the current UTC time.</summary>
    public static AnalyticsResult CustomEvent(string name)
    {
        if (string.IsNullOrEmpty(name))
            return AnalyticsResult.InvalidName;
        lock (Gate)
        {
            SentNames.Add(name);
            if (filePath is null)
                return AnalyticsResult.NotInitialized;
            try
            {
                using var stream = DataFile.OpenAppend(filePath);
#pragma warning disable RS0030 // An event's time stamp is the calendar's, as the events file records it.
                stream.Write(EncodeLine(name, DateTime.UtcNow));
#pragma warning restore RS0030
                return AnalyticsResult.Ok;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!writeFailureReported)
                {
                    writeFailureReported = true;
                    Debug.Log($"Analytics: cannot write {LogText.Escape(filePath)} ({LogText.Escape(e.Message)})");
                }
                return AnalyticsResult.WriteFailed;
            }
        }
    }

    /// <summary>Forgets the opened folder and the sent events (a new run; see <see cref="RunState"/>).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            filePath = null;
            writeFailureReported = false;
            SentNames.Clear();
        }
    }

    static ReadOnlySpan<byte> EncodeLine(string name, DateTime utcNow)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", name);
            writer.WriteString("time", utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan;
    }
}
