namespace Rickshaw.Platform;

/// <summary>What a gamepad binding can name: a button, or a trigger read as pressed past half way.</summary>
public enum PadInput
{
    /// <summary>Nothing bound.</summary>
    None,
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick, LeftTrigger, RightTrigger,
}

/// <summary>The player's keys and pad buttons for each action: keys by the label the layout prints on them.</summary>
public sealed class InputBindings
{
    private readonly string?[] _keys = new string?[GameActions.All.Length];
    private readonly PadInput[] _pad = new PadInput[GameActions.All.Length];

    /// <summary>The defaults for a layout: drive, reverse and steer where W, A, S and D sit on a US board (ZQSD on AZERTY); every other action on the key printed with its letter, or at its US place when that key is taken.</summary>
    public static InputBindings Defaults(KeyboardLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var b = new InputBindings();
        b.ResetKeys(layout);
        b.ResetPad();
        return b;
    }

    /// <summary>The label of the key bound to <paramref name="action"/>, or null for none.</summary>
    public string? Key(GameAction action) => _keys[(int)action];

    /// <summary>The pad input bound to <paramref name="action"/>.</summary>
    public PadInput Pad(GameAction action) => _pad[(int)action];

    /// <summary>Binds a key (by its label); the action that had it before gets this action's old key, and is returned.</summary>
    public GameAction? BindKey(GameAction action, string? label)
    {
        var old = _keys[(int)action];
        GameAction? swapped = null;
        if (label is not null)
        {
            foreach (var other in GameActions.All)
            {
                if (other != action && string.Equals(_keys[(int)other], label, StringComparison.OrdinalIgnoreCase))
                {
                    _keys[(int)other] = old;
                    swapped = other;
                }
            }
        }

        _keys[(int)action] = label;
        return swapped;
    }

    /// <summary>Binds a pad input; the action that had it before gets this action's old one, and is returned.</summary>
    public GameAction? BindPad(GameAction action, PadInput input)
    {
        var old = _pad[(int)action];
        GameAction? swapped = null;
        if (input != PadInput.None)
        {
            foreach (var other in GameActions.All)
            {
                if (other != action && _pad[(int)other] == input)
                {
                    _pad[(int)other] = old;
                    swapped = other;
                }
            }
        }

        _pad[(int)action] = input;
        return swapped;
    }

    /// <summary>The action bound to a key label, other than <paramref name="except"/>, or null.</summary>
    public GameAction? ActionOfKey(string label, GameAction? except = null)
    {
        foreach (var a in GameActions.All)
        {
            if (a != except && string.Equals(_keys[(int)a], label, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>The action bound to a pad input, other than <paramref name="except"/>, or null.</summary>
    public GameAction? ActionOfPad(PadInput input, GameAction? except = null)
    {
        foreach (var a in GameActions.All)
        {
            if (a != except && input != PadInput.None && _pad[(int)a] == input)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>Puts the keys back to the layout's defaults.</summary>
    public void ResetKeys(KeyboardLayout layout)
    {
        Array.Clear(_keys);
        // Drive, reverse and steer are a hand shape, kept where the fingers rest whatever is printed there.
        _keys[(int)GameAction.Drive] = layout.LabelOf('W');
        _keys[(int)GameAction.Reverse] = layout.LabelOf('S');
        _keys[(int)GameAction.SteerLeft] = layout.LabelOf('A');
        _keys[(int)GameAction.SteerRight] = layout.LabelOf('D');
        _keys[(int)GameAction.Handbrake] = "Space";
        _keys[(int)GameAction.Pause] = "Esc";
        // The others are named after their letter, so they go where that letter is printed.
        (GameAction Action, char Letter)[] lettered =
            [(GameAction.Camera, 'C'), (GameAction.LookBack, 'Q'), (GameAction.Horn, 'H'), (GameAction.Reset, 'R'), (GameAction.Map, 'M')];
        foreach (var (action, letter) in lettered)
        {
            var printed = letter.ToString();
            var label = layout.CodeOf(printed) is not null && ActionOfKey(printed) is null ? printed : layout.LabelOf(letter);
            _keys[(int)action] = label is not null && ActionOfKey(label) is null ? label : null;
        }
    }

    /// <summary>Puts the pad buttons back to their defaults.</summary>
    public void ResetPad()
    {
        Array.Clear(_pad);
        _pad[(int)GameAction.Drive] = PadInput.RightTrigger;
        _pad[(int)GameAction.Reverse] = PadInput.LeftTrigger;
        _pad[(int)GameAction.Handbrake] = PadInput.X;
        _pad[(int)GameAction.Camera] = PadInput.RightShoulder;
        _pad[(int)GameAction.LookBack] = PadInput.RightStick;
        _pad[(int)GameAction.Horn] = PadInput.LeftStick;
        _pad[(int)GameAction.Reset] = PadInput.Y;
        _pad[(int)GameAction.Pause] = PadInput.Start;
        _pad[(int)GameAction.Map] = PadInput.Back;
    }

    /// <summary>A copy to change without touching this one.</summary>
    public InputBindings Clone()
    {
        var c = new InputBindings();
        Array.Copy(_keys, c._keys, _keys.Length);
        Array.Copy(_pad, c._pad, _pad.Length);
        return c;
    }

    /// <summary>Whether both bind the same keys and buttons.</summary>
    public bool SameAs(InputBindings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var i = 0; i < _keys.Length; i++)
        {
            if (!string.Equals(_keys[i], other._keys[i], StringComparison.OrdinalIgnoreCase) || _pad[i] != other._pad[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How hints name a pad input.</summary>
    public static string PadLabel(PadInput input) => input switch
    {
        PadInput.None => "-",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStick => "L3",
        PadInput.RightStick => "R3",
        PadInput.DpadUp => "D-pad up",
        PadInput.DpadDown => "D-pad down",
        PadInput.DpadLeft => "D-pad left",
        PadInput.DpadRight => "D-pad right",
        _ => input.ToString(),
    };
}
