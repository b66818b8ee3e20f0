/*
 * Checks which reason the failure panel gives, first for each cause set by hand and then for a
 * cause the game finds itself. Both tests read the panel through ReasonShown one step after the
 * failure.
 */
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

public sealed class FailureReasonTests
{
    /// <summary>
    /// The panel's third child carries the police message and wins when active; otherwise the text
    /// comes from Failed_Level_Limit_Cross. The "police: " prefix lets a test tell which of the two
    /// was showing.
    /// </summary>
    private static string ReasonShown(LevelSession s)
    {
        var caught = s.Gm.FailedLevel.Transform.GetChild(2).GameObject;
        if (caught.ActiveSelf)
        {
            return "police: " + caught.GetComponentInChildren<UiText>()!.Text;
        }

        return s.Gm.Failed_Level_Limit_Cross.GetComponentInChildren<UiText>()!.Text;
    }

    [Theory]
    [InlineData(LevelFailure.Time, "Time's up! Your passenger found another ride.")]
    [InlineData(LevelFailure.Fuel, "The tank ran dry. Your passenger walked off.")]
    [InlineData(LevelFailure.Race, "Bunty crossed the finish line first!")]
    [InlineData(LevelFailure.Police, "police: Caught by the police! No licence, no fare.")]
    public void The_failure_panel_says_why_the_level_failed(LevelFailure cause, string shown)
    {
        using var s = new LevelSession(1);
        s.Answer();
        s.Step();

        s.Gm.FailedBecause = cause;
        s.Gm.LevelFailed();
        s.Step();

        Assert.Equal(shown, ReasonShown(s));
    }

    [Fact]
    public void An_empty_tank_in_the_fuel_level_fails_it_for_fuel()
    {
        using var s = new LevelSession(5);
        s.Answer();
        s.Step();

        // Only the tank is emptied here, so FailedBecause must be set by the game.
        s.Vehicle.fuel = 0f;
        s.RunUntil(() => s.Gm.FailedLevel.ActiveSelf, 1f);
        s.Step();

        Assert.Equal(LevelFailure.Fuel, s.Gm.FailedBecause);
        Assert.Equal("The tank ran dry. Your passenger walked off.", ReasonShown(s));
    }
}
