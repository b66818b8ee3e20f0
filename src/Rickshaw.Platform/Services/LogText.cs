using System.Globalization;
using System.Text;

namespace Rickshaw.Platform;

/// <summary>How a value that came from outside the game (a file, a path, the command line) goes into a log or terminal line.</summary>
/// <remarks>
/// Such a value may hold a line break that would forge a log line of its own, an escape sequence
/// that a terminal would obey, or a megabyte of text. It is written with every control character
/// escaped, so a line stays one line and prints as it reads, and cut to a length a reader can take.
/// </remarks>
public static class LogText
{
    /// <summary>The longest value written whole; longer ones are cut there and marked.</summary>
    public const int MaxLength = 200;

    /// <summary><paramref name="value"/> with control characters escaped (\n, \u001b, …), cut after <see cref="MaxLength"/> characters; "null" for null.</summary>
    public static string Escape(string? value, int maxLength = MaxLength)
    {
        if (value is null)
            return "null";
        var cut = value.Length > maxLength;
        var length = cut ? maxLength : value.Length;
        var clean = !cut;
        for (var i = 0; i < length && clean; i++)
            clean = !NeedsEscape(value[i]);
        if (clean)
            return value;

        var text = new StringBuilder(length + 16);
        for (var i = 0; i < length; i++)
        {
            var c = value[i];
            // A surrogate pair cut in half at the limit would be a broken character.
            if (cut && i == length - 1 && char.IsHighSurrogate(c))
                break;
            if (!NeedsEscape(c))
            {
                text.Append(c);
                continue;
            }

            text.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }

        if (cut)
            text.Append(CultureInfo.InvariantCulture, $"… ({value.Length} characters)");
        return text.ToString();
    }

    /// <summary>A line as a whole made safe for the log: every control character escaped, nothing cut; for lines that carry a value through a message (an exception's) the game does not compose.</summary>
    public static string OneLine(string line)
    {
        foreach (var c in line)
        {
            if (NeedsEscape(c))
                return Escape(line, int.MaxValue);
        }

        return line;
    }

    // C0 and C1 controls and DEL; the line and paragraph separators break lines in some viewers too.
    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
