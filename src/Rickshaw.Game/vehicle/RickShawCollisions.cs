using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

// The component on the player's rickshaw that turns its visits to zones into the level's progress.
// The data lives here; zones and stages, getting out and the police chase each have a file.
#pragma warning disable CA1051, CA1707, IDE1006

/// <summary>The rickshaw's trigger logic: destination zones, mission stages, drop-offs and the police chase.</summary>
public sealed partial class RickShawCollisions : Behaviour
{
    /// <summary>One-shot flag of every stage-0 block and of the race finish.</summary>
    public bool PlayOneTime = true;

    /// <summary>One-shot flag of stage 1 of level indices 0, 1, 2 and 7.</summary>
    public bool PlayOneTime2 = true;

    /// <summary>One-shot flag of stage 1 of level index 3 and stage 2 of level index 7.</summary>
    public bool PlayOneTime3 = true;

    /// <summary>One-shot flag of stage 1 of level indices 4, 5, 8 and 9 and stage 3 of level index 7.</summary>
    public bool PlayOneTime4 = true;

    /// <summary>The bar was found full.</summary>
    public bool fillBarFilled;

    /// <summary>The police car's placement, taken afresh every frame of the chase.</summary>
    public Transform? PoliceComponentHolder;

    /// <summary>The police capture has not happened yet.</summary>
    public bool callOneTime = true;

    /// <summary>The passenger of a chase level has been dropped off.</summary>
    public bool PassengerIsDroped;
}
