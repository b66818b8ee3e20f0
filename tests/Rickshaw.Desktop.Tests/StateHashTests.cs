/*
 * Checks what StateHash.Compute must ignore and what it must notice. The physics test rebuilds one
 * small scene for each hash, so equal hashes mean that the simulation repeats exactly, and the
 * store test hashes one engine against differently filled stores. Crates go into the static
 * SceneManager.ActiveScene and not into an engine passed to them, so the engine is made first,
 * then the crates, then the frames are run.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public class StateHashTests
{
    [Fact]
    public void The_same_run_gives_the_same_hash_and_a_body_nudged_by_one_bit_changes_it()
    {
        var first = HashAfterDriving(nudge: false);
        var again = HashAfterDriving(nudge: false);
        var nudged = HashAfterDriving(nudge: true);

        Assert.Equal(first, again);
        Assert.NotEqual(first, nudged);
    }

    [Fact]
    public void The_store_counts_whatever_order_its_values_were_written_in()
    {
        var engine = new Engine();
        var store = PersistentStore.UseInMemory();
        store.Set("CurrentLevel", 3);
        store.Set("LevelsUnlocked", 4);
        var forwards = StateHash.Compute(engine, store);

        var other = PersistentStore.UseInMemory();
        other.Set("LevelsUnlocked", 4);
        other.Set("CurrentLevel", 3);
        var backwards = StateHash.Compute(engine, other);
        // Shows that the store reaches the hash at all; a hash that ignored it would still give
        // equal values for the two orders.
        other.Set("CurrentLevel", 2);
        var changed = StateHash.Compute(engine, other);

        Assert.Equal(forwards, backwards);
        Assert.NotEqual(forwards, changed);
    }

    // Two crates dropped on the ground, tumbling against each other: every body's motion counts.
    private static ulong HashAfterDriving(bool nudge)
    {
        var engine = new Engine();
        PersistentStore.UseInMemory();
        // Centred at -0.5 and 1 high, the ground has its top at y = 0. The low crate starts half a
        // unit above it, and the high one overlaps the low one off-centre.
        Crate("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), dynamic: false);
        var low = Crate("low", new Vector3(0f, 1f, 0f), Vector3.One, dynamic: true)!;
        Crate("high", new Vector3(0.4f, 3f, 0.2f), Vector3.One, dynamic: true);
        low.Velocity = new Vector3(1f, 0f, 0.5f);
        for (var i = 0; i < 30; i++)
        {
            engine.Frame(1f / 60f);
        }

        if (nudge)
        {
            var v = low.Velocity;
            // Flips the lowest bit of the float, so 1.0 would become about 1.0000001. It is done
            // after the last frame, so the hash itself has to notice it, with no simulation to
            // enlarge the difference.
            low.Velocity = v with { X = BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(v.X) ^ 1) };
        }

        return StateHash.Compute(engine);
    }

    /// <summary>
    /// A crate that isn't dynamic gets a collider but no body, and null comes back; the caller that
    /// needs the body asks for a dynamic one.
    /// </summary>
    private static PhysicsBody? Crate(string name, Vector3 position, Vector3 size, bool dynamic)
    {
        var go = new GameObject(SceneManager.ActiveScene, name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return dynamic ? go.AddComponent<PhysicsBody>() : null;
    }
}
