namespace Rickshaw.Platform;

/// <summary>
/// The run-wide state of the program: every owner of statics that a run starts afresh registers how
/// to put them back to their start values, and a new <see cref="Engine"/> does so for all of them,
/// so that a new engine is a fresh run of the program. Scene loads leave this state alone.
/// </summary>
/// <remarks>
/// The game's owners register from their static constructors: until one is first touched its
/// statics still hold their start values, so an owner never touched needs no reset.
/// </remarks>
public static class RunState
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Owner, Action Reset)> Owners = [];

    static RunState()
    {
        // The platform's own, in the order they depend on one another.
        Register(nameof(Time), Time.Reset);
        Register(nameof(SceneManager), static () =>
        {
            SceneManager.ResetForEngine();

            // Headless builds on the main thread unless the host says otherwise for its run.
            SceneManager.BuildOnWorker = false;
        });
        Register(nameof(Debug), static () => Debug.WriteToStandardError = true);
        Register(nameof(Application), Application.Reset);
        Register(nameof(Canvas), Canvas.ResetAll);
        Register(nameof(Camera), Camera.ResetAll);
        Register(nameof(AudioSource), AudioSource.ResetAll);
        Register(nameof(AudioMix), AudioMix.Reset);
        Register(nameof(NavigationMarker), NavigationMarker.ResetAll);
        Register(nameof(PersistentStore), () => PersistentStore.UseInMemory());
        Register(nameof(AnalyticsService), AnalyticsService.Reset);
        Register(nameof(AdService), AdService.Reset);
        Register(nameof(LinkOpener), LinkOpener.Reset);
    }

    /// <summary>The owners registered, in the order their start values are put back.</summary>
    public static IReadOnlyList<string> Registered
    {
        get
        {
            lock (Gate)
            {
                return Owners.ConvertAll(o => o.Owner);
            }
        }
    }

    /// <summary>Registers (or replaces, by owner name) how an owner's run-wide state goes back to its start values.</summary>
    public static void Register(string owner, Action reset)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            var at = Owners.FindIndex(o => o.Owner == owner);
            if (at >= 0)
            {
                Owners[at] = (owner, reset);
            }
            else
            {
                Owners.Add((owner, reset));
            }
        }
    }

    /// <summary>Puts every registered owner back to its start values: the start of a run.</summary>
    internal static void StartRun()
    {
        (string Owner, Action Reset)[] owners;
        lock (Gate)
        {
            owners = Owners.ToArray();
        }

        foreach (var (_, reset) in owners)
        {
            reset();
        }
    }
}
