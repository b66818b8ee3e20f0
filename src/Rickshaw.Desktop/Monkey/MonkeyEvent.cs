using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The kinds of thing the monkey does.</summary>
internal enum MonkeyAction
{
    /// <summary>A click on a button that shows.</summary>
    ClickButton,

    /// <summary>A click at any pixel, in the window or just outside it.</summary>
    ClickAnywhere,

    /// <summary>Press, move over several frames, release.</summary>
    Drag,

    /// <summary>One or two keys tapped or held briefly.</summary>
    Key,

    /// <summary>Driving keys held for a while.</summary>
    Drive,

    /// <summary>A gamepad button tapped.</summary>
    PadButton,

    /// <summary>Gamepad sticks and triggers held somewhere.</summary>
    PadStick,

    /// <summary>The gamepad unplugged or plugged in.</summary>
    PadPlug,

    /// <summary>The window loses the focus for a while (alt-tab) and gets it back.</summary>
    FocusLoss,

    /// <summary>The window takes a new size.</summary>
    Resize,

    /// <summary>F11: fullscreen on or off.</summary>
    Fullscreen,

    /// <summary>The window is minimised for a while and restored.</summary>
    Minimise,

    /// <summary>Nothing for a few frames to a few seconds.</summary>
    Pause,

    /// <summary>The driving hand: along the route to the current target, as the autopilot drives.</summary>
    Steer,

    /// <summary>On through the menus: play, a rickshaw, and the level that the run has seen least of.</summary>
    Choose,
}

/// <summary>One input event: what it does and, frame by frame, the input it sets.</summary>
internal sealed class MonkeyEvent
{
    /// <summary>What kind of event.</summary>
    public required MonkeyAction Action { get; init; }

    /// <summary>What it does, for the report when a check fails.</summary>
    public required string Description { get; init; }

    /// <summary>Frames it lasts (at least one).</summary>
    public required int Frames { get; init; }

    /// <summary>Where the pointer starts (window pixels).</summary>
    public Vector2 From { get; init; }

    /// <summary>Where a drag ends.</summary>
    public Vector2 To { get; init; }

    /// <summary>The pointer button of a click or drag (0 primary, 1 secondary, 2 middle).</summary>
    public int PointerButton { get; init; }

    /// <summary>Wheel movement sent with a click.</summary>
    public float Wheel { get; init; }

    /// <summary>Keys held (a key event, driving).</summary>
    public Key[] Keys { get; init; } = [];

    /// <summary>The gamepad button tapped.</summary>
    public PadButton Pad { get; init; }

    /// <summary>Whether a gamepad button event plugs the pad in first.</summary>
    public bool PlugIn { get; init; }

    /// <summary>Gamepad axis values held, indexed by <see cref="PadAxis"/>.</summary>
    public float[] Axes { get; init; } = [];

    /// <summary>The size asked for by a resize.</summary>
    public (int Width, int Height) Size { get; init; }
}
