/*
 * Pins the arithmetic of a ride with no scene running: costs become comfort, comfort becomes
 * stars, and the legs of a level are summed up by RideSummary.Of.
 */
using Rickshaw.Game.Ride;

namespace Rickshaw.Game.Tests.Ride;

// What the comfort is worth, and how a level's legs make its ride.
public sealed class RideRulesTests
{
    [Theory]
    [InlineData(100, 5)]
    [InlineData(90, 5)]
    [InlineData(89, 4)]
    [InlineData(75, 4)]
    [InlineData(74, 3)]
    [InlineData(55, 3)]
    [InlineData(35, 2)]
    [InlineData(15, 1)]
    [InlineData(14, 0)]
    [InlineData(0, 0)]
    public void Comfort_earns_stars(int comfort, int stars) => Assert.Equal(stars, RideRules.Stars(comfort));

    /// <summary>
    /// A half point goes against the driver: 100 - 14.5 is 85.5 and counts as 85.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(14.5f, 85)]
    [InlineData(250f, 0)]
    public void Costs_come_off_the_comfort_down_to_nothing(float costs, int comfort) => Assert.Equal(comfort, RideRules.Comfort(costs));

    [Fact]
    public void A_level_of_several_legs_shows_their_mean_comfort_and_every_passenger_s_tip()
    {
        // The two-fare level's legs, and the couple riding one leg together.
        var twoFares = RideSummary.Of([new RideLeg(100, 1, 0, 0, 0), new RideLeg(61, 1, 2, 1, 0)])!.Value;
        var couple = RideSummary.Of([new RideLeg(80, 2, 1, 0, 0)])!.Value;

        // The mean of 100 and 61 is 80.5, shown as 81; tips and incidents are added up instead.
        Assert.Equal((81, 4, 50 + 30, 2, 2, 1), (twoFares.Comfort, twoFares.Stars, twoFares.Tip, twoFares.Passengers, twoFares.Bumps, twoFares.HardStops));
        Assert.Equal((80, 4 * RideRules.TipPerStar * 2), (couple.Comfort, couple.Tip));
        // No legs means no ride, not a ride of zero comfort.
        Assert.Null(RideSummary.Of([]));
    }
}
