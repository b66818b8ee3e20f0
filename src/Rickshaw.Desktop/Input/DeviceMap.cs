using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>How raylib's keys, buttons and axes stand for the game's.</summary>
internal static class DeviceMap
{
    /// <summary>The raylib keys that hold each game key down (indexed by <see cref="Key"/>); keypad and right-hand twins count too.</summary>
    public static readonly KeyboardKey[][] Keys = BuildKeys();

    /// <summary>The raylib button for each game button (indexed by <see cref="PadButton"/>); names follow the buttons' places on the pad.</summary>
    public static readonly GamepadButton[] PadButtons = BuildPadButtons();

    /// <summary>The raylib axis for each game axis (indexed by <see cref="PadAxis"/>).</summary>
    public static readonly GamepadAxis[] PadAxes = BuildPadAxes();

    /// <summary>raylib reports a trigger from -1 (released) to 1 (fully pressed); the game reads 0..1.</summary>
    public static float Trigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;

    /// <summary>Whether an axis is a trigger.</summary>
    public static bool IsTrigger(PadAxis axis) => axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;

    private static KeyboardKey[][] BuildKeys()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length][];
        map[(int)Key.None] = [];
        for (var d = 0; d <= 9; d++)
        {
            map[(int)Key.Digit0 + d] = [KeyboardKey.Zero + d, KeyboardKey.Kp0 + d];
        }

        (Key, KeyboardKey[])[] named =
        [
            (Key.W, [KeyboardKey.W]), (Key.A, [KeyboardKey.A]), (Key.S, [KeyboardKey.S]), (Key.D, [KeyboardKey.D]),
            (Key.Q, [KeyboardKey.Q]), (Key.E, [KeyboardKey.E]), (Key.R, [KeyboardKey.R]), (Key.F, [KeyboardKey.F]),
            (Key.P, [KeyboardKey.P]), (Key.M, [KeyboardKey.M]),
            (Key.C, [KeyboardKey.C]), (Key.H, [KeyboardKey.H]),
            (Key.Up, [KeyboardKey.Up]), (Key.Down, [KeyboardKey.Down]), (Key.Left, [KeyboardKey.Left]), (Key.Right, [KeyboardKey.Right]),
            (Key.Space, [KeyboardKey.Space]), (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]), (Key.Escape, [KeyboardKey.Escape]),
            (Key.Tab, [KeyboardKey.Tab]), (Key.Backspace, [KeyboardKey.Backspace]), (Key.LeftShift, [KeyboardKey.LeftShift, KeyboardKey.RightShift]),
            (Key.F1, [KeyboardKey.F1]), (Key.F11, [KeyboardKey.F11]), (Key.F12, [KeyboardKey.F12]),
        ];
        foreach (var (key, raylib) in named)
        {
            map[(int)key] = raylib;
        }

        return map;
    }

    private static GamepadButton[] BuildPadButtons()
    {
        var map = new GamepadButton[Enum.GetValues<PadButton>().Length];
        map[(int)PadButton.A] = GamepadButton.RightFaceDown;
        map[(int)PadButton.B] = GamepadButton.RightFaceRight;
        map[(int)PadButton.X] = GamepadButton.RightFaceLeft;
        map[(int)PadButton.Y] = GamepadButton.RightFaceUp;
        map[(int)PadButton.Start] = GamepadButton.MiddleRight;
        map[(int)PadButton.Back] = GamepadButton.MiddleLeft;
        map[(int)PadButton.LeftShoulder] = GamepadButton.LeftTrigger1;
        map[(int)PadButton.RightShoulder] = GamepadButton.RightTrigger1;
        map[(int)PadButton.DpadUp] = GamepadButton.LeftFaceUp;
        map[(int)PadButton.DpadDown] = GamepadButton.LeftFaceDown;
        map[(int)PadButton.DpadLeft] = GamepadButton.LeftFaceLeft;
        map[(int)PadButton.DpadRight] = GamepadButton.LeftFaceRight;
        map[(int)PadButton.LeftStick] = GamepadButton.LeftThumb;
        map[(int)PadButton.RightStick] = GamepadButton.RightThumb;
        return map;
    }

    private static GamepadAxis[] BuildPadAxes()
    {
        var map = new GamepadAxis[Enum.GetValues<PadAxis>().Length];
        map[(int)PadAxis.LeftX] = GamepadAxis.LeftX;
        map[(int)PadAxis.LeftY] = GamepadAxis.LeftY;
        map[(int)PadAxis.RightX] = GamepadAxis.RightX;
        map[(int)PadAxis.RightY] = GamepadAxis.RightY;
        map[(int)PadAxis.LeftTrigger] = GamepadAxis.LeftTrigger;
        map[(int)PadAxis.RightTrigger] = GamepadAxis.RightTrigger;
        return map;
    }
}
