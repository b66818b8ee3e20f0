using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>This frame's input: held, pressed and released keys and buttons, pointer movement and the driving axes.</summary>
public sealed class InputSystem
{
    private readonly IInputBackend _backend;
    private InputState _now = new();
    private InputState _before = new();
    private bool _first = true;

    internal InputSystem(IInputBackend backend) => _backend = backend;

    /// <summary>The backend frames read from.</summary>
    public IInputBackend Backend => _backend;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPixels => _now.Pointer;

    /// <summary>Pointer position in the 1280×720 UI reference space.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Pointer movement since the last frame, in window pixels (right and up positive, as the turntable reads it).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the window has the input focus.</summary>
    public bool Focused => _now.Focused;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool PadConnected => _now.PadConnected;

    /// <summary>Wheel movement this frame.</summary>
    public float Wheel => _now.Wheel;

    internal void BeginFrame(int width, int height)
    {
        (_before, _now) = (_now, _before);
        _backend.Poll(_now);
        if (_first)
        {
            _before.CopyFrom(_now);
            _first = false;
        }

        NoteDevice();
        var d = _now.Pointer - _before.Pointer;
        PointerDelta = new Vector2(d.X, -d.Y);
        Pointer = UiLayout.ToReference(_now.Pointer, width, height);
    }

    /// <summary>Whether the gamepad was the device used last (a button or a stick), rather than the keyboard or the mouse.</summary>
    public bool PadUsedLast { get; private set; }

    // A stick must move well past any drift before it counts as the player picking the pad up.
    private const float PadPickUp = 0.5f;

    private void NoteDevice()
    {
        // The pad first: an action bound to a pad button may press a game key in the same frame.
        if (_now.PadConnected && PadMoved())
        {
            PadUsedLast = true;
            return;
        }

        for (var i = 0; i < _now.Keys.Length; i++)
        {
            if (_now.Keys[i] && !_before.Keys[i])
            {
                PadUsedLast = false;
                return;
            }
        }

        for (var i = 0; i < _now.PointerButtons.Length; i++)
        {
            if (_now.PointerButtons[i] && !_before.PointerButtons[i])
            {
                PadUsedLast = false;
                return;
            }
        }
    }

    private bool PadMoved()
    {

        for (var i = 0; i < _now.PadButtons.Length; i++)
        {
            if (_now.PadButtons[i] && !_before.PadButtons[i])
            {
                return true;
            }
        }

        for (var i = 0; i < _now.PadAxes.Length; i++)
        {
            if (MathF.Abs(_now.PadAxes[i]) > PadPickUp && !(MathF.Abs(_before.PadAxes[i]) > PadPickUp))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What is printed on the key that went down this frame (for capturing a binding), or null.</summary>
    public string? KeyPressed => _now.KeyPressed;

    /// <summary>The pad input that went down this frame (for capturing a binding).</summary>
    public PadInput PadPressed => _now.PadPressed;

    /// <summary>Held this frame.</summary>
    public bool GetKey(Key key) => _now.Keys[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Key key) => _now.Keys[(int)key] && !_before.Keys[(int)key];

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(Key key) => !_now.Keys[(int)key] && _before.Keys[(int)key];

    /// <summary>Pointer button held.</summary>
    public bool GetPointer(int button) => _now.PointerButtons[button];

    /// <summary>Pointer button went down this frame.</summary>
    public bool GetPointerDown(int button) => _now.PointerButtons[button] && !_before.PointerButtons[button];

    /// <summary>Pointer button went up this frame.</summary>
    public bool GetPointerUp(int button) => !_now.PointerButtons[button] && _before.PointerButtons[button];

    /// <summary>Gamepad button held.</summary>
    public bool GetPad(PadButton button) => _now.PadConnected && _now.PadButtons[(int)button];

    /// <summary>Gamepad button went down this frame.</summary>
    public bool GetPadDown(PadButton button) => _now.PadConnected && _now.PadButtons[(int)button] && !_before.PadButtons[(int)button];

    /// <summary>A gamepad axis, with a small dead zone.</summary>
    public float GetPadAxis(PadAxis axis)
    {
        if (!_now.PadConnected)
        {
            return 0f;
        }

        var v = _now.PadAxes[(int)axis];
        return MathF.Abs(v) < 0.15f ? 0f : Math.Clamp(v, -1f, 1f);
    }

    /// <summary>The "Mouse X" movement axis (pointer pixels this frame, scaled by the sensitivity).</summary>
    public float MouseX => PointerDelta.X * MouseSensitivity;

    /// <summary>The "Mouse Y" movement axis.</summary>
    public float MouseY => PointerDelta.Y * MouseSensitivity;

    /// <summary>Pointer-axis units per pixel.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Steering: -1 left to 1 right, from A/D, the arrows or the left stick.</summary>
    public float Horizontal
    {
        get
        {
            var v = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
            var pad = GetPadAxis(PadAxis.LeftX);
            return Math.Clamp(v + pad, -1f, 1f);
        }
    }

    /// <summary>Throttle: -1 reverse/brake to 1 forward, from W/S, the arrows or the triggers.</summary>
    public float Vertical
    {
        get
        {
            var v = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
            var pad = GetPadAxis(PadAxis.RightTrigger) - GetPadAxis(PadAxis.LeftTrigger) - GetPadAxis(PadAxis.LeftY);
            return Math.Clamp(v + pad, -1f, 1f);
        }
    }

    /// <summary>Handbrake: Space or the gamepad's X.</summary>
    public bool Handbrake => GetKey(Key.Space) || GetPad(PadButton.X);
}
