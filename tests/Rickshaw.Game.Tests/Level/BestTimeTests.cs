/*
 * Checks how the best time of each level is kept, formatted and shown. BestTimes.Submit rounds a
 * time to the tenth and keeps it only if it beats the stored one, in a records file separate from
 * the progress file. PersistentStore.Open points the shared static store at this test's temporary
 * folder, and opening it again stands for a new run of the game. The last two tests read the
 * results from the win panel and the level buttons.
 */
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Tests.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

public sealed class BestTimeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every row an empty
    /// folder with no earlier best.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rickshaw-best-" + Guid.NewGuid().ToString("N"));

    public BestTimeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The store is static and outlives this instance, so it is moved off the folder before the
        // folder is deleted.
        PersistentStore.UseInMemory();
        Directory.Delete(_folder, recursive: true);
    }

    private string RecordsFile => Path.Combine(_folder, BestTimes.FileName);

    // Times submitted for level index 4 one after the other, in a fresh data folder.
    [Theory]
    [InlineData(new[] { 95.04f }, true, 95.0f)]
    [InlineData(new[] { 95f, 80.26f }, true, 80.3f)]
    [InlineData(new[] { 95f, 120f }, false, 95f)]
    [InlineData(new[] { 95f, 95.04f }, false, 95f)]
    [InlineData(new[] { 95f, 80f, 88f }, false, 80f)]
    public void A_level_keeps_its_lowest_time_to_the_tenth_and_only_a_lower_one_is_a_new_best(float[] times, bool lastIsNew, float best)
    {
        PersistentStore.Open(_folder);
        BestTimeResult last = default;
        foreach (var t in times)
        {
            last = BestTimes.Submit(4, t);
        }

        // Times are compared after rounding: 95.04 becomes 95.0, which only equals a stored 95.0
        // and is no new best, while 80.26 becomes 80.3 and beats it.
        Assert.Equal((lastIsNew, best), (last.IsNewBest, last.Best));

        // It is in records.json, read back by a new run; progress.json is untouched.
        PersistentStore.Open(_folder);
        Assert.Equal(best, BestTimes.Best(4));
        Assert.Null(BestTimes.Best(3));
        // The key counts levels from one, so index 4 is "Level5", and the value is in whole
        // milliseconds: 80.3 s is stored as 80300.
        Assert.Contains("\"Level5\": " + (int)MathF.Round(best * 1000f), File.ReadAllText(RecordsFile));
        Assert.False(File.Exists(Path.Combine(_folder, PersistentStore.FileName)));
    }

    [Fact]
    public void A_damaged_records_file_is_set_aside_and_the_next_best_is_saved_afresh()
    {
        // The damaged file has to be in place before the store is opened, since the records are
        // read from there.
        File.WriteAllText(RecordsFile, "not json at all");
        var log = new List<string>();
        using (Debug.Capture(log))
        {
            PersistentStore.Open(_folder);
            BestTimes.Open();
        }

        Assert.StartsWith("Records: records.json is not records", Assert.Single(log), StringComparison.Ordinal);
        Assert.Null(BestTimes.Best(0));
        Assert.True(BestTimes.Submit(0, 61f).IsNewBest);
        PersistentStore.Open(_folder);
        Assert.Equal(61f, BestTimes.Best(0));
        // The unreadable file is kept under a new name beside the fresh records.json, so saving
        // the next best does not overwrite it.
        Assert.Single(Directory.GetFiles(_folder, "records.json.broken-*"));
    }

    /// <summary>
    /// Rounding comes before the split into minutes: 59.96 becomes 60.0 and reads "1:00.0", never
    /// "0:60.0".
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(59.96f, "1:00.0")]
    [InlineData(125.34f, "2:05.3")]
    [InlineData(600f, "10:00.0")]
    public void Times_read_as_minutes_seconds_and_tenths(float seconds, string text) => Assert.Equal(text, BestTimes.Format(seconds));

    [Fact]
    public void The_win_panel_shows_the_time_left_this_run_and_the_best_with_new_best_only_when_it_is_one()
    {
        // Plays level index 2 for the given seconds and returns the two win texts joined by a bar.
        // The folder is opened before the level is completed, so the time is saved there and the
        // next call finds it.
        string PlayLevel2(float seconds, out string timeLeft)
        {
            using var s = new LevelSession(2);
            PersistentStore.Open(_folder);
            s.Answer();
            s.RunFor(seconds);
            timeLeft = s.Gm.Timer_txt.Text;
            s.Gm.LevelCompleted();
            s.RunUntil(() => s.Gm.WinPanel.ActiveSelf, 4f);
            var texts = new List<UiText>();
            s.Gm.WinPanel.GetComponentsInChildren(texts);
            return texts.Single(t => t.GameObject.Name == "WinTime").Text + " | " + texts.Single(t => t.GameObject.Name == "WinBest").Text;
        }

        var first = PlayLevel2(5f, out var left);
        Assert.Equal("Time left " + left + "   ·   Your time 0:05.0 | New best!   Best 0:05.0", first);
        Assert.StartsWith("6:2", left, StringComparison.Ordinal); // the clock's own reading, 390 s less 5

        var slower = PlayLevel2(7f, out _);
        Assert.EndsWith("Your time 0:07.0 | Best 0:05.0", slower, StringComparison.Ordinal);
        Assert.Equal(5f, BestTimes.Best(2));
        // Only progress keys may appear in the store itself; a best time among them would mean the
        // two files had been mixed.
        Assert.All(PersistentStore.Open(_folder).Values.Keys, key => Assert.Contains(key, new[] { "CurrentLevel", "LevelsUnlocked" }));
    }

    [Fact]
    public void Each_unlocked_level_button_shows_its_best_time()
    {
        using var world = new FrontendWorld(GameScenes.LevelSelection, () =>
        {
            PersistentStore.SetInt("LevelsUnlocked", 3);
            BestTimes.Submit(1, 83.4f);
        });
        world.Step();

        string Best(int index)
        {
            var texts = new List<UiText>();
            world.Find<LevelSelectionController>().levelButtons[index].GetComponentsInChildren(texts);
            return texts.Single(t => t.GameObject.Name == LevelSelectionController.BestTimeName).Text;
        }

        Assert.Equal("Best 1:23.4", Best(1));
        // Index 0 has no time submitted, and its label must then be empty, not a zero time.
        Assert.Equal("", Best(0));
    }
}
