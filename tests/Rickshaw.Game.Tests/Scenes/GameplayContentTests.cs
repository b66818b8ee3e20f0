/*
 * Checks the shipped city and level files against the game's content rules, then breaks them one
 * entry at a time in memory to see that each fault is named. Faults show up in two stages: parsing
 * throws a ContentException for missing or malformed entries, while LevelRules.Check takes a
 * parsed plan, with the city and its roads, and returns a list of messages about placement and
 * wording. Broken levels are made by Edit, which changes a fresh JSON tree and returns its text,
 * so the files on disk stay as they are.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Scenes.City;

namespace Rickshaw.Game.Tests.Scenes;

public sealed class GameplayContentTests
{
    private static readonly string Folder = ContentFolder.Path;

    private static string CityJson => File.ReadAllText(Path.Combine(Folder, "city.json"));

    private static string LevelsJson => File.ReadAllText(Path.Combine(Folder, "levels.json"));

    /// <summary>
    /// Pairs the given levels with the city on disk. The text has to parse first: a structural
    /// fault throws here and never becomes an entry in the list.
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
                // Only whether a route exists matters, so the list that receives it is thrown
                // away. Nearness to a road is checked separately below, against half the road's
                // width.
                Assert.True(graph.FindRoute(l.Spawn.At(), d.Spot.At(), new List<System.Numerics.Vector3>()), $"no road from level {l.Index} spawn to {d.Name}");
            }

            Assert.InRange(graph.DistanceToRoad(d.Spot.At()), 0f, city.HalfRoad);
        }
    }

    /// <summary>
    /// The number is the position in the levels array, and the expected messages count the same
    /// way: Level(root, 4) is reported as "level 4".
    /// </summary>
    private static JsonObject Level(JsonObject root, int level) => root["levels"]![level]!.AsObject();

    /// <summary>
    /// First throws when the level has no place with this id, so a renamed place stops the test
    /// while it is being set up.
    /// </summary>
    private static JsonObject Place(JsonObject root, int level, string id) =>
        Level(root, level)["places"]!.AsArray().Select(p => p!.AsObject()).First(p => (string?)p["id"] == id);

    // Replaces the first step of a list that starts with the given words.
    private static void Step(JsonArray steps, string startsWith, string step)
    {
        // With no match FindIndex gives -1 and the assignment below throws, so an edit cannot
        // silently do nothing.
        var i = steps.Select(n => (string)n!).ToList().FindIndex(t => t.StartsWith(startsWith, StringComparison.Ordinal));
        steps[i] = step;
    }

    /// <summary>
    /// The first string picks the case in the test's switch and the second is a piece of the
    /// expected message. A name without a case would leave the levels unedited, so a new row needs
    /// a case as well.
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { "spawn missing", "level 4: spawn is missing" },
        { "place a stage names removed", "level 0: stages[0].steps[3]: no place \"bazaar\" in this level" },
        { "passenger a step names removed", "level 3: opening[4]: no passenger \"mr-mehta\" in this level" },
        { "unknown step", "level 2: opening[0]: \"fly away\": \"fly\" is no step" },
        { "countdown zero", "level 2: countdown: must be more than 0 seconds, not 0" },
        { "countdown started but none given", "level 3: opening: starts the countdown, but the level gives no countdown" },
        { "delayed call to no operation", "level 1: stages[1].steps[5]: \"after 1.5 DropPass_99\": DropPass_99 is no operation of the rickshaw" },
        { "briefing missing", "level 9: briefing is missing" },
        { "police patrol missing", "police.patrol is missing" },
        { "start fuel zero", "level 5: startFuel must be above 0 and at most 100, not 0" },
        { "no stages", "level 6: stages: is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_is_named_with_its_level_and_step(string entry, string message)
    {
        var json = Edit(root =>
        {
            switch (entry)
            {
                case "spawn missing": Level(root, 4).Remove("spawn"); break;
                // Removal is by position: index 1 has to be the bazaar here, and index 0 mr-mehta
                // in the next case, because the expected messages name them. Reordering either
                // list in levels.json breaks these rows.
                case "place a stage names removed": Level(root, 0)["places"]!.AsArray().RemoveAt(1); break;
                case "passenger a step names removed": Level(root, 3)["passengers"]!.AsArray().RemoveAt(0); break;
                case "unknown step": Level(root, 2)["opening"]![0] = "fly away"; break;
                case "countdown zero": Level(root, 2)["countdown"] = 0; break;
                // The opening still starts the countdown, so the fault is reported at the opening
                // and not at the removed entry.
                case "countdown started but none given": Level(root, 3).Remove("countdown"); break;
                // Replaces the first "after" step in place, so the index in the message, steps[5],
                // is where that step stands in the shipped stage.
                case "delayed call to no operation": Step(Level(root, 1)["stages"]![1]!["steps"]!.AsArray(), "after", "after 1.5 DropPass_99"); break;
                case "briefing missing": Level(root, 9).Remove("briefing"); break;
                case "police patrol missing": root["police"]!.AsObject().Remove("patrol"); break;
                case "start fuel zero": Level(root, 5)["startFuel"] = 0; break;
                case "no stages": Level(root, 6).Remove("stages"); break;
            }
        });
        var e = Assert.Throws<ContentException>(() => LevelPlan.Parse(json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Works like BrokenEntries, but each of these edits must still parse, since the message is
    /// looked for in the list from LevelRules.Check.
    /// </summary>
    public static TheoryData<string, string> BrokenRules => new()
    {
        { "marker too close", "level 0 place bazaar is only" },
        { "marker off the road", "level 2 place school at" },
        { "passenger far from pick-up", "level 2 passenger meena waits" },
        { "instruction without full stop", "level 2: opening: \"Pick up Meena at the Bus Stand\" must end in its only full stop" },
        { "instruction with a comma", "level 3: opening: \"Hurry, pick up Mr Mehta at the Tower Offices.\" has a comma" },
        { "two sentences", "level 5: opening: \"Go now. Pick up Nurse Asha at the City Hospital.\" must end in its only full stop" },
        { "closing line with a full stop", "level 0: stages[1]: \"Well done, fare collected.\" closes the level and must have no full stop" },
        { "second call's line without a full stop", "level 7: stages[1]: \"Good, Dadaji waits at the Bazaar north gate\" must end in its only full stop" },
        { "wrong place named", "level 0: opening: \"Pick up Ravi at the Bazaar.\" does not name the place of its first marker" },
        { "spawn inside first zone", "level 2 spawn is only" },
        { "marker never put down", "level 6: the script never puts the marker down" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_broken_placement_or_text_rule_is_named(string fault, string message)
    {
        var json = Edit(root =>
        {
            switch (fault)
            {
                case "marker too close": Place(root, 0, "bazaar")["x"] = 37.5; Place(root, 0, "bazaar")["z"] = 100; break;
                case "marker off the road": Place(root, 2, "school")["x"] = -112.5; Place(root, 2, "school")["z"] = -30; break;
                case "passenger far from pick-up": Level(root, 2)["passengers"]![0]!["z"] = -160; break;
                case "instruction without full stop": Step(Level(root, 2)["opening"]!.AsArray(), "type", "type Pick up Meena at the Bus Stand"); break;
                // Keeps its single full stop at the end, so the comma is what breaks the rule. The
                // next case does end in a full stop, but has another after "now".
                case "instruction with a comma": Step(Level(root, 3)["opening"]!.AsArray(), "type", "type Hurry, pick up Mr Mehta at the Tower Offices."); break;
                case "two sentences": Step(Level(root, 5)["opening"]!.AsArray(), "type", "type Go now. Pick up Nurse Asha at the City Hospital."); break;
                // The full stop is wrong here because this stage closes its level. In the next
                // case stages[1] of level 7 goes on to a second call, so there the missing full
                // stop is the fault.
                case "closing line with a full stop": Step(Level(root, 0)["stages"]![1]!["steps"]!.AsArray(), "type", "type Well done, fare collected."); break;
                case "second call's line without a full stop": Step(Level(root, 7)["stages"]![1]!["steps"]!.AsArray(), "type", "type Good, Dadaji waits at the Bazaar north gate"); break;
                case "wrong place named": Step(Level(root, 0)["opening"]!.AsArray(), "type", "type Pick up Ravi at the Bazaar."); break;
                case "spawn inside first zone": Level(root, 2)["spawn"]!["x"] = -153; Level(root, 2)["spawn"]!["z"] = -170; break;
                // Remove needs the very node held by the array, hence the search in the same list;
                // a new node with equal text would not be found.
                case "marker never put down": Level(root, 6)["opening"]!.AsArray().Remove(Level(root, 6)["opening"]!.AsArray().First(n => (string)n! == "marker finish-line")); break;
            }
        });
        var faults = Faults(json);
        // One edit may break several rules at once, so the expected message only has to be among
        // the faults.
        Assert.Contains(faults, f => f.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text is valid JSON without a name, the second is not JSON at all. Both must
    /// surface as ContentException, because Assert.Throws does not accept another type, even a
    /// derived one.
    /// </summary>
    [Theory]
    [InlineData("{ \"map\": [] }", "city.json: name is missing")]
    [InlineData("not json", "city.json: not valid content")]
    public void A_broken_city_file_is_named(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => CityPlan.Parse(json));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void An_unknown_map_letter_names_its_row_and_column()
    {
        var root = JsonNode.Parse(CityJson)!.AsObject();
        // Rows and columns count from 0 and the spaces between letters do not count: G is column
        // 0, the two Ts are 3 and 4, and Q is 6.
        root["map"]![2] = "G . . T T . Q .";
        var e = Assert.Throws<ContentException>(() => CityPlan.Parse(root.ToJsonString()));
        Assert.Contains("map row 2, column 6", e.Message);
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        // Neither file exists in this folder, and the message must name city.json, so the city's
        // failure has to be reported ahead of the levels'.
        var e = Assert.Throws<ContentException>(() => ContentFolder.Load(Path.Combine(Path.GetTempPath(), "no-such-content-folder")));
        Assert.StartsWith("city.json: cannot be read", e.Message);
    }
}
