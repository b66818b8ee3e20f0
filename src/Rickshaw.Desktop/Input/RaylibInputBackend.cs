using Raylib_cs;
using Rickshaw.Game.Options;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Reads the keyboard, the mouse, gamepad 0 and the window focus from raylib.</summary>
/// <remarks>
/// raylib sees a button's state once a frame, so a press let go before the next frame would be lost;
/// a press seen in between (the X input extension's raw events for the mouse, raylib's queue of
/// pressed keys for the keyboard) is read as held for that one frame, and let go at the next.
/// </remarks>
internal sealed class RaylibInputBackend : IInputBackend, IDisposable
{
    private const int Pad = 0;

    private readonly PressLatch _pointerPresses = new(3);
    private readonly PressLatch _keyPresses = new(Enum.GetValues<Key>().Length);
    private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();

    // raylib reports 0 for an axis it has never heard from, which for a trigger reads as half pressed.
    private readonly bool[] _triggerHeard = new bool[Enum.GetValues<PadAxis>().Length];
    private readonly bool[] _physicalButtons = new bool[Enum.GetValues<PadButton>().Length];
    private BindingMap? _map;
    private int _mapVersion = -1;
    private PadInput _triggerDown;
    private bool _holdPointer;

    /// <summary>Hides the pointer buttons until they are let go: the click that brings the window back must not press what lies under it.</summary>
    public void HoldPointerUntilReleased() => _holdPointer = true;

    /// <inheritdoc/>
    public void Dispose() => _raw?.Dispose();

    /// <inheritdoc/>
    public void Poll(InputState state)
    {
        if (_map is null || _mapVersion != Controls.Version)
        {
            _map = new BindingMap(Controls.Bindings, Controls.Layout);
            _mapVersion = Controls.Version;
        }

        var keys = _map.Keys;
        state.KeyPressed = null;
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            state.KeyPressed ??= Controls.Layout.LabelOf(pressed);
            LatchKey(keys, (KeyboardKey)pressed);
        }

        for (var k = 0; k < keys.Length; k++)
        {
            var down = false;
            foreach (var raylibKey in keys[k])
            {
                down |= Raylib.IsKeyDown(raylibKey);
            }

            state.Keys[k] = _keyPresses.Read(k, down);
        }

        state.Pointer = Raylib.GetMousePosition();
        _raw?.Drain(_pointerPresses);
        if (_holdPointer || !Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen())
        {
            // Presses elsewhere on the display, or the click that brought the window back, are not the game's.
            _pointerPresses.Clear();
        }

        var left = Raylib.IsMouseButtonDown(MouseButton.Left);
        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        var middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        _holdPointer &= left || right || middle;
        state.PointerButtons[0] = _pointerPresses.Read(0, left && !_holdPointer);
        state.PointerButtons[1] = _pointerPresses.Read(1, right && !_holdPointer);
        state.PointerButtons[2] = _pointerPresses.Read(2, middle && !_holdPointer);
        state.Wheel = Raylib.GetMouseWheelMove();
        state.Focused = Raylib.IsWindowFocused();

        state.PadConnected = Raylib.IsGamepadAvailable(Pad);
        var buttons = DeviceMap.PadButtons;
        state.PadPressed = PadInput.None;
        for (var b = 0; b < buttons.Length; b++)
        {
            var down = state.PadConnected && Raylib.IsGamepadButtonDown(Pad, buttons[b]);
            if (down && !_physicalButtons[b] && state.PadPressed == PadInput.None)
            {
                state.PadPressed = (PadInput)(b + 1);
            }

            _physicalButtons[b] = down;
        }

        var options = OptionsFile.Current;
        var axes = DeviceMap.PadAxes;
        float leftTrigger = 0f, rightTrigger = 0f;
        for (var a = 0; a < axes.Length; a++)
        {
            if (!state.PadConnected)
            {
                state.PadAxes[a] = 0f;
                continue;
            }

            var raw = Raylib.GetGamepadAxisMovement(Pad, axes[a]);
            if (!DeviceMap.IsTrigger((PadAxis)a))
            {
                var sensitivity = (PadAxis)a == PadAxis.LeftX ? options.PadSteering : 1f;
                state.PadAxes[a] = BindingMap.Stick(raw, options.PadDeadZone, sensitivity);
                continue;
            }

            _triggerHeard[a] |= raw != 0f;
            var value = _triggerHeard[a] ? DeviceMap.Trigger(raw) : 0f;
            if ((PadAxis)a == PadAxis.LeftTrigger)
            {
                leftTrigger = value;
            }
            else
            {
                rightTrigger = value;
            }
        }

        // A trigger pulled past half way counts as pressed for "press a button".
        var triggerDown = rightTrigger > 0.5f ? PadInput.RightTrigger : leftTrigger > 0.5f ? PadInput.LeftTrigger : PadInput.None;
        if (state.PadPressed == PadInput.None && triggerDown != PadInput.None && _triggerDown != triggerDown)
        {
            state.PadPressed = triggerDown;
        }

        _triggerDown = triggerDown;
        if (_map.ApplyPad(_physicalButtons, leftTrigger, rightTrigger, state) && state.PadConnected)
        {
            state.Keys[(int)Key.M] = true;
        }
    }

    private void LatchKey(KeyboardKey[][] keys, KeyboardKey pressed)
    {
        for (var k = 0; k < keys.Length; k++)
        {
            if (Array.IndexOf(keys[k], pressed) >= 0)
            {
                _keyPresses.Press(k);
            }
        }
    }
}
