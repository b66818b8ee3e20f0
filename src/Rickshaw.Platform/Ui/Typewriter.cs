namespace Rickshaw.Platform;

/// <summary>
/// Types a text into a <see cref="UiText"/> one character at a time, after whatever it shows when the
/// first character comes. It makes one string when it starts and none per character, as long as
/// nothing else writes the text meanwhile; when something does (the text is cleared, another
/// typewriter types into it), the rest of this text is appended to what it then shows.
/// </summary>
public struct Typewriter
{
    private readonly UiText _field;
    private readonly string _text;
    private int _next;
    private int _version;
    private bool _started;

    /// <summary>A typewriter of <paramref name="text"/> into <paramref name="field"/>.</summary>
    public Typewriter(UiText field, string text)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(text);
        _field = field;
        _text = text;
    }

    /// <summary>Whether every character has been typed.</summary>
    public readonly bool Done => _next >= _text.Length;

    /// <summary>Types the next character and returns it.</summary>
    public char TypeNext()
    {
        if (Done)
        {
            throw new InvalidOperationException("the whole text has been typed");
        }

        var c = _text[_next];
        var shown = _field.Shown.Length;
        if (!_started || _field.Version != _version)
        {
            // What the text shows now, then the rest of this one, shown up to the next character.
            _field.ShowPrefix(string.Concat(_field.Shown, _text.AsSpan(_next)), shown + 1);
            _started = true;
        }
        else
        {
            _field.ShowPrefix(_field.Line, shown + 1);
        }

        _next++;
        _version = _field.Version;
        return c;
    }
}
