using System.Globalization;
using System.Runtime.CompilerServices;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Ghost;

/// <summary>
/// Each level's best run, in ghosts/Level1.ghost … beside the records, written the safe way the
/// records are (a fresh temporary file renamed over the old one). A file that is no ghost of its
/// level is set aside under a new name with one log line; the level then has no ghost until its
/// next best time. With the progress in memory (a replay, a test) the ghosts stay in memory too.
/// </summary>
public static class GhostStore
{
    /// <summary>The folder of the ghosts in the data folder.</summary>
    public const string FolderName = "ghosts";

    /// <summary>The suffix a set-aside ghost gets, before its time stamp.</summary>
    public const string BrokenSuffix = DataFile.BrokenSuffix;

    // An hour of steps at 14 bytes is under 3 MB; a file far larger is not ours.
    private const int MaxFileBytes = 8 << 20;

    private static readonly ConditionalWeakTable<PersistentStore, Dictionary<int, byte[]>> Memory = new();

    /// <summary>The file name of a level's ghost: "Level1.ghost" for level index 0.</summary>
    public static string FileName(int levelIndex) => BestTimes.Key(levelIndex) + ".ghost";

    /// <summary>Where the current data folder keeps a level's ghost, or null when progress is kept in memory.</summary>
    public static string? PathOf(int levelIndex) =>
        PersistentStore.Current.Folder is { } folder ? Path.Combine(folder, FolderName, FileName(levelIndex)) : null;

    /// <summary>The level's ghost, or null when it has none (never recorded, or set aside now as damaged or foreign).</summary>
    public static GhostTrack? Load(int levelIndex)
    {
        var path = PathOf(levelIndex);
        if (path is null)
        {
            return Memory.TryGetValue(PersistentStore.Current, out var kept) && kept.TryGetValue(levelIndex, out var bytes)
                ? GhostTrack.Decode(bytes, out _)
                : null;
        }

        var read = DataFile.ReadBounded(path, MaxFileBytes);
        if (read.Missing)
        {
            return null;
        }

        string? problem = read.Problem;
        GhostTrack? track = null;
        if (read.Bytes is { } data)
        {
            track = GhostTrack.Decode(data, out problem);
            if (track is not null && track.LevelIndex != levelIndex)
            {
                problem = $"is the ghost of {BestTimes.Key(track.LevelIndex)}";
                track = null;
            }
        }

        if (track is null)
        {
            Debug.Log($"Ghost: {FolderName}/{FileName(levelIndex)} {problem}, {DataFile.SetAside(path)}; the level has no ghost until its next best time");
        }

        return track;
    }

    /// <summary>Keeps <paramref name="track"/> as its level's ghost; a failure to write is one log line and the game goes on.</summary>
    public static void Save(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var bytes = track.Encode();
        var path = PathOf(track.LevelIndex);
        if (path is null)
        {
            Memory.GetOrCreateValue(PersistentStore.Current)[track.LevelIndex] = bytes;
            return;
        }

        var folder = Path.GetDirectoryName(path)!;
        try
        {
            // A link or a file under the folder's name would send the ghost elsewhere: it is left alone.
            var kind = DataFile.KindOf(folder, followLinks: false);
            if (kind is not DataFile.EntryKind.Directory and not DataFile.EntryKind.Missing)
            {
                Debug.Log($"Ghost: {FolderName} in the data folder is no folder; the best run of {BestTimes.Key(track.LevelIndex)} is not kept");
                return;
            }

            Directory.CreateDirectory(folder);
            DataFile.WriteReplacing(path, bytes);
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e))
        {
            Debug.Log($"Ghost: {FolderName}/{FileName(track.LevelIndex)} could not be written ({LogText.Escape(e.Message)}); the best time is kept without its ghost");
        }
    }
}
