using System.Numerics;
using Rickshaw.Game.Ghost;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Ghost;

public sealed class GhostRaceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rickshaw-ghostrace-" + Guid.NewGuid().ToString("N"));

    public GhostRaceTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        GhostRace.Enabled = true;
        PersistentStore.UseInMemory();
        Directory.Delete(_folder, recursive: true);
    }

    private string GhostFile => Path.Combine(_folder, GhostStore.FolderName, "Level1.ghost");

    private sealed record Run(GhostTrack Track, List<string> Splits, List<(Vector3 At, Quaternion Turn)> Rickshaw, int GhostMismatches, int GhostCompared);

    // The first level in the data folder: the phone answered, W held for a while, then parked on
    // the pick-up after `wait` more steps, boarded and parked on the drop-off. Every frame the
    // rickshaw's pose is kept by the steps recorded so far, and the ghost (if any) is compared
    // with the pose the previous best run had after as many steps.
    private Run Play(int wait, IReadOnlyList<(Vector3 At, Quaternion Turn)>? best = null)
    {
        using var s = new MissionSession(0, answer: false);
        // Empty streets: the runs differ by their waits alone, never by where the traffic happens to be.
        SceneManager.ActiveScene.FindObjectOfType<Rickshaw.Game.Traffic.CityLife>()?.ClearStreets();
        PersistentStore.Open(_folder);
        s.Gm.PhonePicked();
        var recorder = s.Object("GhostRecorder").GetComponent<GhostRecorder>()!;
        var car = GhostRace.Enabled ? s.Object("Ghost").GetComponent<GhostCar>() : null;
        var poses = new List<(Vector3, Quaternion)>();
        var splits = new List<string>();
        var mismatches = 0;
        var compared = 0;
        s.BeforeFrame = () =>
        {
            // The last pose before a step is the one it records (the test may have placed the rickshaw meanwhile).
            if (recorder.Track is { Count: var count })
            {
                var pose = (s.Rickshaw.Transform.Position, s.Rickshaw.Transform.Rotation);
                while (poses.Count <= count)
                {
                    poses.Add((new Vector3(float.NaN), default)); // a step no frame ended on
                }

                poses[count] = pose;
            }

            if (best is not null && car is not null && car.TryGetStepPose(out var p, out var q) && car.Step < best.Count && !float.IsNaN(best[car.Step].At.X))
            {
                var (at, turn) = best[car.Step];
                compared++;
                if (Vector3.Distance(p, at) > 0.0011f || MathF.Abs(Quaternion.Dot(q, turn)) < 0.99999f)
                {
                    mismatches++;
                }
            }

            if (car is not null && s.Object("GhostSplit").ActiveSelf && s.Object("GhostSplitTime").GetComponent<UiText>()!.Text is var text
                && (splits.Count == 0 || splits[^1] != text))
            {
                splits.Add(text + " " + s.Object("GhostSplitArrow").GetComponent<UiText>()!.Text);
            }
        };

        s.Hold(Key.W);
        s.RunFor(3f);
        s.Release(Key.W);
        s.Steps(wait);
        s.FillAndAct();
        s.Board(0);
        s.FillAndAct();
        Assert.True(s.Gm.levelCompleted);
        s.RunFor(2.5f);
        return new Run(recorder.Track!, splits, poses, mismatches, compared);
    }

    [Fact]
    public void A_best_run_keeps_its_ghost_a_slower_one_leaves_it_and_a_faster_one_replaces_it()
    {
        var first = Play(wait: 100);
        var kept = File.ReadAllBytes(GhostFile);
        Assert.Equal(first.Track.Encode(), kept);
        Assert.Equal(2, first.Track.Splits.Count); // the pick-up and the drop-off

        Play(wait: 150);
        Assert.Equal(kept, File.ReadAllBytes(GhostFile));

        var faster = Play(wait: 50);
        Assert.Equal(faster.Track.Encode(), File.ReadAllBytes(GhostFile));
        Assert.Equal(first.Track.Count - 50, faster.Track.Count);
    }

    [Fact]
    public void The_ghost_drives_the_best_run_pose_for_pose_and_the_run_beside_it_is_the_same_as_without()
    {
        var best = Play(wait: 100);
        var beside = Play(wait: 100, best.Rickshaw);
        Assert.Equal(0, beside.GhostMismatches);
        Assert.True(beside.GhostCompared > 500, $"{beside.GhostCompared} steps compared");
        Assert.True(beside.Rickshaw.Count(p => !float.IsNaN(p.At.X)) > 500);

        // Recorded as it was driven: every kept pose is the rickshaw's at that step.
        for (var i = 0; i < best.Track.Count; i++)
        {
            if (float.IsNaN(best.Rickshaw[i].At.X))
            {
                continue;
            }

            Assert.True(Vector3.Distance(best.Track.Position(i), best.Rickshaw[i].At) <= 0.0006f, $"step {i}");
        }

        // The same input with the ghost on and off drives the rickshaw the same, bit for bit.
        GhostRace.Enabled = false;
        var without = Play(wait: 100);
        Assert.Equal(beside.Rickshaw, without.Rickshaw);
    }

    [Fact]
    public void At_the_pick_up_and_the_drop_off_the_split_against_the_ghost_shows_for_two_seconds()
    {
        Play(wait: 100);
        var slower = Play(wait: 150);
        Assert.Equal(["+1.0 s \u2193"], slower.Splits.Distinct());

        var faster = Play(wait: 40);
        Assert.Equal(["\u22121.2 s \u2191"], faster.Splits.Distinct());
    }

    [Theory]
    [InlineData(-3.24f, "\u22123.2 s")]
    [InlineData(1.4f, "+1.4 s")]
    [InlineData(0.04f, "0.0 s")]
    [InlineData(-0.04f, "0.0 s")]
    [InlineData(100f, "+100.0 s")]
    [InlineData(-754.26f, "\u2212754.3 s")]
    public void A_split_reads_as_signed_seconds_to_the_tenth(float seconds, string text) => Assert.Equal(text, GhostSplit.Format(seconds));

    [Fact]
    public void The_ghost_is_drawn_only_and_off_with_its_splits_when_turned_off()
    {
        Play(wait: 100);
        using (var s = new MissionSession(0, answer: false))
        {
            PersistentStore.Open(_folder);
            s.Gm.PhonePicked();
            s.RunFor(1f);
            var ghost = s.Object("Ghost");
            Assert.True(ghost.GetComponent<GhostCar>()!.Shown);
            Assert.Empty(All<Collider>(ghost));
            Assert.Empty(All<PhysicsBody>(ghost));
            Assert.Empty(All<AudioSource>(ghost));
            Assert.All(All<MeshRenderer>(ghost), r => Assert.True(r.Tint.A < 255));

            // On the map where it drives (the map may have looked a frame before the ghost moved).
            var map = SceneManager.ActiveScene.FindObjectOfType<Rickshaw.Game.Scenes.Hud.Minimap>()!;
            Assert.True(map.GhostShown);
            Assert.True(Vector3.Distance(ghost.Transform.Position, map.GhostPosition) < 1f);
        }

        GhostRace.Enabled = false;
        using (var s = new MissionSession(0, answer: false))
        {
            PersistentStore.Open(_folder);
            s.Gm.PhonePicked();
            s.RunFor(1f);
            Assert.Null(SceneManager.ActiveScene.Find("Ghost"));
            Assert.Null(SceneManager.ActiveScene.Find("GhostSplit"));
        }
    }

    private static List<T> All<T>(GameObject root)
        where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }
}
