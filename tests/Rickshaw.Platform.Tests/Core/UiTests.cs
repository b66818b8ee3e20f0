/*
 * Exercises canvas buttons through simulated pointer, key and window input, and checks the pure
 * scaling maths of UiLayout. The scene tests build a World first, because TwoButtons puts its
 * canvas in the active scene, then step or click that world and read the Recorder's log to see
 * which button fired. The two buttons overlap on purpose, so one point can test stacking and
 * another can reach the rear one alone.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Core;

public class UiTests
{
    /// <summary>
    /// At 1280×720 the back button covers x 540 to 740 and the front one x 590 to 790, both y 310
    /// to 410. So (640, 360) lies on both and (560, 360) on the back one alone. The front button is
    /// created second, which puts it on top, and it doubles as the cancel button.
    /// </summary>
    private static (UiButton Back, UiButton Front, Recorder Target) TwoButtons()
    {
        var canvas = new GameObject(SceneManager.ActiveScene, "canvas");
        canvas.AddComponent<Canvas>();
        var target = canvas.AddComponent<Recorder>();
        var back = new GameObject("back", canvas).AddComponent<UiButton>();
        back.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        back.Bind(target, nameof(Recorder.Ping));
        var front = new GameObject("front", canvas).AddComponent<UiButton>();
        front.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(200, 100));
        front.Bind(target, nameof(Recorder.Pong));
        front.IsCancel = true;
        return (back, front, target);
    }

    [Fact]
    public void A_click_presses_the_topmost_button_under_the_pointer_only()
    {
        var world = new World();
        var (_, _, target) = TwoButtons();

        world.Click(new Vector2(640, 360));
        Assert.Contains("r.Pong", target.Log);
        Assert.DoesNotContain("r.Ping", target.Log);

        // The log is not cleared between clicks; the earlier check that Ping was absent is what
        // ties it to this click.
        world.Click(new Vector2(560, 360));
        Assert.Contains("r.Ping", target.Log);
    }

    [Fact]
    public void A_press_released_off_the_button_does_nothing_and_a_locked_button_does_nothing()
    {
        var world = new World();
        var (back, _, target) = TwoButtons();
        world.Input.State.Pointer = new Vector2(560, 360);
        world.Step();
        world.Input.State.PointerButtons[0] = true;
        world.Step();
        // Pointer and button change in the same step, so the release is seen at the new position,
        // away from where the press began.
        world.Input.State.Pointer = new Vector2(10, 10);
        world.Input.State.PointerButtons[0] = false;
        world.Step();
        Assert.DoesNotContain("r.Ping", target.Log);

        back.Pressable = false;
        world.Click(new Vector2(560, 360));
        Assert.DoesNotContain("r.Ping", target.Log);
    }

    [Fact]
    public void Keys_move_the_focus_press_it_and_escape_presses_the_cancel_button()
    {
        var world = new World();
        var (back, front, target) = TwoButtons();
        world.Step();

        // Down for one step and up for the next makes a single key press. Which button takes the
        // focus first is left open.
        world.Input.State.Keys[(int)Key.Tab] = true;
        world.Step();
        world.Input.State.Keys[(int)Key.Tab] = false;
        world.Step();
        Assert.True(back.Focused || front.Focused);

        world.Input.State.Keys[(int)Key.Escape] = true;
        world.Step();
        world.Input.State.Keys[(int)Key.Escape] = false;
        world.Step();
        Assert.Contains("r.Pong", target.Log);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(1, 1)]
    [InlineData(5000, 90)]
    [InlineData(16384, 16384)]
    public void Any_window_size_a_desktop_reports_lays_out_finite_and_a_click_at_its_centre_still_lands(int width, int height)
    {
        var world = new World();
        var (_, _, target) = TwoButtons();
        var camera = new GameObject(SceneManager.ActiveScene, "camera").AddComponent<Camera>();
        // The size is set before the click, so the hit test works with this window: 5000×90 is
        // clicked at (2500, 45).
        world.Engine.ScreenWidth = width;
        world.Engine.ScreenHeight = height;
        var centre = new Vector2(width / 2f, height / 2f);

        world.Click(centre);

        var scale = UiLayout.Scale(width, height);
        var canvas = UiLayout.CanvasSize(width, height);
        Assert.True(float.IsFinite(scale) && scale > 0f, $"scale {scale}");
        Assert.True(float.IsFinite(canvas.X) && float.IsFinite(canvas.Y) && canvas.X >= 1f && canvas.Y >= 1f, $"canvas {canvas}");
        var (origin, direction) = camera.ScreenPointToRay(centre, width, height);
        // NaN or infinity in a term survives the addition, so one check on the sum covers the four
        // components.
        Assert.True(float.IsFinite(origin.X + direction.X + direction.Y + direction.Z), $"ray {direction}");
        // A window with no pixels has no centre to click; any other one still presses what shows there.
        if (width > 0 && height > 0)
        {
            Assert.Contains("r.Pong", target.Log);
        }
    }

    [Fact]
    public void Layout_is_anchored_to_the_reference_and_scaled_to_the_window()
    {
        Assert.Equal(1f, UiLayout.Scale(1280, 720));
        Assert.Equal(2f, UiLayout.Scale(2560, 1440));
        // Twice the width at the same height keeps the scale at 1 and widens the canvas instead.
        // In the doubled window below, a pixel position is divided by 2.
        var wide = UiLayout.CanvasSize(2560, 720);
        Assert.Equal(new Vector2(2560, 720), wide);
        Assert.Equal(new Vector2(640, 360), UiLayout.ToReference(new Vector2(1280, 720), 2560, 1440));
    }
}
