/*
 * Drives a whole vehicle through simulated key presses and checks speed, stopping, cornering,
 * stability, fuel, engine sound and wheel models. Nearly every test makes a DrivingRange, spawns a
 * rickshaw on its flat road, lets the springs settle, holds or releases keys, and advances game
 * time with Run or RunUntil before it reads the controller and its transform. Keys stay down until
 * they are released, so each phase of a test inherits those held before it. The last two tests do
 * without the range: one checks the refusal of bad tunings, the other a vehicle with no body.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

public sealed class VehicleControllerTests
{
    /// <summary>
    /// The numbers go through TestTunings.ForRickshaw, so each theory that uses them runs once per
    /// tuning.
    /// </summary>
    public static TheoryData<int> Rickshaws => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void Settles_on_its_springs_with_all_wheels_down_and_the_body_level(int number)
    {
        var range = new DrivingRange();
        // Starts half a metre up, not at the usual 0.05 m, so the springs have to catch a real
        // drop. The two seconds of Run stand in for Settle.
        var v = range.Spawn(TestTunings.ForRickshaw(number), at: new Vector3(0f, 0.5f, 0f));
        range.Run(2f);

        for (var i = 0; i < v.Wheels.Count; i++)
        {
            Assert.True(v.IsWheelGrounded(i), $"wheel {i} in the air");
        }

        // The model's hubs are drawn for an origin on the road at rest.
        Assert.InRange(v.Transform.Position.Y, -0.03f, 0.03f);
        // An up·Y of 0.999 allows a tilt of about 2.6°.
        Assert.True(v.Transform.Up.Y > 0.999f);
        Assert.InRange(MathF.Abs(v.Speed), 0f, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void Full_throttle_reaches_a_steady_top_speed_quickly(int number)
    {
        var range = new DrivingRange();
        var tuning = TestTunings.ForRickshaw(number);
        var v = range.Spawn(tuning);
        range.Settle();
        range.Hold(Key.W);

        // Quick off the line: city speed within three seconds.
        range.World.RunUntil(() => v.Speed >= 10f, maxRealSeconds: 3f);
        range.Run(10f);
        // The second reading comes three seconds later. A vehicle still gaining or losing more
        // than 0.05 m/s over that time has not reached a steady speed.
        var before = v.Speed;
        range.Run(3f);

        // For a top speed of 16 the range is 15.52 to 16.01: drive may fade just short of the
        // limit but may not carry the vehicle past it.
        Assert.InRange(v.Speed, tuning.TopSpeed * 0.97f, tuning.TopSpeed + 0.01f);
        Assert.InRange(v.Speed - before, -0.05f, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void Braking_from_top_speed_stops_within_a_sensible_distance_then_back_reverses(int number)
    {
        var range = new DrivingRange();
        var tuning = TestTunings.ForRickshaw(number);
        var v = range.Spawn(tuning);
        range.Settle();
        range.Hold(Key.W);
        range.World.RunUntil(() => v.Speed >= tuning.TopSpeed * 0.97f, maxRealSeconds: 15f);
        // The speed really reached is kept, because the allowed distances come from v²/(2a). At
        // about 15.5 m/s that gives roughly 8.6 m for the hard stop and 24 m for the soft one.
        var from = v.Speed;
        var start = v.Transform.Position;

        range.Hold(Key.W, false);
        range.Hold(Key.S);
        range.World.RunUntil(() => v.Speed <= 0.1f, maxRealSeconds: 6f);
        var distance = Vector3.Distance(start, v.Transform.Position);

        // Between a very hard stop (1.4 g, the grippier tyres) and a soft one (0.5 g).
        Assert.InRange(distance, from * from / (2f * 14f), from * from / (2f * 5f));

        // Still holding back once stopped: reverse gear, up to its own limit.
        range.Run(5f);
        // Reverse speed is negative, so the larger magnitude comes first: with a limit of 5 the
        // range is −5.01 to −4.5.
        Assert.InRange(v.Speed, -tuning.ReverseSpeed - 0.01f, -tuning.ReverseSpeed * 0.9f);
    }

    [Fact]
    public void Rickshaw_1_is_faster_and_brakes_shorter_than_rickshaw_0()
    {
        (float TimeTo12, float Top, float StopFrom12) Measure(VehicleTuning tuning)
        {
            var range = new DrivingRange();
            var v = range.Spawn(tuning);
            range.Settle();
            range.Hold(Key.W);
            var time = 0f;
            // The condition also serves as a clock: it adds one frame's length at each evaluation,
            // so the time is game time and does not depend on how fast the test machine runs.
            range.World.RunUntil(() => { time += World.Frame; return v.Speed >= 12f; }, maxRealSeconds: 10f);
            var start = v.Transform.Position;
            range.Hold(Key.W, false);
            // The same key brakes here and would engage reverse after the stop, so the wait ends
            // at 0.1 m/s, before any backward travel could spoil the distance.
            range.Hold(Key.S);
            range.World.RunUntil(() => v.Speed <= 0.1f, maxRealSeconds: 6f);
            return (time, tuning.TopSpeed, Vector3.Distance(start, v.Transform.Position));
        }

        var slow = Measure(TestTunings.Rickshaw0);
        var fast = Measure(TestTunings.Rickshaw1);

        Assert.True(fast.TimeTo12 < slow.TimeTo12 * 0.9f, $"0-12 m/s: {fast.TimeTo12} s vs {slow.TimeTo12} s");
        // Compares the limits set in the tunings: 22 against 16 × 1.2 = 19.2.
        Assert.True(fast.Top > slow.Top * 1.2f);
        Assert.True(fast.StopFrom12 < slow.StopFrom12 * 0.8f, $"12 m/s stop: {fast.StopFrom12} m vs {slow.StopFrom12} m");
    }

    [Theory]
    [InlineData(0, Key.D, 1f)]
    [InlineData(0, Key.A, -1f)]
    [InlineData(1, Key.D, 1f)]
    public void Steering_takes_a_right_angle_corner_at_city_speed_towards_the_screen_side_pressed(int number, Key key, float side)
    {
        var range = new DrivingRange();
        var v = range.Spawn(TestTunings.ForRickshaw(number));
        range.Settle();
        range.Hold(Key.W);
        range.World.RunUntil(() => v.Speed >= 12f, maxRealSeconds: 10f);
        // The throttle is released before the turn, so the corner is taken on the speed already
        // gained.
        range.Hold(Key.W, false);
        var start = v.Transform.Position;
        var forward = v.Transform.Forward;
        var travelled = 0f;
        var last = start;
        range.Hold(key);

        range.World.RunUntil(
            () =>
            {
                // Sums the short hops between evaluations, which gives the length of the curved
                // path and not the straight line from its start.
                travelled += Vector3.Distance(last, v.Transform.Position);
                last = v.Transform.Position;
                // The dot product of the two headings falls to zero when the vehicle has turned
                // 90° from where it pointed at first.
                return Vector3.Dot(v.Transform.Forward, forward) <= 0f;
            },
            maxRealSeconds: 4f);

        // Round within a street crossing, still moving briskly.
        Assert.True(travelled < 25f, $"took {travelled} m to turn 90°");
        Assert.True(v.Speed > 6f, $"left the corner at {v.Speed} m/s");

        // The chase camera looks along the rickshaw, so the screen's right is forward × up.
        var screenRight = Vector3.Cross(forward, Vector3.UnitY);
        // The vehicle starts out facing +Z, so the screen's right is −X. Key D must therefore
        // bring X below about −4, and for key A the side of −1 flips the test to the other
        // direction.
        Assert.True(Vector3.Dot(v.Transform.Position - start, screenRight) * side > 4f);
    }

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void Hard_turns_slides_and_swerves_at_top_speed_never_tip_it_over(int number)
    {
        var range = new DrivingRange();
        var tuning = TestTunings.ForRickshaw(number);
        var v = range.Spawn(tuning);
        range.Settle();
        range.Hold(Key.W);
        range.World.RunUntil(() => v.Speed >= tuning.TopSpeed * 0.97f, maxRealSeconds: 15f);

        var lowest = 1f;
        // Keeps the worst lean of the whole run, since a vehicle that tipped and then came back
        // would pass a check made only at the end.
        void Watch() => lowest = MathF.Min(lowest, v.Transform.Up.Y);

        // Full lock, a flick the other way, a handbrake slide, and a swerve back at speed.
        range.Hold(Key.D);
        range.Run(2.5f, Watch);
        range.Hold(Key.D, false);
        range.Hold(Key.A);
        range.Run(1f, Watch);
        range.Hold(Key.Space);
        range.Run(1.5f, Watch);
        // Drops the throttle along with the steering and the handbrake, so W is pressed again to
        // regain speed for the swerves.
        range.ReleaseAll();
        range.Hold(Key.W);
        range.Run(3f, Watch);
        // Six swerves of 0.4 s, right on even turns and left on odd ones. Each key is released
        // before the next goes down, so the two never cancel out, and the throttle stays held
        // throughout.
        for (var i = 0; i < 6; i++)
        {
            range.Hold(i % 2 == 0 ? Key.D : Key.A);
            range.Run(0.4f, Watch);
            range.Hold(i % 2 == 0 ? Key.D : Key.A, false);
        }

        range.ReleaseAll();
        range.Run(3f, Watch);

        // An up·Y of 0.7 is a lean of about 45°; the 0.99 asked for after the run leaves about 8°.
        Assert.True(lowest > 0.7f, $"leaned to up·Y = {lowest}");
        Assert.True(v.Transform.Up.Y > 0.99f, "did not settle upright");
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 0f)]
    public void No_drive_with_input_off_or_an_empty_tank(bool inputEnabled, float fuel)
    {
        var range = new DrivingRange();
        var v = range.Spawn();
        // Spawn turns input on, so the case's own value has to be set after it.
        v.inputEnabled = inputEnabled;
        v.fuel = fuel;
        range.Settle();
        var start = v.Transform.Position;

        range.Hold(Key.W);
        range.Run(3f);

        Assert.True(Vector3.Distance(start, v.Transform.Position) < 0.05f);
        // Holding the throttle must burn nothing when it cannot drive: the full tank stays at
        // exactly 100, and the empty one does not go below 0.
        Assert.Equal(fuel, v.fuel);
        Assert.True(v.IsWheelGrounded(0) && v.IsWheelGrounded(1) && v.IsWheelGrounded(2));
    }

    [Fact]
    public void Turning_input_off_while_driving_brakes_gently_to_a_stop_on_its_springs()
    {
        var range = new DrivingRange();
        var v = range.Spawn();
        range.Settle();
        range.Hold(Key.W);
        range.World.RunUntil(() => v.Speed >= 12f, maxRealSeconds: 10f);

        v.inputEnabled = false;
        range.Run(1f);
        // Losing less than 6 of 12 m/s in the first second means an average deceleration under 6
        // m/s².
        Assert.True(v.Speed > 6f, $"stopped too hard: {v.Speed} m/s after 1 s");
        range.World.RunUntil(() => v.Speed < 0.05f, maxRealSeconds: 6f);
        range.Run(2f);

        Assert.InRange(v.Speed, -0.05f, 0.05f);
        Assert.InRange(v.Transform.Position.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void An_injected_driver_drives_in_place_of_the_keys_but_only_while_input_is_on()
    {
        var range = new DrivingRange();
        var v = range.Spawn();
        // No key is held in this test, so speed can come only from these controls. Input is
        // already on, so they act through the settling time too, 3.5 s in all.
        v.Driver = new FixedDriver(new VehicleControls(1f, 0f, false));
        range.Settle();
        range.Run(2f);
        Assert.True(v.Speed > 5f);

        // The driver stays attached and still asks for the same controls; the vehicle has to slow
        // down regardless.
        v.inputEnabled = false;
        range.World.RunUntil(() => v.Speed < 0.05f, maxRealSeconds: 8f);
    }

    [Fact]
    public void Fuel_burns_with_throttle_so_that_a_full_tank_lasts_about_eight_minutes()
    {
        var range = new DrivingRange();
        var v = range.Spawn();
        range.Settle();
        Assert.Equal(100f, v.fuel);

        range.Hold(Key.W);
        // Eight minutes are 480 s, so a full tank of 100 burns 100/480 a second and 30 s use 6.25.
        // The 3% margin accepts 6.06 to 6.44.
        range.Run(30f);

        // Still burning at full rate once the drive has faded out at top speed.
        Assert.InRange(100f - v.fuel, 30f * 100f / 480f * 0.97f, 30f * 100f / 480f * 1.03f);

        range.ReleaseAll();
        var coasting = v.fuel;
        range.Run(3f);
        // Exact equality: with the throttle released the engine uses no fuel at all, not even a
        // little for idling.
        Assert.Equal(coasting, v.fuel);
    }

    [Fact]
    public void The_tank_runs_dry_at_exactly_zero_and_the_vehicle_coasts()
    {
        var range = new DrivingRange();
        var v = range.Spawn();
        // At 100/480 a second this lasts about 1.4 s of full throttle, well inside the three
        // seconds allowed below.
        v.fuel = 0.3f;
        range.Settle();
        range.Hold(Key.W);
        range.World.RunUntil(() => v.fuel <= 0f, maxRealSeconds: 3f);
        Assert.Equal(0f, v.fuel);
        var speedAtEmpty = v.Speed;

        range.Run(2f);

        Assert.Equal(0f, v.fuel);
        // Negative zero compares equal to zero and would pass the check above, so the sign bit is
        // tested separately.
        Assert.False(float.IsNegative(v.fuel));
        Assert.True(v.Speed < speedAtEmpty, "kept accelerating on an empty tank");
    }

    [Fact]
    public void Engine_sound_follows_the_three_volumes_with_the_revs_and_the_pitch_rises_with_speed()
    {
        var range = new DrivingRange();
        var v = range.Spawn();
        v.engineIdleVolume = 0.1f;
        v.engineMinVolume = 0.2f;
        v.engineMaxVolume = 0.6f;
        range.Settle();
        var audio = v.EngineAudio!;
        Assert.Equal(VehicleController.EngineClip, audio.Clip);
        Assert.True(audio.Loop && audio.IsAudible);
        // With no throttle at rest the idle volume applies; after ten seconds at full throttle the
        // maximum does. Three distinct values make it clear which one is heard.
        Assert.Equal(0.1f, audio.Volume, 0.01f);
        var idlePitch = audio.Pitch;

        range.Hold(Key.W);
        range.Run(10f);
        Assert.Equal(0.6f, audio.Volume, 0.01f);
        Assert.True(audio.Pitch > idlePitch * 2f);

        // The game's mute sets the three volumes to 0, in that order.
        v.engineIdleVolume = 0f;
        v.engineMinVolume = 0f;
        v.engineMaxVolume = 0f;
        // The throttle is still held, so the silence has to come from the volumes and not from
        // falling revs. The volume must be exactly zero within 0.1 s.
        range.Run(0.1f);
        Assert.Equal(0f, audio.Volume);
    }

    [Fact]
    public void The_wheel_models_spin_with_the_road_and_the_front_one_steers_the_way_it_turns()
    {
        var range = new DrivingRange();
        var v = range.Spawn(wheelModels: true);
        var front = v.GetWheelVisual(0)!;
        var rear = v.GetWheelVisual(1)!;
        Assert.Equal("WheelFront", front.GameObject.Name);
        Assert.Equal("WheelRearLeft", rear.GameObject.Name);
        Assert.Equal("WheelRearRight", v.GetWheelVisual(2)!.GameObject.Name);
        range.Settle();
        // With the vehicle at rest the hub sits about one wheel radius, 0.27 m, above the road;
        // the range allows 3 cm either way.
        Assert.InRange(front.LocalPosition.Y, 0.24f, 0.3f);

        range.Hold(Key.W);
        range.Hold(Key.D);
        range.Run(0.5f);
        // Follows a point at the top of the wheel. Spinning about the axle, local X, moves it out
        // of the vertical, which shows as a Z component.
        var spoke = Vector3.Transform(Vector3.UnitY, rear.LocalRotation);
        Assert.True(MathF.Abs(spoke.Z) > 0.01f, "rear wheel did not spin");

        // The front wheel points to the screen's right, as the rickshaw turns. Its axle (local X) is
        // untouched by the spin, and the way it rolls is square to the axle.
        var axle = Vector3.Transform(Vector3.UnitX, front.Rotation);
        var heading = Vector3.Cross(axle, v.Transform.Up);
        var screenRight = Vector3.Cross(v.Transform.Forward, v.Transform.Up);
        // An unsteered wheel rolls straight ahead and gives 0 here. More than 0.1 means it is
        // turned at least about 6° to the right.
        Assert.True(Vector3.Dot(heading, screenRight) > 0.1f);
    }

    [Theory]
    [InlineData("Mass")]
    [InlineData("TopSpeed")]
    [InlineData("Wheels")]
    public void A_tuning_that_cannot_drive_is_refused_naming_its_value(string value)
    {
        var bad = value switch
        {
            "Mass" => TestTunings.Rickshaw0 with { Mass = 0f },
            "TopSpeed" => TestTunings.Rickshaw0 with { TopSpeed = float.NaN },
            _ => TestTunings.Rickshaw0 with { Wheels = [] },
        };
        _ = new World();
        var v = new GameObject(SceneManager.ActiveScene, "Rickshaw").AddComponent<VehicleController>();
        v.Tuning = TestTunings.Rickshaw0;

        // The setter itself must throw, as no step is ever run. ThrowsAny also accepts subclasses
        // such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(() => v.Tuning = bad);

        Assert.Contains(value, e.Message);
        // A refused value leaves the previous tuning in place, as the very same object.
        Assert.Same(TestTunings.Rickshaw0, v.Tuning);
    }

    [Fact]
    public void A_vehicle_without_a_body_says_so_once_and_stands_inert()
    {
        var world = new World();
        // Added directly and not through VehicleController.Equip, so the object has no
        // PhysicsBody.
        var v = new GameObject(SceneManager.ActiveScene, "Bare").AddComponent<VehicleController>();
        v.inputEnabled = true;
        var log = new List<string>();
        using (Debug.Capture(log))
        {
            world.Input.State.Keys[(int)Key.W] = true;
            world.Step(30);
        }

        // Thirty frames pass with the throttle held, yet exactly one logged line may name both the
        // object and the missing component: the message must not repeat every frame.
        Assert.Single(log, line => line.Contains("Bare", StringComparison.Ordinal) && line.Contains("PhysicsBody", StringComparison.Ordinal));
        Assert.Equal(100f, v.fuel);
    }

    private sealed class FixedDriver(VehicleControls controls) : IVehicleInput
    {
        /// <summary>
        /// Returns the same controls at each read, whatever the vehicle's state.
        /// </summary>
        public VehicleControls Read(VehicleController vehicle) => controls;
    }
}
