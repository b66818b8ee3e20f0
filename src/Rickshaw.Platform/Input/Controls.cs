using System.Text;

namespace Rickshaw.Platform;

/// <summary>The run's bindings and keyboard layout, and how hints name an action's key or button.</summary>
/// <remarks>Set by the shell at start and by the options screen; read by the hints, which show the pad's buttons when the pad was used last.</remarks>
public static class Controls
{
    private static InputBindings bindings = InputBindings.Defaults(KeyboardLayout.Us);

    static Controls() => RunState.Register(nameof(Controls), Reset);

    /// <summary>The layout the keys' labels are read in.</summary>
    public static KeyboardLayout Layout { get; private set; } = KeyboardLayout.Us;

    /// <summary>The bindings in force.</summary>
    public static InputBindings Bindings => bindings;

    /// <summary>The raw pad reader for "set up gamepad", where the shell has one (the window on Linux); null elsewhere.</summary>
    public static IPadSetupDevice? PadSetupDevice { get; set; }

    /// <summary>Counts every change of bindings or layout, so that hints know to refresh.</summary>
    public static int Version { get; private set; }

    /// <summary>Puts new bindings (and optionally a layout) in force.</summary>
    public static void Use(InputBindings newBindings, KeyboardLayout? layout = null)
    {
        ArgumentNullException.ThrowIfNull(newBindings);
        bindings = newBindings;
        Layout = layout ?? Layout;
        Version++;
    }

    // A run starts with a US board's defaults until its shell reads the layout and the options.
    private static void Reset()
    {
        Layout = KeyboardLayout.Us;
        bindings = InputBindings.Defaults(KeyboardLayout.Us);
        PadSetupDevice = null;
        Version++;
    }

    /// <summary>Whether the hints should name pad buttons: the pad was the device used last.</summary>
    public static bool PadHints => Engine.HasCurrent && Engine.Current.Input.PadUsedLast;

    /// <summary>The key or button hints name for an action now.</summary>
    public static string Name(GameAction action) => Name(action, PadHints);

    /// <summary>The key (or pad button) an action is bound to, as printed; "-" when it has none.</summary>
    public static string Name(GameAction action, bool pad)
    {
        if (pad)
        {
            return action is GameAction.SteerLeft or GameAction.SteerRight && bindings.Pad(action) == PadInput.None
                ? "Left stick"
                : InputBindings.PadLabel(bindings.Pad(action));
        }

        return bindings.Key(action) ?? "-";
    }

    /// <summary>The HUD's one-line key list.</summary>
    public static string KeyLine(bool pad)
    {
        var s = new StringBuilder();
        Part(s, Pair(GameAction.Drive, GameAction.Reverse, pad), "drive");
        Part(s, pad && bindings.Pad(GameAction.SteerLeft) == PadInput.None ? "Left stick" : Pair(GameAction.SteerLeft, GameAction.SteerRight, pad), "steer");
        Part(s, Name(GameAction.Handbrake, pad), "handbrake");
        Part(s, Name(GameAction.Camera, pad), "view");
        Part(s, Name(GameAction.LookBack, pad), "look back");
        Part(s, Name(GameAction.Horn, pad), "horn");
        Part(s, Name(GameAction.Reset, pad), "reset");
        Part(s, Name(GameAction.Map, pad), "map");
        Part(s, Name(GameAction.Pause, pad), "pause");
        return s.ToString();
    }

    /// <summary>The pause panel's list of keys, one action a line.</summary>
    public static string KeyList(bool pad)
    {
        var s = new StringBuilder(pad ? "Gamepad" : "Keys");
        var arrows = pad ? "" : " or arrows";
        s.Append('\n').Append(Pair(GameAction.Drive, GameAction.Reverse, pad)).Append(arrows).Append(": drive and reverse");
        s.Append('\n').Append(pad && bindings.Pad(GameAction.SteerLeft) == PadInput.None ? "Left stick" : Pair(GameAction.SteerLeft, GameAction.SteerRight, pad) + arrows)
            .Append(": steer   ").Append(Name(GameAction.Handbrake, pad)).Append(": handbrake");
        s.Append('\n').Append(Name(GameAction.Camera, pad)).Append(": near, far or hood view   hold ").Append(Name(GameAction.LookBack, pad)).Append(": look back");
        s.Append('\n').Append(Name(GameAction.Horn, pad)).Append(": horn   ").Append(Name(GameAction.Map, pad)).Append(": map north-up or heading-up");
        s.Append('\n').Append(Name(GameAction.Reset, pad)).Append(": back on the road when stuck or tipped");
        s.Append('\n').Append(Name(GameAction.Pause, pad)).Append(": pause and resume");
        return s.ToString();
    }

    private static string Pair(GameAction a, GameAction b, bool pad) => Name(a, pad) + " / " + Name(b, pad);

    private static void Part(StringBuilder s, string keys, string what)
    {
        if (s.Length > 0)
        {
            s.Append("   ");
        }

        s.Append(keys).Append(' ').Append(what);
    }
}
