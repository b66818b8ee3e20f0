using System.Globalization;

namespace Rickshaw.Platform;

/// <summary>
/// What a keyboard layout prints on each key. A key is named by its place on the board, numbered as
/// the key in that place is on a US board (the numbering raylib and GLFW use): 'Q' is the top row's
/// first letter key, which AZERTY prints "A" on.
/// </summary>
public sealed class KeyboardLayout
{
    /// <summary>Codes of the keys that are not characters (GLFW's numbering).</summary>
    public static class Codes
    {
        /// <summary>The space bar.</summary>
        public const int Space = 32;

        /// <summary>Escape.</summary>
        public const int Escape = 256;

        /// <summary>Enter.</summary>
        public const int Enter = 257;

        /// <summary>Tab.</summary>
        public const int Tab = 258;

        /// <summary>Backspace.</summary>
        public const int Backspace = 259;

        /// <summary>Arrow right.</summary>
        public const int Right = 262;

        /// <summary>Arrow left.</summary>
        public const int Left = 263;

        /// <summary>Arrow down.</summary>
        public const int Down = 264;

        /// <summary>Arrow up.</summary>
        public const int Up = 265;

        /// <summary>F1; F2..F12 follow.</summary>
        public const int F1 = 290;

        /// <summary>Left shift.</summary>
        public const int LeftShift = 340;

        /// <summary>Left control.</summary>
        public const int LeftControl = 341;

        /// <summary>Left alt.</summary>
        public const int LeftAlt = 342;

        /// <summary>Right shift.</summary>
        public const int RightShift = 344;

        /// <summary>Right control.</summary>
        public const int RightControl = 345;
    }

    /// <summary>The character keys' places, as US codes: letters, digits and punctuation.</summary>
    public static readonly int[] CharacterKeys = BuildCharacterKeys();

    private static readonly (int Code, string Label)[] NamedKeys =
    [
        (Codes.Space, "Space"), (Codes.Escape, "Esc"), (Codes.Enter, "Enter"), (Codes.Tab, "Tab"),
        (Codes.Backspace, "Backspace"), (Codes.Right, "Right"), (Codes.Left, "Left"), (Codes.Down, "Down"),
        (Codes.Up, "Up"), (Codes.LeftShift, "Shift"), (Codes.LeftControl, "Ctrl"), (Codes.LeftAlt, "Alt"),
        (Codes.RightShift, "Right Shift"), (Codes.RightControl, "Right Ctrl"),
    ];

    private readonly Dictionary<int, string> _labels = new();
    private readonly Dictionary<string, int> _codes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A layout from what it prints on the character keys; keys it leaves out print what a US board does.</summary>
    public KeyboardLayout(string name, IReadOnlyDictionary<int, string> printed)
    {
        ArgumentNullException.ThrowIfNull(printed);
        Name = name;
        foreach (var code in CharacterKeys)
        {
            var label = printed.TryGetValue(code, out var p) && !string.IsNullOrWhiteSpace(p) ? p.ToUpperInvariant() : UsLabel(code);
            Add(code, label);
        }

        foreach (var (code, label) in NamedKeys)
        {
            Add(code, label);
        }

        for (var f = 0; f < 12; f++)
        {
            Add(Codes.F1 + f, "F" + (f + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The layout's name ("us", "fr", ...).</summary>
    public string Name { get; }

    /// <summary>A US board.</summary>
    public static KeyboardLayout Us { get; } = new("us", new Dictionary<int, string>());

    /// <summary>A French AZERTY board.</summary>
    public static KeyboardLayout Azerty { get; } = new("fr", new Dictionary<int, string>
    {
        ['Q'] = "A", ['W'] = "Z", ['A'] = "Q", ['Z'] = "W", ['M'] = ",", [';'] = "M", [','] = ";", ['.'] = ":", ['/'] = "!",
        ['1'] = "&", ['2'] = "É", ['3'] = "\"", ['4'] = "'", ['5'] = "(", ['6'] = "-", ['7'] = "È", ['8'] = "_", ['9'] = "Ç", ['0'] = "À",
        ['-'] = ")", ['['] = "^", [']'] = "$", ['\''] = "Ù", ['`'] = "²", ['\\'] = "*",
    });

    /// <summary>A German QWERTZ board.</summary>
    public static KeyboardLayout Qwertz { get; } = new("de", new Dictionary<int, string>
    {
        ['Y'] = "Z", ['Z'] = "Y", ['-'] = "ß", ['='] = "´", ['['] = "Ü", [']'] = "+", [';'] = "Ö", ['\''] = "Ä", ['`'] = "^", ['\\'] = "#", ['/'] = "-",
    });

    /// <summary>What the key at <paramref name="code"/> prints, or null for a key the game does not name.</summary>
    public string? LabelOf(int code) => _labels.GetValueOrDefault(code);

    /// <summary>The key that prints <paramref name="label"/> (any case), or null when no key of this layout does.</summary>
    public int? CodeOf(string label) => _codes.TryGetValue(label, out var code) ? code : null;

    /// <summary>What a US board prints at a character key's place.</summary>
    public static string UsLabel(int code) => ((char)code).ToString();

    private void Add(int code, string label)
    {
        _labels[code] = label;
        // The first key printing a label wins: a layout printing it twice binds the main block's.
        _codes.TryAdd(label, code);
    }

    private static int[] BuildCharacterKeys()
    {
        var keys = new List<int>();
        for (var c = 'A'; c <= 'Z'; c++)
        {
            keys.Add(c);
        }

        for (var c = '0'; c <= '9'; c++)
        {
            keys.Add(c);
        }

        keys.AddRange([',', '.', '/', ';', '\'', '[', ']', '\\', '-', '=', '`']);
        return keys.ToArray();
    }
}
