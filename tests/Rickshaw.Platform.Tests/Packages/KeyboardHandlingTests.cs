/*
 * Drives two rickshaw tunings with key presses on a flat test road and bounds the resulting
 * heading, slip, turning circle and stopping distance. Cruising spawns a vehicle, brings it to
 * speed and returns a pedal callback; the steering tests pass that callback to each later run so
 * the speed holds while a steering key is pressed. Headings are compared before and after as
 * absolute differences, so the bounds apply to left and right alike.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

// The keys are all or nothing: what a tap, a held key, a release and the brake do at town speeds.
public sealed class KeyboardHandlingTests
{
    /// <summary>
    /// Turns km/h into the m/s the vehicle reports: 45 × Kmh is 12.5.
    /// </summary>
    private const float Kmh = 1f / 3.6f;

    public static TheoryData<int> Rickshaws => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void A_tap_at_45_kmh_is_a_lane_change_and_letting_go_stops_the_turn(int number)
    {
        var (range, v, pedal) = Cruising(number, 45f * Kmh);
        var h0 = Heading(v);
        range.Hold(Key.D);
        range.Run(0.2f, pedal);
        range.Hold(Key.D, false);
        range.Run(3f, pedal);

        Assert.InRange(MathF.Abs(Degrees(Heading(v) - h0)), 3f, 10f);
    }

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void Holding_the_key_at_45_kmh_is_a_firm_curve_and_the_turn_dies_within_a_third_of_a_second_of_letting_go(int number)
    {
        var (range, v, pedal) = Cruising(number, 45f * Kmh);
        var h0 = Heading(v);
        // Highest yaw rate seen while the key is down, the yardstick for how far the turn has died
        // away after release.
        var peak = 0f;
        var slip = 0f;
        range.Hold(Key.A);
        range.Run(1f, () =>
        {
            pedal();
            peak = MathF.Max(peak, MathF.Abs(v.Body!.AngularVelocity.Y));
            var velocity = Vector3.Normalize(v.Body.Velocity with { Y = 0f });
            // Slip is the angle between where the vehicle moves and where it points, both
            // flattened to the ground. Rounding can push the dot product of two unit vectors just
            // past 1, where Acos gives NaN, hence the clamp.
            slip = MathF.Max(slip, MathF.Acos(Math.Clamp(Vector3.Dot(velocity, Vector3.Normalize(v.Transform.Forward with { Y = 0f })), -1f, 1f)));
        });

        Assert.InRange(MathF.Abs(Degrees(Heading(v) - h0)), 25f, 50f);
        Assert.True(slip * 180f / MathF.PI < 15f, $"slid {slip * 180f / MathF.PI}° sideways");

        range.Hold(Key.A, false);
        // This is the grace period: yaw during these 0.3 s is not measured, and the second after
        // it must stay under a tenth of the peak.
        range.Run(0.3f, pedal);
        var after = 0f;
        range.Run(1f, () =>
        {
            pedal();
            after = MathF.Max(after, MathF.Abs(v.Body!.AngularVelocity.Y));
        });
        Assert.True(after < 0.1f * peak, $"still turning at {after} rad/s of a peak {peak}");
    }

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void At_walking_pace_full_lock_turns_within_a_4_m_radius(int number)
    {
        var (range, v, pedal) = Cruising(number, 8f * Kmh);
        range.Hold(Key.D);
        var xs = new List<Vector2>();
        // Six seconds at 8 km/h is about 13.3 m of path, while half a circle of 4 m radius is 12.6
        // m, so a passing vehicle gets far enough round to show its full diameter.
        range.Run(6f, () =>
        {
            pedal();
            xs.Add(new Vector2(v.Transform.Position.X, v.Transform.Position.Z));
        });

        // Half a circle or more: the widest the path went across is the circle's diameter.
        var widest = 0f;
        foreach (var a in xs)
        {
            foreach (var b in xs)
            {
                widest = MathF.Max(widest, Vector2.Distance(a, b));
            }
        }

        // The lower bound rejects a vehicle that hardly moved.
        Assert.InRange(widest / 2f, 0.5f, 4f);
    }

    [Theory]
    [MemberData(nameof(Rickshaws))]
    public void The_brake_alone_stops_it_from_50_kmh_within_16_m_and_straight(int number)
    {
        var (range, v, pedal) = Cruising(number, 50f * Kmh);
        var from = v.Transform.Position;
        var h0 = Heading(v);
        // The pedal may have left W down, and the brake is to be tested alone. Stopping from 13.9
        // m/s in 16 m takes about 6 m/s² on average.
        range.ReleaseAll();
        range.Hold(Key.S);
        range.World.RunUntil(() => v.Speed <= 0.05f, maxRealSeconds: 10f);

        Assert.True(Vector3.Distance(from, v.Transform.Position) <= 16f, $"stopped in {Vector3.Distance(from, v.Transform.Position)} m");
        Assert.True(MathF.Abs(Degrees(Heading(v) - h0)) <= 2f);
    }

    // A rickshaw on the flat road held at a speed by W pressed and let go like a player's foot.
    private static (DrivingRange Range, VehicleController Vehicle, Action Pedal) Cruising(int number, float speed)
    {
        var range = new DrivingRange();
        var v = range.Spawn(TestTunings.ForRickshaw(number));
        range.Settle();
        // W is either down or up, so speed is held by switching it around the target. If a later
        // run leaves this callback out, W stays in its last state.
        void Pedal() => range.Hold(Key.W, v.Speed < speed);
        range.World.RunUntil(() =>
        {
            Pedal();
            return v.Speed >= speed;
        }, maxRealSeconds: 20f);
        // Another half second on the pedal lets the launch settle into a steady cruise before
        // anything is measured.
        range.Run(0.5f, Pedal);
        return (range, v, Pedal);
    }

    /// <summary>
    /// Zero points along +Z and a quarter turn along +X.
    /// </summary>
    private static float Heading(VehicleController v) => MathF.Atan2(v.Transform.Forward.X, v.Transform.Forward.Z);

    /// <summary>
    /// Wraps to within half a turn first, so a heading going from 179° to -179° counts as 2° and
    /// not 358°.
    /// </summary>
    private static float Degrees(float radians) => MathF.IEEERemainder(radians, MathF.Tau) * 180f / MathF.PI;
}
