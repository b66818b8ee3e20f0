using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The player's bindings resolved into what the devices give: which raylib keys hold each game key
/// down, and how the pad's buttons and triggers make the game's. Made again when the bindings or the
/// layout change.
/// </summary>
internal sealed class BindingMap
{
    private readonly InputBindings _bindings;

    public BindingMap(InputBindings bindings, KeyboardLayout layout)
    {
        _bindings = bindings.Clone();
        Keys = new KeyboardKey[DeviceMap.Keys.Length][];
        Array.Copy(DeviceMap.Keys, Keys, Keys.Length);
        foreach (var action in GameActions.All)
        {
            var key = GameActions.KeyOf(action);
            var code = bindings.Key(action) is { } label ? layout.CodeOf(label) : null;
            KeyboardKey[] bound = code is { } c ? [(KeyboardKey)c] : [];
            // Esc always backs out of a screen, whatever pause is bound to besides.
            Keys[(int)key] = key == Key.Escape ? [KeyboardKey.Escape, .. bound.Where(k => k != KeyboardKey.Escape)] : bound;
        }
    }

    /// <summary>The raylib keys that hold each game key down (indexed by <see cref="Key"/>).</summary>
    public KeyboardKey[][] Keys { get; }

    /// <summary>The game's pad buttons and triggers from the pad's own: the actions' buttons as bound, the others (A, the d-pad, ...) as they are.</summary>
    /// <param name="physical">The pad's buttons held, indexed by <see cref="PadButton"/>.</param>
    /// <param name="leftTrigger">The pad's left trigger, 0..1.</param>
    /// <param name="rightTrigger">The pad's right trigger, 0..1.</param>
    /// <param name="state">Receives the game's buttons, triggers and the steer from bound buttons.</param>
    /// <returns>Whether the pad holds the map's key down.</returns>
    public bool ApplyPad(bool[] physical, float leftTrigger, float rightTrigger, InputState state)
    {
        float Value(PadInput input) => input switch
        {
            PadInput.None => 0f,
            PadInput.LeftTrigger => leftTrigger,
            PadInput.RightTrigger => rightTrigger,
            _ => physical[(int)input - 1] ? 1f : 0f,
        };

        for (var b = 0; b < physical.Length; b++)
        {
            state.PadButtons[b] = physical[b];
        }

        foreach (var action in GameActions.All)
        {
            if (GameActions.PadButtonOf(action) is { } button)
            {
                var held = Value(_bindings.Pad(action)) > 0.5f;
                // B stays the pad's "back" whatever pause is bound to besides.
                state.PadButtons[(int)button] = button == PadButton.B ? physical[(int)PadButton.B] || held : held;
            }
        }

        state.PadAxes[(int)PadAxis.RightTrigger] = Value(_bindings.Pad(GameAction.Drive));
        state.PadAxes[(int)PadAxis.LeftTrigger] = Value(_bindings.Pad(GameAction.Reverse));
        var steer = Value(_bindings.Pad(GameAction.SteerRight)) - Value(_bindings.Pad(GameAction.SteerLeft));
        if (steer != 0f)
        {
            state.PadAxes[(int)PadAxis.LeftX] = Math.Clamp(state.PadAxes[(int)PadAxis.LeftX] + steer, -1f, 1f);
        }

        return Value(_bindings.Pad(GameAction.Map)) > 0.5f;
    }

    /// <summary>
    /// A stick's reading with the player's dead zone and sensitivity. The game's own dead zone (0.15)
    /// then passes everything: past the player's dead zone the reading starts at 0.15, so that the
    /// defaults (0.15, 1) leave the stick exactly as it was.
    /// </summary>
    public static float Stick(float raw, float deadZone, float sensitivity)
    {
        if (!float.IsFinite(raw))
        {
            return 0f;
        }

        var a = MathF.Abs(raw);
        if (a < deadZone || a == 0f)
        {
            return 0f;
        }

        const float Floor = 0.15f;
        var t = deadZone >= 1f ? 1f : Math.Clamp((a - deadZone) / (1f - deadZone), 0f, 1f);
        var v = Math.Min(1f, (Floor + (1f - Floor) * t) * sensitivity);
        return MathF.CopySign(Math.Max(v, Floor), raw);
    }
}
