namespace Rickshaw.Platform;

/// <summary>What a routine yields to wait a number of scaled seconds; yield <c>null</c> to wait one frame.</summary>
public sealed class Wait
{
    // Waits are immutable, so one instance per length serves every routine and yielding never allocates.
    private static readonly Dictionary<float, Wait> Cache = new();
    private static readonly Lock CacheLock = new();

    private Wait(float seconds) => SecondsToWait = seconds;

    /// <summary>The wait in scaled seconds.</summary>
    public float SecondsToWait { get; }

    /// <summary>A wait of <paramref name="seconds"/> of scaled game time.</summary>
    public static Wait Seconds(float seconds)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(seconds, out var wait))
            {
                wait = new Wait(seconds);
                Cache[seconds] = wait;
            }

            return wait;
        }
    }
}
