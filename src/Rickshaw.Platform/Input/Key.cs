namespace Rickshaw.Platform;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    W, A, S, D, Q, E, R, F, P, M,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, LeftShift, F1, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    C, H,
}

/// <summary>Gamepad buttons, named by position (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>Gamepad axes.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
