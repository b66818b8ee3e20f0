namespace Rickshaw.Desktop;

/// <summary>One laid-out line: a range of the text and its width.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks a text into lines that fit a width, at spaces where it can and inside a word only when the word alone is too wide.</summary>
/// <remarks>The lines list is reused between calls, so laying out text every frame allocates nothing.</remarks>
internal sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();

    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Widest line of the last layout.</summary>
    public float Width { get; private set; }

    /// <summary>Lays out <paramref name="text"/>; <paramref name="advance"/> gives a character's advance at the size drawn (pairs of surrogates count as one character at the first).</summary>
    public void Layout(ReadOnlySpan<char> text, float maxWidth, bool wrap, Func<int, float> advance)
    {
        _lines.Clear();
        Width = 0;
        var lineStart = 0;
        var i = 0;
        var width = 0f;
        // The last place a line may break: after a run of spaces, with the width up to the space and the index after it.
        var breakAt = -1;
        var widthAtBreak = 0f;
        var widthAfterBreak = 0f;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Add(lineStart, i - lineStart, width);
                i++;
                lineStart = i;
                width = 0;
                breakAt = -1;
                continue;
            }

            var size = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var codepoint = size == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            var w = advance(codepoint);
            if (c == ' ')
            {
                if (breakAt != i)
                {
                    widthAtBreak = width;
                }

                width += w;
                i++;
                breakAt = i;
                widthAfterBreak = width;
                continue;
            }

            if (wrap && width + w > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    // Back to the last space: the word moves down whole.
                    Add(lineStart, TrimEnd(text, lineStart, breakAt), widthAtBreak);
                    lineStart = breakAt;
                    width -= widthAfterBreak;
                    breakAt = -1;
                }
                else
                {
                    Add(lineStart, i - lineStart, width);
                    lineStart = i;
                    width = 0;
                }

                continue;
            }

            width += w;
            i += size;
        }

        Add(lineStart, TrimEnd(text, lineStart, text.Length), breakAt == text.Length ? widthAtBreak : width);
    }

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end - start;
    }

    private void Add(int start, int length, float width)
    {
        _lines.Add(new TextLine(start, length, width));
        Width = Math.Max(Width, width);
    }
}
