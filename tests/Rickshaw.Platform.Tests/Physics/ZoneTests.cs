/*
 * Tests the zone callbacks that a body's object receives as physics steps run. Each test places
 * zones and bodies through Build, advances the World, and reads the ZoneLog that Build.Body
 * attaches. Take empties that log, so each comparison covers only the events since the previous
 * one, and exact lists also prove that nothing extra was reported. Most tests advance by one fixed
 * step per frame, which ties each event to a known step.
 */
using System.Numerics;
using Rickshaw.Platform;
using static Rickshaw.Platform.Tests.Physics.Build;

namespace Rickshaw.Platform.Tests.Physics;

public class ZoneTests
{
    /// <summary>
    /// A frame of exactly this length at normal time scale runs one physics step.
    /// </summary>
    private const float Step = Time.FixedDelta;

    [Theory]
    [InlineData(1f, 0.04f, 2)]
    [InlineData(1f, 1f, 16)] // the frame is capped at 0.333 s
    [InlineData(0f, 0.1f, 0)]
    [InlineData(0.3f, 0.2f, 3)] // 0.06 s of game time
    public void Every_physics_step_of_a_frame_runs_fixed_update_and_reports_zones(float scale, float frame, int steps)
    {
        var world = new World();
        Time.Scale = scale;
        // The zone reaches 2 from the centre and the car 0.5, so the car is inside during each
        // step of the frame.
        Box("zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var log = Body("car", Vector3.Zero, gravity: false).Log();

        world.Step(1, frame);

        // The rows fit a fixed step of 0.02 s. The capped frame gives 0.333 / 0.02 = 16.65, so 16
        // whole steps run, and 0.3 × 0.2 = 0.06 s gives 3.
        Assert.Equal(steps, log.Steps);
        Assert.Equal(steps, log.Count("stay zone"));
        // Enter comes once however many steps the frame runs, and not at all when it runs none.
        Assert.Equal(Math.Min(steps, 1), log.Count("enter zone"));
    }

    [Fact]
    public void A_body_enters_and_stays_in_its_first_step_inside_stays_after_and_exits_in_its_first_step_out()
    {
        var world = new World();
        Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var body = Body("car", Vector3.Zero, gravity: false);
        var log = body.Log();

        world.Step(1, Step);
        Assert.Equal(new[] { "enter zone", "stay zone" }, log.Take());
        world.Step(1, Step);
        Assert.Equal(new[] { "stay zone" }, log.Take());

        body.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(1, Step);
        Assert.Equal(new[] { "exit zone" }, log.Take());
        // The exit must not be repeated in later steps outside.
        world.Step(3, Step);
        Assert.Empty(log.Take());
    }

    [Fact]
    public void A_zone_moved_away_ends_the_stay_at_the_next_step()
    {
        var world = new World();
        var zone = Box("marker", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = Body("car", Vector3.Zero, gravity: false).Log();
        world.Step(2, Step);
        // Drops the enter and stay events of the setup steps, so that only the effect of the move
        // is compared.
        log.Take();

        zone.Transform.Position = new Vector3(0f, 0f, 50f);
        world.Step(1, Step);

        Assert.Equal(new[] { "exit marker" }, log.Take());
    }

    [Fact]
    public void Overlapping_zones_each_report_in_the_order_they_were_created()
    {
        var world = new World();
        Box("a", Vector3.Zero, new Vector3(2f), trigger: true);
        // The zones span -1 to 1 and -0.5 to 1.5 along X, so a car reaching 0.5 either way is
        // inside both.
        Box("b", new Vector3(0.5f, 0f, 0f), new Vector3(2f), trigger: true);
        var log = Body("car", Vector3.Zero, gravity: false).Log();

        world.Step(1, Step);
        // The events are grouped by zone: a gets its enter and stay before b gets its enter.
        Assert.Equal(new[] { "enter a", "stay a", "enter b", "stay b" }, log.Take());
        world.Step(1, Step);
        Assert.Equal(new[] { "stay a", "stay b" }, log.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_or_destroyed_zone_exits_at_the_next_step(bool destroy)
    {
        var world = new World();
        var zone = Box("marker", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = Body("car", Vector3.Zero, gravity: false).Log();
        world.Step(1, Step);
        log.Take();

        if (destroy)
        {
            // Even a destroyed zone must still be able to give its name, since the log builds the
            // exit text from it at the next step.
            Engine.Destroy(zone.GameObject);
        }
        else
        {
            zone.GameObject.SetActive(false);
        }

        world.Step(1, Step);
        Assert.Equal(new[] { "exit marker" }, log.Take());
        // Further steps show that the exit comes once and that the zone is then forgotten.
        world.Step(2, Step);
        Assert.Empty(log.Take());

        if (!destroy)
        {
            // Only a hidden zone can come back, and the body then enters it afresh rather than
            // resuming its stay.
            zone.GameObject.SetActive(true);
            world.Step(1, Step);
            Assert.Equal(new[] { "enter marker", "stay marker" }, log.Take());
        }
    }

    [Fact]
    public void A_zone_hidden_by_its_enter_callback_gets_no_stay_and_exits_at_the_next_step()
    {
        var world = new World();
        var zone = Box("pickup", Vector3.Zero, new Vector3(2f), trigger: true);
        var body = Body("car", Vector3.Zero, gravity: false);
        // This second behaviour sits on the same object as the log, so both receive the enter
        // callback, and the zone is already hidden when the stay would be due.
        body.GameObject.AddComponent<HideOnEnter>();
        var log = body.Log();

        world.Step(1, Step);
        Assert.Equal(new[] { "enter pickup" }, log.Take());
        Assert.False(zone.GameObject.ActiveSelf);
        world.Step(1, Step);
        Assert.Equal(new[] { "exit pickup" }, log.Take());
    }

    [Fact]
    public void A_hidden_body_gets_no_callbacks_and_enters_afresh_when_shown()
    {
        var world = new World();
        Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var body = Body("car", Vector3.Zero, gravity: false);
        var log = body.Log();
        world.Step(1, Step);
        log.Take();

        body.GameObject.SetActive(false);
        world.Step(3, Step);
        // Hiding the body does not even report an exit, unlike hiding the zone.
        Assert.Empty(log.Take());

        body.GameObject.SetActive(true);
        world.Step(1, Step);
        Assert.Equal(new[] { "enter zone", "stay zone" }, log.Take());
    }

    [Fact]
    public void A_child_collider_reports_to_the_body_object_and_a_zone_carried_by_a_body_ignores_that_body()
    {
        var world = new World();
        var car = Body("car", Vector3.Zero, gravity: false);
        // The car's own box ends at 0.5, so only this child can touch the stop zone at x = 3. The
        // events must still arrive at the car's log.
        Box("bumper", new Vector3(3f, 0f, 0f), parent: car.GameObject);
        Box("sensor", Vector3.Zero, new Vector3(2f), trigger: true, parent: car.GameObject);
        Box("stop", new Vector3(3f, 0f, 0f), new Vector3(0.5f), trigger: true);
        // This body spans 0.7 to 0.9 in height: inside the sensor, which ends at 1, but clear of
        // the car's box, which ends at 0.5.
        var other = Body("other", new Vector3(0f, 0.8f, 0f), new Vector3(0.2f), gravity: false);

        world.Step(1, Step);

        // The sensor surrounds the car that carries it, yet it is absent from the car's events.
        Assert.Equal(new[] { "enter stop", "stay stop" }, car.Log().Take());
        Assert.Equal(new[] { "enter sensor", "stay sensor" }, other.Log().Take());
    }

    [Fact]
    public void Zone_overlap_is_exact_for_rotated_boxes()
    {
        var world = new World();
        Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);

        // Turned 45°, the body's box reaches 0.707 from its centre along X: its bounds overlap the
        // zone, its corner stops short of it.
        var body = Body("car", new Vector3(1.5f, 0f, 1.5f), gravity: false);
        // Measured along the diagonal, the body's centre is at 2.121 and its near face at 1.621,
        // while the zone's corner is at 1.414, so a gap remains although the bounds overlap.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        world.Step(1, Step);
        Assert.Empty(body.Log().Take());

        // The corner now reaches 1.65 - 0.707 = 0.943, inside the zone's face at 1. Without the
        // turn the box would end at 1.15 and miss, so this case needs the rotation.
        body.Transform.Position = new Vector3(1.65f, 0f, 0f);
        world.Step(1, Step);
        Assert.Equal(new[] { "enter zone", "stay zone" }, body.Log().Take());
    }

    /// <summary>
    /// Hides a zone from inside the enter callback, while the step that reports it is still
    /// running.
    /// </summary>
    private sealed class HideOnEnter : Behaviour
    {
        protected override void OnZoneEnter(Collider zone) => zone.GameObject.SetActive(false);
    }
}
