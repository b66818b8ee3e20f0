namespace Rickshaw.Desktop;

/// <summary>
/// A text as it was laid out for drawing (its size after the player's text size, its lines and
/// their widths), kept with its element from frame to frame and laid out again only when something
/// it depends on changes: the text, its size, its box or the player's text size.
/// </summary>
internal sealed class LaidText
{
    private readonly List<TextLine> _lines = new();
    private object? _source;
    private int _version = -1;
    private float _size = float.NaN;
    private float _boxWidth;
    private float _boxHeight;
    private float _textScale;
    private bool _wrap;
    private bool _bold;

    /// <summary>The size the text is drawn at, in pixels.</summary>
    public float Size { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The lines.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Whether this layout is the one for these inputs: the same text (the same string, or the same version of an element's text) in the same box at the same sizes.</summary>
    public bool Matches(object? source, int version, float size, float boxWidth, float boxHeight, float textScale, bool wrap, bool bold) =>
        ReferenceEquals(source, _source) && version == _version && size == _size && boxWidth == _boxWidth && boxHeight == _boxHeight
        && textScale == _textScale && wrap == _wrap && bold == _bold;

    /// <summary>Keeps <paramref name="layout"/>'s lines, drawn at <paramref name="drawnSize"/>, as the layout for these inputs.</summary>
    public void Keep(TextLayout layout, float drawnSize, object? source, int version, float size, float boxWidth, float boxHeight, float textScale, bool wrap, bool bold)
    {
        _lines.Clear();
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            _lines.Add(layout.Lines[i]);
        }

        Width = layout.Width;
        Size = drawnSize;
        _source = source;
        _version = version;
        _size = size;
        _boxWidth = boxWidth;
        _boxHeight = boxHeight;
        _textScale = textScale;
        _wrap = wrap;
        _bold = bold;
    }

    /// <summary>Forgets the layout, so the next use lays the text out again.</summary>
    public void Forget() => _size = float.NaN;
}
