/*
 * Checks that the marker, the instruction line and the map agree on where the player must go next.
 * The session tests wait for the opening instruction to be typed to its end, pick the passenger up
 * with FillAndAct, and then follow the instruction text as it changes. The fault tests skip the
 * session: they break one instruction in a parsed copy of levels.json and look for the matching
 * message from LevelRules.Check.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Scenes.Hud;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Hud;

// The marker names its place and the instruction after a pick-up names the drop-off; both are level texts.
public sealed class TargetTextTests
{
    /// <summary>
    /// Before the pick-up the label holds passenger and place, "Ravi · Park"; afterwards
    /// pickupPoint carries the marker and its label is the place alone.
    /// </summary>
    [Fact]
    public void After_the_pick_up_the_marker_and_the_instruction_name_the_drop_off()
    {
        using var s = new MissionSession(0);
        Assert.Equal("Ravi · Park", s.Slot(0).GetComponent<NavigationMarker>()!.Label);

        // The player has the wheel once the opening instruction is typed to its full stop.
        s.RunUntil(() => s.Gm.SubObjectivetext.Text.EndsWith('.'), 10f);
        s.FillAndAct();
        // The right text has 23 characters. Stopping also above 40 means that an instruction run
        // together with other text ends the wait, and the next check then shows the text itself
        // instead of a timeout.
        s.RunUntil(() => s.Gm.SubObjectivetext.Text == "Take Ravi to the Bazaar" || s.Gm.SubObjectivetext.Text.Length > 40, 5f);
        Assert.Equal("Take Ravi to the Bazaar", s.Gm.SubObjectivetext.Text);
        Assert.Equal("Bazaar", s.Gm.pickupPoint.GetComponent<NavigationMarker>()!.Label);
    }

    [Fact]
    public void The_drop_off_instruction_gives_way_to_the_line_typed_at_the_drop_off()
    {
        using var s = new MissionSession(7);
        s.RunUntil(() => s.Gm.SubObjectivetext.Text.EndsWith('.'), 10f);
        s.FillAndAct();
        s.RunUntil(() => s.Gm.SubObjectivetext.Text == "Take Rahul to the Bazaar", 5f);
        s.Board(6);

        // At the first drop-off "Good," is typed on: it shows on its own, never run into the instruction.
        s.FillAndAct();
        // "Take Rahul to the Bazaar" has no capital G, so the first one seen belongs to the new
        // line. Had it been added to the old instruction, the text would end in "BazaarG" and the
        // exact comparison would fail.
        s.RunUntil(() => s.Gm.SubObjectivetext.Text.Contains('G'), 10f);
        Assert.Equal("G", s.Gm.SubObjectivetext.Text);
        s.RunUntil(() => s.Gm.SubObjectivetext.Text.Contains("Dadaji waits at the Bazaar north gate.", StringComparison.Ordinal), 10f);
        Assert.Equal("Bazaar", s.Gm.pickupPoint.GetComponent<NavigationMarker>()!.Label);
    }

    /// <summary>
    /// Each row pairs a fault's name with the message it must cause. The name has to match a case
    /// in the test's switch, or the content stays unbroken and the expected message is missing.
    /// </summary>
    public static TheoryData<string, string> BrokenInstructions => new()
    {
        { "missing", "level 0 place bazaar: instruction is missing" },
        { "full stop", "level 1 place hospital: instruction must have no full stop or comma" },
        { "comma", "level 2 place school: instruction must have no full stop or comma" },
        { "wrong place", "level 3 place station-east: instruction does not name the place, Railway Station" },
        { "on a pick-up", "level 0 place park-gate: instruction \"Go\" is never shown" },
    };

    [Theory]
    [MemberData(nameof(BrokenInstructions))]
    public void A_broken_drop_off_instruction_is_named(string fault, string message)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "levels.json")))!.AsObject();
        // Returns the live node inside root, so a change made through it is part of the text
        // parsed below. Both numbers count from 0: Place(0, 1) is the first level's second place.
        JsonObject Place(int level, int k) => root["levels"]![level]!["places"]![k]!.AsObject();
        switch (fault)
        {
            case "missing": Place(0, 1).Remove("instruction"); break;
            case "full stop": Place(1, 1)["instruction"] = "Take Mrs Kapoor to the City Hospital."; break;
            case "comma": Place(2, 1)["instruction"] = "Quick, take Meena to the School"; break;
            case "wrong place": Place(3, 1)["instruction"] = "Take Mr Mehta to the Bazaar"; break;
            case "on a pick-up": Place(0, 0)["instruction"] = "Go"; break;
        }

        var city = CityPlan.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "city.json")));
        var faults = LevelRules.Check(LevelPlan.Parse(root.ToJsonString()), city, CityRoads.Build(city));
        // Check returns its faults as a collection, so the expected one is searched for and others
        // beside it do no harm.
        Assert.Contains(faults, f => f.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_pick_up_and_drop_off_is_named_on_screen_with_a_route_to_it(int level)
    {
        using var s = new MissionSession(level);
        var map = s.Engine.ActiveScene.FindObjectOfType<Minimap>()!;
        // The order holds indexes into the places: order[0] is the pick-up and order[1] the
        // drop-off that follows. The same index also picks the entry in destinationPositions.
        var order = LevelRules.MarkerOrder(s.Gm.Levels[level]);
        var places = s.Gm.pickupPoint.GetComponent<TargetSign>()!.Places;
        s.RunUntil(() => s.Gm.SubObjectivetext.Text.EndsWith('.'), 10f);

        // The pick-up: the waiting passenger's marker names them and the place, and the map leads there.
        map.Refresh();
        Assert.True(map.HasTarget, $"level {level}: no target on the map before the pick-up");
        Assert.NotEmpty(map.Route);
        var marker = Shown();
        Assert.Contains(places[order[0]], marker.Label, StringComparison.Ordinal);

        // The drop-off: named on the marker and in the instruction, with a route to it.
        s.FillAndAct();
        s.RunUntil(() => s.Gm.SubObjectivetext.Text.Contains(places[order[1]], StringComparison.Ordinal), 10f);
        map.Refresh();
        Assert.Equal(places[order[1]], s.Gm.pickupPoint.GetComponent<NavigationMarker>()!.Label);
        // The pick-up's marker must have gone out when the drop-off's came on, or two would be
        // active here.
        Assert.Single(NavigationMarker.All, m => m.IsActiveAndEnabled);
        Assert.Equal(s.Gm.destinationPositions[order[1]].Transform.Position, map.Target);
        Assert.NotEmpty(map.Route);
    }

    /// <summary>
    /// Takes the first active marker of all those registered, and throws if none is on, which fails
    /// the test.
    /// </summary>
    private static NavigationMarker Shown() =>
        NavigationMarker.All.First(m => m.IsActiveAndEnabled);
}
