using System.Collections;
using System.Collections.Concurrent;

namespace Rickshaw.Platform;

/// <summary>
/// The operations a behaviour can be called by name (delayed calls, buttons, timeline events, path
/// arrivals), registered by the behaviour's type in its static constructor, so that every name
/// resolves through a table the compiler sees instead of through reflection.
/// </summary>
/// <remarks>
/// A type's static constructor runs before its first instance is made, so a name asked of a live
/// behaviour always finds its type's entries there. The table only ever grows, once per type, with
/// what the code says.
/// </remarks>
public static class Operations
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> Calls = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Behaviour, IEnumerator>> Routines = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, GameObject>> Arrivals = new();

    /// <summary>Registers a parameterless operation of <typeparamref name="T"/> under <paramref name="name"/>.</summary>
    public static void Register<T>(string name, Action<T> call) where T : Behaviour =>
        Calls[(typeof(T), name)] = b => call((T)b);

    /// <summary>Registers an operation that makes a routine; called by name, it starts the routine.</summary>
    public static void RegisterRoutine<T>(string name, Func<T, IEnumerator> routine) where T : Behaviour
    {
        Routines[(typeof(T), name)] = b => routine((T)b);
        Calls[(typeof(T), name)] = b => b.StartRoutine(routine((T)b));
    }

    /// <summary>Registers an operation that takes the object that arrived at a path's end.</summary>
    public static void RegisterArrival<T>(string name, Action<T, GameObject> call) where T : Behaviour =>
        Arrivals[(typeof(T), name)] = (b, o) => call((T)b, o);

    /// <summary>The operation <paramref name="name"/> of <paramref name="type"/> (or a type it derives from) as a call, or null when there is none.</summary>
    public static Action<Behaviour>? Find(Type type, string name) => Lookup(Calls, type, name);

    /// <summary>The routine-making operation <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Func<Behaviour, IEnumerator>? FindRoutine(Type type, string name) => Lookup(Routines, type, name);

    /// <summary>The arrival call of that name: the form taking the arriving object wins, else the parameterless one; null when neither.</summary>
    public static Action<Behaviour, GameObject>? FindArrival(Type type, string name)
    {
        // The form that takes the object says more about which passenger arrived.
        var withObject = Lookup(Arrivals, type, name);
        if (withObject is not null)
        {
            return withObject;
        }

        var bare = Find(type, name);
        return bare is null ? null : (b, _) => bare(b);
    }

    /// <summary>Whether the type has a parameterless operation of that name.</summary>
    public static bool Exists(Type type, string name) => Find(type, name) is not null;

    /// <summary>
    /// Resolves a binding made while a scene is built: the call, or an exception naming the object,
    /// the target's type and the name, so that a misspelt binding fails the build, not the press.
    /// </summary>
    public static Action<Behaviour> Bind(string owner, Behaviour target, string name) =>
        Find(target.GetType(), name)
        ?? throw new InvalidOperationException($"{owner}: {target.GetType().Name} has no operation \"{name}\".");

    /// <summary>As <see cref="Bind"/>, for a path's arrival.</summary>
    public static Action<Behaviour, GameObject> BindArrival(string owner, Behaviour target, string name) =>
        FindArrival(target.GetType(), name)
        ?? throw new InvalidOperationException($"{owner}: {target.GetType().Name} has no operation \"{name}\".");

    private static TValue? Lookup<TValue>(ConcurrentDictionary<(Type, string), TValue> table, Type type, string name)
        where TValue : class
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            if (table.TryGetValue((t, name), out var found))
            {
                return found;
            }
        }

        return null;
    }
}
