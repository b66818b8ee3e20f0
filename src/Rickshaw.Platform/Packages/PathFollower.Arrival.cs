using System.Collections.Concurrent;
using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>Calls a path's arrival operation by name: one taking the arriving object, or one taking nothing.</summary>
internal static class ArrivalCall
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, GameObject>?> Calls = new();

    /// <summary>Runs the operation; an unknown name, or no target, runs nothing.</summary>
    public static void Run(Behaviour? target, string? method, GameObject arriving)
    {
        if (target is null || target.IsDestroyed || string.IsNullOrEmpty(method))
        {
            return;
        }

        Find(target.GetType(), method)?.Invoke(target, arriving);
    }

    /// <summary>The call for an operation of that name, or null; looked up once per type and name.</summary>
    public static Action<Behaviour, GameObject>? Find(Type type, string method) =>
        Calls.GetOrAdd((type, method), static key =>
        {
            // The form that takes the object wins: it says more about which passenger arrived.
            var withObject = key.Item1.GetMethod(key.Item2, Flags, [typeof(GameObject)]);
            if (withObject is not null)
            {
                var call = (Action<Behaviour, GameObject>)WrapMethod.MakeGenericMethod(withObject.DeclaringType!).Invoke(null, [withObject])!;
                return call;
            }

            var bare = Operations.Find(key.Item1, key.Item2);
            return bare is null ? null : (b, _) => bare(b);
        });

    private static readonly MethodInfo WrapMethod = typeof(ArrivalCall).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Behaviour, GameObject> Wrap<T>(MethodInfo method) where T : Behaviour
    {
        if (method.ReturnType != typeof(void))
        {
            return (b, o) => method.Invoke(b, [o]);
        }

        var call = (Action<T, GameObject>)Delegate.CreateDelegate(typeof(Action<T, GameObject>), method);
        return (b, o) => call((T)b, o);
    }
}
