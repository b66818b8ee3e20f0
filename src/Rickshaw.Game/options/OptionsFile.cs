using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Options;

/// <summary>
/// The options in options.json in the config folder, written by the data folder's safe writer.
/// Keys this build does not know (a newer build's, a setting still to come) are kept as they were;
/// a file that is no options file is set aside with one line in the log and the defaults are used.
/// </summary>
public sealed class OptionsFile
{
    /// <summary>The file's name in the config folder.</summary>
    public const string FileName = "options.json";

    // Far beyond any options file; a bigger one is not ours.
    private const int MaxBytes = 256 * 1024;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private JsonObject _json = new();
    private bool _writeFailureReported;

    private OptionsFile(string? folder) => Folder = folder;

    static OptionsFile() => RunState.Register(nameof(OptionsFile), Reset);

    /// <summary>The options in force for this run.</summary>
    public static GameOptions Current { get; private set; } = new();

    /// <summary>The run's file (in memory until <see cref="Open"/>).</summary>
    public static OptionsFile Store { get; private set; } = new(null);

    /// <summary>Counts every change of <see cref="Current"/>, so that what shows an option knows to refresh.</summary>
    public static int Version { get; private set; }

    /// <summary>Called (on the main thread) when the options in force change; the run's host sets it.</summary>
    public static Action<GameOptions>? OnChanged { get; set; }

    /// <summary>The config folder, or null when the options live in memory only.</summary>
    public string? Folder { get; }

    /// <summary>The file's path, or null.</summary>
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    /// <summary>Reads the options from <paramref name="folder"/> (null: keep them in memory) and puts them in force.</summary>
    public static GameOptions Open(string? folder)
    {
        Store = new OptionsFile(folder);
        Current = Store.Load();
        Version++;
        Controls.Use(Current.Bindings ?? InputBindings.Defaults(Controls.Layout));
        OnChanged?.Invoke(Current);
        return Current;
    }

    /// <summary>Puts <paramref name="options"/> in force and saves them.</summary>
    public static void Apply(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Current = options;
        Version++;
        Store.Save(options);
        Controls.Use(options.Bindings ?? InputBindings.Defaults(Controls.Layout));
        OnChanged?.Invoke(options);
    }

    // A run starts on the defaults, in memory, until its host opens the config folder's file.
    private static void Reset()
    {
        Store = new OptionsFile(null);
        Current = new GameOptions();
        OnChanged = null;
        Version++;
    }

    /// <summary>Reads the file: the defaults when it is missing or damaged (set aside, one log line).</summary>
    public GameOptions Load()
    {
        _json = new JsonObject();
        if (FilePath is not { } path)
        {
            return new GameOptions();
        }

        DataFile.TryDelete(path + DataFile.TempSuffix);
        var read = DataFile.ReadBounded(path, MaxBytes);
        if (read.Missing)
        {
            return new GameOptions();
        }

        string? problem = read.Problem;
        if (read.Bytes is { } bytes)
        {
            try
            {
                ReadOnlySpan<byte> json = bytes;
                if (json.StartsWith("\uFEFF"u8))
                {
                    json = json[3..];
                }

                if (JsonNode.Parse(json) is JsonObject o)
                {
                    _json = o;
                    return FromJson(o);
                }

                problem = "is not an options file (no JSON object)";
            }
            catch (JsonException e)
            {
                problem = $"is not an options file ({e.Message})";
            }
        }

        Debug.Log($"Options: {FileName} {problem}, {DataFile.SetAside(path)}; using the defaults");
        return new GameOptions();
    }

    /// <summary>Writes the options, keeping every key of the file this build does not know.</summary>
    public void Save(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ToJson(options, _json);
        if (FilePath is not { } path)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Folder!);
            DataFile.WriteReplacing(path, Encoding.UTF8.GetBytes(_json.ToJsonString(Indented)));
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e))
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Debug.Log($"Options: cannot save to {path} ({e.Message}); the options hold for this run only");
            }
        }
    }

    /// <summary>The options a JSON object holds; a value of the wrong kind keeps its default.</summary>
    public static GameOptions FromJson(JsonObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var d = new GameOptions();
        return new GameOptions
        {
            MasterVolume = Int(o, "masterVolume", d.MasterVolume),
            MusicVolume = Int(o, "musicVolume", d.MusicVolume),
            EffectsVolume = Int(o, "effectsVolume", d.EffectsVolume),
            Fullscreen = Bool(o, "fullscreen", d.Fullscreen),
            WindowWidth = Int(o, "windowWidth", d.WindowWidth),
            WindowHeight = Int(o, "windowHeight", d.WindowHeight),
            FrameRateCap = Int(o, "frameRateCap", d.FrameRateCap),
            VSync = Bool(o, "vsync", d.VSync),
            TextScale = Int(o, "textScale", d.TextScale),
            ColourSafe = Bool(o, "colourSafe", d.ColourSafe),
            Units = Str(o, "units") == "mph" ? SpeedUnit.Mph : SpeedUnit.Kmh,
            CameraDistance = Float(o, "cameraDistance", d.CameraDistance),
            FieldOfView = Float(o, "fieldOfView", d.FieldOfView),
            Minimap = Enum.TryParse<MinimapSize>(Str(o, "minimap"), ignoreCase: true, out var m) && Enum.IsDefined(m) ? m : d.Minimap,
            HouseAds = Bool(o, "houseAds", d.HouseAds),
            Traffic = TrafficSettings.TryParse(Str(o, "traffic"), out var traffic) ? traffic : (TrafficDensity?)null,
            PadDeadZone = Float(o, "padDeadZone", d.PadDeadZone),
            PadSteering = Float(o, "padSteering", d.PadSteering),
            Bindings = ReadBindings(o),
        };
    }

    /// <summary>Writes the options' keys into <paramref name="o"/>, leaving its other keys alone.</summary>
    public static void ToJson(GameOptions options, JsonObject o)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(o);
        o["masterVolume"] = options.MasterVolume;
        o["musicVolume"] = options.MusicVolume;
        o["effectsVolume"] = options.EffectsVolume;
        o["fullscreen"] = options.Fullscreen;
        o["windowWidth"] = options.WindowWidth;
        o["windowHeight"] = options.WindowHeight;
        o["frameRateCap"] = options.FrameRateCap;
        o["vsync"] = options.VSync;
        o["textScale"] = options.TextScale;
        o["colourSafe"] = options.ColourSafe;
        o["units"] = options.Units == SpeedUnit.Mph ? "mph" : "kmh";
        o["cameraDistance"] = Math.Round(options.CameraDistance, 2);
        o["fieldOfView"] = Math.Round(options.FieldOfView, 1);
        o["minimap"] = options.Minimap.ToString().ToLowerInvariant();
        o["houseAds"] = options.HouseAds;
        o["traffic"] = options.Traffic is { } traffic ? TrafficSettings.Name(traffic) : "level";
        o["padDeadZone"] = Math.Round(options.PadDeadZone, 2);
        o["padSteering"] = Math.Round(options.PadSteering, 2);
        if (options.Bindings is { } b)
        {
            var keys = new JsonObject();
            var pad = new JsonObject();
            foreach (var a in GameActions.All)
            {
                keys[a.ToString()] = b.Key(a);
                pad[a.ToString()] = b.Pad(a).ToString();
            }

            o["keys"] = keys;
            o["pad"] = pad;
        }
        else
        {
            o.Remove("keys");
            o.Remove("pad");
        }
    }

    // Bindings start from the layout's defaults; an entry that names no action or no button is passed over.
    private static InputBindings? ReadBindings(JsonObject o)
    {
        var keys = o["keys"] as JsonObject;
        var pad = o["pad"] as JsonObject;
        if (keys is null && pad is null)
        {
            return null;
        }

        var b = InputBindings.Defaults(Controls.Layout);
        foreach (var a in GameActions.All)
        {
            if (keys?[a.ToString()] is JsonValue k && k.TryGetValue<string>(out var label) && label.Length is > 0 and <= 16)
            {
                b.BindKey(a, label);
            }

            if (pad?[a.ToString()] is JsonValue p && p.TryGetValue<string>(out var name) && Enum.TryParse<PadInput>(name, out var input) && Enum.IsDefined(input))
            {
                b.BindPad(a, input);
            }
        }

        return b;
    }

    private static int Int(JsonObject o, string key, int fallback) =>
        o[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue) : fallback;

    private static float Float(JsonObject o, string key, float fallback) =>
        o[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : fallback;

    private static bool Bool(JsonObject o, string key, bool fallback) =>
        o[key] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    private static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
