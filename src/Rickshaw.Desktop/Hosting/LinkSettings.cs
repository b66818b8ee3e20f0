using System.Text.Json;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The game's links (rate us, privacy, more games), read from settings.json in the data folder.</summary>
internal static class LinkSettings
{
    /// <summary>The settings file's name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Links used when the settings file has none (or a bad one).</summary>
    public static IReadOnlyDictionary<string, string> Defaults { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["RateUs"] = "https://rickshaw-games.example/rickshaw/rate",
        ["Privacy"] = "https://rickshaw-games.example/privacy",
        ["MoreGames"] = "https://rickshaw-games.example/games",
    };

    // A settings file is a few lines; anything this big is not ours.
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The links to use: defaults, overridden by the file's valid https entries; every problem is logged in one line.</summary>
    public static Dictionary<string, string> Load(string dataDir)
    {
        var links = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        var path = Path.Combine(dataDir, FileName);
        var shown = LogText.Escape(path);
        var read = DataFile.ReadBounded(path, MaxFileBytes);
        if (read.Missing)
        {
            return links;
        }

        if (read.Bytes is not { } bytes)
        {
            Debug.Log($"Settings: {shown} {read.Problem}; using the default links");
            return links;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.Log($"Settings: {shown} is not a JSON object; using the default links");
                return links;
            }

            foreach (var key in Defaults.Keys)
            {
                if (!doc.RootElement.TryGetProperty(key, out var value))
                {
                    continue;
                }

                string? url = null;
                string? refusal;
                if (value.ValueKind != JsonValueKind.String)
                {
                    refusal = $"a {value.ValueKind}, not a string";
                }
                else if (!TryGetText(value, out url))
                {
                    refusal = "its text is not valid UTF-8";
                }
                else
                {
                    refusal = LinkOpener.Refusal(url!);
                }

                if (refusal is null)
                {
                    links[key] = url!;
                }
                else
                {
                    Debug.Log($"Settings: link {key} in {shown} is not usable ({refusal}); using {Defaults[key]}");
                }
            }
        }
        catch (JsonException e)
        {
            Debug.Log($"Settings: {shown} is not valid JSON ({LogText.Escape(e.Message)}); using the default links");
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 where the parser decodes it itself.
            Debug.Log($"Settings: {shown} is not valid UTF-8 ({LogText.Escape(e.Message)}); using the default links");
        }

        return links;
    }

    // The parser checks the file's structure, not the bytes inside a string: those are decoded only
    // when the text is taken, and an invalid sequence throws there.
    private static bool TryGetText(JsonElement value, out string? text)
    {
        try
        {
            text = value.GetString();
            return text is not null;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>Replaces <see cref="Application.Links"/> with the loaded links.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> links)
    {
        Application.Links.Clear();
        foreach (var (key, url) in links)
        {
            Application.Links[key] = url;
        }
    }
}
