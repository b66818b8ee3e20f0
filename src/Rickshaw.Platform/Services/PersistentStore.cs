using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rickshaw.Platform;

/// <summary>The player's progress: integer values by key, saved to progress.json in the data folder at every change.</summary>
/// <remarks>
/// Another file of the data folder kept the same way (the best times) is a <see cref="Companion"/>
/// of the progress store: same folder, same safe writing and recovery, its own file and log name.
/// </remarks>
/// <remarks>
/// The save is replaced by renaming a flushed temporary file over it, so a crash leaves either the old
/// or the new file, never half of one. A file that cannot be read never stops the game: it is set
/// aside, the backup or the defaults are used, and one line goes to the debug log.
/// </remarks>
public sealed class PersistentStore
{
    /// <summary>The save file's name in the data folder.</summary>
    public const string FileName = "progress.json";

    const string TempSuffix = DataFile.TempSuffix;
    const string BackupSuffix = ".bak";

    // Progress is a handful of keys; a file this large is not ours and not worth reading into memory.
    const int MaxFileBytes = 1 << 20;

    static PersistentStore current = new(null);

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    // The bytes of the save as this store last loaded or wrote it: they become the backup at the next
    // save. Only a file this store read as good or wrote itself may; a foreign file left in place must not.
    byte[]? lastGood;
    bool writeFailureReported;

    readonly string fileName;
    readonly string label;
    readonly string noun;
    readonly Dictionary<string, PersistentStore> companions = new(StringComparer.Ordinal);

    PersistentStore(string? folder, string fileName = FileName, string label = "Progress", string noun = "progress")
    {
        Folder = folder;
        this.fileName = fileName;
        this.label = label;
        this.noun = noun;
    }

    /// <summary>The store the static accessors use; in memory until <see cref="Open"/> is called.</summary>
    public static PersistentStore Current => current;

    /// <summary>The data folder, or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The save file's full path, or null for an in-memory store.</summary>
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, fileName);

    /// <summary>Every key written, with its value.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>Loads (or starts) the save in <paramref name="folder"/>, creating the folder, and makes it <see cref="Current"/>.</summary>
    public static PersistentStore Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var store = new PersistentStore(Path.GetFullPath(folder));
        store.Load();
        current = store;
        return store;
    }

    /// <summary>
    /// The store of <paramref name="file"/> beside this one (in memory when this one is), loaded at the
    /// first call and the same instance after; <paramref name="name"/> starts its log lines and names what
    /// it holds ("Records" for "records").
    /// </summary>
    public PersistentStore Companion(string file, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(file);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (file == fileName || Path.GetFileName(file) != file)
            throw new ArgumentException($"A companion is another plain file name in the data folder, not \"{file}\".", nameof(file));
        if (!companions.TryGetValue(file, out var store))
        {
            store = new PersistentStore(Folder, file, name, name.ToLowerInvariant());
            if (Folder is not null)
                store.Load();
            companions.Add(file, store);
        }
        return store;
    }

    /// <summary>Installs and returns a fresh store that keeps values in memory only (no file).</summary>
    public static PersistentStore UseInMemory() => current = new PersistentStore(null);

    /// <summary>The value under <paramref name="key"/> in the current store; 0 if never written.</summary>
    public static int GetInt(string key) => current.Get(key);

    /// <summary>Sets the value under <paramref name="key"/> in the current store and saves it.</summary>
    public static void SetInt(string key, int value) => current.Set(key, value);

    /// <summary>Whether the current store holds <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => current.Contains(key);

    /// <summary>The value under <paramref name="key"/>; 0 if never written.</summary>
    public int Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.GetValueOrDefault(key);
    }

    /// <summary>Whether <paramref name="key"/> has been written.</summary>
    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Sets the value under <paramref name="key"/> and saves the file if it changed.</summary>
    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        if (Folder is not null)
            Save();
    }

    void Load()
    {
        var folder = Folder!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Saving can only fail from here on; this line stands for those failures too.
            writeFailureReported = true;
            Debug.Log($"{label}: cannot create the data folder {LogText.Escape(folder)} ({LogText.Escape(e.Message)}); {noun} is kept in memory for this run");
            return;
        }

        var path = FilePath!;
        // A temporary file is only left by a crash before its rename, when the save still held the last good values.
        DataFile.TryDelete(path + TempSuffix);
        DataFile.TryDelete(path + BackupSuffix + TempSuffix);

        var main = Read(path, noun);
        if (main.Values is not null)
        {
            Use(main.Values);
            lastGood = main.Bytes;
            ReportPassedOver(main, path + BackupSuffix);
            return;
        }

        var backupPath = path + BackupSuffix;
        var backup = Read(backupPath, noun);
        if (main.Problem is null)
        {
            // Nothing at all is a first run; say nothing.
            if (backup.Values is not null)
            {
                Use(backup.Values);
                Debug.Log($"{label}: {fileName} was missing; using {fileName}{BackupSuffix} ({backup.Values.Count} values)");
            }
            else if (backup.Problem is not null)
            {
                Debug.Log($"{label}: {fileName} was missing and {fileName}{BackupSuffix} {backup.Problem}, {DataFile.SetAside(backupPath)}; starting from defaults");
            }
            return;
        }

        var mainAside = DataFile.SetAside(path);
        string outcome;
        if (backup.Values is not null)
        {
            Use(backup.Values);
            outcome = $"using {fileName}{BackupSuffix} ({backup.Values.Count} values)";
        }
        else if (backup.Problem is null)
        {
            outcome = "no backup; starting from defaults";
        }
        else
        {
            outcome = $"{fileName}{BackupSuffix} {backup.Problem} too, {DataFile.SetAside(backupPath)}; starting from defaults";
        }
        Debug.Log($"{label}: {fileName} {main.Problem}, {mainAside}; {outcome}");
    }

    void Use(Dictionary<string, int> loaded)
    {
        foreach (var (key, value) in loaded)
            values[key] = value;
    }

    void Save()
    {
        var path = FilePath!;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(values, ProgressJsonContext.Default.DictionaryStringInt32);
            if (lastGood is not null)
                KeepBackup(path + BackupSuffix, lastGood);
            DataFile.WriteReplacing(path, bytes);
            lastGood = bytes;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            if (writeFailureReported)
                return;
            writeFailureReported = true;
            Debug.Log($"{label}: cannot save to {LogText.Escape(path)} ({LogText.Escape(e.Message)}); keeping values in memory for this run");
        }
    }

    // Written from the bytes in memory, by the same temporary file and rename as the save: a backup
    // that is a link is replaced, never written through, and the save on disk is never read back.
    static void KeepBackup(string backupPath, byte[] bytes)
    {
        try
        {
            DataFile.WriteReplacing(backupPath, bytes);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // A missing backup costs less than a lost save: go on and write the new values.
        }
    }

    readonly record struct ReadResult(Dictionary<string, int>? Values, string? Problem, byte[]? Bytes = null, List<string>? PassedOver = null);

    // A key the file names more than this many times over is not a save of ours; the line lists the first few.
    const int MaxKeysNamed = 5;

    static ReadResult Read(string path, string noun)
    {
        var read = DataFile.ReadBounded(path, MaxFileBytes);
        if (read.Bytes is not { } bytes)
            return new(null, read.Problem);

        if (bytes.Length == 0)
            return new(null, "is empty");
        // A text editor may have added a byte order mark; the values are still good.
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new(null, doc.RootElement.ValueKind == JsonValueKind.Null ? $"holds null, not {noun}" : $"is not {noun} (a JSON {doc.RootElement.ValueKind}, not an object)");

            // Each key is read on its own: one value that is no whole number (another program's key,
            // a hand edit) is passed over and costs nothing of the rest.
            var loaded = new Dictionary<string, int>(StringComparer.Ordinal);
            List<string>? passedOver = null;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // A name's bytes are decoded only when it is asked for; one that is not UTF-8 names no key of ours.
                if (!TryGetName(property, out var name))
                {
                    (passedOver ??= []).Add(NameNotUtf8);
                }
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    loaded[name] = value;
                    passedOver?.Remove(name);
                }
                else if (!loaded.ContainsKey(name))
                {
                    (passedOver ??= []).Add(name);
                }
            }

            // Nothing of it readable is no save at all: set aside like any other foreign file.
            if (loaded.Count == 0 && passedOver is { Count: > 0 })
                return new(null, $"is not {noun} (no value in it is a whole number)");
            return new(loaded, null, bytes, passedOver);
        }
        catch (JsonException e)
        {
            return new(null, $"is not {noun} ({LogText.Escape(e.Message)})");
        }
        catch (InvalidOperationException e)
        {
            // A key that is not valid UTF-8.
            return new(null, $"is not {noun} ({LogText.Escape(e.Message)})");
        }
    }

    // Stands for a key whose name is not UTF-8 in the list of those passed over: a noncharacter, which no save of ours holds.
    const string NameNotUtf8 = "\uFFFF";

    static bool TryGetName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    // One line for the values a good file held that are no whole number; those the backup holds come from it.
    void ReportPassedOver(ReadResult main, string backupPath)
    {
        if (main.PassedOver is not { Count: > 0 } keys)
            return;
        var backup = Read(backupPath, noun);
        var restored = 0;
        foreach (var key in keys)
        {
            if (key != NameNotUtf8 && backup.Values is not null && backup.Values.TryGetValue(key, out var value))
            {
                values[key] = value;
                restored++;
            }
        }

        var named = new List<string>(Math.Min(keys.Count, MaxKeysNamed));
        for (var i = 0; i < keys.Count && i < MaxKeysNamed; i++)
            named.Add(keys[i] == NameNotUtf8 ? "a key that is not UTF-8" : "\"" + LogText.Escape(keys[i], 64) + "\"");
        var list = string.Join(", ", named) + (keys.Count > MaxKeysNamed ? $" and {keys.Count - MaxKeysNamed} more" : "");
        var from = restored == 0 ? "" : restored == keys.Count ? $"; taken from {fileName}{BackupSuffix}" : $"; {restored} taken from {fileName}{BackupSuffix}";
        Debug.Log($"{label}: {fileName} holds {keys.Count} {(keys.Count == 1 ? "entry" : "entries")} that {(keys.Count == 1 ? "is" : "are")} no key with a whole number ({list}), passed over{from}; the other {main.Values!.Count} {(main.Values.Count == 1 ? "value is" : "values are")} used");
    }

    static bool IsFileSystemError(Exception e) => DataFile.IsFileSystemError(e);
}

/// <summary>Source-generated JSON for the save file, so saving needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class ProgressJsonContext : JsonSerializerContext;
