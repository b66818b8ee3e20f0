using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// The handling as a keyboard meets it, on the flat road: the keys are all or nothing, so what
/// counts is what a tap, a release, a held key and the brake do at town speeds.
/// </summary>
internal static class HandlingFeel
{
    private const float Frame = 1f / 60f;
    private const float Kmh = 1f / 3.6f;

    /// <summary>What the keys do, measured on the flat road.</summary>
    internal sealed record Figures(
        double TapHeadingDegrees,
        double ReleaseYawSeconds,
        double FullSteerHeadingDegrees,
        double FullSteerSlipDegrees,
        double TurnRadiusAt8KmhMeters,
        double StopFrom50KmhMeters,
        double StopFrom50KmhHeadingDegrees,
        double HandbrakeTurnSeconds,
        double HandbrakeLowestUpY);

    public static Figures Measure(VehicleTuning tuning)
    {
        // A 0.2 s tap of D at 45 km/h, the pedal holding the speed, then hands off for 3 s.
        var tap = 0f;
        foreach (var side in new[] { 1f, -1f })
        {
            var range = Cruise(tuning, 45f * Kmh);
            var h0 = Handling.HeadingOf(range.Vehicle.Transform);
            range.Driver.Controls = new VehicleControls(0f, side, false);
            range.Run(0.2f);
            range.Driver.Controls = VehicleControls.None;
            range.Run(3f);
            tap = MathF.Max(tap, MathF.Abs(Handling.AngleOf(Handling.HeadingOf(range.Vehicle.Transform) - h0)));
        }

        // Full steer held for 1 s at 45 km/h, then released: the heading it made, the most the
        // body slid sideways, and how soon after the release the turning stopped (the yaw rate
        // stays below a tenth of its peak from then on).
        var held = 0f;
        var slip = 0f;
        var release = 0f;
        foreach (var side in new[] { 1f, -1f })
        {
            var range = Cruise(tuning, 45f * Kmh);
            var h0 = Handling.HeadingOf(range.Vehicle.Transform);
            range.Driver.Controls = new VehicleControls(0f, side, false);
            var peak = 0f;
            range.Run(1f, () =>
            {
                var body = range.Vehicle.Body!;
                peak = MathF.Max(peak, MathF.Abs(body.AngularVelocity.Y));
                slip = MathF.Max(slip, SlipDegrees(range.Vehicle));
            });
            held = MathF.Max(held, MathF.Abs(Handling.AngleOf(Handling.HeadingOf(range.Vehicle.Transform) - h0)));
            range.Driver.Controls = VehicleControls.None;
            var lastAbove = 0f;
            var t = 0f;
            range.Run(2f, () =>
            {
                t += Frame;
                if (MathF.Abs(range.Vehicle.Body!.AngularVelocity.Y) >= 0.1f * peak)
                {
                    lastAbove = t;
                }
            });
            release = MathF.Max(release, lastAbove);
        }

        // Full lock at walking pace: 8 km/h held by the pedal.
        var radius = 0f;
        foreach (var side in new[] { 1f, -1f })
        {
            var range = Cruise(tuning, 8f * Kmh);
            radius = MathF.Max(radius, Handling.CircleRadius(range, side));
        }

        // Brake only from 50 km/h, hands off the wheel.
        var brakeRange = Cruise(tuning, 50f * Kmh);
        var from = brakeRange.Vehicle.Transform.Position;
        var hb = Handling.HeadingOf(brakeRange.Vehicle.Transform);
        var drift = 0f;
        brakeRange.Driver.Hold = null;
        brakeRange.Driver.Controls = new VehicleControls(-1f, 0f, false);
        brakeRange.RunUntil(() =>
        {
            drift = MathF.Max(drift, MathF.Abs(Handling.AngleOf(Handling.HeadingOf(brakeRange.Vehicle.Transform) - hb)));
            return brakeRange.Vehicle.Speed <= 0.05f;
        }, 20f);
        var stop = Vector3.Distance(from, brakeRange.Vehicle.Transform.Position);

        // The handbrake at 40 km/h with full steer and the throttle off: time to a right angle.
        var handbrake = 0f;
        var lowest = 1f;
        foreach (var side in new[] { 1f, -1f })
        {
            var range = Cruise(tuning, 40f * Kmh);
            var h0 = Handling.HeadingOf(range.Vehicle.Transform);
            range.Driver.Hold = null;
            range.Driver.Controls = new VehicleControls(0f, side, true);
            var t = 0f;
            var turned = float.NaN;
            range.Run(3f, () =>
            {
                t += Frame;
                lowest = MathF.Min(lowest, range.Vehicle.Transform.Up.Y);
                if (float.IsNaN(turned) && MathF.Abs(Handling.AngleOf(Handling.HeadingOf(range.Vehicle.Transform) - h0)) >= MathF.PI / 2)
                {
                    turned = t;
                }
            });
            handbrake = float.IsNaN(turned) ? float.PositiveInfinity : MathF.Max(handbrake, turned);
            if (float.IsInfinity(handbrake))
            {
                break;
            }
        }

        return new Figures(
            Math.Round(Deg(tap), 2),
            Math.Round(release, 3),
            Math.Round(Deg(held), 2),
            Math.Round(slip, 2),
            Math.Round(radius, 3),
            Math.Round(stop, 3),
            Math.Round(Deg(drift), 3),
            float.IsInfinity(handbrake) ? -1 : Math.Round(handbrake, 3),
            Math.Round(lowest, 4));
    }

    /// <summary>The angle between where the body points and where it goes, in degrees (0 when slower than 2 m/s).</summary>
    internal static float SlipDegrees(VehicleController vehicle)
    {
        var v = vehicle.Body!.Velocity with { Y = 0f };
        if (v.Length() < 2f)
        {
            return 0f;
        }

        var f = vehicle.Transform.Forward with { Y = 0f };
        var cos = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f));
        return MathF.Acos(Math.Clamp(MathF.Abs(cos), -1f, 1f)) * 180f / MathF.PI;
    }

    // A new rickshaw on the flat road brought to this speed and held there, straight, until steady.
    private static Handling.Range Cruise(VehicleTuning tuning, float speed)
    {
        var range = new Handling.Range(tuning);
        range.Settle();
        range.Driver.Hold = speed;
        range.Driver.Controls = VehicleControls.None;
        var steady = 0f;
        range.RunUntil(() =>
        {
            steady = MathF.Abs(range.Vehicle.Speed - speed) < 0.15f ? steady + Frame : 0f;
            return steady >= 0.5f;
        }, 30f);
        return range;
    }

    private static float Deg(float radians) => radians * 180f / MathF.PI;
}
