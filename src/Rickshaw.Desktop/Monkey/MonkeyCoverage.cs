using System.Globalization;
using System.Text;
using Rickshaw.Game.Frontend;

namespace Rickshaw.Desktop;

/// <summary>What a monkey run got to: per level the entries, pick-ups, drop-offs, wins and failures by cause; pauses and panels seen.</summary>
internal sealed class MonkeyCoverage
{
    /// <summary>Level indices there are.</summary>
    public static int LevelCount => LevelSelectionController.LevelCount;

    /// <summary>The cause a failure panel gives for an empty tank.</summary>
    public const string FuelFailure = "fuel";

    private readonly Level[] _levels = Enumerable.Range(0, LevelCount).Select(_ => new Level()).ToArray();
    private readonly Dictionary<string, int> _panels = new(StringComparer.Ordinal);

    /// <summary>The counts of one level.</summary>
    public IReadOnlyList<Level> Levels => _levels;

    /// <summary>Times each panel (pause, win, failure, ad) came up.</summary>
    public IReadOnlyDictionary<string, int> Panels => _panels;

    /// <summary>Times the pause panel came up.</summary>
    public int Pauses => _panels.GetValueOrDefault("pause");

    /// <summary>Counts a panel coming up.</summary>
    public void Panel(string name) => _panels[name] = _panels.GetValueOrDefault(name) + 1;

    /// <summary>Whether the level still wants a win or a failure, which the monkey leans towards.</summary>
    public bool Wants(int level, out bool win, out bool failure)
    {
        var l = _levels[Math.Clamp(level, 0, LevelCount - 1)];
        win = l.Wins == 0;
        failure = l.FailureCount == 0;
        return win || failure;
    }

    /// <summary>One line per level entered, and one for pauses and panels.</summary>
    public IEnumerable<string> Lines()
    {
        for (var i = 0; i < LevelCount; i++)
        {
            var l = _levels[i];
            if (l.Entered > 0)
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"level {i}: entered {l.Entered}, pick-ups {l.PickUps}, drop-offs {l.DropOffs}, wins {l.Wins}, failures {l.FailureCount}{Causes(l)}");
            }
        }

        var panels = _panels.Count == 0 ? "none" : string.Join(", ", _panels.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"));
        yield return string.Create(CultureInfo.InvariantCulture, $"pauses {Pauses}; panels seen: {panels}");
    }

    private static string Causes(Level l)
    {
        if (l.Failures.Count == 0)
        {
            return "";
        }

        var text = new StringBuilder(" (");
        foreach (var (cause, n) in l.Failures.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(text.Length > 2 ? ", " : "").Append(cause).Append(' ').Append(n.ToString(CultureInfo.InvariantCulture));
        }

        return text.Append(')').ToString();
    }

    /// <summary>The counts of one level.</summary>
    internal sealed class Level
    {
        public int Entered { get; set; }

        public int PickUps { get; set; }

        public int DropOffs { get; set; }

        public int Wins { get; set; }

        public Dictionary<string, int> Failures { get; } = new(StringComparer.Ordinal);

        public int FailureCount => Failures.Values.Sum();

        public void Failed(string cause) => Failures[cause] = Failures.GetValueOrDefault(cause) + 1;
    }
}
