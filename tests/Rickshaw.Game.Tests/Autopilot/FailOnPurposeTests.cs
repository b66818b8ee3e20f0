using Rickshaw.Game.Autopilot;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Autopilot;

// Each way a level can be lost, played for real: the level must end, the failure panel must say
// why, and nothing may be unlocked.
public class FailOnPurposeTests
{
    [Theory]
    [InlineData(FailOnPurpose.WaitOutCountdown, 3, "failed: time")]
    [InlineData(FailOnPurpose.DriveIntoPolice, 0, "failed: police")]
    [InlineData(FailOnPurpose.DriveIntoRiver, 2, "failed: river")]
    [InlineData(FailOnPurpose.LoseRace, 6, "failed: race lost")]
    [InlineData(FailOnPurpose.EmptyTank, 5, "failed: fuel")]
    public void Each_way_of_losing_ends_the_level_and_is_reported_for_what_it_is(FailOnPurpose how, int level, string outcome)
    {
        using var run = new AutopilotRun(new AutopilotPlan([level], FailOnPurpose: how), levelsUnlocked: level);

        run.PlayToTheEnd(maxRealSeconds: 900f);

        var played = run.Autopilot.Levels[0];
        Assert.Equal(outcome, played.Outcome);
        Assert.Equal([$"Level {level} Loading", $"Level {level + 1} Loaded", $"Level {level + 1} Failed"], played.Events);
        Assert.Equal(level, PersistentStore.GetInt("LevelsUnlocked"));
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }
}
