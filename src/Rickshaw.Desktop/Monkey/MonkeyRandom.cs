namespace Rickshaw.Desktop;

/// <summary>The monkey's own random numbers (SplitMix64): a seed gives the same sequence on every machine and .NET version.</summary>
internal sealed class MonkeyRandom(int seed)
{
    private ulong _state = unchecked((ulong)(long)seed);

    /// <summary>64 random bits.</summary>
    public ulong NextBits()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 to <paramref name="count"/> − 1.</summary>
    public int Below(int count) => count <= 1 ? 0 : (int)(NextBits() % (ulong)count);

    /// <summary><paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Between(int min, int max) => min + Below(max - min + 1);

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Unit() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary><paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Between(float min, float max) => min + (Unit() * (max - min));

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(float p) => Unit() < p;

    /// <summary>One of the items.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}
