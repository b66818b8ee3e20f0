/*
 * Edits the shipped levels.json as a JSON tree and checks what becomes of it in two places: the
 * game, which builds and plays the edited level, and the schema, which lists its faults. A test
 * parses its own copy through ShippedLevels, changes entries reached through Level, and passes the
 * text to Play, GameContent.From or LevelSchema.Check. Play registers a gameplay scene built from
 * the edited content, so its order of calls matters. Level numbers count from zero, in the edits
 * and in the expected messages alike.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

// A level is what its file says: the countdown, the opening and the stages come from the content,
// and the file is checked against the schema editors use too.
public sealed class LevelScriptTests
{
    private static string Shipped(string name) => File.ReadAllText(Path.Combine(ContentFolder.Path, name));

    /// <summary>
    /// Parses anew on each call, so an edit made by one test is not seen by the next.
    /// </summary>
    private static JsonObject ShippedLevels() => JsonNode.Parse(Shipped("levels.json"))!.AsObject();

    /// <summary>
    /// Returns the live node inside root, not a copy: writing to it changes what
    /// root.ToJsonString() gives afterwards.
    /// </summary>
    private static JsonObject Level(JsonObject root, int level) => root["levels"]![level]!.AsObject();

    // A fresh run straight into a level built from edited content.
    private static LevelSession Play(JsonObject levels, int level)
    {
        var city = CityPlan.Parse(Shipped("city.json"));
        var plan = LevelPlan.Parse(levels.ToJsonString());
        // The session's constructor registers the game's own scenes and loads gameplay once, so
        // the edited builder has to be registered after it and the scene loaded a second time.
        var s = new LevelSession();
        var content = GameContent.From(city, plan);
        SceneManager.Register(GameScenes.Gameplay, s => GameplayScene.Build(s, content));
        // Must be stored before the load, since the scene being built takes its level from the
        // store.
        PersistentStore.SetInt("CurrentLevel", level);
        s.Load(GameScenes.Gameplay);
        s.Step();
        return s;
    }

    [Fact]
    public void The_countdown_is_the_one_the_level_file_gives()
    {
        var levels = ShippedLevels();
        // 125 seconds is 2 minutes and 5 seconds, so the text must be 2:05; the one-digit
        // remainder also checks the padding zero.
        Level(levels, 2)["countdown"] = 125;
        using var s = Play(levels, 2);
        s.Answer();
        s.Step();
        Assert.Equal("2:05", s.Gm.Timer_txt.Text);
    }

    [Fact]
    public void A_step_added_to_a_stage_runs_when_the_stage_acts()
    {
        var levels = ShippedLevels();
        // The last level's hiding of the next-level button, given to the third level's drop-off.
        Level(levels, 2)["stages"]![1]!["steps"]!.AsArray().Add("hide nextButton");
        using var s = Play(levels, 2);
        s.Answer();
        var car = s.Gm.SelectedRickshaw.GetComponent<Rickshaw.Game.Vehicle.RickShawCollisions>()!;
        // Sets up the drop-off by hand instead of driving to it: stage 1 is the one edited above,
        // the bar counts as filled, and the pickup point is moved onto the rickshaw.
        s.Gm.levelStage = 1;
        car.fillBarFilled = true;
        s.Gm.pickupPoint.Transform.Position = s.Gm.SelectedRickshaw.Transform.Position;
        s.RunUntil(() => s.Gm.OutcomeDecided, 5f, "the drop-off to complete the level");
        // The wait ends once the outcome is decided, so the appended step must have run by then.
        Assert.False(s.Gm.NextButton.ActiveSelf);
    }

    [Fact]
    public void Content_whose_levels_break_a_rule_of_the_city_is_refused_with_every_fault_named()
    {
        var levels = ShippedLevels();
        // Only x is edited. The name hospital and the 187.5 in the expected line come from the
        // shipped file, so moving or renaming that place there means changing the message here.
        Level(levels, 1)["places"]![1]!["x"] = 500;
        // A second level is broken in the same content, so a check that stopped at its first fault
        // would fail this test.
        Level(levels, 3)["spawn"]!["x"] = 100; Level(levels, 3)["spawn"]!["z"] = 100;
        var city = CityPlan.Parse(Shipped("city.json"));
        var e = Assert.Throws<ContentException>(() => GameContent.From(city, LevelPlan.Parse(levels.ToJsonString())));
        var lines = e.Message.Split('\n');
        Assert.Contains(lines, l => l.StartsWith("levels.json: level 1 place hospital at (500, 187.5)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("levels.json: level 3 spawn at (100, 100)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_levels_keep_the_schema()
    {
        // The faults are joined into the failure message, so a failing run shows what to mend in
        // the file.
        var faults = LevelSchema.Parse(Shipped(LevelSchema.FileName)).Check(Shipped("levels.json"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The first text picks the edit in the switch below, the second is how the expected fault
    /// begins. A new row needs a case of the same name, or the file goes unedited and the expected
    /// fault is not found.
    /// </summary>
    public static TheoryData<string, string> SchemaFaults => new()
    {
        { "unknown entry", "levels[1].colour: is no entry the schema knows" },
        { "countdown zero", "levels[2].countdown: must be more than 0, not 0" },
        { "countdown as text", "levels[3].countdown: must be a whole number, not text" },
        { "missing spawn", "levels[4].spawn: is missing" },
        { "step of no form", "levels[0].opening[0]: \"show\" is not of the form the schema gives" },
        { "unknown look", "levels[5].passengers[0].look: \"robot\" is not one of" },
    };

    [Theory]
    [MemberData(nameof(SchemaFaults))]
    public void A_file_that_breaks_the_schema_names_each_entry_at_fault(string fault, string message)
    {
        var levels = ShippedLevels();
        switch (fault)
        {
            case "unknown entry": Level(levels, 1)["colour"] = "red"; break;
            // Zero is the boundary: the countdown must be more than 0, so 0 itself is refused.
            case "countdown zero": Level(levels, 2)["countdown"] = 0; break;
            case "countdown as text": Level(levels, 3)["countdown"] = "five minutes"; break;
            case "missing spawn": Level(levels, 4).Remove("spawn"); break;
            // A verb without its thing: "show" alone is refused, while "show police" passes in the
            // last test.
            case "step of no form": Level(levels, 0)["opening"]![0] = "show"; break;
            case "unknown look": Level(levels, 5)["passengers"]![0]!["look"] = "robot"; break;
        }

        var faults = LevelSchema.Parse(Shipped(LevelSchema.FileName)).Check(levels.ToJsonString());
        // Matches the start of one line and lets other faults stand beside it; the next test pins
        // the whole list.
        Assert.Contains(faults, f => f.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_faults_are_two_lines()
    {
        var levels = ShippedLevels();
        Level(levels, 2)["countdown"] = -1;
        Level(levels, 7).Remove("title");
        var faults = LevelSchema.Parse(Shipped(LevelSchema.FileName)).Check(levels.ToJsonString());
        // Sorted first, so the order in which the check finds faults does not matter. Comparing
        // whole lists also shows that neither edit brings a second line with it.
        Assert.Equal(["levels[2].countdown: must be more than 0, not -1", "levels[7].title: is missing"], faults.Order(StringComparer.Ordinal));
    }

    // The schema and the reader must agree on what a step is, or an editor would pass a file the game refuses.
    [Theory]
    [InlineData("placeRickshaw")]
    [InlineData("show police")]
    [InlineData("awaitBoarding vikram priya")]
    [InlineData("animate dadaji StartWalking false")]
    [InlineData("type Pick up Ravi at the Park gate.")]
    [InlineData("after 1.5 DropPass_1")]
    [InlineData("fuel 50")]
    [InlineData("logValue levelStage")]
    public void A_step_the_game_reads_keeps_the_schema(string step)
    {
        var levels = ShippedLevels();
        // Added to an opening that already passes, so a fault could only come from this step. The
        // rows vary the form: a bare verb, a verb with one or several words, free text, and
        // numbers.
        Level(levels, 0)["opening"]!.AsArray().Add(step);
        var faults = LevelSchema.Parse(Shipped(LevelSchema.FileName)).Check(levels.ToJsonString());
        Assert.Empty(faults);
    }
}
