using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Reads the keyboard, the mouse, gamepad 0 and the window focus from raylib.</summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    private const int Pad = 0;

    // raylib reports 0 for an axis it has never heard from, which for a trigger reads as half pressed.
    private readonly bool[] _triggerHeard = new bool[Enum.GetValues<PadAxis>().Length];
    private bool _holdPointer;

    /// <summary>Hides the pointer buttons until they are let go: the click that brings the window back must not press what lies under it.</summary>
    public void HoldPointerUntilReleased() => _holdPointer = true;

    /// <inheritdoc/>
    public void Poll(InputState state)
    {
        var keys = DeviceMap.Keys;
        for (var k = 0; k < keys.Length; k++)
        {
            var down = false;
            foreach (var raylibKey in keys[k])
            {
                down |= Raylib.IsKeyDown(raylibKey);
            }

            state.Keys[k] = down;
        }

        state.Pointer = Raylib.GetMousePosition();
        var left = Raylib.IsMouseButtonDown(MouseButton.Left);
        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        var middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        _holdPointer &= left || right || middle;
        state.PointerButtons[0] = left && !_holdPointer;
        state.PointerButtons[1] = right && !_holdPointer;
        state.PointerButtons[2] = middle && !_holdPointer;
        state.Wheel = Raylib.GetMouseWheelMove();
        state.Focused = Raylib.IsWindowFocused();

        state.PadConnected = Raylib.IsGamepadAvailable(Pad);
        var buttons = DeviceMap.PadButtons;
        for (var b = 0; b < buttons.Length; b++)
        {
            state.PadButtons[b] = state.PadConnected && Raylib.IsGamepadButtonDown(Pad, buttons[b]);
        }

        var axes = DeviceMap.PadAxes;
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
                state.PadAxes[a] = raw;
                continue;
            }

            _triggerHeard[a] |= raw != 0f;
            state.PadAxes[a] = _triggerHeard[a] ? DeviceMap.Trigger(raw) : 0f;
        }
    }
}
