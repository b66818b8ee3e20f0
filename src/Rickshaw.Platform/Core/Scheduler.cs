using System.Collections;

namespace Rickshaw.Platform;

/// <summary>Delayed calls by name and timed routines, due in scaled game time.</summary>
public sealed class Scheduler
{
    // Ordered by due time, then by the order of scheduling: that is the order in which due work runs.
    private readonly PriorityQueue<Entry, (double Due, long Seq)> _timed = new();
    private List<Routine> _nextFrame = new();
    private List<Routine> _resuming = new();
    private long _seq;

    /// <summary>Pending delayed calls and timed waits.</summary>
    public int PendingTimed => _timed.Count;

    /// <summary>Routines waiting for the next frame.</summary>
    public int PendingFrame => _nextFrame.Count;

    /// <summary>Schedules a parameterless operation by name; an unknown name schedules nothing.</summary>
    public void Invoke(Behaviour owner, string method, float seconds)
    {
        var op = Operations.Find(owner.GetType(), method);
        if (op is null)
        {
            return;
        }

        var due = Time.Now + Math.Max(0f, seconds);
        _timed.Enqueue(new Entry(owner, op, null), (due, _seq++));
    }

    /// <summary>Starts a routine: its first step runs at once.</summary>
    public Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed)
        {
            return null;
        }

        var routine = new Routine(owner, body);
        Step(routine);
        return routine;
    }

    /// <summary>Starts the routine made by the owner's parameterless operation of that name; an unknown name starts nothing.</summary>
    public Routine? Start(Behaviour owner, string method)
    {
        var factory = Operations.FindRoutine(owner.GetType(), method);
        return factory is null ? null : Start(owner, factory(owner));
    }

    /// <summary>Runs every delayed call and routine wait due by <see cref="Time.Now"/>; work scheduled meanwhile waits for the next frame.</summary>
    internal void RunDue()
    {
        (_resuming, _nextFrame) = (_nextFrame, _resuming);
        var fence = _seq;
        while (_timed.TryPeek(out var entry, out var key) && key.Due <= Time.Now && key.Seq < fence)
        {
            _timed.Dequeue();
            if (entry.Owner.IsDestroyed)
            {
                continue;
            }

            if (entry.Routine is not null)
            {
                Step(entry.Routine);
            }
            else
            {
                entry.Operation!(entry.Owner);
            }
        }

        foreach (var routine in _resuming)
        {
            if (!routine.Owner.IsDestroyed)
            {
                Step(routine);
            }
        }

        _resuming.Clear();
    }

    /// <summary>Drops the work of destroyed owners (after a scene is replaced).</summary>
    internal void Prune()
    {
        if (_timed.Count > 0)
        {
            var kept = new List<(Entry, (double, long))>(_timed.Count);
            while (_timed.TryDequeue(out var entry, out var key))
            {
                if (!entry.Owner.IsDestroyed)
                {
                    kept.Add((entry, key));
                }
            }

            foreach (var (entry, key) in kept)
            {
                _timed.Enqueue(entry, key);
            }
        }

        _nextFrame.RemoveAll(r => r.Owner.IsDestroyed);
    }

    private void Step(Routine routine)
    {
        if (!routine.Body.MoveNext())
        {
            routine.IsDone = true;
            return;
        }

        switch (routine.Body.Current)
        {
            case Wait wait:
                _timed.Enqueue(new Entry(routine.Owner, null, routine), (Time.Now + Math.Max(0f, wait.SecondsToWait), _seq++));
                break;
            default:
                _nextFrame.Add(routine);
                break;
        }
    }

    private readonly record struct Entry(Behaviour Owner, Action<Behaviour>? Operation, Routine? Routine);
}
