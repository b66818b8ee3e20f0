/*
 * Checks that a ghost track comes back from its encoded bytes unchanged, and that the store sets
 * aside a file it cannot use and does not write through a link. Sample builds the track that the
 * tests share. Each test has a temporary folder of its own, made in the constructor, and those
 * that need the store open it there; Dispose turns the store back to memory and deletes the
 * folder.
 */
using System.Numerics;
using Rickshaw.Game.Ghost;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Ghost;

public sealed class GhostTrackTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rickshaw-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostTrackTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The store leaves the folder before the folder is deleted.
        PersistentStore.UseInMemory();
        Directory.Delete(_folder, recursive: true);
    }

    private static GhostTrack Sample(int level = 0)
    {
        var track = new GhostTrack(level, 1);
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.01f, -0.02f);
        for (var i = 0; i < 120; i++)
        {
            if (i is 40 or 90)
            {
                // The split is added before the step's pose, so it holds the number of poses so
                // far: 40 and 90.
                track.AddSplit();
            }

            // Step 60 is a reset onto the road, 300 m away: too far for a move, so stored whole.
            var at = new Vector3(12.3456f + (i * 0.25f), 0.4f, -830.5f + (i >= 60 ? 300f : 0f));
            // Step 70 gives the same turn with its sign flipped, which must not read back as
            // another turn.
            track.Add(at, i == 70 ? -turn : turn);
        }

        return track;
    }

    [Fact]
    public void A_track_read_back_is_the_track_written_to_the_millimetre_with_its_splits()
    {
        var track = Sample();
        track.Add(new Vector3(float.NaN), Quaternion.Identity); // no place: the last pose again
        var back = GhostTrack.Decode(track.Encode(), out var problem);

        Assert.Null(problem);
        Assert.NotNull(back);
        // The 120 sample poses and the one without a place make 121.
        Assert.Equal((0, 1, 121), (back.LevelIndex, back.Rickshaw, back.Count));
        Assert.Equal([40, 90], back.Splits);
        for (var i = 0; i < track.Count; i++)
        {
            // Compared exactly: the track in memory must already give the rounded values that a
            // decoded one gives.
            Assert.Equal(track.Position(i), back.Position(i));
            Assert.Equal(track.Rotation(i), back.Rotation(i));
        }

        // Step 65 lies past the jump, so an error in the whole-stored pose would carry into it. X
        // is 12.3456 + 16.25 = 28.5956, which to the millimetre is 28.596, 0.0004 away and within
        // the tolerance.
        var expected = new Vector3(12.3456f + (65 * 0.25f), 0.4f, -530.5f);
        Assert.True(Vector3.Distance(expected, back.Position(65)) <= 0.0006f, $"{back.Position(65)}");
        // -q is the same turn as q.
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.01f, -0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, back.Rotation(70))) > 0.99999f);
        Assert.Equal(back.Position(119), back.Position(120));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "text", "is no ghost" },
        { "flipped", "is damaged (its checksum does not match)" },
        { "truncated", "is damaged (its checksum does not match)" },
        { "other level", "is the ghost of Level3" },
        { "fifo", "is a FIFO" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_ghost_is_set_aside_with_one_log_line_and_the_level_has_none(string damage, string reason)
    {
        PersistentStore.Open(_folder);
        var dir = Directory.CreateDirectory(Path.Combine(_folder, GhostStore.FolderName)).FullName;
        var path = Path.Combine(dir, "Level1.ghost");
        var good = Sample().Encode();
        switch (damage)
        {
            case "text": File.WriteAllText(path, "{\"not\": \"a ghost\"}"); break;
            // One bit changes and the length stays the same, so only the checksum can tell.
            case "flipped": good[good.Length / 2] ^= 0x10; File.WriteAllBytes(path, good); break;
            case "truncated": File.WriteAllBytes(path, good[..^20]); break;
            // This ghost is intact, but its level index 2 means Level3 while the file name says
            // Level1.
            case "other level": File.WriteAllBytes(path, Sample(level: 2).Encode()); break;
            // Opening a pipe to read would wait for a writer that never comes, so the load has to
            // notice what kind of file it is.
            case "fifo": MakeFifo(path); break;
        }

        var log = new List<string>();
        using (Debug.Capture(log))
        {
            Assert.Null(GhostStore.Load(0));
        }

        // Single also fails on a second log line. Only the start is compared, as the end of the
        // new name varies.
        Assert.StartsWith($"Ghost: ghosts/Level1.ghost {reason}, set aside as Level1.ghost.broken-", Assert.Single(log), StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFileSystemEntries(dir, "Level1.ghost.broken-*"));

        // The next best run is kept afresh.
        GhostStore.Save(Sample());
        Assert.Equal(120, GhostStore.Load(0)!.Count);
    }

    [Fact]
    public void A_link_in_place_of_the_ghosts_folder_is_never_written_through()
    {
        PersistentStore.Open(_folder);
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        // The link leads to a real folder, so a save that followed it would succeed and leave a
        // file there.
        Directory.CreateSymbolicLink(Path.Combine(_folder, GhostStore.FolderName), elsewhere);
        var log = new List<string>();
        using (Debug.Capture(log))
        {
            GhostStore.Save(Sample());
        }

        Assert.Empty(Directory.GetFiles(elsewhere));
        Assert.Equal("Ghost: ghosts in the data folder is no folder; the best run of Level1 is not kept", Assert.Single(log));
    }

    /// <summary>
    /// Needs the mkfifo command on the machine. The exit code is checked so that a failure shows
    /// here and not as a puzzling load result.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
