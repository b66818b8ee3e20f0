namespace Rickshaw.Desktop;

/// <summary>
/// Keeps a press that came and went between two reads of the devices, so that it is still seen as
/// held for one frame (and let go the next): a click shorter than a frame then counts as a click.
/// </summary>
internal sealed class PressLatch(int count)
{
    private readonly bool[] _pressed = new bool[count];

    /// <summary>A press of <paramref name="index"/> happened since the last read.</summary>
    public void Press(int index)
    {
        if ((uint)index < (uint)_pressed.Length)
        {
            _pressed[index] = true;
        }
    }

    /// <summary>Forgets presses not yet read (they belonged to something else, such as the click that focused the window).</summary>
    public void Clear() => Array.Clear(_pressed);

    /// <summary>Whether <paramref name="index"/> reads as held this frame: held now, or pressed since the last read; the press is then used up.</summary>
    public bool Read(int index, bool heldNow)
    {
        var pressed = _pressed[index];
        _pressed[index] = false;
        return heldNow || pressed;
    }
}
