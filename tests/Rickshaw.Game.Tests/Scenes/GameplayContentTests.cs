/*
 * Holds the shipped city.json and levels.json to their rules and checks that broken content is
 * reported by a message that names the spot. Faults surface in two ways: parsing throws a
 * ContentException for missing or malformed entries, while LevelRules.Check takes a parsed plan
 * with the city and its road graph and returns a list of faults. The broken cases are made by
 * Edit, which alters the parsed JSON in memory and leaves the files on disk alone. In both
 * theories the first string picks the edit and the second is text the report must contain.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Scenes.City;

namespace Rickshaw.Game.Tests.Scenes;

public sealed class GameplayContentTests
{
    private static readonly string Folder = ContentFolder.Path;

    /// <summary>
    /// Read from disk at each use, so an edit starts from the shipped text and not from another
    /// test's change.
    /// </summary>
    private static string CityJson => File.ReadAllText(Path.Combine(Folder, "city.json"));

    private static string LevelsJson => File.ReadAllText(Path.Combine(Folder, "levels.json"));

    /// <summary>
    /// Text that LevelPlan cannot parse throws here and gives no list, so edits meant for the
    /// placement and text rules must leave the structure whole.
    /// </summary>
    private static List<string> Faults(string levelsJson)
    {
        var city = CityPlan.Parse(CityJson);
        return LevelRules.Check(LevelPlan.Parse(levelsJson), city, CityRoads.Build(city));
    }

    // Edits the shipped levels.json and returns the new text.
    private static string Edit(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(LevelsJson)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    [Fact]
    public void Shipped_content_keeps_every_rule()
    {
        var faults = Faults(LevelsJson);
        // The faults are joined into the failure message, so one run shows them all.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_marker_position_is_on_a_road_joined_to_every_spawn()
    {
        var (city, levels) = ContentFolder.Load();
        var graph = CityRoads.Build(city);
        foreach (var d in levels.Destinations)
        {
            foreach (var l in levels.Levels)
            {
                // The route itself is thrown away; only whether one exists matters. Every
                // destination is tried from every level's spawn.
                Assert.True(graph.FindRoute(l.Spawn.At(), d.Spot.At(), new List<System.Numerics.Vector3>()), $"no road from level {l.Index} spawn to destination {d.Index}");
            }

            // Being reachable is not enough: the marker must also lie within half a road's width
            // of the road.
            Assert.InRange(graph.DistanceToRoad(d.Spot.At()), 0f, city.HalfRoad);
        }
    }

    public static TheoryData<string, string> MissingEntries => new()
    {
        { "destinations[8]", "destination 8 is missing" },
        { "passengers[3]", "passenger slot 3 is missing" },
        { "levels[4].spawn", "level 4: spawn is missing" },
        { "subObjectives[11]", "subObjectives[11] is missing" },
        { "objectives[9]", "objectives[9] is missing" },
        { "police.patrol", "police.patrol is missing" },
        { "levels[5].startFuel", "level 5: startFuel must be above 0 and at most 100, not 0" },
    };

    [Theory]
    [MemberData(nameof(MissingEntries))]
    public void A_missing_entry_is_named(string entry, string message)
    {
        // RemoveAt closes the gap, moving later entries down one place, while Remove drops a named
        // property. An entry with no case here would leave the text as shipped, which parses, and
        // the test would fail for want of an exception.
        var json = Edit(root =>
        {
            switch (entry)
            {
                case "destinations[8]": root["destinations"]!.AsArray().RemoveAt(8); break;
                case "passengers[3]": root["passengers"]!.AsArray().RemoveAt(3); break;
                case "levels[4].spawn": root["levels"]![4]!.AsObject().Remove("spawn"); break;
                case "subObjectives[11]": root["subObjectives"]!.AsArray().RemoveAt(11); break;
                case "objectives[9]": root["objectives"]!.AsArray().RemoveAt(9); break;
                case "police.patrol": root["police"]!.AsObject().Remove("patrol"); break;
                // Present but zero: the lower limit is exclusive, so 0 is the nearest value
                // outside the range of above 0 up to 100.
                case "levels[5].startFuel": root["levels"]![5]!["startFuel"] = 0; break;
            }
        });
        // These faults must stop the parse itself; the rules over city and roads are never
        // reached.
        var e = Assert.Throws<ContentException>(() => LevelPlan.Parse(json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The messages are fragments, so a case need not repeat the distances or positions a full
    /// report may go on to give.
    /// </summary>
    public static TheoryData<string, string> BrokenRules => new()
    {
        { "marker too close", "destination 1 is only" },
        { "marker off the road", "destination 5 at" },
        { "passenger far from pick-up", "passenger 2 waits" },
        { "instruction without full stop", "subObjectives[3] must end in its only full stop" },
        { "instruction with a comma", "subObjectives[4] has a comma" },
        { "two sentences", "subObjectives[6] must end in its only full stop" },
        { "closing line with a full stop", "subObjectives[1] must have no full stop" },
        { "wrong place named", "subObjectives[0] does not name the place" },
        { "spawn inside first zone", "level 2 spawn is only" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_broken_placement_or_text_rule_is_named(string fault, string message)
    {
        var json = Edit(root =>
        {
            var d = root["destinations"]!.AsArray();
            var s = root["subObjectives"]!.AsArray();
            switch (fault)
            {
                case "marker too close": d[1]!["x"] = 37.5; d[1]!["z"] = 100; break;
                case "marker off the road": d[5]!["x"] = -112.5; d[5]!["z"] = -30; break;
                case "passenger far from pick-up": root["passengers"]![2]!["z"] = -160; break;
                // This line has no full stop and subObjectives[6] below has two, and both break
                // the same rule: exactly one, at the end.
                case "instruction without full stop": s[3] = "Pick up Meena at the Bus Stand"; break;
                case "instruction with a comma": s[4] = "Hurry, pick up Mr Mehta at the Tower Offices."; break;
                case "two sentences": s[6] = "Go now. Pick up Nurse Asha at the City Hospital."; break;
                // For a closing line the rule is reversed, so the full stop that an instruction
                // needs is the fault here.
                case "closing line with a full stop": s[1] = "Well done, fare collected."; break;
                case "wrong place named": s[0] = "Pick up Ravi at the Bazaar."; break;
                case "spawn inside first zone": root["levels"]![2]!["spawn"]!["x"] = -153; root["levels"]![2]!["spawn"]!["z"] = -170; break;
            }
        });
        var faults = Faults(json);
        // One edit may break several rules at once, so it is enough that the expected fault is
        // among those returned.
        Assert.Contains(faults, f => f.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"map\": [] }", "city.json: name is missing")]
    [InlineData("not json", "city.json: not valid content")]
    public void A_broken_city_file_is_named(string json, string message)
    {
        // The first case is sound JSON that lacks a name, the second is not JSON at all; both must
        // come out as a ContentException that opens with the file's name.
        var e = Assert.Throws<ContentException>(() => CityPlan.Parse(json));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void An_unknown_map_letter_names_its_row_and_column()
    {
        var root = JsonNode.Parse(CityJson)!.AsObject();
        // Rows and columns count from 0: this replaces the third row, and Q is its seventh letter,
        // hence row 2, column 6.
        root["map"]![2] = "G . . T T . Q .";
        var e = Assert.Throws<ContentException>(() => CityPlan.Parse(root.ToJsonString()));
        Assert.Contains("map row 2, column 6", e.Message);
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        var e = Assert.Throws<ContentException>(() => ContentFolder.Load(Path.Combine(Path.GetTempPath(), "no-such-content-folder")));
        Assert.StartsWith("city.json: cannot be read", e.Message);
    }
}
