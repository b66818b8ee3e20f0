/*
 * Ties operation names to this class's parameterless methods, so that a call given only a string,
 * such as the Invoke in Capture, has an entry to run. The static constructor fills the table once
 * per process, before the first instance exists, and so ahead of any call an instance can
 * schedule.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

// The names the rickshaw calls by: the getting-out steps and the capture, all delayed calls.
public sealed partial class RickShawCollisions
{
    static RickShawCollisions() => RegisterOperations();

    /// <summary>
    /// Each lambda is static and receives the rickshaw as its argument, so an entry holds no
    /// instance and serves those of later scenes too.
    /// </summary>
    private static void RegisterOperations()
    {
        // Names 1 to 6, 8 and 9 run one above their passenger slot: DropPass_1 empties slot 0. The
        // others read theirs from the level's features.
        Operations.Register<RickShawCollisions>(nameof(DropPass_1), static r => r.DropPass_1());
        Operations.Register<RickShawCollisions>(nameof(DropPass_2), static r => r.DropPass_2());
        Operations.Register<RickShawCollisions>(nameof(DropPass_3), static r => r.DropPass_3());
        Operations.Register<RickShawCollisions>(nameof(DropPass_4), static r => r.DropPass_4());
        Operations.Register<RickShawCollisions>(nameof(DropPass_5), static r => r.DropPass_5());
        Operations.Register<RickShawCollisions>(nameof(DropPass_6), static r => r.DropPass_6());
        Operations.Register<RickShawCollisions>(nameof(DropPass_7), static r => r.DropPass_7());
        Operations.Register<RickShawCollisions>(nameof(DropPass_8), static r => r.DropPass_8());
        Operations.Register<RickShawCollisions>(nameof(DropPass_9), static r => r.DropPass_9());
        Operations.Register<RickShawCollisions>(nameof(DropPass_10), static r => r.DropPass_10());
        Operations.Register<RickShawCollisions>(nameof(DropPass_11), static r => r.DropPass_11());
        Operations.Register<RickShawCollisions>(nameof(DropPass_12), static r => r.DropPass_12());
        Operations.Register<RickShawCollisions>(nameof(PassengerDrop5), static r => r.PassengerDrop5());
        Operations.Register<RickShawCollisions>(nameof(DelayInHidePassenger6), static r => r.DelayInHidePassenger6());
        Operations.Register<RickShawCollisions>(nameof(StopPassenger7), static r => r.StopPassenger7());
        // Capture passes this same nameof to Invoke, so a rename keeps both in step.
        Operations.Register<RickShawCollisions>(nameof(PoliceHasChasedYou), static r => r.PoliceHasChasedYou());
    }
}
