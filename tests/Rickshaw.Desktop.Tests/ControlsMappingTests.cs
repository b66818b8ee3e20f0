using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

// The player's bindings resolved where the devices are read, into the game's own keys and buttons.
public sealed class ControlsMappingTests
{
    [Fact]
    public void A_rebound_key_holds_the_actions_key_and_the_old_key_no_longer_does()
    {
        var b = InputBindings.Defaults(KeyboardLayout.Us);
        b.BindKey(GameAction.Drive, "I");

        var map = new BindingMap(b, KeyboardLayout.Us);

        Assert.Equal([KeyboardKey.I], map.Keys[(int)Key.W]);
        Assert.DoesNotContain(map.Keys, keys => keys.Contains(KeyboardKey.W));
        // The arrows stay the second way to drive and to move between buttons.
        Assert.Equal([KeyboardKey.Up], map.Keys[(int)Key.Up]);
    }

    [Fact]
    public void On_azerty_the_map_is_on_the_key_printed_m()
    {
        var map = new BindingMap(InputBindings.Defaults(KeyboardLayout.Azerty), KeyboardLayout.Azerty);

        // raylib names keys by their US place: AZERTY prints M where a US board has the semicolon.
        Assert.Equal([KeyboardKey.Semicolon], map.Keys[(int)Key.M]);
        // Drive and steer stay where the hand rests: ZQSD, at WASD's places.
        Assert.Equal([KeyboardKey.W], map.Keys[(int)Key.W]);
        Assert.Equal([KeyboardKey.A], map.Keys[(int)Key.A]);
    }

    [Fact]
    public void Esc_always_backs_out_whatever_pause_is_bound_to()
    {
        var b = InputBindings.Defaults(KeyboardLayout.Us);
        b.BindKey(GameAction.Pause, "P");

        Assert.Equal([KeyboardKey.Escape, KeyboardKey.P], new BindingMap(b, KeyboardLayout.Us).Keys[(int)Key.Escape]);
    }

    [Fact]
    public void Pad_bindings_press_the_games_buttons_and_drive_its_triggers()
    {
        var b = InputBindings.Defaults(KeyboardLayout.Us);
        b.BindPad(GameAction.Handbrake, PadInput.A);
        b.BindPad(GameAction.Drive, PadInput.RightShoulder);
        var map = new BindingMap(b, KeyboardLayout.Us);
        var physical = new bool[Enum.GetValues<PadButton>().Length];
        physical[(int)PadButton.A] = true;
        physical[(int)PadButton.RightShoulder] = true;
        physical[(int)PadButton.Back] = true;
        var state = new InputState();

        var mapHeld = map.ApplyPad(physical, leftTrigger: 0.4f, rightTrigger: 0f, state);

        Assert.True(state.PadButtons[(int)PadButton.X]);
        Assert.Equal(1f, state.PadAxes[(int)PadAxis.RightTrigger]);
        Assert.Equal(0.4f, state.PadAxes[(int)PadAxis.LeftTrigger]);
        // Camera had the right shoulder; the swap gave it drive's old trigger, which is not pulled.
        Assert.False(state.PadButtons[(int)PadButton.RightShoulder]);
        Assert.True(state.PadButtons[(int)PadButton.A]);
        Assert.True(mapHeld);
    }

    [Theory]
    [InlineData(0x6d, "M")]          // m: Latin-1 keysyms are their character
    [InlineData(0x2c, ",")]
    [InlineData(0xe9, "É")]          // é on AZERTY's 2
    [InlineData(0xfe52, "^")]        // a dead circumflex prints ^
    [InlineData(0x010004e8, "Ө")]    // a Unicode keysym
    [InlineData(0xff0d, null)]       // Return: no character to name a key by
    public void Key_symbols_read_as_the_label_printed_on_the_key(uint keysym, string? label)
    {
        Assert.Equal(label, X11KeyboardLayout.Label(keysym));
    }

    [Theory]
    [InlineData(0.1f, 0.15f, 1f, 0f)]
    [InlineData(0.15f, 0.15f, 1f, 0.15f)]
    [InlineData(0.5f, 0.15f, 1f, 0.5f)]
    [InlineData(-1f, 0.15f, 1f, -1f)]
    [InlineData(0.1f, 0.05f, 1f, 0.19473684f)]
    [InlineData(0.5f, 0.15f, 2f, 1f)]
    [InlineData(0.3f, 0.15f, 0.5f, 0.15f)]
    [InlineData(float.NaN, 0.15f, 1f, 0f)]
    public void The_stick_follows_the_players_dead_zone_and_sensitivity(float raw, float deadZone, float sensitivity, float expected)
    {
        // The defaults (0.15, 1) leave the stick as the game always read it.
        Assert.Equal(expected, BindingMap.Stick(raw, deadZone, sensitivity), 4);
    }
}
