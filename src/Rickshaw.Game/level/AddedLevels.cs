using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Rickshaw.Game.Scenes.City;

namespace Rickshaw.Game.Level;

/// <summary>A level file a player added: its levels, and why it cannot be played when it cannot.</summary>
/// <param name="File">The file's name in the levels folder.</param>
/// <param name="Titles">The titles of its levels, as far as they could be read.</param>
/// <param name="First">The level index its first level plays as, or -1 when it cannot be played.</param>
/// <param name="Faults">Every fault, one line each: file, entry, reason; empty when it plays.</param>
internal sealed record AddedLevelFile(string File, IReadOnlyList<string> Titles, int First, IReadOnlyList<string> Faults)
{
    /// <summary>The file can be played.</summary>
    public bool Playable => Faults.Count == 0;
}

/// <summary>
/// Levels a player adds as files in the data folder's levels/ folder, on the shipped city and with the
/// shipped police car, rival and wreck. They play after the game's own levels; a file that breaks the
/// schema or a rule is kept out with every fault named, and never stops the game.
/// </summary>
internal static partial class AddedLevels
{
    /// <summary>The folder in the data folder that holds added level files.</summary>
    public const string FolderName = "levels";

    // A level file is small; anything larger is no level file.
    private const int MaxBytes = 1 << 20;

    /// <summary>The game's levels followed by the playable added ones, and every added file with its faults.</summary>
    public static (LevelPlan Plan, List<AddedLevelFile> Files) Load(GameContent content, string? dataFolder)
    {
        var files = new List<AddedLevelFile>();
        var folder = dataFolder is null ? null : Path.Combine(dataFolder, FolderName);
        if (folder is null || !Directory.Exists(folder))
        {
            return (content.Levels, files);
        }

        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Debug.Log($"Added levels: {folder} cannot be read ({e.Message})");
            return (content.Levels, files);
        }

        Array.Sort(paths, StringComparer.Ordinal);
        var plan = content.Levels;
        var accepted = new List<JsonNode>();
        foreach (var path in paths)
        {
            var name = Path.GetFileName(path);
            var (text, readFault) = Read(path);
            var (file, next, added) = text is null
                ? (new AddedLevelFile(name, [], -1, [$"{name}: {readFault}"]), plan, (JsonArray?)null)
                : Check(content, name, text, accepted);
            if (added is not null)
            {
                plan = next;
                foreach (var level in added)
                {
                    accepted.Add(level!.DeepClone());
                }
            }

            foreach (var fault in file.Faults)
            {
                Platform.Debug.Log("Added level: " + fault);
            }

            files.Add(file);
        }

        return (plan, files);
    }

    /// <summary>
    /// Checks one level file on its own against the game's content, as --check-level does: every fault
    /// on a line of its own. <paramref name="isLevel"/> is false when the text is no level file at all
    /// (not JSON, or not a levels object), true when it is one, sound or not.
    /// </summary>
    public static AddedLevelFile CheckFile(GameContent content, string name, string text, out bool isLevel, out LevelPlan plan)
    {
        isLevel = IsLevelFile(text);
        var (file, next, _) = Check(content, name, text, []);
        plan = next;
        return file;
    }

    private static bool IsLevelFile(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: Options) is JsonObject o && o["levels"] is JsonArray { Count: > 0 };
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static (AddedLevelFile File, LevelPlan Plan, JsonArray? Levels) Check(GameContent content, string name, string text, List<JsonNode> before)
    {
        var schema = LevelSchema.Parse(ReadShipped(LevelSchema.FileName));
        var titles = new List<string>();
        var broken = schema.Check(text);
        JsonArray? levels = null;
        try
        {
            if (JsonNode.Parse(text, documentOptions: Options) is JsonObject root && root["levels"] is JsonArray array)
            {
                levels = array;
                titles.AddRange(array.Select(l => (l as JsonObject)?["title"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "(no title)"));
            }
        }
        catch (JsonException)
        {
            // The schema's check has said so.
        }

        if (broken.Count > 0 || levels is null)
        {
            return (new AddedLevelFile(name, titles, -1, broken.ConvertAll(b => $"{name}: {b}")), content.Levels, null);
        }

        // The file's levels join the game's: read together, their places, passengers and texts are
        // numbered after the game's own, and the lint sees them on the city as it is.
        var shipped = JsonNode.Parse(ReadShipped("levels.json"), documentOptions: Options)!.AsObject();
        var all = shipped["levels"]!.AsArray();
        var first = all.Count + before.Count;
        foreach (var level in before)
        {
            all.Add(level.DeepClone());
        }

        foreach (var level in levels)
        {
            all.Add(level?.DeepClone());
        }

        LevelPlan plan;
        try
        {
            plan = LevelPlan.Parse(shipped.ToJsonString(), name);
        }
        catch (ContentException e)
        {
            return (new AddedLevelFile(name, titles, -1, e.Message.Split('\n').Select(l => Entry(l, name, first, titles)).ToList()), content.Levels, null);
        }

        var faults = new List<string>();
        foreach (var fault in LevelRules.Check(plan, content.City, CityRoads.Build(content.City)))
        {
            if (LevelOf(fault) is { } level && level >= first)
            {
                faults.Add(Entry(fault, name, first, titles));
            }
        }

        if (faults.Count > 0)
        {
            return (new AddedLevelFile(name, titles, -1, faults), content.Levels, null);
        }

        var infos = plan.Levels.ToArray();
        for (var i = first; i < infos.Length; i++)
        {
            var k = i - first;
            infos[i] = infos[i] with
            {
                AddedFrom = name,
                RecordKey = "added/" + name + "#" + (k + 1).ToString(CultureInfo.InvariantCulture),
            };
        }

        return (new AddedLevelFile(name, titles, first, []), plan.WithLevels(infos), levels);
    }

    // "level 12 place gate ..." or "x.json: level 12: stages[0]..." names the file's own entry instead.
    private static string Entry(string fault, string file, int first, List<string> titles)
    {
        var line = fault.StartsWith(file + ": ", StringComparison.Ordinal) ? fault[(file.Length + 2)..] : fault;
        var match = LevelNumber().Match(line);
        if (match.Success && int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) - first is var k and >= 0)
        {
            var title = k < titles.Count ? $" \"{titles[k]}\"" : "";
            line = $"levels[{k}]{title}" + line[match.Length..];
        }

        return $"{file}: {line}";
    }

    private static int? LevelOf(string fault)
    {
        var match = LevelNumber().Match(fault);
        return match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"^level (\d+)")]
    private static partial Regex LevelNumber();

    // Only a regular file (a link to one is fine) is read, and never past the limit: a pipe or a
    // device under a level's name must not hang the game.
    private static (string? Text, string Fault) Read(string path)
    {
        var read = Platform.DataFile.ReadBounded(path, MaxBytes);
        return read.Bytes is { } bytes
            ? (System.Text.Encoding.UTF8.GetString(bytes), "")
            : (null, read.Problem ?? "is gone");
    }

    private static string ReadShipped(string name) => File.ReadAllText(Path.Combine(ContentFolder.Path, name));
}
