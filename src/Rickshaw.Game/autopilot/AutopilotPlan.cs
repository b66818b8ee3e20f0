namespace Rickshaw.Game.Autopilot;

/// <summary>A way of losing a level on purpose, to show that each failure is seen and reported.</summary>
public enum FailOnPurpose
{
    /// <summary>Play to win.</summary>
    None,

    /// <summary>Answer the phone, then stand still until the countdown runs out.</summary>
    WaitOutCountdown,

    /// <summary>Drive at the police car until it catches the rickshaw (the chase levels).</summary>
    DriveIntoPolice,

    /// <summary>Drive off the embankment into the river.</summary>
    DriveIntoRiver,

    /// <summary>Start the race, then let the rival get to the finish first.</summary>
    LoseRace,

    /// <summary>Drive laps with the throttle held until the tank is empty.</summary>
    EmptyTank,
}

/// <summary>What the autopilot is asked to play: which levels in which order, with which rickshaw, and how.</summary>
/// <param name="Levels">Level indices (0 to the last level), played in this order.</param>
/// <param name="Rickshaw">The rickshaw to pick on the selection screen, 0 or 1.</param>
/// <param name="FailOnPurpose">How to lose every level instead of winning it, or <see cref="Autopilot.FailOnPurpose.None"/>.</param>
/// <param name="UseNextLevelButton">
/// From a won level, go on with the win panel's next-level button when the next level asked for is
/// the one after it; otherwise (and always when false) go home and choose the next level on the
/// selection screen, as a player who picks levels from the grid does.
/// </param>
/// <param name="LookAheadSeconds">How far ahead along the route it looks while driving, in seconds at its speed (no limit by default; a person looks about 2 s ahead).</param>
/// <param name="ReactionSeconds">How late its driving keys act on what it decides (none by default; a person's hands, 0.25 s): it drives for where the rickshaw will be by then.</param>
public sealed record AutopilotPlan(
    IReadOnlyList<int> Levels,
    int Rickshaw = 0,
    FailOnPurpose FailOnPurpose = FailOnPurpose.None,
    bool UseNextLevelButton = true,
    float LookAheadSeconds = float.PositiveInfinity,
    float ReactionSeconds = 0f)
{
    /// <summary>Level indices there are.</summary>
    public static int LevelCount => Frontend.LevelSelectionController.LevelCount;

    /// <summary>Every level, in order.</summary>
    public static IReadOnlyList<int> AllLevels => Enumerable.Range(0, LevelCount).ToArray();

    /// <summary>
    /// Reads a list of levels as a player types it: "all", or level indices from 0 to the last level separated by
    /// commas ("0,6,7"). False, with a one-line reason, for anything else.
    /// </summary>
    public static bool TryParseLevels(string? text, out IReadOnlyList<int> levels, out string error)
    {
        levels = [];
        error = "";
        var trimmed = text?.Trim() ?? "";
        if (trimmed.Equals("all", StringComparison.OrdinalIgnoreCase))
        {
            levels = AllLevels;
            return true;
        }

        if (trimmed.Length == 0)
        {
            error = $"--autoplay needs \"all\" or a comma-separated list of level indices 0 to {LevelCount - 1}, such as 0,6,7.";
            return false;
        }

        var list = new List<int>();
        foreach (var part in trimmed.Split(','))
        {
            var token = part.Trim();
            if (!int.TryParse(token, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
                || level >= LevelCount)
            {
                error = token.Length == 0
                    ? $"--autoplay: the list \"{trimmed}\" has an empty entry; give level indices 0 to {LevelCount - 1} separated by commas."
                    : $"--autoplay: \"{token}\" is not a level index; levels are 0 to {LevelCount - 1} (or \"all\").";
                return false;
            }

            list.Add(level);
        }

        levels = list;
        return true;
    }
}

/// <summary>How one level asked for went.</summary>
public sealed class LevelRun
{
    /// <summary>Says a level was won.</summary>
    public const string Completed = "completed";

    /// <summary>Says the autopilot stopped making progress.</summary>
    public const string Stuck = "stuck";

    internal LevelRun(int level) => Level = level;

    /// <summary>The level index.</summary>
    public int Level { get; }

    /// <summary>"completed", "failed: why" or "stuck"; empty while the level is being played.</summary>
    public string Outcome { get; internal set; } = "";

    /// <summary>Game seconds from choosing the level to its outcome.</summary>
    public double GameSeconds { get; internal set; }

    /// <summary>Real seconds from choosing the level to its outcome.</summary>
    public double RealSeconds { get; internal set; }

    /// <summary>The statistics events sent from choosing the level until the next one was chosen (or the run ended).</summary>
    public IReadOnlyList<string> Events { get; internal set; } = [];

    /// <summary>The persistent store's values when the outcome was known.</summary>
    public IReadOnlyDictionary<string, int> Store { get; internal set; } = new Dictionary<string, int>();

    /// <summary>True once the outcome is known.</summary>
    public bool IsDecided => Outcome.Length > 0;

    /// <summary>True when the level was won.</summary>
    public bool IsCompleted => Outcome == Completed;

    /// <summary>A failed outcome for <paramref name="why"/>.</summary>
    public static string Failed(string why) => "failed: " + why;

    /// <inheritdoc/>
    public override string ToString() => $"level {Level}: {(IsDecided ? Outcome : "not decided")}";
}
