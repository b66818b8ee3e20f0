using System.Globalization;
using System.Text.Json;
using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Progress never goes backwards: <c>LevelsUnlocked</c> never falls, and after every save the file
/// on disk parses and holds exactly what the store holds.
/// </summary>
internal sealed class MonkeyProgressCheck
{
    private readonly Dictionary<string, int> _saved = new(StringComparer.Ordinal);
    private int _unlocked = -1;

    /// <summary>Checks the store after a frame; null when it holds, else what does not.</summary>
    public string? Check()
    {
        var store = PersistentStore.Current;
        var unlocked = store.Get(LevelSelectionController.LevelsUnlockedKey);
        if (unlocked < _unlocked)
        {
            return string.Create(CultureInfo.InvariantCulture, $"LevelsUnlocked went down from {_unlocked} to {unlocked}");
        }

        _unlocked = unlocked;
        if (Same(store.Values, _saved))
        {
            return null;
        }

        // The store writes its file at every change: read it back as the next run would.
        _saved.Clear();
        foreach (var (key, value) in store.Values)
        {
            _saved[key] = value;
        }

        if (store.FilePath is not { } path)
        {
            return null;
        }

        Dictionary<string, int>? onDisk;
        try
        {
            onDisk = JsonSerializer.Deserialize(File.ReadAllText(path), MonkeyJson.Default.DictionaryStringInt32);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return $"after a save, {path} does not read back: {e.Message}";
        }

        return onDisk is not null && Same(onDisk, _saved)
            ? null
            : $"after a save, {path} holds {Show(onDisk)} while the store holds {Show(_saved)}";
    }

    private static bool Same(IReadOnlyDictionary<string, int> a, IReadOnlyDictionary<string, int> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || other != value)
            {
                return false;
            }
        }

        return true;
    }

    private static string Show(IReadOnlyDictionary<string, int>? values) =>
        values is null ? "null" : "{" + string.Join(", ", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}: {p.Value}")) + "}";
}

/// <summary>The saved file's shape, read without reflection.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class MonkeyJson : System.Text.Json.Serialization.JsonSerializerContext;
