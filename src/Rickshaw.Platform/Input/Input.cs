using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The current engine's input, for behaviours.</summary>
public static class Input
{
    private static InputSystem Sys => Engine.Current.Input;

    /// <inheritdoc cref="InputSystem.GetKey"/>
    public static bool GetKey(Key key) => Sys.GetKey(key);

    /// <inheritdoc cref="InputSystem.GetKeyDown"/>
    public static bool GetKeyDown(Key key) => Sys.GetKeyDown(key);

    /// <inheritdoc cref="InputSystem.GetPointer"/>
    public static bool GetPointer(int button) => Sys.GetPointer(button);

    /// <inheritdoc cref="InputSystem.GetPointerDown"/>
    public static bool GetPointerDown(int button) => Sys.GetPointerDown(button);

    /// <inheritdoc cref="InputSystem.GetPointerUp"/>
    public static bool GetPointerUp(int button) => Sys.GetPointerUp(button);

    /// <inheritdoc cref="InputSystem.GetPadDown"/>
    public static bool GetPadDown(PadButton button) => Sys.GetPadDown(button);

    /// <inheritdoc cref="InputSystem.GetPad"/>
    public static bool GetPad(PadButton button) => Sys.GetPad(button);

    /// <summary>A named axis: "Mouse X", "Mouse Y", "Horizontal", "Vertical"; anything else reads 0.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => Sys.MouseX,
        "Mouse Y" => Sys.MouseY,
        "Horizontal" => Sys.Horizontal,
        "Vertical" => Sys.Vertical,
        _ => 0f,
    };

    /// <inheritdoc cref="InputSystem.Pointer"/>
    public static Vector2 Pointer => Sys.Pointer;

    /// <inheritdoc cref="InputSystem.Horizontal"/>
    public static float Horizontal => Sys.Horizontal;

    /// <inheritdoc cref="InputSystem.Vertical"/>
    public static float Vertical => Sys.Vertical;

    /// <inheritdoc cref="InputSystem.Handbrake"/>
    public static bool Handbrake => Sys.Handbrake;
}
