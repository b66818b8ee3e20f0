namespace Rickshaw.Platform;

/// <summary>Timed playback: a track evaluated each frame and events at times that call operations by name.</summary>
public sealed class Timeline : Behaviour
{
    private readonly List<TimelineEvent> _events = new();
    private int _nextEvent;

    /// <summary>Length in scaled seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Playback position.</summary>
    public float Position { get; private set; }

    /// <summary>Between <see cref="Play"/> and the end.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Called every frame while playing with the position (content moves cameras and figures here).</summary>
    public Action<float>? Track { get; set; }

    /// <summary>The bound events, in time order.</summary>
    public IReadOnlyList<TimelineEvent> Events => _events;

    /// <summary>Binds an operation of a behaviour to a time, resolved now: an unknown name throws, naming the timeline.</summary>
    public void AddEvent(float time, Behaviour target, string method)
    {
        var call = Operations.Bind(GameObject.Name + " timeline", target, method);
        _events.Add(new TimelineEvent(time, target, method, call));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        Position = 0f;
        _nextEvent = 0;
        IsPlaying = true;
        Track?.Invoke(0f);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        Position = Math.Min(Duration, Position + Time.Delta);
        Track?.Invoke(Position);
        while (_nextEvent < _events.Count && _events[_nextEvent].Time <= Position)
        {
            var e = _events[_nextEvent++];
            if (!e.Target.IsDestroyed)
            {
                e.Call(e.Target);
            }
        }

        if (Position >= Duration)
        {
            IsPlaying = false;
        }
    }
}

/// <summary>An operation called when a timeline passes a time.</summary>
public readonly record struct TimelineEvent(float Time, Behaviour Target, string Method, Action<Behaviour> Call);
