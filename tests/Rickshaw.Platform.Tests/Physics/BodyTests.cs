/*
 * Checks how physics bodies move, collide and answer to forces, locks, drag and transform changes.
 * Each test makes a World first, fills the active scene through the Box and Body helpers of Build,
 * steps the world, then compares transforms and velocities with values worked out by hand.
 * Stepping by a count alone runs ordinary frames, while passing the fixed step as frame length
 * gives exactly one physics step, which the exact formulas need. Forces that must act in every
 * step are added from the EachStep callback of the body's log.
 */
using System.Numerics;
using Rickshaw.Platform;
using static Rickshaw.Platform.Tests.Physics.Build;

namespace Rickshaw.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The fixed step is 0.02 s, which the expected numbers below rely on: a force of 1 on a mass
    /// of 1 gives 0.02 m/s per step.
    /// </summary>
    private const float Step = Time.FixedDelta;

    [Fact]
    public void A_box_falls_onto_static_ground_and_comes_to_rest_on_it()
    {
        var world = new World();
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var crate = Body("crate", new Vector3(0f, 3f, 0f));

        world.Step(60);
        Assert.True(crate.Transform.Position.Y < 2f, "falls");
        world.Step(120);

        // The crate is a 1 m cube on ground whose top is at 0, so its centre rests at 0.5. The
        // range lets it sink 3 cm or hover 1 cm.
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.True(crate.Transform.Up.Y > 0.999f);
    }

    // The physics library makes its lists of contacts, islands and arbiters on first use: the world
    // and each body have room for them from the start, so a level's first bumps allocate nothing.
    // The first world of the process may meet the runtime's own one-time set-up of a type; the
    // second, as every level after a game's first, must not allocate at all.
    [Fact]
    public void First_touches_between_bodies_and_scenery_allocate_nothing()
    {
        // A warm-up whose result is thrown away; only the second world's count is checked.
        Land();
        var bytes = Land();

        Assert.True(bytes == 0, $"{bytes} bytes in the steps of the first touches");

        static long Land()
        {
            using var world = new World();
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            var platform = Body("platform", new Vector3(8f, 0.5f, 0f), new Vector3(4f, 1f, 4f), gravity: false);
            // A kinematic platform stays put under the crate that lands on it, so contacts with a
            // body that does not fall are covered too. Its top is at y = 1.
            platform.IsKinematic = true;
            var crates = new[]
            {
                Body("crate on the ground", new Vector3(0f, 1.5f, 0f)),
                Body("crate on the platform", new Vector3(8f, 3f, 0f)),
                Body("crate on a crate", new Vector3(0f, 4f, 0f)),
                Body("late crate", new Vector3(-5f, 8f, 0f)),
            };
            // The first two frames bring the new objects into the simulation and are left out of
            // the count. The crates are still in the air then, so their first touches fall inside
            // the measured frames.
            world.Step(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(150);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Proves that the touches really happened, as a crate still falling would make a count
            // of zero worthless. It runs after the bytes are taken, so its own allocations do not
            // count.
            Assert.All(crates, c => Assert.True(c.Velocity.Length() < 0.1f && c.Transform.Position.Y < 7f, $"{c.GameObject.Name} has not landed"));
            return bytes;
        }
    }

    [Fact]
    public void A_moving_body_stops_at_a_wall()
    {
        var world = new World();
        Box("wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 10f));
        var car = Body("car", Vector3.Zero, gravity: false);
        car.Velocity = new Vector3(10f, 0f, 0f);

        world.Step(120);

        // The wall's near face is at 5 − 0.5 = 4.5 and the car reaches 0.5 ahead of its centre, so
        // it should stop at about 4.0.
        Assert.InRange(car.Transform.Position.X, 3.9f, 4.02f);
    }

    [Fact]
    public void FreezeAll_stops_a_body_where_it_is_and_holds_it_under_gravity_and_torque_until_released()
    {
        var world = new World();
        var body = Body("rickshaw", new Vector3(0f, 10f, 0f));
        // The torque is added in each step, during the freeze as well, so the hold is tested
        // against both gravity and a steady twist.
        body.Log().EachStep = _ => body.AddTorque(new Vector3(0f, 5f, 0f));
        world.Step(10);
        var stoppedAt = body.Transform.Position;
        Assert.True(stoppedAt.Y < 10f);

        body.FreezeAll = true;
        world.Step(60);

        // Exact equality: a frozen body may not creep even by a rounding error.
        Assert.Equal(stoppedAt, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        body.FreezeAll = false;
        world.Step(10);
        Assert.True(body.Transform.Position.Y < stoppedAt.Y - 0.1f);
        Assert.True(body.AngularVelocity.Y > 0f);
    }

    [Theory]
    [InlineData(0.02f, 1f, 0.12f)] // unit cube: I = m(1² + 1²)/12, so ω = τ·dt/I = 6·0.02
    [InlineData(0.04f, 1f, 0.24f)] // two steps in the frame, each with the torque
    [InlineData(0.02f, 2f, 0.06f)]
    public void Torque_acts_over_each_step_through_the_inertia(float frame, float mass, float spin)
    {
        var world = new World();
        var body = Body("turntable", Vector3.Zero, gravity: false);
        body.Mass = mass;
        body.AngularDrag = 0f;
        body.Log().EachStep = _ => body.AddTorque(new Vector3(0f, 1f, 0f));

        world.Step(1, frame);

        Assert.Equal(spin, body.AngularVelocity.Y, 4);
        Assert.Equal(0f, body.AngularVelocity.X, 5);
        Assert.Equal(0f, body.AngularVelocity.Z, 5);
    }

    [Fact]
    public void Torque_about_up_turns_forward_towards_right_and_angular_drag_brings_it_to_rest()
    {
        var world = new World();
        var body = Body("turntable", Vector3.Zero, gravity: false);
        body.AngularDrag = 2f;
        body.Log().EachStep = log =>
        {
            // The push ends after the fifth step, which is the length of the single 0.1 s frame
            // below. From then on drag alone changes the spin.
            if (log.Steps <= 5)
            {
                body.AddTorque(new Vector3(0f, 1f, 0f));
            }
        };

        world.Step(1, 0.1f);
        var spin = body.AngularVelocity.Y;
        Assert.True(spin > 0f);
        world.Step(30);
        Assert.True(body.Transform.Forward.X > 0f, "right-handed: +Y turns +Z towards +X");
        Assert.True(body.AngularVelocity.Y < spin, "drag slows it");

        world.RunUntil(() => body.AngularVelocity.Length() < 1e-3f, maxRealSeconds: 10f);
        var forward = body.Transform.Forward;
        world.Step(60);
        // Even after the spin falls below 0.001 it fades gradually: with a drag of 2 the body can
        // still turn by 0.001 / 2 = 0.0005 rad, which is within this margin.
        Assert.True(Vector3.Distance(forward, body.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Drag_divides_velocity_and_spin_by_one_plus_drag_times_the_step()
    {
        var world = new World();
        var body = Body("puck", Vector3.Zero, gravity: false);
        body.LinearDrag = 1f;
        body.AngularDrag = 3f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 5f, 0f);

        world.Step(1, Step);

        // With a step of 0.02 this is 10 / 1.02 ≈ 9.804, and the spin below is 5 / 1.06 ≈ 4.717.
        Assert.Equal(10f / (1f + (1f * Step)), body.Velocity.X, 4);
        Assert.Equal(5f / (1f + (3f * Step)), body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void A_force_waits_for_the_next_step_and_an_impulse_acts_at_once()
    {
        var world = new World();
        var body = Body("crate", Vector3.Zero, gravity: false);
        body.Mass = 2f;
        world.Step(1, Step);

        body.AddForce(new Vector3(100f, 0f, 0f));
        body.AddImpulse(new Vector3(0f, 0f, 2f));
        // The impulse of 2 on a mass of 2 shows at once as 1 m/s along Z, while X is still 0
        // because the force is only queued.
        Assert.Equal(new Vector3(0f, 0f, 1f), body.Velocity);

        world.Step(1, Step);
        // The queued force adds 100 / 2 × 0.02 = 1 m/s in this one step.
        Assert.Equal(100f / 2f * Step, body.Velocity.X, 4);
        Assert.Equal(1f, body.Velocity.Z, 4);
    }

    [Fact]
    public void Axis_locks_keep_only_the_free_motion()
    {
        var world = new World();
        var turntable = Body("turntable", Vector3.Zero);
        turntable.FreezeRotationX = true;
        turntable.FreezeRotationZ = true;
        // This body has gravity on, so the lock on Y is what keeps it from falling. The torque
        // pushes equally about all three axes, and only the turn about Y is left free.
        turntable.FreezePositionY = true;
        turntable.Log().EachStep = _ => turntable.AddTorque(new Vector3(1f, 1f, 1f));

        world.Step(30);

        Assert.Equal(0f, turntable.Transform.Position.Y, 5);
        Assert.Equal(0f, turntable.AngularVelocity.X, 5);
        Assert.Equal(0f, turntable.AngularVelocity.Z, 5);
        Assert.True(turntable.AngularVelocity.Y > 0.5f);
        Assert.True(turntable.Transform.Up.Y > 0.9999f, "stays level");
    }

    [Fact]
    public void A_force_above_the_centre_of_mass_pushes_the_body_and_tips_it_right_handed()
    {
        var world = new World();
        var body = Body("rickshaw", Vector3.Zero, gravity: false);
        body.AngularDrag = 0f;
        // The point is taken from the current centre of mass at each step, so the arm is always 1
        // m straight up.
        body.Log().EachStep = _ => body.AddForceAtPosition(new Vector3(1f, 0f, 0f), body.WorldCenterOfMass + Vector3.UnitY);

        world.Step(1, Step);

        Assert.Equal(0.02f, body.Velocity.X, 5);
        // The torque of 1 acts for 0.02 s on an inertia of 1/6, which gives 0.12.
        Assert.Equal(-0.12f, body.AngularVelocity.Z, 4); // r × F = Y × X = −Z
    }

    [Fact]
    public void The_body_turns_about_its_centre_of_mass_and_the_transform_follows()
    {
        var world = new World();
        var body = Body("rickshaw", Vector3.Zero, gravity: false);
        // Moves the pivot 1 m below the transform's origin, so that a pure spin has to carry the
        // origin along an arc.
        body.CenterOfMass = new Vector3(0f, -1f, 0f);
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(0f, 0f, 2f);
        var center = body.WorldCenterOfMass;

        world.Step(30);

        Assert.True(Vector3.Distance(center, body.WorldCenterOfMass) < 1e-3f);
        // The origin lies 1 m above the centre in the body's own axes, so its place follows from
        // turning that offset by the current rotation.
        var expected = center + Vector3.Transform(new Vector3(0f, 1f, 0f), body.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, body.Transform.Position) < 1e-3f);
        Assert.True(body.Transform.Position.X < -0.5f, "turning +Z about a point below swings the top towards −X");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var world = new World();
        var body = Body("car", Vector3.Zero, gravity: false);
        body.AngularDrag = 0f;
        body.Velocity = new Vector3(1f, 0f, 0f);
        world.Step(1, Step);

        body.Transform.Position = new Vector3(0f, 0f, 20f);
        world.Step(1, Step);

        // X is one step of travel and not two: the teleport replaced the distance covered before
        // it, and the kept velocity then added 0.02 m.
        Assert.True(Vector3.Distance(new Vector3(Step, 0f, 20f), body.Transform.Position) < 1e-5f);
        Assert.Equal(1f, body.Velocity.X, 5);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_body()
    {
        var world = new World();
        var pusher = Body("bulldozer", Vector3.Zero, gravity: false);
        pusher.IsKinematic = true;
        var crate = Body("crate", new Vector3(2f, 0f, 0f), gravity: false);

        for (var i = 1; i <= 60; i++)
        {
            // Moves 5 cm a frame, 3 m in all. The two cubes touch once the pusher's centre reaches
            // 1, and from there the crate has to be driven ahead.
            pusher.Transform.Position = new Vector3(i * 0.05f, 0f, 0f);
            world.Step(1);
        }

        Assert.Equal(3f, pusher.Transform.Position.X, 5);
        // With the pusher at 3 and half a metre of each cube between the centres, the crate
        // belongs at 4 or beyond; 10 cm of overlap is tolerated.
        Assert.True(crate.Transform.Position.X > 3.9f, $"pushed ahead, at {crate.Transform.Position.X}");
    }

    [Fact]
    public void A_body_is_made_of_the_boxes_on_its_object_and_below_it()
    {
        var world = new World();
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var frame = new GameObject(SceneManager.ActiveScene, "frame");
        frame.Transform.Position = new Vector3(0f, 2f, 0f);
        // The body is added while its object has no boxes at all; the two made afterwards as
        // children still have to become its shape.
        var body = frame.AddComponent<PhysicsBody>();
        Box("left", new Vector3(-1f, 2f, 0f), new Vector3(0.5f), parent: frame);
        Box("right", new Vector3(1f, 2f, 0f), new Vector3(0.5f), parent: frame);

        world.Step(180);

        // The boxes are 0.5 m cubes level with the frame, so it comes to rest at about 0.25.
        Assert.InRange(body.Transform.Position.Y, 0.22f, 0.26f);
        Assert.True(world.Engine.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("right", hit.Collider.GameObject.Name);
        Assert.Same(body, hit.Body);
        // A ray down the middle reaches the ground: the gap between the two boxes stays open and
        // is not filled by a common hull.
        Assert.True(world.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Equal("ground", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void A_body_added_to_scenery_makes_its_boxes_move_with_it()
    {
        var world = new World();
        var prop = Box("parked car", new Vector3(0f, 5f, 0f));
        Box("roof rack", new Vector3(0f, 6f, 0f), parent: prop.GameObject);
        // Lets the boxes take part as plain scenery for one step, so the body added next has to
        // take over boxes that already exist.
        world.Step(1, Step);

        var body = prop.GameObject.AddComponent<PhysicsBody>();
        world.Step(30);

        Assert.True(body.Transform.Position.Y < 4f);
        Assert.True(world.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("roof rack", hit.Collider.GameObject.Name);
        Assert.Same(body, hit.Body);
        // The rack's centre is 1 m above the body's and its top another half metre up, hence 1.5.
        Assert.Equal(body.Transform.Position.Y + 1.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void Runs_with_the_same_setup_end_in_the_same_state()
    {
        static string Run()
        {
            var world = new World();
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            var bodies = new List<PhysicsBody>();
            for (var i = 0; i < 6; i++)
            {
                // The crates are spaced closer than their own width and tilted below, so they fall
                // into each other and the end state depends on many contacts.
                var b = Body("crate" + i, new Vector3(i * 0.3f, 1f + (i * 1.1f), i * 0.2f));
                b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0f);
                bodies.Add(b);
            }

            world.Step(240);
            // The round-trip format writes floats without loss, so even a difference in the last
            // bit would make the strings differ.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position:R}{b.Transform.Rotation:R}"));
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_mass_that_is_not_positive_and_input_that_is_not_finite_are_refused()
    {
        _ = new World();
        var body = Body("b", Vector3.Zero);

        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // NaN fails every ordered comparison, so a plain test for zero or less would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        // Assert.Throws wants exactly this type, so a subclass such as ArgumentOutOfRangeException
        // would fail here.
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.NaN, 0f, 0f)));
        Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(0f, float.PositiveInfinity, 0f));
        // The refused assignments have left the starting mass of 1 untouched.
        Assert.Equal(1f, body.Mass);
    }
}
