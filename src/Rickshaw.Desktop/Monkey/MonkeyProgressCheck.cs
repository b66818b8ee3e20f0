using System.Globalization;
using System.Text.Json;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Progress never goes backwards: <c>LevelsUnlocked</c> never falls, no level's best time gets
/// worse or is lost, and after every save the file on disk (progress.json, records.json) parses
/// and holds exactly what its store holds.
/// </summary>
internal sealed class MonkeyProgressCheck
{
    private static readonly string[] BestKeys = Enumerable.Range(0, LevelSelectionController.LastLevel + 1).Select(BestTimes.Key).ToArray();

    private readonly SavedFile _progress = new();
    private readonly SavedFile _records = new();
    private readonly Dictionary<string, int> _bests = new(StringComparer.Ordinal);
    private int _unlocked = -1;

    /// <summary>Checks the stores after a frame; null when they hold, else what does not.</summary>
    public string? Check()
    {
        var store = PersistentStore.Current;
        var unlocked = store.Get(LevelSelectionController.LevelsUnlockedKey);
        if (unlocked < _unlocked)
        {
            return string.Create(CultureInfo.InvariantCulture, $"LevelsUnlocked went down from {_unlocked} to {unlocked}");
        }

        _unlocked = unlocked;
        var records = store.Companion(BestTimes.FileName, "Records");
        return Bests(records) ?? _progress.Check(store) ?? _records.Check(records);
    }

    // A best time only ever falls: a new best replaces a slower one, nothing else touches it.
    private string? Bests(PersistentStore records)
    {
        foreach (var key in BestKeys)
        {
            var had = _bests.TryGetValue(key, out var before);
            var has = records.Contains(key);
            var now = records.Get(key);
            if (had && !has)
            {
                return string.Create(CultureInfo.InvariantCulture, $"the best time of {key} ({before} ms) was lost from the records");
            }

            if (had && now > before)
            {
                return string.Create(CultureInfo.InvariantCulture, $"the best time of {key} got worse, from {before} ms to {now} ms");
            }

            if (has)
            {
                _bests[key] = now;
            }
        }

        return null;
    }

    // One store's file, read back after every change as the next run would read it.
    private sealed class SavedFile
    {
        private readonly Dictionary<string, int> _saved = new(StringComparer.Ordinal);

        public string? Check(PersistentStore store)
        {
            if (Same(store.Values, _saved))
            {
                return null;
            }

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
