/*
 * Checks the pad setup dialogue, which asks for one control at a time and writes the answers as a
 * mapping line. Answer takes a control and moves on, or refuses it and stays; Skip moves on
 * without an entry; MappingLine can be read at any point, finished or not.
 */
namespace Rickshaw.Platform.Tests.Input;

public sealed class PadSetupTests
{
    private static readonly PadIdentity FakePad = new(Bus: 3, Vendor: 0x1234, Product: 0x5678, Version: 0x0111, Name: "Fake, pad");

    [Fact]
    public void The_guid_is_the_pads_ids_as_the_window_library_writes_them()
    {
        // Each id is written low byte first and followed by two zero bytes: vendor 0x1234 becomes
        // 34120000 and version 0x0111 becomes 11010000.
        Assert.Equal("03000000341200007856000011010000", FakePad.Guid);
    }

    [Fact]
    public void Each_press_in_turn_makes_the_pads_mapping_line()
    {
        var setup = new PadSetup(FakePad);
        // The order must match the prompts, which is the order of names in the expected line. Hat
        // directions are up 1, down 4, left 8 and right 2.
        PadControl[] presses =
        [
            new('b', 0), new('b', 1), new('b', 2), new('b', 3), new('b', 6), new('b', 7), new('b', 4), new('b', 5),
            new('a', 2), new('a', 5), new('b', 9), new('b', 10),
            new('h', 0, 1), new('h', 0, 4), new('h', 0, 8), new('h', 0, 2),
            new('a', 0, 1), new('a', 1, 1), new('a', 3, 1), new('a', 4, 1),
        ];
        foreach (var p in presses)
        {
            Assert.False(setup.Done);
            Assert.True(setup.Answer(p));
        }

        Assert.True(setup.Done);
        // The comma in the pad's name becomes a space, since commas separate the fields. Stick
        // axes lose their direction: ('a', 0, 1) is written a0.
        Assert.Equal(
            "03000000341200007856000011010000,Fake  pad,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftshoulder:b4,rightshoulder:b5,"
            + "lefttrigger:a2,righttrigger:a5,leftstick:b9,rightstick:b10,dpup:h0.1,dpdown:h0.4,dpleft:h0.8,dpright:h0.2,"
            + "leftx:a0,lefty:a1,rightx:a3,righty:a4,platform:Linux,",
            setup.MappingLine());
    }

    [Fact]
    public void A_control_given_twice_is_refused_and_a_missing_one_skipped()
    {
        var setup = new PadSetup(FakePad);
        Assert.True(setup.Answer(new('b', 0)));
        Assert.False(setup.Answer(new('b', 0)));
        // A refused answer leaves the prompt where it was, here on the second control.
        Assert.Equal("Press the right face button (B)", setup.Prompt);
        setup.Skip();
        // A d-pad on an axis keeps the half that was pushed.
        Assert.True(setup.Answer(new('a', 6, -1)));

        Assert.Equal("03000000341200007856000011010000,Fake  pad,a:b0,x:-a6,platform:Linux,", setup.MappingLine());
    }
}
