/*
 * Tests the parser by editing a JSON tree of the shipped file and parsing the result again. A test
 * takes a new tree from Shipped, changes one node through Entry, then serializes it through Read
 * when it should load or Refused when it should not. The name lists at the top feed the theories,
 * so a value added there is tested for being missing, for being refused when negative if it is a
 * plain number, and for reaching the right rickshaw. The last tests leave the tree aside and cover
 * unreadable input and the lookup by rickshaw number.
 */
using System.Text.Json.Nodes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// How content/rickshaws.json is read and checked, whatever its numbers: every value reaches the
// rickshaw it belongs to, and every fault a content author can make is refused with a message that
// names the file, the rickshaw and the value as the file spells it. The fixtures are the shipped
// file with one thing changed.
public sealed class RickshawTuningReadingTests
{
    // Every number of an entry, as the file names it.
    private static readonly string[] Numbers =
    [
        "mass", "engineForce", "topSpeed", "reverseSpeed", "brakeForce", "grip", "handbrakeGrip",
        "steerAngleAtRest", "steerAngleAtSpeed", "steerRate", "suspensionRestLength", "suspensionStiffness",
        "suspensionDamping", "wheelRadius", "uprightStiffness", "uprightDamping", "rollSafety",
        "coastDeceleration", "idleBrakeDeceleration", "fuelPerSecond",
    ];

    /// <summary>
    /// These are arrays of three numbers; the tests change their element 2, so a shorter array
    /// would break them.
    /// </summary>
    private static readonly string[] Points = ["centerOfMass", "chassisCenter", "chassisSize"];

    private static readonly string[] Pairs = ["chassisFrontBevel"];

    // Each value in turn, on the two rickshaws by turns.
    public static TheoryData<string, int> Values()
    {
        var data = new TheoryData<string, int>();
        var all = Numbers.Concat(Points).Concat(Pairs).Append("wheels").ToArray();
        for (var i = 0; i < all.Length; i++)
        {
            // The index's parity picks the rickshaw: "mass" at 0 goes to rickshaw 0, "engineForce"
            // at 1 to rickshaw 1, and "wheels", last at 24, to rickshaw 0.
            data.Add(all[i], i % 2);
        }

        return data;
    }

    public static TheoryData<string, int> NumbersOnly()
    {
        var data = new TheoryData<string, int>();
        for (var i = 0; i < Numbers.Length; i++)
        {
            // The parity is the reverse of that in Values, so a number tested as missing on one
            // rickshaw is tested as negative on the other: "mass" is removed from rickshaw 0 and
            // set to -1 on rickshaw 1.
            data.Add(Numbers[i], (i + 1) % 2);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_missing_value_is_refused_by_its_name(string value, int rickshaw)
    {
        var file = Shipped();
        // Remove returns false when the name is absent, so a value renamed in the file fails here
        // and not later with a puzzling message.
        Assert.True(Entry(file, rickshaw).Remove(value), $"the shipped file has no {value}");

        var e = Refused(file);

        Assert.Equal($"rickshaws.json: rickshaws[{rickshaw}].{value} is missing", e.Message);
    }

    [Theory]
    [MemberData(nameof(NumbersOnly))]
    public void A_value_no_rickshaw_can_drive_with_is_refused_by_its_name(string value, int rickshaw)
    {
        var file = Shipped();
        Entry(file, rickshaw)[value] = -1;

        var e = Refused(file);

        Assert.StartsWith($"rickshaws.json: rickshaws[{rickshaw}].{value}: ", e.Message, StringComparison.Ordinal);
        // ArgumentException appends "(Parameter 'name')" to its message when it is given a
        // parameter name; that code-side name must not reach a content author.
        Assert.DoesNotContain("(Parameter", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_reaches_its_own_rickshaw(string value, int rickshaw)
    {
        // A value changed in one entry changes that rickshaw's tuning and leaves the other's alone.
        var file = Shipped();
        // This must be read before the edit below, because entry is a live part of file and
        // changing it changes the tree.
        var before = Read(file);
        var entry = Entry(file, rickshaw);
        if (value == "wheels")
        {
            var wheel = entry["wheels"]![0]!.AsObject();
            wheel["mount"]![1] = wheel["mount"]![1]!.GetValue<float>() + 0.01f;
        }
        else if (Array.IndexOf(Points, value) >= 0)
        {
            entry[value]![2] = entry[value]![2]!.GetValue<float>() + 0.01f;
        }
        else if (Array.IndexOf(Pairs, value) >= 0)
        {
            entry[value]![1] = entry[value]![1]!.GetValue<float>() + 0.01f;
        }
        else
        {
            // The added 0.01 makes the value differ even if it was zero: 0 becomes 0.01, and 400
            // becomes 600.01.
            entry[value] = entry[value]!.GetValue<float>() * 1.5f + 0.01f;
        }

        var after = Read(file);

        // Describe writes out each wheel, so a change to a single mount shows in the text.
        Assert.NotEqual(Describe(before[rickshaw]), Describe(after[rickshaw]));
        Assert.Equal(Describe(before[1 - rickshaw]), Describe(after[1 - rickshaw]));
    }

    /// <summary>
    /// The first string only selects a case in the switch of the test below; the second is the
    /// whole message after the file name.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "wheels[1].steers", "rickshaws[0].wheels[1].steers is missing" },
        { "wheels[0].driven", "rickshaws[0].wheels[0].driven is missing" },
        { "wheels[2].mount", "rickshaws[0].wheels[2].mount is missing" },
        { "wheels[0] null", "rickshaws[0].wheels[0] is empty" },
        { "wheels[1].mount 4 numbers", "rickshaws[0].wheels[1].mount must be [x, y, z], not 4 numbers" },
        { "chassisSize 2 numbers", "rickshaws[0].chassisSize must be [x, y, z], not 2 numbers" },
        { "chassisFrontBevel 3 numbers", "rickshaws[0].chassisFrontBevel must be [across, along], not 3 numbers" },
        { "chassisFrontBevel wider than half", "rickshaws[0].chassisFrontBevel: The front bevel must leave some of the chassis' front and sides." },
        { "chassisFrontBevel below zero", "rickshaws[0].chassisFrontBevel: ChassisFrontBevel must be zero or more." },
        { "rickshaws[0] null", "rickshaws[0] is empty" },
        { "three rickshaws", "rickshaws has 3 entries; the game has 2 rickshaws" },
        { "one rickshaw", "rickshaws has 1 entries; the game has 2 rickshaws" },
        { "no rickshaws", "rickshaws is missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_shape_is_refused_naming_where(string change, string named)
    {
        var file = Shipped();
        var list = file["rickshaws"]!.AsArray();
        var wheels = Entry(file, 0)["wheels"]!.AsArray();
        // A change with no case here leaves the file valid, so the test then fails in Refused
        // because nothing is thrown.
        switch (change)
        {
            case "wheels[1].steers": wheels[1]!.AsObject().Remove("steers"); break;
            case "wheels[0].driven": wheels[0]!.AsObject().Remove("driven"); break;
            case "wheels[2].mount": wheels[2]!.AsObject().Remove("mount"); break;
            // Assigning null keeps the element in place as a JSON null, so the count stays the
            // same and the empty entry itself is what gets refused.
            case "wheels[0] null": wheels[0] = null; break;
            case "wheels[1].mount 4 numbers": wheels[1]!["mount"]!.AsArray().Add(0); break;
            case "chassisSize 2 numbers": Entry(file, 0)["chassisSize"]!.AsArray().RemoveAt(2); break;
            case "chassisFrontBevel 3 numbers": Entry(file, 0)["chassisFrontBevel"]!.AsArray().Add(0); break;
            case "chassisFrontBevel wider than half": Entry(file, 0)["chassisFrontBevel"]![0] = 0.65f; break;
            case "chassisFrontBevel below zero": Entry(file, 0)["chassisFrontBevel"]![1] = -0.1f; break;
            case "rickshaws[0] null": list[0] = null; break;
            // A JsonNode can have only one parent, so adding list[1] itself would throw; the clone
            // has none.
            case "three rickshaws": list.Add(list[1]!.DeepClone()); break;
            case "one rickshaw": list.RemoveAt(1); break;
            case "no rickshaws": file.Remove("rickshaws"); break;
        }

        var e = Refused(file);

        // The whole message is compared, so any change to the parser's wording must be made in
        // Broken too.
        Assert.Equal("rickshaws.json: " + named, e.Message);
    }

    [Fact]
    public void A_file_that_is_no_json_or_cannot_be_read_is_named()
    {
        // The second argument is the name the message starts with, in place of the default
        // rickshaws.json.
        var notJson = Assert.Throws<ContentException>(() => RickshawTunings.Parse("{ \"rickshaws\": [", "mine.json"));
        Assert.StartsWith("mine.json: not valid content (", notJson.Message, StringComparison.Ordinal);

        // The new Guid makes the folder name unique, so the read fails on any machine.
        var nowhere = Path.Combine(Path.GetTempPath(), "rickshaw-no-such-folder-" + Guid.NewGuid().ToString("N"));
        var unread = Assert.Throws<ContentException>(() => RickshawTunings.Load(nowhere));
        Assert.StartsWith($"rickshaws.json: cannot be read from {nowhere} (", unread.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_rickshaw_number_has_its_own_tuning_and_no_other_number_has_one()
    {
        Assert.Equal(RickshawTunings.All[0], RickshawTunings.For(0));
        Assert.Equal(RickshawTunings.All[1], RickshawTunings.For(1));
        // -1 and 2 lie just outside the valid numbers 0 and 1; the int limits check the far ends.
        foreach (var number in new[] { -1, 2, int.MaxValue, int.MinValue })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => RickshawTunings.For(number));
        }
    }

    /// <summary>
    /// JsonNode.Parse rejects comments and trailing commas by default, so the options let the
    /// content file contain both. Each call parses again, which keeps one test's edits out of
    /// another's.
    /// </summary>
    private static JsonObject Shipped() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, RickshawTunings.File)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();

    private static JsonObject Entry(JsonObject file, int rickshaw) => file["rickshaws"]![rickshaw]!.AsObject();

    private static System.Collections.Immutable.ImmutableArray<VehicleTuning> Read(JsonObject file) => RickshawTunings.Parse(file.ToJsonString());

    /// <summary>
    /// Assert.Throws wants exactly ContentException; a derived type or a raw JSON error fails the
    /// test.
    /// </summary>
    private static ContentException Refused(JsonObject file) => Assert.Throws<ContentException>(() => RickshawTunings.Parse(file.ToJsonString()));

    // Every value of a tuning, wheels included, as one text to compare.
    private static string Describe(VehicleTuning t) =>
        t with { Wheels = [] } + string.Join(";", t.Wheels.Select(w => w.ToString()));
}
