using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Watches what a delivered fare leaves behind: the passengers get out and walk away within the
/// walk's time, and a completed level's time is one the records keep (the best is never worse than
/// the time just driven). All in game time, so the win panel's stopped game holds the clocks.
/// </summary>
internal sealed class MonkeyFareWatch
{
    /// <summary>Game seconds from a drop-off to the getting-out (its delayed call), and a frame's grace.</summary>
    public const float GettingOutSeconds = 1.5f + 0.25f;

    /// <summary>Game seconds a passenger may take beyond its walk at its pace to get to the end of it.</summary>
    public const float WalkGraceSeconds = 1.5f;

    // On its way back a passenger covers at least this share of its pace along its path (it slows
    // to turn its corners round the rickshaw).
    private const float SlowestShare = 0.5f;

    // Level index 7: its first leg ends at stage 2, the drop-off that brings the second call.
    private const int TwoLegLevel = 7;

    private readonly List<Rider> _riders = new();
    private GameManager? _gm;
    private bool _completed;
    private int _stage;
    private double _droppedAt = double.NaN;

    /// <summary>Checks the level after a frame; null when it holds, else what does not.</summary>
    public string? Check(GameManager gm)
    {
        if (!ReferenceEquals(gm, _gm))
        {
            _gm = gm;
            _completed = false;
            _stage = gm.levelStage;
            _riders.Clear();
            _droppedAt = double.NaN;
        }

        var completedNow = gm.levelCompleted && !_completed;
        _completed = gm.levelCompleted;
        var firstLegDone = gm.levelIndex == TwoLegLevel && _stage == 1 && gm.levelStage == 2;
        _stage = gm.levelStage;
        if (completedNow && BestTime(gm) is { } worse)
        {
            return worse;
        }

        if (completedNow || firstLegDone)
        {
            // Whoever rides now was delivered in this very step.
            _droppedAt = Time.Now;
            _riders.Clear();
            foreach (var p in gm.Passenger)
            {
                // The bride rides as her second figure, hidden herself.
                if (p is not null && (p.ActiveInHierarchy || p == gm.Passenger[9]) && Riding(p, gm))
                {
                    _riders.Add(new Rider(p));
                }
            }
        }

        return double.IsNaN(_droppedAt) ? null : GettingOut(gm);
    }

    // A completion stores its time when it is the best, so the best after it is never worse.
    private static string? BestTime(GameManager gm)
    {
        if (gm.Result is not { } result)
        {
            return null;
        }

        var best = BestTimes.Best(gm.levelIndex);
        return best is { } b && b <= result.Seconds + 0.001f && Math.Abs(b - result.Best) < 0.001f
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"level {gm.levelIndex} was completed in {result.Seconds:0.0} s and the records hold {(best is { } kept ? kept.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "no time")} as its best");
    }

    // Out of the seat by the getting-out, then along the walk back at its pace, or gone.
    private string? GettingOut(GameManager gm)
    {
        var since = Time.Now - _droppedAt;
        foreach (var rider in _riders)
        {
            var p = rider.Passenger;
            if (!p.ActiveInHierarchy && !Riding(p, gm))
            {
                continue;
            }

            var walk = p.GetComponent<PathFollower>();
            if (Riding(p, gm))
            {
                if (since > GettingOutSeconds)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"in level {gm.levelIndex} {p.Name} was delivered {since:0.###} s of game time ago and is still in the rickshaw");
                }

                continue;
            }

            if (walk is not { IsMoving: true, RunningReversed: true })
            {
                continue;
            }

            // Seen on its way back: from there it walks at about its pace until its walk is done.
            var left = WalkLeft(p, walk);
            if (double.IsNaN(rider.WalkingSince))
            {
                rider.WalkingSince = Time.Now;
                rider.WalkLength = left;
                rider.WalkDue = Time.Now + (left / MathF.Max(walk.Speed, 0.01f)) + WalkGraceSeconds;
            }

            var walking = Time.Now - rider.WalkingSince;
            var walked = rider.WalkLength - left;
            if (walking > 1.0 && walked < SlowestShare * walk.Speed * (walking - 0.5))
            {
                return string.Create(CultureInfo.InvariantCulture, $"in level {gm.levelIndex} {p.Name} got out {since:0.###} s of game time ago and has got {walked:0.##} m in {walking:0.###} s of its walk back");
            }

            if (Time.Now > rider.WalkDue)
            {
                return string.Create(CultureInfo.InvariantCulture, $"in level {gm.levelIndex} {p.Name} got out {since:0.###} s of game time ago and is still on its walk back, {WalkLeft(p, walk):0.#} m from its end");
            }
        }

        return null;
    }

    private static float WalkLeft(GameObject p, PathFollower walk)
    {
        var at = p.Transform.Position;
        var metres = 0f;
        for (var i = Math.Min(walk.TargetIndex, walk.Waypoints.Count - 1); i >= 0; i--)
        {
            var next = walk.Waypoints[i].Position;
            metres += new Vector2(next.X - at.X, next.Z - at.Z).Length();
            at = next;
        }

        return metres;
    }

    // On the rickshaw: a child of it (a seat is part of it), or the bride's riding figure shown.
    private static bool Riding(GameObject p, GameManager gm)
    {
        var rickshaw = gm.SelectedRickshaw.Transform;
        for (var t = p.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t == rickshaw)
            {
                return true;
            }
        }

        return p == gm.Passenger[9] && gm.WeddingWomanSecond.ActiveInHierarchy;
    }

    private sealed class Rider(GameObject passenger)
    {
        public GameObject Passenger { get; } = passenger;

        public double WalkingSince { get; set; } = double.NaN;

        public float WalkLength { get; set; }

        public double WalkDue { get; set; } = double.NaN;
    }
}
