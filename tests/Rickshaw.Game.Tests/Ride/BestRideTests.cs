using Rickshaw.Game.Level;
using Rickshaw.Game.Ride;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Ride;

// The best ride per level in records.json, beside the best time: keys added, none changed.
public sealed class BestRideTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rickshaw-ride-" + Guid.NewGuid().ToString("N"));

    public BestRideTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        PersistentStore.UseInMemory();
        Directory.Delete(_folder, recursive: true);
    }

    private string RecordsFile => Path.Combine(_folder, BestTimes.FileName);

    private static RideSummary Ride(int comfort) => new(comfort, RideRules.Tip(comfort, 1), 1, 0, 0, 0);

    // Rides of level index 2 one after the other, in a fresh data folder.
    [Theory]
    [InlineData(new[] { 80 }, true, 80)]
    [InlineData(new[] { 80, 95 }, true, 95)]
    [InlineData(new[] { 80, 60 }, false, 80)]
    [InlineData(new[] { 80, 80 }, false, 80)]
    [InlineData(new[] { 0 }, true, 0)]
    public void A_level_keeps_its_best_ride_and_a_new_run_reads_it_back(int[] rides, bool lastIsNew, int best)
    {
        PersistentStore.Open(_folder);
        RideResult last = default;
        foreach (var comfort in rides)
        {
            last = BestRides.Submit(BestTimes.Key(2), Ride(comfort));
        }

        Assert.Equal((lastIsNew, best), (last.IsNewBest, last.BestComfort));
        PersistentStore.Open(_folder);
        Assert.Equal(best, BestRides.Best(2));
        Assert.Null(BestRides.Best(1));
        Assert.Contains("\"Level3Ride\": " + best, File.ReadAllText(RecordsFile));
    }

    [Fact]
    public void A_file_with_rides_reads_as_before_for_the_times_and_keeps_the_rides_when_a_time_is_saved()
    {
        // What a build that knows no rides does with the file: every value a whole number, so nothing
        // is passed over and no line is logged; its next best time is saved with the rides kept.
        File.WriteAllText(RecordsFile, """{ "Level1": 61000, "Level1Ride": 85, "Level2": 70000, "Level2Ride": 100 }""");
        var log = new List<string>();
        using (Debug.Capture(log))
        {
            PersistentStore.Open(_folder);
            BestTimes.Open();
            Assert.Equal((61f, 70f), (BestTimes.Best(0), BestTimes.Best(1)));
            Assert.True(BestTimes.Submit(0, 55f).IsNewBest);
        }

        Assert.Empty(log);
        PersistentStore.Open(_folder);
        Assert.Equal((55f, 85, 100), (BestTimes.Best(0)!.Value, BestRides.Best(0)!.Value, BestRides.Best(1)!.Value));
    }

    [Theory]
    [InlineData("""{ "Level1": 61000 }""")]
    [InlineData("""{ "Level1": 61000, "Level1Ride": 250 }""")]
    [InlineData("""{ "Level1": 61000, "Level1Ride": -3 }""")]
    public void A_file_without_a_ride_or_with_none_a_ride_can_be_reads_as_no_ride_yet(string records)
    {
        File.WriteAllText(RecordsFile, records);
        PersistentStore.Open(_folder);

        Assert.Null(BestRides.Best(0));
        Assert.Equal(61f, BestTimes.Best(0));
        Assert.True(BestRides.Submit(BestTimes.Key(0), Ride(40)).IsNewBest);
        PersistentStore.Open(_folder);
        Assert.Equal(40, BestRides.Best(0));
    }

    [Fact]
    public void An_added_level_keeps_its_ride_beside_its_own_time()
    {
        PersistentStore.Open(_folder);
        BestRides.Submit("added/across.json#1", Ride(90));

        Assert.Equal(90, BestRides.Best("added/across.json#1"));
        Assert.Null(BestRides.Best(0));
    }
}
