using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The raw state of the input devices at one frame, as a backend reads it.</summary>
public sealed class InputState
{
    /// <summary>Keys held down, indexed by <see cref="Key"/>.</summary>
    public bool[] Keys { get; } = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Pointer buttons held (0 primary, 1 secondary, 2 middle).</summary>
    public bool[] PointerButtons { get; } = new bool[3];

    /// <summary>Wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Gamepad buttons held.</summary>
    public bool[] PadButtons { get; } = new bool[Enum.GetValues<PadButton>().Length];

    /// <summary>Gamepad axes, -1..1 (triggers 0..1).</summary>
    public float[] PadAxes { get; } = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>Whether the window has the input focus.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>What is printed on the key that went down this frame, for the options screen's "press a key"; null for none. Not part of recorded runs.</summary>
    public string? KeyPressed { get; set; }

    /// <summary>The pad button (or trigger) that went down this frame, for "press a button"; not part of recorded runs.</summary>
    public PadInput PadPressed { get; set; }

    /// <summary>Copies another state into this one.</summary>
    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.PointerButtons, PointerButtons, PointerButtons.Length);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(other.PadAxes, PadAxes, PadAxes.Length);
        Pointer = other.Pointer;
        Wheel = other.Wheel;
        PadConnected = other.PadConnected;
        Focused = other.Focused;
        KeyPressed = other.KeyPressed;
        PadPressed = other.PadPressed;
    }
}

/// <summary>Reads the devices once a frame.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with the devices' state now.</summary>
    void Poll(InputState state);
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NullInputBackend : IInputBackend
{
    /// <inheritdoc/>
    public void Poll(InputState state)
    {
    }
}

/// <summary>Input set by code (tests, the autopilot, the monkey), optionally layered over a device backend.</summary>
public sealed class ScriptedInputBackend(IInputBackend? devices = null) : IInputBackend
{
    /// <summary>The devices under the scripted input, or null for none (the host plugs in its shell's).</summary>
    public IInputBackend? Devices { get; set; } = devices;

    /// <summary>The state the next poll reports (merged over the devices').</summary>
    public InputState State { get; } = new();

    /// <summary>When true the devices are ignored and only <see cref="State"/> counts.</summary>
    public bool Override { get; set; } = true;

    /// <inheritdoc/>
    public void Poll(InputState state)
    {
        if (Devices is { } devices && !Override)
        {
            devices.Poll(state);
            for (var i = 0; i < state.Keys.Length; i++)
            {
                state.Keys[i] |= State.Keys[i];
            }

            state.KeyPressed ??= State.KeyPressed;
            if (state.PadPressed == PadInput.None)
            {
                state.PadPressed = State.PadPressed;
            }

            return;
        }

        state.CopyFrom(State);
    }
}
