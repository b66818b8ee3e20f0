/*
 * Plants, saves and rereads options.json in a temporary folder to pin how OptionsFile opens,
 * repairs and stores the options. Open chooses the folder and returns what it read; Apply puts
 * options in force and saves them to that folder, so Open comes first. OptionsFile and Controls
 * are static and outlive a test, which is why each test starts with a new Engine. xUnit makes a
 * fresh instance for each test case, so each has its own folder, and Dispose removes it.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Options;
using Rickshaw.Game.Traffic;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Options;

public sealed class OptionsFileTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, and tests that plant a file make the folder first. The
    /// GUID keeps test cases that run at the same time apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rickshaw-options-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Made for what its constructor does: a new engine starts a fresh run, so options applied by
    /// an earlier test do not carry over.
    /// </summary>
    private readonly Engine _engine = new();

    private string FilePath => Path.Combine(_folder, OptionsFile.FileName);

    public void Dispose()
    {
        _ = _engine;
        // The in-memory test leaves no folder behind, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Every_option_is_saved_and_read_back()
    {
        OptionsFile.Open(_folder);
        var bindings = InputBindings.Defaults(KeyboardLayout.Us);
        bindings.BindKey(GameAction.Map, "N");
        bindings.BindPad(GameAction.Horn, PadInput.A);
        // Give a new option a value here that is in range and not its default: one that was never
        // saved would come back as the default, and the comparison would miss it.
        var changed = new GameOptions
        {
            MasterVolume = 40, MusicVolume = 30, EffectsVolume = 70, Fullscreen = true, WindowWidth = 1600, WindowHeight = 900,
            FrameRateCap = 144, VSync = true, TextScale = 150, ColourSafe = true, Units = SpeedUnit.Mph, CameraDistance = 1.25f,
            FieldOfView = 74f, Minimap = MinimapSize.Off, HouseAds = false, PadDeadZone = 0.3f, PadSteering = 1.5f, Bindings = bindings,
            Traffic = TrafficDensity.Light,
        };
        OptionsFile.Apply(changed);

        // The second Open has to read from disk what Apply saved, and the comparison is made on
        // the options it returns.
        var read = OptionsFile.Open(_folder);

        Assert.Equivalent(Describe(changed), Describe(read));
        Assert.Equal("N", read.Bindings!.Key(GameAction.Map));
        Assert.Equal(PadInput.A, read.Bindings.Pad(GameAction.Horn));
        // Controls holds the bindings in force apart from the options object, so it is checked on
        // its own.
        Assert.Equal("N", Controls.Bindings.Key(GameAction.Map));
    }

    /// <summary>
    /// Text that does not parse and JSON that parses but is no object, such as the array, are
    /// treated alike; only the message differs.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not an options file")]
    [InlineData("[1, 2]", "is not an options file (no JSON object)")]
    [InlineData("", "is not an options file")]
    public void A_damaged_file_is_set_aside_with_one_line_and_the_defaults_hold(string content, string problem)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);
        var log = new List<string>();

        GameOptions read;
        // Captures around Open alone, so Assert.Single below counts just the lines that opening
        // the file writes.
        using (Debug.Capture(log))
        {
            read = OptionsFile.Open(_folder);
        }

        Assert.Equivalent(Describe(new GameOptions()), Describe(read));
        var line = Assert.Single(log);
        Assert.StartsWith($"Options: options.json {problem}", line);
        Assert.Contains("set aside as options.json.broken-", line);
        // The file is moved, not copied: one file holds the old text unchanged, and options.json
        // itself is gone. What follows "broken-" in the name is left open.
        var aside = Assert.Single(Directory.GetFiles(_folder, "options.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Keys_this_build_does_not_know_are_kept_when_it_saves()
    {
        Directory.CreateDirectory(_folder);
        // The option's own key is "traffic", as the next test shows, so "trafficDensity" is as
        // unknown here as "future" and must survive the save.
        File.WriteAllText(FilePath, """{ "trafficDensity": 0.5, "future": { "a": [1, 2] }, "masterVolume": 40 }""");

        var read = OptionsFile.Open(_folder);
        var changed = read.Clone();
        changed.MasterVolume = 60;
        OptionsFile.Apply(changed);

        var json = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(0.5, json["trafficDensity"]!.GetValue<double>());
        // ToJsonString writes no spaces, so the expected text has none although the planted file
        // does.
        Assert.Equal("""{"a":[1,2]}""", json["future"]!.ToJsonString());
        Assert.Equal(60, json["masterVolume"]!.GetValue<int>());
    }

    [Fact]
    public void Values_out_of_range_or_of_the_wrong_kind_come_back_in_range()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, """
            { "masterVolume": 900, "musicVolume": -5, "textScale": 133, "frameRateCap": 1000, "minimap": "huge",
              "fieldOfView": "wide", "cameraDistance": 1e9, "units": "furlongs", "houseAds": "no", "traffic": "rush hour",
              "keys": { "Map": 7, "Horn": "C", "Nonsense": "X" }, "pad": { "Reset": "Turbo" } }
            """);

        var read = OptionsFile.Open(_folder);

        // Numbers out of range go to the nearest value allowed: 900 to 100, -5 to 0, 1000 to 144.
        // The text scale has steps, so 133 goes to 125, 8 away, and not to 150, 17 away.
        Assert.Equal((100, 0, 125, 144), (read.MasterVolume, read.MusicVolume, read.TextScale, read.FrameRateCap));
        // Unknown words and values of the wrong kind give way to Medium, 62, Kmh and true; "no" is
        // text, not a JSON false. The camera distance of 1e9 is a number, so it is cut to the
        // upper limit of 1.5.
        Assert.Equal((MinimapSize.Medium, 62f, 1.5f, SpeedUnit.Kmh, true), (read.Minimap, read.FieldOfView, read.CameraDistance, read.Units, read.HouseAds));
        // Traffic can be unset, so an unknown word leaves it null instead of picking a density.
        Assert.Null(read.Traffic);
        // A binding that names no key keeps the default; one that takes another's key swaps them.
        Assert.Equal(("M", "C", "H"), (read.Bindings!.Key(GameAction.Map), read.Bindings.Key(GameAction.Horn), read.Bindings.Key(GameAction.Camera)));
        // "Turbo" names no pad input, so Reset stays on Y.
        Assert.Equal(PadInput.Y, read.Bindings.Pad(GameAction.Reset));
    }

    [Fact]
    public void Without_a_config_folder_the_options_hold_in_memory()
    {
        OptionsFile.Open(null);
        OptionsFile.Apply(new GameOptions { MasterVolume = 10 });

        // With no folder to save to, Apply must still put the options in force.
        Assert.Equal(10, OptionsFile.Current.MasterVolume);
        Assert.False(Directory.Exists(_folder));
    }

    /// <summary>
    /// Copies the options into a plain object that is compared member by member. A new option has
    /// to be added here, or the tests will not notice its loss. Bindings are left out and checked
    /// key by key in the tests.
    /// </summary>
    private static object Describe(GameOptions o) => new
    {
        o.MasterVolume, o.MusicVolume, o.EffectsVolume, o.Fullscreen, o.WindowWidth, o.WindowHeight, o.FrameRateCap, o.VSync,
        o.TextScale, o.ColourSafe, o.Units, o.CameraDistance, o.FieldOfView, o.Minimap, o.HouseAds, o.PadDeadZone, o.PadSteering,
        o.Traffic,
    };
}
