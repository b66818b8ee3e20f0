using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

// A new engine is a fresh run of the program only if every static a run can change goes back to its
// start value: each such static belongs to an owner registered with RunState, or its owner is listed
// here with the reason it keeps no run's state.
public sealed class MutableStaticsTests
{
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Engine"] = "the current engine is the run itself; a new engine replaces it",
        ["PhysicsWorld"] = "the latest world, kept only so that a new one disposes the one before",
        ["RunState"] = "the registry of owners, the same for every run",
        ["GameContent"] = "the content files beside the program, immutable once loaded",
        ["Operations"] = "delegates bound to operations by type and name, the same for every run",
        ["KeyboardLayout"] = "the layouts' label tables, immutable once made",
        ["TrafficModels"] = "the traffic's built meshes, immutable once made",
        ["CityLifeBuilder"] = "each city plan's lane network, made once from the immutable plan",
        ["GhostRace"] = "the command line's --no-ghost, set once by the program before its run",
        ["GhostSplit"] = "the split readouts, made once and never written",
        ["GhostStore"] = "the ghosts of a store kept in memory, held by that store, which each run makes afresh",
        ["Wait"] = "the waits of each length, immutable and shared",
        ["MinimapChart"] = "each road graph's chart, made once from the immutable graph",
        ["RickshawModel"] = "the rickshaws' built meshes, immutable once made",
        ["BlockFont"] = "the glyph table, filled when the type is first used and never written",
        ["CityPlan"] = "the table of block kinds, filled when the type is first used and never written",
        ["LevelScriptReader"] = "the tables of step verbs and things, filled when the type is first used and never written",
        ["DataFile"] = "whether this machine's C library has the calls the data folder's checks use, found once",
        ["Debug"] = "besides its registered switch: the log file a run opens and closes itself, and the capture sinks whose scope removes them",
    };

    // Change counters that a new run moves on rather than back, so that whatever watched the last
    // run's values (a window's options, an input map's bindings) reads them afresh.
    private static readonly Dictionary<string, string> MovedOnByANewRun = new(StringComparer.Ordinal)
    {
        ["OptionsFile.Version"] = "counts changes of the options in force; a new run counts one more",
        ["Controls.Version"] = "counts changes of the bindings in force; a new run counts one more",
    };

    private static List<Type> Types()
    {
        var types = new[] { typeof(GameManager).Assembly, typeof(Engine).Assembly }
            .SelectMany(a => a.GetTypes()).Where(t => !IsGenerated(t)).ToList();
        foreach (var t in types.Where(t => !t.ContainsGenericParameters))
        {
            // Owners register from their static constructors.
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        }

        return types;
    }

    [Fact]
    public void Every_mutable_static_of_the_game_and_the_platform_belongs_to_a_registered_owner_or_is_allowed_with_a_reason()
    {
        var types = Types();
        var registered = RunState.Registered.ToHashSet(StringComparer.Ordinal);
        var offenders = new List<string>();
        foreach (var t in types)
        {
            foreach (var f in Statics(t))
            {
                if (!registered.Contains(Owner(t)) && !Allowed.ContainsKey(Owner(t)))
                {
                    offenders.Add($"{t.FullName}.{f.Name} ({f.FieldType.Name})");
                }
            }
        }

        Assert.True(offenders.Count == 0, "mutable statics whose owner is not registered with RunState:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void A_new_run_puts_every_registered_switch_and_counter_back()
    {
        // A bare engine, not a test session: a session sets switches of its own for the tests.
        _ = new Engine();

        var settable = new List<(string Name, Func<object?> Get, Action<object?> Set)>();
        var registered = RunState.Registered.ToHashSet(StringComparer.Ordinal);
        foreach (var t in Types().Where(t => registered.Contains(Owner(t)) && !t.ContainsGenericParameters))
        {
            const BindingFlags All = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var p in t.GetProperties(All).Where(p => p.SetMethod is not null && p.GetMethod is not null && IsSimple(p.PropertyType)))
            {
                settable.Add(($"{t.Name}.{p.Name}", () => p.GetValue(null), v => p.SetValue(null, v)));
            }

            foreach (var f in t.GetFields(All).Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.StartsWith('<') && IsSimple(f.FieldType)))
            {
                settable.Add(($"{t.Name}.{f.Name}", () => f.GetValue(null), v => f.SetValue(null, v)));
            }
        }

        var start = settable.ConvertAll(s => s.Get());
        var kept = new List<string>();
        try
        {
            for (var i = 0; i < settable.Count; i++)
            {
                settable[i].Set(Other(start[i]));
            }

            _ = new Engine();
            for (var i = 0; i < settable.Count; i++)
            {
                if (!Equals(settable[i].Get(), start[i]) && !MovedOnByANewRun.ContainsKey(settable[i].Name))
                {
                    kept.Add($"{settable[i].Name}: {settable[i].Get()}, not {start[i]}");
                }
            }
        }
        finally
        {
            for (var i = 0; i < settable.Count; i++)
            {
                settable[i].Set(start[i]);
            }
        }

        Assert.NotEmpty(settable);
        Assert.True(kept.Count == 0, "kept from the run before:\n" + string.Join("\n", kept));
    }

    // A field whose value a run can change: not a constant, and not a read-only one of an immutable type.
    private static IEnumerable<FieldInfo> Statics(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !(f.IsInitOnly && IsImmutable(f.FieldType)));

    // Nested types belong to the type they are declared in.
    private static string Owner(Type t) => t.DeclaringType is { } outer ? Owner(outer) : t.Name;

    private static bool IsGenerated(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute), false) || typeof(JsonSerializerContext).IsAssignableFrom(t)
        || (t.DeclaringType is { } d && IsGenerated(d))
        || t.Namespace == "System.Text.RegularExpressions.Generated"; // the regex source generator's own

    private static bool IsSimple(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string);

    // Immutable: a value that cannot change once made, or a table of such values nobody writes into
    // (a read-only array or list of immutable entries is content of the code, not state of a run).
    private static bool IsImmutable(Type t) =>
        IsSimple(t) || t == typeof(decimal) || t == typeof(Lock) || t == typeof(TimeSpan) || t == typeof(Type)
        || t == typeof(System.Text.Json.JsonDocumentOptions) || t == typeof(System.Text.RegularExpressions.Regex)
        || typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)
        || (t.IsValueType && (t.IsDefined(typeof(IsReadOnlyAttribute), false) || t.Namespace == "System.Numerics"))
        || (t.IsGenericType && t.GetGenericTypeDefinition() is var g && (g == typeof(ImmutableArray<>) || g == typeof(IReadOnlyList<>) || g == typeof(ValueTuple<,>) || g == typeof(ValueTuple<,,>)) && t.GetGenericArguments().All(IsImmutable))
        || (t.IsArray && IsImmutable(t.GetElementType()!))
        || (t.IsClass && !t.IsArray && t.Namespace?.StartsWith("Rickshaw", StringComparison.Ordinal) == true && IsImmutableClass(t));

    // A class of ours whose fields are all read-only and immutable (a record with init-only members).
    private static bool IsImmutableClass(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.IsInitOnly && f.FieldType != t && IsImmutable(f.FieldType));

    private static object? Other(object? value) => value switch
    {
        bool b => !b,
        int i => i + 1,
        long l => l + 1,
        float f => f + 1,
        double d => d + 1,
        string s => s + "?",
        Enum e => Enum.ToObject(e.GetType(), Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1),
        null => null,
        _ => value,
    };
}
