namespace Rickshaw.Platform;

// Movement along the path is in the other PathFollower files; this one is what the game drives.

/// <summary>Moves its object along a waypoint path; reversible; calls an operation by name on arrival.</summary>
public sealed partial class PathFollower : Behaviour
{
    /// <summary>The next start runs the path from its end back to its start.</summary>
    public bool Reverse { get; set; }
}
