/*
 * Plays levels from pick-up to drop-off and checks what the ride leaves behind on the win panel,
 * in GameManager.RideResult and in the records. FillAndAct is called once to pick up and again to
 * drop off, with Board between them to seat the passenger. Bumps are reported straight to the ride
 * while someone is aboard, so the cost is known exactly without driving into anything.
 */
using Rickshaw.Game.Level;
using Rickshaw.Game.Ride;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Ride;

// The ride on the win panel and in the records, played through the level's own pick-up and drop-off.
public sealed class WinRideTests
{
    /// <summary>
    /// A missing child counts as not shown, so a misspelt name would pass a check for something
    /// hidden.
    /// </summary>
    private static bool Shown(GameManager gm, string name) => gm.WinPanel.FindChild(name)?.ActiveInHierarchy == true;

    private static string Text(GameManager gm, string name) => gm.WinPanel.FindChild(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_win_panel_shows_the_ride_s_stars_and_tip_and_the_records_keep_it()
    {
        using var s = new MissionSession(2);
        s.FillAndAct();
        s.Board(2);
        s.Steps(10);
        // Must come after boarding, since nothing counts while nobody rides. A bump of 5 costs 15
        // points.
        s.Gm.Ride!.Bump(5f);
        s.Steps(10);
        s.FillAndAct();
        s.RunUntil(() => s.Gm.WinPanel.ActiveInHierarchy, 10f, "the win panel");

        // 85 % comfort: four stars of five, ₹40 from Meena, and the first ride is the best.
        var filled = Enumerable.Range(0, RideRules.MaxStars).Count(i => Shown(s.Gm, "WinRideStar" + i));
        Assert.Equal(4, filled);
        Assert.Equal("Tip \u20B940", Text(s.Gm, "WinRideTip"));
        Assert.Equal("Comfort 85 %  \u00B7  1 bump  \u00B7  New best ride!", Text(s.Gm, "WinRideDetail"));
        // Level index 2 is stored under Level3Ride, as the keys count from one.
        Assert.Equal(85, PersistentStore.Current.Companion(BestTimes.FileName, "Records").Get("Level3Ride"));
    }

    [Fact]
    public void A_ride_worse_than_the_best_says_how_good_the_best_was()
    {
        using var s = new MissionSession(2);
        // Stored before the drive, so the 61 % ride ends against a better one.
        PersistentStore.Current.Companion(BestTimes.FileName, "Records").Set("Level3Ride", 96);
        s.FillAndAct();
        s.Board(2);
        s.Steps(10);
        s.Gm.Ride!.Bump(12f);
        s.Steps(10);
        s.FillAndAct();
        s.RunUntil(() => s.Gm.WinPanel.ActiveInHierarchy, 10f, "the win panel");

        // Comfort 61 earns three stars and so ₹30, while the stored 96 is shown as its five stars
        // and not as a percentage.
        Assert.Equal(("Tip \u20B930", "Comfort 61 %  \u00B7  1 bump  \u00B7  Best ride 5 \u2605"), (Text(s.Gm, "WinRideTip"), Text(s.Gm, "WinRideDetail")));
        Assert.Equal(96, s.Gm.RideResult!.Value.BestComfort);
        Assert.Equal(96, BestRides.Best(2));
    }

    [Fact]
    public void The_two_fare_level_s_ride_is_its_two_legs_together()
    {
        // Rahul's leg with one bump, Dadaji's without: two legs, one ride.
        using var s = StageTests.Start(7, 0);
        var ride = s.Gm.Ride!;
        s.FillAndAct();
        s.Board(6);
        s.Steps(10);
        ride.Bump(5f);
        s.Steps(10);
        s.FillAndAct();
        // The first leg has to end and the driver get the controls back before the second pick-up
        // can be played.
        s.RunUntil(() => !ride.Riding, 10f, "Rahul getting out");
        s.RunUntil(() => s.Vehicle.inputEnabled, 30f, "the second call");
        s.FillAndAct();
        s.Board(7, "StartWalking");
        s.Steps(10);
        s.FillAndAct();

        Assert.True(s.Gm.levelCompleted);
        Assert.Equal([new RideLeg(85, 1, 1, 0, 0), new RideLeg(100, 1, 0, 0, 0)], ride.Legs);
        var level = s.Gm.RideResult!.Value.Ride;
        // The mean of 85 and 100 is 92.5, shown as 93 and worth five stars. Each tip follows its
        // own leg, 40 + 50, where five stars for both passengers would have made 100.
        Assert.Equal((93, 5, 40 + 50, 2), (level.Comfort, level.Stars, level.Tip, level.Passengers));
    }

    [Fact]
    public void The_wedding_couple_ride_together_and_both_tip()
    {
        using var s = StageTests.PlayToPickedUp(8, 0);
        s.RunUntil(() => s.Gm.Rcc_Camera.ActiveSelf, 10f, "the driving view back after the couple sat down");
        s.Steps(10);
        s.FillAndAct();

        // Two passengers on one leg make a single entry, and the tip is multiplied by the head
        // count.
        Assert.Equal([new RideLeg(100, 2, 0, 0, 0)], s.Gm.Ride!.Legs);
        Assert.Equal(2 * 5 * RideRules.TipPerStar, s.Gm.RideResult!.Value.Ride.Tip);
    }

    [Fact]
    public void A_level_that_carries_nobody_shows_no_ride_and_keeps_none()
    {
        using var s = new MissionSession(6);
        s.Steps(10);
        // Completed by a direct call, with no pick-up, so no leg exists: the result stays null and
        // no record is written.
        s.Gm.LevelCompleted();
        s.RunUntil(() => s.Gm.WinPanel.ActiveInHierarchy, 10f, "the win panel");

        Assert.Null(s.Gm.RideResult);
        Assert.False(Shown(s.Gm, "WinRide"));
        Assert.Null(BestRides.Best(6));
    }
}
