/*
 * Walks a parsed JSON document and a schema side by side and collects a line of text for each
 * mismatch, so that one run can report many faults. Parse builds the instance; the public Check
 * then parses the text and starts the recursive Check at the root, which hands objects to
 * CheckObject and lists to CheckArray, and both call back for their children. The path grows on
 * the way down and the fault list is shared by all calls. Faults in the document are returned,
 * while a broken schema throws ContentException.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Rickshaw.Game.Level;

/// <summary>
/// Checks a level file against content/levels.schema.json, the schema editors use too, and names
/// every entry that breaks it ("levels[2].stages[0].steps[3]: ..."). It knows the part of JSON
/// Schema that file uses: $ref to its own $defs, type, enum, properties, required,
/// additionalProperties false, items, minItems, maxItems, minLength, pattern, minimum, maximum and
/// exclusiveMinimum.
/// </summary>
internal sealed class LevelSchema
{
    /// <summary>
    /// Kept whole because Resolve looks up $defs here, however deep the schema node being checked
    /// lies.
    /// </summary>
    private readonly JsonObject _root;
    /// <summary>
    /// Filled by Pattern during a check and kept for the life of the instance, so later checks
    /// reuse the compiled expressions.
    /// </summary>
    private readonly Dictionary<string, Regex> _patterns = new(StringComparer.Ordinal);

    private LevelSchema(JsonObject root) => _root = root;

    /// <summary>The schema file's name beside levels.json.</summary>
    public const string FileName = "levels.schema.json";

    /// <summary>Reads the schema; a schema that is no JSON object is a broken install and says so.</summary>
    public static LevelSchema Parse(string json)
    {
        try
        {
            // JsonNode.Parse returns null for the JSON literal null, which gives the "empty"
            // message. Text with no content throws JsonException instead, and AsObject throws
            // InvalidOperationException for a list or a plain value; the catch below handles both.
            return new LevelSchema(JsonNode.Parse(json)?.AsObject() ?? throw new Scenes.City.ContentException($"{FileName}: the file is empty"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new Scenes.City.ContentException($"{FileName}: not a JSON schema ({e.Message})", e);
        }
    }

    /// <summary>Every place where <paramref name="json"/> breaks the schema, one line each with the entry's path; empty when it keeps it.</summary>
    public List<string> Check(string json)
    {
        var faults = new List<string>();
        JsonNode? document;
        try
        {
            // Comments and trailing commas are accepted in the document, though the schema itself
            // is parsed with the strict defaults.
            document = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Without a tree there is nothing to walk, so this is the sole fault returned. Line
            // breaks in the message are flattened to keep one line per fault.
            faults.Add($"not JSON ({e.Message.ReplaceLineEndings(" ")})");
            return faults;
        }

        Check(document, _root, "", faults);
        return faults;
    }

    private void Check(JsonNode? value, JsonObject schema, string path, List<string> faults)
    {
        // The referenced schema is checked first, then the keywords beside $ref still apply, so
        // one value can collect faults from both.
        if (schema["$ref"] is JsonValue reference)
        {
            Check(value, Resolve((string)reference!), path, faults);
        }

        var at = path.Length == 0 ? "the file" : path;
        // An enum settles the value by itself: type, pattern and limits next to it are not looked
        // at. DeepEquals also lets a null entry in the enum match a null value.
        if (schema["enum"] is JsonArray allowed)
        {
            if (!allowed.Any(a => JsonNode.DeepEquals(a, value)))
            {
                faults.Add($"{at}: {Show(value)} is not one of {string.Join(", ", allowed.Select(Show))}");
            }

            return;
        }

        // Stops after a wrong type, so no limits are tested on a value of another kind. A "type"
        // given as a list is not a JsonValue and is therefore not tested.
        if (schema["type"] is JsonValue type && !IsType(value, (string)type!))
        {
            faults.Add($"{at}: must be {Article((string)type!)}, not {Kind(value)}");
            return;
        }

        // A null value matches no case and passes here; a known "type" has already refused it
        // above.
        switch (value)
        {
            case JsonObject obj:
                CheckObject(obj, schema, path, faults);
                break;
            case JsonArray array:
                CheckArray(array, schema, path, faults);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                if (schema["minLength"] is JsonValue min && text.Length < (int)min)
                {
                    faults.Add($"{at}: is empty");
                }

                // IsMatch accepts a match anywhere in the text, so a pattern must carry its own ^
                // and $ to cover the whole of it.
                if (schema["pattern"] is JsonValue pattern && !Pattern((string)pattern!).IsMatch(text))
                {
                    faults.Add($"{at}: \"{text}\" is not of the form the schema gives{(schema["description"] is JsonValue d ? " (" + First((string)d!) + ")" : "")}");
                }

                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                var n = v.GetValue<double>();
                if (schema["minimum"] is JsonValue minimum && n < (double)minimum)
                {
                    faults.Add($"{at}: must be at least {minimum}, not {F(n)}");
                }

                // The limit itself fails here: with exclusiveMinimum 0, the value 0 is a fault,
                // whereas minimum 0 accepts it.
                if (schema["exclusiveMinimum"] is JsonValue above && n <= (double)above)
                {
                    faults.Add($"{at}: must be more than {above}, not {F(n)}");
                }

                if (schema["maximum"] is JsonValue maximum && n > (double)maximum)
                {
                    faults.Add($"{at}: must be at most {maximum}, not {F(n)}");
                }

                break;
        }
    }

    private void CheckObject(JsonObject obj, JsonObject schema, string path, List<string> faults)
    {
        var properties = schema["properties"] as JsonObject;
        if (schema["required"] is JsonArray required)
        {
            // A missing entry has no node to visit, so it is reported under the path it would have
            // had.
            foreach (var name in required)
            {
                if (!obj.ContainsKey((string)name!))
                {
                    faults.Add($"{Join(path, (string)name!)}: is missing");
                }
            }
        }

        foreach (var (name, child) in obj)
        {
            // Unknown names pass silently unless additionalProperties is literally false; a schema
            // object there is ignored.
            if (properties?[name] is JsonObject property)
            {
                Check(child, property, Join(path, name), faults);
            }
            else if (schema["additionalProperties"] is JsonValue extra && !(bool)extra)
            {
                faults.Add($"{Join(path, name)}: is no entry the schema knows{(properties is null ? "" : "; known: " + string.Join(", ", properties.Select(p => p.Key)))}");
            }
        }
    }

    private void CheckArray(JsonArray array, JsonObject schema, string path, List<string> faults)
    {
        var at = path.Length == 0 ? "the file" : path;
        if (schema["minItems"] is JsonValue min && array.Count < (int)min)
        {
            faults.Add($"{at}: needs at least {(int)min} entries, has {array.Count}");
        }

        if (schema["maxItems"] is JsonValue max && array.Count > (int)max)
        {
            faults.Add($"{at}: takes at most {(int)max} entries, has {array.Count}");
        }

        // Entries are checked even when the count was wrong, each with its zero-based index added
        // to the path, as in "stages[0]".
        if (schema["items"] is JsonObject items)
        {
            for (var i = 0; i < array.Count; i++)
            {
                Check(array[i], items, $"{path}[{i}]", faults);
            }
        }
    }

    /// <summary>
    /// Only the text after the prefix is used, as a single key: "#/$defs/step" looks up "step", and
    /// a further slash would be part of the name. A bad reference throws rather than adding a
    /// fault, since the schema is what is wrong.
    /// </summary>
    private JsonObject Resolve(string reference)
    {
        const string Prefix = "#/$defs/";
        if (!reference.StartsWith(Prefix, StringComparison.Ordinal) || _root["$defs"]?[reference[Prefix.Length..]] is not JsonObject target)
        {
            throw new Scenes.City.ContentException($"{FileName}: $ref \"{reference}\" names no entry of its $defs");
        }

        return target;
    }

    private Regex Pattern(string pattern)
    {
        if (!_patterns.TryGetValue(pattern, out var regex))
        {
            // The time limit applies to each match; one that runs longer than a second throws
            // RegexMatchTimeoutException.
            regex = new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
            _patterns[pattern] = regex;
        }

        return regex;
    }

    /// <summary>
    /// Integer goes by value, not spelling: 3.0 passes and 2.5 does not. An unrecognised type name
    /// accepts everything.
    /// </summary>
    private static bool IsType(JsonNode? value, string type) => type switch
    {
        "object" => value is JsonObject,
        "array" => value is JsonArray,
        "string" => value is JsonValue v && v.GetValueKind() == JsonValueKind.String,
        "number" => value is JsonValue v && v.GetValueKind() == JsonValueKind.Number,
        "integer" => value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.GetValue<double>() is var d && d == Math.Floor(d),
        "boolean" => value is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
        _ => true,
    };

    private static string Kind(JsonNode? value) => value switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        },
        _ => "something else",
    };

    /// <summary>
    /// Uses the same words as Kind, so both halves of a type fault read alike, as in "must be a
    /// list, not text".
    /// </summary>
    private static string Article(string type) => type switch
    {
        "object" => "an object",
        "array" => "a list",
        "string" => "text",
        "number" => "a number",
        "integer" => "a whole number",
        "boolean" => "true or false",
        _ => type,
    };

    private static string Show(JsonNode? value) => value?.ToJsonString() ?? "null";

    /// <summary>
    /// The empty root path adds no leading dot: "" and "levels" give "levels", then "levels[2]" and
    /// "stages" give "levels[2].stages".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string First(string description)
    {
        // Looks for a full stop followed by a space, so a number such as 1.5 does not cut the
        // sentence short; the stop itself is dropped.
        var stop = description.IndexOf(". ", StringComparison.Ordinal);
        return stop < 0 ? description : description[..stop];
    }

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros, with a point in every culture: 2.50 shows
    /// as 2.5.
    /// </summary>
    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
