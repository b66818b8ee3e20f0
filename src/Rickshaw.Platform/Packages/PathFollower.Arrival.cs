namespace Rickshaw.Platform;

// The arrival bindings: a target and an operation's name, resolved through the operation table
// once they are both set (and again only when either changes), never looked up at the arrival.
public sealed partial class PathFollower
{
    private Behaviour? _arrivalTarget;
    private string? _arrivalMethod;
    private Behaviour? _reverseArrivalTarget;
    private string? _reverseArrivalMethod;
    private Action<Behaviour, GameObject>? _arrival;
    private Action<Behaviour, GameObject>? _reverseArrival;

    /// <summary>Whose operation the end of a forward run calls.</summary>
    public Behaviour? ArrivalTarget
    {
        get => _arrivalTarget;
        set => _arrival = Resolve(_arrivalTarget = value, _arrivalMethod);
    }

    /// <summary>The operation, by name, that the end of a forward run calls; it may take the follower's object.</summary>
    public string? ArrivalMethod
    {
        get => _arrivalMethod;
        set => _arrival = Resolve(_arrivalTarget, _arrivalMethod = value);
    }

    /// <summary>Whose operation the end of a reversed run calls.</summary>
    public Behaviour? ReverseArrivalTarget
    {
        get => _reverseArrivalTarget;
        set => _reverseArrival = Resolve(_reverseArrivalTarget = value, _reverseArrivalMethod);
    }

    /// <summary>The operation, by name, that the end of a reversed run calls; it may take the follower's object.</summary>
    public string? ReverseArrivalMethod
    {
        get => _reverseArrivalMethod;
        set => _reverseArrival = Resolve(_reverseArrivalTarget, _reverseArrivalMethod = value);
    }

    /// <summary>Whether an arrival binding would call something: the target has an operation of that name taking nothing or one object.</summary>
    public static bool CanCall(Behaviour? target, string? method) => Resolve(target, method) is not null;

    /// <summary>Throws, naming the object and the name, when a binding is set that calls nothing.</summary>
    internal void CheckBindings()
    {
        Check(_arrivalTarget, _arrivalMethod, _arrival);
        Check(_reverseArrivalTarget, _reverseArrivalMethod, _reverseArrival);
    }

    private void Check(Behaviour? target, string? method, Action<Behaviour, GameObject>? call)
    {
        if (!string.IsNullOrEmpty(method) && call is null)
        {
            var who = target is null ? "no target" : target.GetType().Name;
            throw new InvalidOperationException($"{GameObject.Name} path arrival: {who} has no operation \"{method}\".");
        }
    }

    private void RunArrival(bool reversed)
    {
        var (target, call) = reversed ? (_reverseArrivalTarget, _reverseArrival) : (_arrivalTarget, _arrival);
        if (target is not null && call is not null && !target.IsDestroyed)
        {
            call(target, GameObject);
        }
    }

    private static Action<Behaviour, GameObject>? Resolve(Behaviour? target, string? method) =>
        target is null || string.IsNullOrEmpty(method) ? null : Operations.FindArrival(target.GetType(), method);
}
