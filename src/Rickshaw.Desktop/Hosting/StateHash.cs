using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>A 64-bit fingerprint of a run's state: the scene, the game's clock, the saved progress and every body's motion, bit for bit.</summary>
/// <remarks>
/// Two runs that agree on this after the same frame agree on everything a player could tell apart
/// short of the picture; a replay and the monkey's trace compare it. Floats are hashed by their bits,
/// so -0 and 0, or two NaNs, differ as the simulation would. It allocates nothing, so it can run every frame.
/// </remarks>
public static class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of <paramref name="engine"/>'s state now, with the current store's values.</summary>
    public static ulong Compute(Engine engine) => Compute(engine, PersistentStore.Current);

    /// <summary>The hash of <paramref name="engine"/>'s state now, with <paramref name="store"/>'s values.</summary>
    public static ulong Compute(Engine engine, PersistentStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        var h = OffsetBasis;
        h = Mix(h, engine.ActiveScene.Name);
        h = Mix(h, (ulong)Time.FrameCount);
        h = Mix(h, (ulong)Time.FixedStepCount);
        h = Mix(h, BitConverter.DoubleToUInt64Bits(Time.Now));
        h = Mix(h, BitConverter.SingleToUInt32Bits(Time.Scale));

        // The store is a dictionary whose order depends on how it was filled (loaded or written in
        // play), so its entries are combined in an order-free way.
        ulong values = 0;
        if (store.Values is Dictionary<string, int> kept)
        {
            // The store's own dictionary, walked with its struct enumerator: a frame that keeps a hash allocates nothing.
            foreach (var (key, value) in kept)
            {
                values += Mix(Mix(OffsetBasis, key), (uint)value);
            }
        }
        else
        {
            foreach (var (key, value) in store.Values)
            {
                values += Mix(Mix(OffsetBasis, key), (uint)value);
            }
        }

        h = Mix(h, values);
        h = Mix(h, (ulong)store.Values.Count);

        var bodies = engine.Physics.Bodies;
        var counted = 0UL;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsDestroyed)
            {
                continue;
            }

            counted++;
            var t = body.Transform;
            h = Mix(h, t.Position);
            h = Mix(h, t.Rotation);
            h = Mix(h, body.Velocity);
            h = Mix(h, body.AngularVelocity);
        }

        // Traffic and people: where each is on its way and what it is doing, beyond the vehicles' bodies.
        h = Mix(h, Rickshaw.Game.Traffic.CityLife.Fingerprint());
        return Mix(h, counted);
    }

    /// <summary>The hash as the replay lines print it: 16 lower-case hex digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static ulong Mix(ulong h, string text)
    {
        foreach (var c in text)
        {
            h = (h ^ c) * Prime;
        }

        // A terminator, so that "ab"+"c" and "a"+"bc" differ.
        return (h ^ 0xFFFF) * Prime;
    }

    private static ulong Mix(ulong h, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            h = (h ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }

        return h;
    }

    private static ulong Mix(ulong h, float value) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, Quaternion q) => Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);
}
