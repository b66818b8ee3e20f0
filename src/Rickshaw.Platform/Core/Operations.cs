using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>Finds a behaviour's parameterless operations by name, for delayed calls, buttons and events.</summary>
public static class Operations
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Calls = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Behaviour, IEnumerator>?> Routines = new();
    private static readonly MethodInfo WrapCallMethod = typeof(Operations).GetMethod(nameof(WrapCall), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo WrapRoutineMethod = typeof(Operations).GetMethod(nameof(WrapRoutine), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>The operation <paramref name="name"/> of <paramref name="type"/> as a call, or null when there is none. An operation that returns a routine is started as one.</summary>
    public static Action<Behaviour>? Find(Type type, string name) =>
        Calls.GetOrAdd((type, name), static key =>
        {
            var method = key.Item1.GetMethod(key.Item2, Flags, Type.EmptyTypes);
            if (method is null)
            {
                return null;
            }

            if (typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            {
                var make = FindRoutine(key.Item1, key.Item2)!;
                return b => b.StartRoutine(make(b));
            }

            return (Action<Behaviour>)WrapCallMethod.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        });

    /// <summary>The routine-making operation <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Func<Behaviour, IEnumerator>? FindRoutine(Type type, string name) =>
        Routines.GetOrAdd((type, name), static key =>
        {
            var method = key.Item1.GetMethod(key.Item2, Flags, Type.EmptyTypes);
            if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            {
                return null;
            }

            return (Func<Behaviour, IEnumerator>)WrapRoutineMethod.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        });

    /// <summary>Whether the type has a parameterless operation of that name.</summary>
    public static bool Exists(Type type, string name) => Find(type, name) is not null;

    private static Action<Behaviour> WrapCall<T>(MethodInfo method) where T : Behaviour
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return b => call((T)b);
    }

    private static Func<Behaviour, IEnumerator> WrapRoutine<T>(MethodInfo method) where T : Behaviour
    {
        var call = (Func<T, IEnumerator>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator>), method);
        return b => call((T)b);
    }
}
