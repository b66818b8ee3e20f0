/*
 * Checks how keyboard layouts, default bindings, rebinding and on-screen hints fit together, and
 * which device the hints follow. A KeyboardLayout translates between a key's US place and its
 * printed label; InputBindings stores the labels chosen for actions, and Controls turns them into
 * hint text. The binding tests work on these objects directly, while LastDeviceTests feeds
 * scripted input through an Engine frame by frame.
 */
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Input;

public sealed class InputBindingsTests
{
    /// <summary>
    /// Each row is checked in both directions, so a label must lead back to one place: on the
    /// French layout ';' gives "M" and "M" gives ';'.
    /// </summary>
    public static TheoryData<string, char, string> PrintedLabels => new()
    {
        // layout, the key's US place, what the layout prints on it
        { "us", 'M', "M" },
        { "us", ';', ";" },
        { "fr", 'M', "," },
        { "fr", ';', "M" },
        { "fr", 'Q', "A" },
        { "fr", 'W', "Z" },
        { "fr", 'A', "Q" },
        { "de", 'Y', "Z" },
        { "de", 'Z', "Y" },
        { "de", 'M', "M" },
    };

    // The key each action gets by default: its label and its place (as a US board's code).
    public static TheoryData<string, GameAction, string, char> Defaults => new()
    {
        { "us", GameAction.Map, "M", 'M' },
        { "us", GameAction.Drive, "W", 'W' },
        { "us", GameAction.LookBack, "Q", 'Q' },
        // AZERTY: the map on the key printed M; the hand rests on ZQSD, where WASD sits on a US board;
        // look back's Q is steer-left there, so it takes the key at Q's US place, printed A.
        { "fr", GameAction.Map, "M", ';' },
        { "fr", GameAction.Drive, "Z", 'W' },
        { "fr", GameAction.SteerLeft, "Q", 'A' },
        { "fr", GameAction.LookBack, "A", 'Q' },
        { "fr", GameAction.Horn, "H", 'H' },
        { "de", GameAction.Map, "M", 'M' },
        { "de", GameAction.Drive, "W", 'W' },
        { "de", GameAction.Camera, "C", 'C' },
    };

    [Theory]
    [MemberData(nameof(PrintedLabels))]
    public void A_layout_names_each_key_by_what_it_prints(string layout, char place, string label)
    {
        var l = Layout(layout);
        Assert.Equal(label, l.LabelOf(place));
        Assert.Equal(place, l.CodeOf(label));
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Default_keys_follow_the_layout(string layout, GameAction action, string label, char place)
    {
        var l = Layout(layout);
        var bindings = InputBindings.Defaults(l);

        Assert.Equal(label, bindings.Key(action));
        // Turning the label back into a place catches a binding that reads correctly but sits on
        // the wrong key: the French map key must be "M" and also resolve to ';'.
        Assert.Equal(place, l.CodeOf(bindings.Key(action)!));
    }

    [Theory]
    [InlineData("us")]
    [InlineData("fr")]
    [InlineData("de")]
    public void Defaults_give_every_action_its_own_key(string layout)
    {
        var bindings = InputBindings.Defaults(Layout(layout));
        var keys = GameActions.All.Select(bindings.Key).ToList();

        // Unbound actions would give null, which the distinct count below would accept once as if
        // it were a key.
        Assert.DoesNotContain(null, keys);
        // Case is ignored because bindings treat "c" and "C" as the same key.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void A_key_in_use_is_swapped_with_the_action_that_had_it()
    {
        var b = InputBindings.Defaults(KeyboardLayout.Us);

        // Lower-case "c" still finds Camera's "C". Camera receives Horn's old "H" in exchange, and
        // the return value names the action that was displaced.
        var swapped = b.BindKey(GameAction.Horn, "c");

        Assert.Equal(GameAction.Camera, swapped);
        Assert.Equal("c", b.Key(GameAction.Horn));
        Assert.Equal("H", b.Key(GameAction.Camera));
        // J is free, so nothing is displaced, the result is null and Camera keeps the H it was
        // given.
        Assert.Null(b.BindKey(GameAction.Horn, "J"));
        Assert.Equal("H", b.Key(GameAction.Camera));
    }

    [Fact]
    public void A_pad_button_in_use_is_swapped_too()
    {
        var b = InputBindings.Defaults(KeyboardLayout.Us);

        Assert.Equal(GameAction.Reset, b.BindPad(GameAction.Handbrake, PadInput.Y));
        // The handbrake held X before the call, so the swap leaves Reset on X.
        Assert.Equal((PadInput.Y, PadInput.X), (b.Pad(GameAction.Handbrake), b.Pad(GameAction.Reset)));
    }

    [Fact]
    public void The_hints_name_the_bound_keys_or_the_pads_buttons()
    {
        var b = InputBindings.Defaults(KeyboardLayout.Azerty);
        b.BindPad(GameAction.Reset, PadInput.A);
        // The hint lines are built from the bindings and layout handed over here, so this has to
        // come after the rebinding and before the lines are read.
        Controls.Use(b, KeyboardLayout.Azerty);

        Assert.StartsWith("Z / S drive   Q / D steer   Space handbrake", Controls.KeyLine(pad: false));
        Assert.Contains("M map", Controls.KeyLine(pad: false));
        Assert.StartsWith("RT / LT drive   Left stick steer   X handbrake", Controls.KeyLine(pad: true));
        Assert.Contains("A: back on the road", Controls.KeyList(pad: true));
    }

    /// <summary>
    /// Any name other than "fr" or "de" gives the US board, so a new layout needs its own arm here
    /// before rows can use it.
    /// </summary>
    private static KeyboardLayout Layout(string name) => name switch
    {
        "fr" => KeyboardLayout.Azerty,
        "de" => KeyboardLayout.Qwertz,
        _ => KeyboardLayout.Us,
    };
}

public sealed class LastDeviceTests
{
    [Fact]
    public void The_device_pressed_last_decides_which_hints_show()
    {
        var input = new ScriptedInputBackend();
        var engine = new Engine(input);
        input.State.PadConnected = true;

        // Applies one input change and runs one frame. State persists between calls, so whatever
        // is set stays held until a later call clears it.
        void Frame(Action set)
        {
            set();
            engine.Tick(1f / 60f);
        }

        // A connected pad does not switch the hints by itself; something on it has to be used.
        Frame(() => { });
        Assert.False(Controls.PadHints);
        Frame(() => input.State.PadButtons[(int)PadButton.A] = true);
        Assert.True(Controls.PadHints);
        // Letting go of a button is not a use of another device, so the pad's hints stay.
        Frame(() => input.State.PadButtons[(int)PadButton.A] = false);
        Assert.True(Controls.PadHints);
        Frame(() => input.State.Keys[(int)Key.W] = true);
        Assert.False(Controls.PadHints);
        // A stick resting a little off centre is not the player picking the pad up; a push is.
        Frame(() => input.State.PadAxes[(int)PadAxis.LeftX] = 0.2f);
        Assert.False(Controls.PadHints);
        // W is still held from the earlier frame, yet the push wins: a key that merely stays down
        // does not claim the hints again.
        Frame(() => input.State.PadAxes[(int)PadAxis.LeftX] = 0.9f);
        Assert.True(Controls.PadHints);
    }
}
