/*
 * Uses reflection to tell which frame callbacks a behaviour type overrides, so that
 * Engine.Activate adds a waking behaviour only to the lists it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rickshaw.Platform;

/// <summary>Which of the per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal static class FrameCallbacks
{
    private static readonly ConcurrentDictionary<Type, Kind> Known = new();

    [Flags]
    internal enum Kind
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>
    /// Overriding Update and LateUpdate gives 2 | 4 = 6.
    /// </summary>
    public static Kind Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, "FixedUpdate") ? Kind.FixedUpdate : Kind.None)
        | (Overrides(t, "Update") ? Kind.Update : Kind.None)
        | (Overrides(t, "LateUpdate") ? Kind.LateUpdate : Kind.None));

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Stops short of Behaviour, whose own declarations are no overrides; one inherited from a
        // class in between counts.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            // A same-named method that hides the callback with new has itself as base definition,
            // so it is not counted.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
