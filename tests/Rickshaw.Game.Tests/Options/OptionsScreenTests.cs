/*
 * Drives the options screen and its controls page through a whole main menu, with input written
 * straight into the scripted input state. A test clicks a named button or sets a reported key or
 * pad press, steps the world so that the screen reads it, and then compares the panels and labels
 * with OptionsFile.Current and Controls.Bindings. The second class swaps the raw pad device for a
 * fake that hands over one control per prompt and keeps the mapping line it is asked to save. The
 * options, the bindings and the setup device are reached through static members, so a test puts
 * its own world or device in place before the first click that needs it.
 */
using Rickshaw.Game.Options;
using Rickshaw.Game.Tests.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Options;

// The options screen on the real main menu, played through clicks, keys and the pad.
public sealed class OptionsScreenTests
{
    [Fact]
    public void The_steps_change_an_option_at_once_and_back_closes_the_screen()
    {
        using var world = Open();

        world.Click("MastervolumeDown");
        world.Click("MastervolumeDown");
        world.Click("SpeedinUp");
        world.Click("TextsizeUp");
        world.Click("TextsizeUp");
        world.Click("TextsizeUp");

        Assert.Equal((80, SpeedUnit.Mph, 150), (OptionsFile.Current.MasterVolume, OptionsFile.Current.Units, OptionsFile.Current.TextScale));
        Assert.Equal("80 %", world.Object("MastervolumeRow").FindChild("Value")!.GetComponent<UiText>()!.Text);

        // Traffic: each level's own, then off, light and normal for every level.
        Assert.Equal("Each level's", world.Object("TrafficRow").FindChild("Value")!.GetComponent<UiText>()!.Text);
        world.Click("TrafficUp");
        world.Click("TrafficUp");
        Assert.Equal(Rickshaw.Game.Traffic.TrafficDensity.Light, OptionsFile.Current.Traffic);
        Assert.Equal("Light", world.Object("TrafficRow").FindChild("Value")!.GetComponent<UiText>()!.Text);
        world.Tap(Key.Escape);
        Assert.False(world.Object("OptionsPanel").ActiveSelf);
    }

    /// <summary>
    /// Horn starts on H and Camera on C. Giving Horn C must hand H to Camera, so neither action is
    /// left without a key and no key serves two. The swap has to show in the live bindings, the
    /// button label, the note and the saved options alike.
    /// </summary>
    [Fact]
    public void Press_a_key_binds_it_and_a_key_in_use_is_swapped()
    {
        using var world = Open();
        world.Click("ControlsTab");
        world.Click("HornKey");
        Assert.True(world.Object("CapturePanel").ActiveSelf);

        Press(world, "C");

        Assert.False(world.Object("CapturePanel").ActiveSelf);
        Assert.Equal(("C", "H"), (Controls.Bindings.Key(GameAction.Horn), Controls.Bindings.Key(GameAction.Camera)));
        Assert.Equal("C", world.Button("HornKey").Label);
        Assert.Equal("C was Camera's: Camera now has H", world.Object("ControlsNote").GetComponent<UiText>()!.Text);
        Assert.Equal("C", OptionsFile.Current.Bindings!.Key(GameAction.Horn));
    }

    /// <summary>
    /// Esc also closes the whole options screen when no capture is open, so one press must be used
    /// up by the prompt: the capture goes, the options panel stays and Map keeps M.
    /// </summary>
    [Fact]
    public void Esc_cancels_the_capture_and_binds_nothing()
    {
        using var world = Open();
        world.Click("ControlsTab");
        world.Click("MapKey");

        // The same press reaches the game by two ways, as a held key and as the label the capture
        // reads, so both are set for the one frame. The step after the release would show a late
        // reaction.
        world.Hold(Key.Escape);
        world.Input.State.KeyPressed = "Esc";
        world.Step();
        world.Input.State.KeyPressed = null;
        world.Release(Key.Escape);
        world.Step();

        Assert.False(world.Object("CapturePanel").ActiveSelf);
        Assert.True(world.Object("OptionsPanel").ActiveSelf);
        Assert.Equal("M", Controls.Bindings.Key(GameAction.Map));
    }

    [Fact]
    public void The_pad_binds_its_buttons_and_defaults_put_everything_back()
    {
        using var world = Open();
        world.Click("ControlsTab");
        world.Click("HandbrakePad");
        // The capture reads the pad from PadPressed, which stays set until changed, so it goes
        // back to None after one step or the button would still read as pressed later on.
        world.Input.State.PadPressed = PadInput.LeftShoulder;
        world.Step();
        world.Input.State.PadPressed = PadInput.None;
        Assert.Equal(PadInput.LeftShoulder, Controls.Bindings.Pad(GameAction.Handbrake));

        world.Click("ControlsDefaults");

        // Defaults are stored as no bindings at all, not as a copy of the default table, while
        // Controls.Bindings still answers with X for the handbrake.
        Assert.Null(OptionsFile.Current.Bindings);
        Assert.Equal(PadInput.X, Controls.Bindings.Pad(GameAction.Handbrake));
        Assert.Equal("X", world.Button("HandbrakePad").Label);
    }

    [Fact]
    public void The_press_that_opens_the_capture_is_not_taken_as_the_answer()
    {
        using var world = Open();
        // The focus is moved with Tab because a click would open the prompt without any key press
        // to mistake for an answer. The 40 tries only bound the loop; the assert after it catches
        // a button that was never reached.
        world.Click("ControlsTab");
        // Enter on the focused key button opens the prompt; that same Enter binds nothing.
        for (var i = 0; i < 40 && world.Engine.Ui.FocusedButton?.GameObject.Name != "ResetKey"; i++)
        {
            world.Tap(Key.Tab);
        }

        Assert.Equal("ResetKey", world.Engine.Ui.FocusedButton?.GameObject.Name);
        world.Hold(Key.Enter);
        // Enter is down and reported as a label in the very frame that opens the prompt. If the
        // capture took it, the panel would be closed and Reset would no longer be on R.
        world.Input.State.KeyPressed = "Enter";
        world.Step();
        world.Input.State.KeyPressed = null;
        world.Release(Key.Enter);
        world.Step();

        Assert.True(world.Object("CapturePanel").ActiveSelf);
        Assert.Equal("R", Controls.Bindings.Key(GameAction.Reset));
    }

    /// <summary>
    /// Hands over a world with the options panel already checked as open; the caller disposes of
    /// it.
    /// </summary>
    private static FrontendWorld Open()
    {
        var world = new FrontendWorld();
        AdService.HideBanner();
        world.Click("OptionsButton");
        Assert.True(world.Object("OptionsPanel").ActiveSelf);
        return world;
    }

    // A key as the devices report it: what it prints, going down for one frame.
    private static void Press(FrontendWorld world, string label)
    {
        // The label is cleared before the second step, so the press lasts one frame and a prompt
        // cannot read it twice.
        world.Input.State.KeyPressed = label;
        world.Step();
        world.Input.State.KeyPressed = null;
        world.Step();
    }
}

// "Set up gamepad" on the controls page, against a pad read raw that answers each prompt.
public sealed class PadSetupScreenTests
{
    /// <summary>
    /// Walks all the steps: the first is answered with button 0, the second skipped, the loop gives
    /// buttons 1 to StepCount - 3, and one step is left. With 20 steps that is 1 + 1 + 17, then the
    /// last.
    /// </summary>
    [Fact]
    public void Each_prompt_is_answered_in_turn_and_the_mapping_line_is_saved()
    {
        using var world = new FrontendWorld();
        var pad = new FakeRawPad();
        Controls.PadSetupDevice = pad;
        world.Click("OptionsButton");
        world.Click("ControlsTab");
        world.Click("SetUpGamepad");

        var prompt = world.Object("CapturePrompt").GetComponent<UiText>()!;
        Assert.Equal("Fake pad, 1 of 20:\nPress the bottom face button (A)", prompt.Text);
        pad.Next = new PadControl('b', 0);
        world.Step();
        Assert.StartsWith("Fake pad, 2 of 20", prompt.Text);
        world.Click("CaptureSkip");
        for (var b = 1; b < PadSetup.StepCount - 2; b++)
        {
            pad.Next = new PadControl('b', b);
            world.Step();
        }

        // The panel must still be open with one answer missing, which shows that the skipped step
        // counted as one step and nothing was saved early.
        Assert.True(world.Object("CapturePanel").ActiveSelf);
        pad.Next = new PadControl('a', 4, 1);
        world.Step();

        Assert.False(world.Object("CapturePanel").ActiveSelf);
        // The leading digits come from the fake's identity, each number low byte first and padded
        // with two zero bytes: 3 gives 03000000, 0x1234 gives 34120000. The skipped step leaves no
        // entry, so x follows a directly.
        Assert.StartsWith("03000000341200007856000001000000,Fake pad,a:b0,x:b1,", pad.Saved);
        Assert.EndsWith("righty:a4,platform:Linux,", pad.Saved);
        Assert.True(pad.Closed);
        // Save returns a full path, but the note shows the file name alone.
        Assert.Equal("Fake pad is set up (saved in gamecontrollerdb.txt)", world.Object("ControlsNote").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Without_a_pad_the_note_says_so_and_nothing_opens()
    {
        using var world = new FrontendWorld();
        Controls.PadSetupDevice = new FakeRawPad { Missing = true };
        world.Click("OptionsButton");
        world.Click("ControlsTab");
        world.Click("SetUpGamepad");

        Assert.False(world.Object("CapturePanel").ActiveSelf);
        Assert.Equal("No pad to set up: no gamepad is plugged in", world.Object("ControlsNote").GetComponent<UiText>()!.Text);
    }

    private sealed class FakeRawPad : IPadSetupDevice
    {
        public PadControl? Next { get; set; }

        public bool Missing { get; init; }

        public string? Saved { get; private set; }

        public bool Closed { get; private set; }

        public PadIdentity? Open(out string problem)
        {
            // The text given here ends up in the note after "No pad to set up: ", so it reads as
            // the rest of a sentence.
            problem = Missing ? "no gamepad is plugged in" : "";
            return Missing ? null : new PadIdentity(3, 0x1234, 0x5678, 1, "Fake pad");
        }

        /// <summary>
        /// Hands Next over once and clears it, so one control cannot answer two prompts; null means
        /// nothing is pressed.
        /// </summary>
        public PadControl? Poll()
        {
            var n = Next;
            Next = null;
            return n;
        }

        public void Close() => Closed = true;

        public string? Save(string mappingLine)
        {
            Saved = mappingLine;
            return "/config/gamecontrollerdb.txt";
        }
    }
}
