/*
 * Checks that a click shorter than a frame is not lost. The first two tests drive PressLatch
 * directly with presses and reads. The third puts a latch behind a fake input device and clicks a
 * main menu button through a whole game session, where Poll carries the latched press into the
 * input state.
 */
using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public class QuickClickTests
{
    // (presses between two reads, held at the read) per read; what each read reports as held.
    [Theory]
    [InlineData("0/up 1/up 0/up", "up down up")]
    [InlineData("1/down 0/down 0/up", "down down up")]
    [InlineData("2/up 0/up", "down up")]
    [InlineData("0/down 1/up 0/up", "down down up")]
    public void A_press_let_go_between_two_reads_reads_as_held_for_one_frame(string reads, string expected)
    {
        var latch = new PressLatch(3);
        var seen = new List<string>();
        foreach (var read in reads.Split(' '))
        {
            var parts = read.Split('/');
            // The presses come before the read, as they would between two polls.
            for (var i = 0; i < int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                latch.Press(0);
            }

            // In "2/up 0/up" the first read reports down although the button is up, and the second
            // reports up: two presses in one gap still make one held frame.
            seen.Add(latch.Read(0, heldNow: parts[1] == "down") ? "down" : "up");
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Presses_forgotten_before_a_read_do_not_count_and_unknown_buttons_are_ignored()
    {
        var latch = new PressLatch(3);
        latch.Press(0);
        // Neither index belongs to the latch's three buttons, and neither call may throw.
        latch.Press(7);
        latch.Press(-1);
        latch.Clear();
        Assert.False(latch.Read(0, heldNow: false));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_the_pointer()
    {
        // As raylib reports such a click: the button is up at every poll; only the press in between is known.
        var device = new QuickClicks();
        using var s = new Rickshaw.Testing.Session();
        s.Input.Devices = device;
        s.Input.Override = false;
        GameScenes.RegisterAll();
        s.Load(GameScenes.MainMenu);
        s.Step(5);

        var menu = SceneManager.ActiveScene.FindObjectOfType<MenuUi>()!;
        var settings = s.Button("SettingsButton");
        device.Pointer = settings.ComputeRect(UiLayout.CanvasSize(s.Engine.ScreenWidth, s.Engine.ScreenHeight)).Center;
        // A step with the pointer on the button but no press: the panel must stay closed, so that
        // its opening later can only come from the press.
        s.Step();
        Assert.False(menu.settingPanel.ActiveSelf);

        device.Latch.Press(0);
        // Two steps, because the latch reports the press as held at one poll and as up at the
        // next.
        s.Step(2);

        Assert.True(menu.settingPanel.ActiveSelf);
    }

    private sealed class QuickClicks : IInputBackend
    {
        public PressLatch Latch { get; } = new(3);

        public Vector2 Pointer { get; set; }

        public void Poll(InputState state)
        {
            state.Pointer = Pointer;
            // The button is up at each poll, so only the latch can make it read as held.
            state.PointerButtons[0] = Latch.Read(0, heldNow: false);
        }
    }
}
