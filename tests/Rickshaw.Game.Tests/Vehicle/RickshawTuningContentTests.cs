/*
 * Checks the shipped rickshaw content through the loader and the parser. One test loads the file
 * as it stands and compares its two tunings with each other; the others hand the parser altered or
 * handwritten text and look for words in the ContentException it throws. The altered text comes
 * from a plain text replacement, so those cases depend on the file's exact spelling, spacing and
 * numbers.
 */
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Vehicle;

namespace Rickshaw.Game.Tests.Vehicle;

// content/rickshaws.json: the shipped file loads, and a broken one is refused naming the entry.
public sealed class RickshawTuningContentTests
{
    [Fact]
    public void The_shipped_file_gives_two_drivable_rickshaws_the_second_faster_grippier_and_livelier()
    {
        var all = RickshawTunings.Load();

        Assert.Equal(2, all.Length);
        Assert.True(all[1].TopSpeed > all[0].TopSpeed);
        Assert.True(all[1].Grip > all[0].Grip);

        // And livelier: it corners harder, steers quicker and brakes harder.
        Assert.True(all[1].CorneringAcceleration > all[0].CorneringAcceleration);
        Assert.True(all[1].SteerRate > all[0].SteerRate);
        Assert.True(all[1].BrakeForce > all[0].BrakeForce);
        Assert.Equal(3, all[0].Wheels.Length);
    }

    public static TheoryData<string, string, string> Broken => new()
    {
        { "\"mass\": 400,", "", "rickshaws[0].mass is missing" },
        { "\"topSpeed\": 22,", "\"topSpeed\": -1,", "rickshaws[1].topSpeed" },
        { "\"centerOfMass\": [0, 0.35, -0.2],", "\"centerOfMass\": [0, 0.35],", "rickshaws[0].centerOfMass must be [x, y, z]" },
        { "\"grip\": 1.45,", "\"grip\": 1.45, \"gripp\": 2,", "gripp" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_entry_is_refused_naming_the_rickshaw_and_the_value(string from, string to, string named)
    {
        var text = File.ReadAllText(Path.Combine(ContentFolder.Path, RickshawTunings.File));
        // Only the first match is replaced, so the index in the expected message depends on where
        // the text first stands: "mass": 400, must come first in entry 0, and "topSpeed": 22, in
        // entry 1.
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the fixture expects {from} in the file");
        var broken = text[..at] + to + text[(at + from.Length)..];

        var e = Assert.Throws<ContentException>(() => RickshawTunings.Parse(broken));

        Assert.Contains(named, e.Message);
        Assert.StartsWith(RickshawTunings.File, e.Message);
    }

    [Fact]
    public void A_file_for_one_rickshaw_only_is_refused()
    {
        var e = Assert.Throws<ContentException>(() => RickshawTunings.Parse("{\"rickshaws\": []}"));
        Assert.Contains("the game has 2 rickshaws", e.Message);
    }
}
