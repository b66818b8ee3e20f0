using Rickshaw.Game.Ride;
using Rickshaw.Platform;

namespace Rickshaw.Game.Level;

/// <summary>Why a level failed, for the failure panel.</summary>
public enum LevelFailure
{
    /// <summary>Not failed.</summary>
    None,

    /// <summary>The countdown ran out.</summary>
    Time,

    /// <summary>The police caught the rickshaw.</summary>
    Police,

    /// <summary>The rickshaw went into the river.</summary>
    River,

    /// <summary>The tank ran dry.</summary>
    Fuel,

    /// <summary>The rival reached the finish first.</summary>
    Race,
}

// What the win and failure panels report: the level's time and ride against its best, and why a level failed.
public sealed partial class GameManager
{
    private double _clockStartedAt = double.NaN;

    /// <summary>Why the level failed; each failure sets it just before it calls <see cref="LevelFailed"/>.</summary>
    public LevelFailure FailedBecause { get; set; }

    /// <summary>This completion's time against the level's best; null until the level is completed (or when its clock never started).</summary>
    public BestTimeResult? Result { get; private set; }

    /// <summary>The passengers' side of the drive (their comfort from each pick-up to its drop-off); the scene sets it.</summary>
    public RideComfort? Ride { get; set; }

    /// <summary>This completion's ride against the level's best ride; null until the level is completed, or when nobody rode.</summary>
    public RideResult? RideResult { get; private set; }

    /// <summary>The countdown's reading when the level was completed ("3:12"), or null in a level without one.</summary>
    public string? TimeLeftAtCompletion { get; private set; }

    /// <summary>Game seconds since the level's clock started (the countdown, or the race's start), or null before.</summary>
    public float? LevelSeconds => double.IsNaN(_clockStartedAt) ? null : (float)(Time.Now - _clockStartedAt);

    /// <summary>The level's time starts now: when its countdown starts, or the race's start.</summary>
    internal void StartLevelClock()
    {
        if (double.IsNaN(_clockStartedAt))
        {
            _clockStartedAt = Time.Now;
        }
    }

    /// <summary>At completion: stores the time and the ride where they are the level's best and keeps both for the win panel.</summary>
    internal void RecordBestTime()
    {
        TimeLeftAtCompletion = Features.Race || string.IsNullOrEmpty(Timer_txt.Text) ? null : Timer_txt.Text;
        if (LevelSeconds is { } seconds)
        {
            Result = Level is { } level ? BestTimes.Submit(level.RecordKey, seconds) : BestTimes.Submit(levelIndex, seconds);
        }

        if (Ride?.Finish() is { } ride)
        {
            RideResult = BestRides.Submit(Level?.RecordKey ?? BestTimes.Key(levelIndex), ride);
        }
    }
}
