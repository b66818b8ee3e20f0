namespace Rickshaw.Platform;

// Movement along the path is in the other PathFollower files; this one is what the game drives.

/// <summary>Moves its object along a waypoint path; reversible; calls an operation by name on arrival.</summary>
public sealed partial class PathFollower : Behaviour
{
    /// <summary>The next start runs the path from its end back to its start.</summary>
    public bool Reverse { get; set; }

    /// <summary>The points of the path, read afresh every frame: a point may ride on a moving vehicle (a seat).</summary>
    public List<Transform> Waypoints { get; } = new();

    /// <summary>Speed along the path in metres per second (walking pace by default).</summary>
    public float Speed { get; set; } = 1.5f;

    /// <summary>How fast the object turns to face its travel, in degrees per second.</summary>
    public float TurnSpeed { get; set; } = 540f;

    /// <summary>Starts the path by itself the first time the follower is enabled and shown (the rival, which waits for the start of the race).</summary>
    public bool StartOnEnable { get; set; }





    /// <summary>On its way along the path (also while disabled mid-run: enabling resumes).</summary>
    public bool IsMoving { get; private set; }

    /// <summary>The run under way (or the last one) goes from the end back to the start.</summary>
    public bool RunningReversed { get; private set; }

    /// <summary>Index into <see cref="Waypoints"/> of the point being walked to.</summary>
    public int TargetIndex { get; private set; }

    /// <summary>
    /// Sets off along the path, from its first point in the direction <see cref="Reverse"/> chooses.
    /// An object sitting on something (a passenger on a seat) first gets off, keeping its place in the
    /// world, so that it walks in the world instead of riding along.
    /// </summary>
    public void StartPath()
    {
        if (Waypoints.Count == 0)
        {
            Debug.Log($"PathFollower on {GameObject.Name} has no waypoints; it stays where it is.");
            return;
        }

        if (Transform.Parent is not null)
        {
            Transform.SetParent(null, keepWorld: true);
        }

        RunningReversed = Reverse;
        TargetIndex = RunningReversed ? Waypoints.Count - 1 : 0;
        IsMoving = true;
    }

    /// <summary>Stops where it is; no arrival is called.</summary>
    public void StopPath() => IsMoving = false;


    /// <inheritdoc/>
    protected override void Start()
    {
        if (StartOnEnable && !IsMoving)
        {
            StartPath();
        }
    }
}
