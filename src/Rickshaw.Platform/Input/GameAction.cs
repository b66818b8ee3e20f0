namespace Rickshaw.Platform;

/// <summary>What the player can do with a key or a pad button; each is bound on the options screen.</summary>
public enum GameAction
{
    /// <summary>Throttle forward.</summary>
    Drive,

    /// <summary>Brake and reverse.</summary>
    Reverse,

    /// <summary>Steer left.</summary>
    SteerLeft,

    /// <summary>Steer right.</summary>
    SteerRight,

    /// <summary>Pull the handbrake.</summary>
    Handbrake,

    /// <summary>Change the camera: near, far, hood.</summary>
    Camera,

    /// <summary>Look back while held.</summary>
    LookBack,

    /// <summary>Sound the horn.</summary>
    Horn,

    /// <summary>Back on the road when stuck or tipped.</summary>
    Reset,

    /// <summary>Pause, and back out of panels.</summary>
    Pause,

    /// <summary>Turn the map between heading-up and north-up.</summary>
    Map,
}

/// <summary>The game's own key and pad button behind each action: what the game's code reads, whatever the player bound.</summary>
/// <remarks>
/// Bindings are resolved where the devices are read, into these keys and buttons; so the game, the
/// autopilot and recorded runs see the same keys whatever the player's bindings and layout are.
/// </remarks>
public static class GameActions
{
    /// <summary>Every action, in the order the options screen lists them.</summary>
    public static readonly GameAction[] All = Enum.GetValues<GameAction>();

    /// <summary>The game key an action presses.</summary>
    public static Key KeyOf(GameAction action) => action switch
    {
        GameAction.Drive => Key.W,
        GameAction.Reverse => Key.S,
        GameAction.SteerLeft => Key.A,
        GameAction.SteerRight => Key.D,
        GameAction.Handbrake => Key.Space,
        GameAction.Camera => Key.C,
        GameAction.LookBack => Key.Q,
        GameAction.Horn => Key.H,
        GameAction.Reset => Key.R,
        GameAction.Pause => Key.Escape,
        GameAction.Map => Key.M,
        _ => Key.None,
    };

    /// <summary>The game pad button an action presses, or null where it drives an axis or a key instead.</summary>
    public static PadButton? PadButtonOf(GameAction action) => action switch
    {
        GameAction.Handbrake => PadButton.X,
        GameAction.Camera => PadButton.RightShoulder,
        GameAction.LookBack => PadButton.RightStick,
        GameAction.Horn => PadButton.LeftStick,
        GameAction.Reset => PadButton.Y,
        GameAction.Pause => PadButton.B,
        _ => null,
    };

    /// <summary>How the options screen and the hints name an action.</summary>
    public static string Title(GameAction action) => action switch
    {
        GameAction.Drive => "Drive",
        GameAction.Reverse => "Reverse",
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Handbrake => "Handbrake",
        GameAction.Camera => "Camera",
        GameAction.LookBack => "Look back",
        GameAction.Horn => "Horn",
        GameAction.Reset => "Reset",
        GameAction.Pause => "Pause",
        GameAction.Map => "Map",
        _ => action.ToString(),
    };
}
