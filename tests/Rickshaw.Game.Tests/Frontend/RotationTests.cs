using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

public sealed class RotationTests
{
    // Frames of exactly one physics step (or two, or none) make the torque countable.
    private const float OneStep = Time.FixedDelta;

    [Fact]
    public void A_drag_without_movement_applies_no_torque_and_the_spin_stays()
    {
        using var world = new FrontendWorld();
        var (rotation, body) = StillTurntable(world);
        body.AngularVelocity = new Vector3(0, 0.7f, 0);

        PressOnRickshaw(world);
        world.Step(5, OneStep);

        Assert.True(rotation.Dragaing);
        Assert.Equal(0.7f, body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Every_physics_step_of_a_frame_applies_the_frame_s_movement()
    {
        using var world = new FrontendWorld();
        var (_, body) = StillTurntable(world);
        PressOnRickshaw(world);

        var (one, steps) = SpinFromRest(world, body, dx: 20, frame: OneStep);
        Assert.Equal(1, steps);
        (var two, steps) = SpinFromRest(world, body, dx: 20, frame: 2 * OneStep);
        Assert.Equal(2, steps);

        // Short frames: most of them hold no physics step, and then the movement is lost.
        var stepless = 0;
        for (var i = 0; i < 4; i++)
        {
            var (spin, n) = SpinFromRest(world, body, dx: 20, frame: OneStep / 4);
            Assert.Equal(n * one, spin, 4);
            stepless += n == 0 ? 1 : 0;
        }

        Assert.True(stepless > 0);
        Assert.True(MathF.Abs(one) > 0.01f, "a one-step frame turns the rickshaw");
        Assert.Equal(2 * one, two, 4);

        // Dragging to the right turns the side facing the player to the right (+X on screen).
        Assert.True(one > 0f);
    }

    [Fact]
    public void Releasing_the_pointer_anywhere_ends_the_drag_and_the_rickshaw_coasts_to_rest()
    {
        using var world = new FrontendWorld();
        var (rotation, body) = StillTurntable(world);
        body.AngularDrag = FrontendKit.TurntableAngularDrag;
        PressOnRickshaw(world);
        world.Input.State.Pointer += new Vector2(30, 0);
        world.Step(1, OneStep);

        // Far from the rickshaw, over the corner of the screen.
        world.Input.State.Pointer = new Vector2(5, 5);
        world.Input.State.PointerButtons[0] = false;
        world.Step(1, OneStep);
        Assert.False(rotation.Dragaing);
        var spin = body.AngularVelocity.Y;

        world.Input.State.Pointer = new Vector2(600, 400);
        world.Step(1, OneStep); // movement with the button up is no drag
        Assert.True(MathF.Abs(body.AngularVelocity.Y) < MathF.Abs(spin), "no torque after the release, only drag");
        world.RunUntil(() => MathF.Abs(body.AngularVelocity.Y) < 0.05f, 8f, "coasted to rest");
        Assert.Equal(Vector3.Zero, new Vector3(body.AngularVelocity.X, 0, body.AngularVelocity.Z)); // never tilts
    }

    // The menu's turntable, still, with no drag so that each step's torque shows whole.
    private static (Rotation, PhysicsBody) StillTurntable(FrontendWorld world)
    {
        var rotation = world.Find<Rotation>();
        var body = rotation.Rg;
        body.AngularDrag = 0f;
        body.AngularVelocity = Vector3.Zero;
        return (rotation, body);
    }

    private static void PressOnRickshaw(FrontendWorld world)
    {
        var camera = Camera.Main!;
        Assert.True(camera.WorldToScreen(FrontendKit.TurntableCentre + new Vector3(0, 0.9f, 0), 1280, 720, out var pixel));
        world.Input.State.Pointer = pixel;
        world.Step(1, OneStep);
        world.Input.State.PointerButtons[0] = true;
        world.Step(1, OneStep);
        Assert.Same(world.Find<Rotation>().GameObject, world.Engine.Ui.DragTarget);
    }

    // One frame of pointer movement from rest: the spin it gave and the physics steps it held.
    private static (float Spin, int Steps) SpinFromRest(FrontendWorld world, PhysicsBody body, float dx, float frame)
    {
        body.AngularVelocity = Vector3.Zero;
        world.Input.State.Pointer += new Vector2(dx, 0);
        var before = Time.FixedStepCount;
        world.Step(1, frame);
        var steps = (int)(Time.FixedStepCount - before);
        var spin = body.AngularVelocity.Y;
        world.Step(1, frame); // the pointer rests: the next frame reads no movement
        Assert.Equal(spin, body.AngularVelocity.Y, 5);
        return (spin, steps);
    }
}
