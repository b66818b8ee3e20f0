/*
 * Drives each of two rickshaws through scripted runs in a physics simulation, turns the results
 * into handling figures, and prints them as two Markdown tables, with the chase camera's figures
 * and JSON of the lot after them. Run calls Measure for each rickshaw, then the camera bench.
 * Measure builds a Range, lets it settle, sets controls on its ScriptedDriver and steps the engine
 * frame by frame, reading position, heading and speed after the steps. A new Range separates one
 * manoeuvre from the next, so speed and heading do not carry over. Further figures come from
 * HandlingFeel and Grazes, and the angle, radius and Range helpers are internal so that other
 * bench classes can share them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Bench;

/// <summary>
/// How the rickshaws drive, measured on a flat road with a scripted driver (stopping distance,
/// turning radius, straight-line drift, acceleration, top speed, the lowest lean in hard turns), and
/// how often the chase camera loses sight of the rickshaw while the autopilot plays every level.
/// </summary>
internal static class Handling
{
    /// <summary>
    /// Simulated seconds per step. The same value goes to the engine and to the loops' own clocks,
    /// so measured times follow the frame count and not how fast the machine runs.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// In metres per second, about 8.33, because vehicle speeds are compared in that unit;
    /// multiplying by 3.6 gives km/h again.
    /// </summary>
    private const float ThirtyKmh = 30f / 3.6f;

    public static int Run(string? jsonPath, IReadOnlyList<int> levels)
    {
        // A static switch, set before the first simulation starts and left off when Run returns.
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        var rickshaws = new List<RickshawFigures>();
        for (var r = 0; r < 2; r++)
        {
            rickshaws.Add(Measure(r, Rickshaw.Game.Vehicle.RickshawTunings.For(r)));
        }

        var camera = CameraBench.Run(levels);
        var result = new { rickshaws, camera };
        // NaN and infinity are real results here: a rickshaw that never reaches 30 km/h has a NaN
        // time, and a path with no usable circle has an infinite radius. The serializer throws on
        // such values unless named literals are allowed.
        var json = JsonSerializer.Serialize(result, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals });

        Console.WriteLine("| rickshaw | stop from 30 km/h | turn radius at 30 km/h | sideways over 100 m | heading over 100 m | 0 to 30 km/h | top speed | lowest up·Y |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var f in rickshaws)
        {
            // The invariant culture keeps a point as the decimal sign whatever the machine's
            // settings, so tables from different machines can be compared.
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {f.Rickshaw} | {f.StopFrom30KmhMeters:F2} m | {f.TurnRadiusAt30KmhMeters:F2} m | {f.SidewaysOver100mMeters:F3} m | {f.HeadingOver100mDegrees:F2}° | {f.ZeroTo30KmhSeconds:F2} s | {f.TopSpeedKmh:F1} km/h | {f.LowestUpY:F3} |"));
        }

        Console.WriteLine();
        // The limits in these headings are there for the reader. Nothing in Run compares a figure
        // with them, and the return value is 0 whatever the figures say.
        Console.WriteLine("| rickshaw | tap 0.2 s at 45 km/h (3-10°) | yaw after release (< 0.3 s) | full steer 1 s (25-50°, slip < 15°) | radius at 8 km/h (≤ 4 m) | stop from 50 km/h (≤ 16 m, ≤ 2°) | handbrake 90° at 40 km/h (≤ 1.5 s, up·Y ≥ 0.9) | graze speed kept (≥ 0.5) | climbed | head-on freed | park wall at speed |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var f in rickshaws)
        {
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {f.Rickshaw} | {f.TapHeadingDegrees:F1}° | {f.ReleaseYawSeconds:F2} s | {f.FullSteerHeadingDegrees:F1}°, slip {f.FullSteerSlipDegrees:F1}° | {f.TurnRadiusAt8KmhMeters:F2} m | {f.StopFrom50KmhMeters:F2} m, {f.StopFrom50KmhHeadingDegrees:F2}° | {f.HandbrakeTurnSeconds:F2} s, {f.HandbrakeLowestUpY:F3} | {f.GrazeSpeedKept:F2} ({f.GrazeWorst}) | {f.GrazeClimbMeters:F2} m | {(f.HeadOnFreed ? "yes" : "no: " + f.HeadOnStuck)} | {f.ParkWallFastSpeedKept:F2} |"));
        }

        Console.WriteLine();
        Console.WriteLine(camera.TableLine());
        // With a path the JSON replaces whatever that file held; without one it follows the tables
        // on standard output.
        if (jsonPath is not null)
        {
            File.WriteAllText(jsonPath, json);
        }
        else
        {
            Console.WriteLine(json);
        }

        return 0;
    }

    /// <summary>
    /// Property names become the JSON keys in camel case, so StopFrom30KmhMeters is written as
    /// stopFrom30KmhMeters, and renaming one changes the output. GrazeSpeedKept and
    /// ParkWallFastSpeedKept use -1 for a run that gave no value.
    /// </summary>
    internal sealed record RickshawFigures(
        int Rickshaw,
        double StopFrom30KmhMeters,
        double TurnRadiusAt30KmhMeters,
        double SidewaysOver100mMeters,
        double HeadingOver100mDegrees,
        double ZeroTo30KmhSeconds,
        double TopSpeedKmh,
        double LowestUpY,
        double TapHeadingDegrees,
        double ReleaseYawSeconds,
        double FullSteerHeadingDegrees,
        double FullSteerSlipDegrees,
        double TurnRadiusAt8KmhMeters,
        double StopFrom50KmhMeters,
        double StopFrom50KmhHeadingDegrees,
        double HandbrakeTurnSeconds,
        double HandbrakeLowestUpY,
        double GrazeSpeedKept,
        string GrazeWorst,
        double GrazeClimbMeters,
        bool HeadOnFreed,
        string HeadOnStuck,
        double ParkWallFastSpeedKept,
        IReadOnlyList<Grazes.Graze> Grazes,
        IReadOnlyList<Grazes.HeadOn> HeadOns);

    private static RickshawFigures Measure(int number, VehicleTuning tuning)
    {
        // 0 to 30 km/h and W only for 100 m: from rest, full throttle, hands off the wheel.
        var range = new Range(tuning);
        range.Settle();
        // Read after settling, so that the drop onto the road does not count as travel.
        var start = range.Vehicle.Transform.Position;
        var heading = Heading(range.Vehicle.Transform);
        var driver = range.Driver;
        driver.Controls = new VehicleControls(1f, 0f, false);
        var time = 0f;
        var zeroTo30 = float.NaN;
        var along = 0f;
        var sideways = 0f;
        var headingChange = 0f;
        var forward0 = range.Vehicle.Transform.Forward with { Y = 0 };
        forward0 = Vector3.Normalize(forward0);
        // The forward direction turned a quarter turn in the ground plane: (0, 0, 1) gives (1, 0,
        // 0). It has unit length because forward0 has, so the dot product below is the sideways
        // offset in metres.
        var side0 = new Vector3(forward0.Z, 0, -forward0.X);
        // The time limit ends the run for a rickshaw that cannot cover 100 m in 60 s; the figures
        // then describe the distance it did cover.
        while (along < 100f && time < 60f)
        {
            range.Step();
            time += Frame;
            if (float.IsNaN(zeroTo30) && range.Vehicle.Speed >= ThirtyKmh)
            {
                zeroTo30 = time;
            }

            var d = range.Vehicle.Transform.Position - start;
            along = Vector3.Dot(d, forward0);
            // Keeps the largest offset seen on the way, not the one at the end, so a swerve that
            // corrects itself still shows.
            sideways = MathF.Max(sideways, MathF.Abs(Vector3.Dot(d, side0)));
            headingChange = MathF.Max(headingChange, MathF.Abs(Angle(Heading(range.Vehicle.Transform) - heading)));
        }

        // Top speed: full throttle held long after it stops gaining.
        for (var i = 0; i < 60 * 20; i++)
        {
            range.Step();
        }

        var top = range.Vehicle.Speed;

        // Stop from 30 km/h with the brake held.
        range = new Range(tuning);
        range.Settle();
        range.Driver.Controls = new VehicleControls(1f, 0f, false);
        // RunUntil gives no sign of a timeout. If 30 km/h is not reached in 20 s, braking starts
        // from whatever speed there is.
        range.RunUntil(() => range.Vehicle.Speed >= ThirtyKmh, 20f);
        var from = range.Vehicle.Transform.Position;
        range.Driver.Controls = new VehicleControls(-1f, 0f, false);
        range.RunUntil(() => range.Vehicle.Speed <= 0.05f, 20f);
        // The straight line between the two positions, so a curved stop measures shorter than the
        // path driven.
        var stop = Vector3.Distance(from, range.Vehicle.Transform.Position);

        // Turn radius at 30 km/h: full lock with the pedal holding the speed; the radius of the
        // circle through the path from a quarter turn in to three quarters.
        var radius = 0f;
        // Shared by the circles and the hard turns below, so it ends as the worst lean of them
        // all. 1 is upright and 0 is lying on its side.
        var lowestUp = 1f;
        foreach (var lockSide in new[] { 1f, -1f })
        {
            range = new Range(tuning);
            range.Settle();
            range.Driver.Controls = new VehicleControls(1f, 0f, false);
            range.RunUntil(() => range.Vehicle.Speed >= ThirtyKmh, 20f);
            var h0 = Heading(range.Vehicle.Transform);
            // Hold takes over the throttle from here, so the 0 in the controls below does not let
            // the rickshaw coast.
            range.Driver.Hold = ThirtyKmh;
            range.Driver.Controls = new VehicleControls(0f, lockSide, false);
            var points = new List<Vector2>();
            var turned = 0f;
            var t = 0f;
            while (turned < MathF.PI * 1.5f && t < 30f)
            {
                range.Step();
                t += Frame;
                turned = MathF.Abs(Angle(Heading(range.Vehicle.Transform) - h0));
                if (turned > MathF.PI)
                {
                    break;
                }

                if (turned > MathF.PI / 4)
                {
                    var p = range.Vehicle.Transform.Position;
                    points.Add(new Vector2(p.X, p.Z));
                }

                lowestUp = MathF.Min(lowestUp, range.Vehicle.Transform.Up.Y);
            }

            // Reports the wider of the two directions. One side with too few points makes the
            // result infinite, and Max keeps it so.
            radius = MathF.Max(radius, points.Count > 10 ? FitRadius(points) : float.PositiveInfinity);
        }

        // Hard turns: full lock at top speed both ways, and a slalom of full-lock flicks.
        foreach (var lockSide in new[] { 1f, -1f })
        {
            range = new Range(tuning);
            range.Settle();
            range.Driver.Controls = new VehicleControls(1f, 0f, false);
            // Waits for 97% of the tuned top speed, since the last few percent may come very
            // slowly; the 30 s limit covers a rickshaw that never gets there.
            range.RunUntil(() => range.Vehicle.Speed >= tuning.TopSpeed * 0.97f, 30f);
            range.Driver.Controls = new VehicleControls(1f, lockSide, false);
            for (var i = 0; i < 60 * 6; i++)
            {
                range.Step();
                lowestUp = MathF.Min(lowestUp, range.Vehicle.Transform.Up.Y);
            }

            // Straightens out and regains speed first, so the slalom starts fast and not at the
            // speed the long turn left.
            range.Driver.Controls = new VehicleControls(1f, 0f, false);
            range.RunUntil(() => range.Vehicle.Speed >= tuning.TopSpeed * 0.97f, 30f);
            for (var i = 0; i < 60 * 6; i++)
            {
                // The steering flips every 45 frames, or 0.75 s: frames 0 to 44 steer to lockSide,
                // 45 to 89 the other way, making eight stretches in the 6 s.
                range.Driver.Controls = new VehicleControls(1f, (i / 45) % 2 == 0 ? lockSide : -lockSide, false);
                range.Step();
                lowestUp = MathF.Min(lowestUp, range.Vehicle.Transform.Up.Y);
            }
        }

        var feel = HandlingFeel.Measure(tuning);
        var city = Rickshaw.Bench.Grazes.Measure(number, tuning);
        // A graze without a speed counts as -1, which ranks it below any that kept some speed, so
        // a failed run is reported as the worst. The list must not be empty, because the result is
        // used without a check.
        var worst = city.Grazes.MinBy(g => double.IsNaN(g.SpeedKept) ? -1 : g.SpeedKept)!;
        // A head-on passes only if the rickshaw both stopped and got free again. One that stopped
        // but stayed stuck is listed by its kind alone.
        var stuck = city.HeadOns.Where(h => !h.Stopped || !h.Freed).Select(h => h.Kind + (h.Stopped ? "" : " (did not stop)")).ToList();
        // The figures measured here are rounded, with NaN and infinity passing through unchanged.
        // Climbs that are NaN are left out, and 0 stands in when none remain.
        return new RickshawFigures(
            number,
            Math.Round(stop, 3),
            Math.Round(radius, 3),
            Math.Round(sideways, 4),
            Math.Round(headingChange * 180f / MathF.PI, 3),
            Math.Round(zeroTo30, 3),
            Math.Round(top * 3.6f, 2),
            Math.Round(lowestUp, 4),
            feel.TapHeadingDegrees,
            feel.ReleaseYawSeconds,
            feel.FullSteerHeadingDegrees,
            feel.FullSteerSlipDegrees,
            feel.TurnRadiusAt8KmhMeters,
            feel.StopFrom50KmhMeters,
            feel.StopFrom50KmhHeadingDegrees,
            feel.HandbrakeTurnSeconds,
            feel.HandbrakeLowestUpY,
            double.IsNaN(worst.SpeedKept) ? -1 : worst.SpeedKept,
            string.Create(CultureInfo.InvariantCulture, $"{worst.Kind} {worst.Angle:F0}°"),
            city.Grazes.Where(g => !double.IsNaN(g.ClimbMeters)).Select(g => g.ClimbMeters).DefaultIfEmpty(0).Max(),
            stuck.Count == 0,
            string.Join(", ", stuck),
            city.ParkWallFast is { } fast ? fast.SpeedKept : -1,
            city.Grazes,
            city.HeadOns);
    }

    // The radius of the least-squares circle through the points (Kåsa's fit).
    private static float FitRadius(List<Vector2> points)
    {
        double sx = 0, sy = 0;
        foreach (var p in points)
        {
            sx += p.X;
            sy += p.Y;
        }

        // Coordinates are taken relative to the mean point. That makes the plain sums of u and v
        // zero, which leaves two equations for the centre, and it keeps the cubed terms small far
        // from the origin. Callers pass more than ten points, so the division is defined.
        double mx = sx / points.Count, my = sy / points.Count;
        double suu = 0, svv = 0, suv = 0, suuu = 0, svvv = 0, suvv = 0, svuu = 0;
        foreach (var p in points)
        {
            double u = p.X - mx, v = p.Y - my;
            suu += u * u;
            svv += v * v;
            suv += u * v;
            suuu += u * u * u;
            svvv += v * v * v;
            suvv += u * v * v;
            svuu += v * u * u;
        }

        var b1 = 0.5 * (suuu + suvv);
        var b2 = 0.5 * (svvv + svuu);
        var det = (suu * svv) - (suv * suv);
        // Points on a straight line make the determinant zero, and no circle fits them; a rickshaw
        // that did not turn has an infinite radius.
        if (Math.Abs(det) < 1e-12)
        {
            return float.PositiveInfinity;
        }

        var uc = ((b1 * svv) - (b2 * suv)) / det;
        var vc = ((suu * b2) - (suv * b1)) / det;
        // Squared distance from centre to mean point, plus the mean squared distance of the points
        // from that mean. For (1,0), (-1,0), (0,1) and (0,-1) the centre offset is 0 and the rest
        // is (2 + 2) / 4, giving radius 1.
        return (float)Math.Sqrt((uc * uc) + (vc * vc) + ((suu + svv) / points.Count));
    }

    /// <summary>
    /// Radians in the ground plane: 0 faces +Z, and facing +X gives π/2.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z);

    /// <summary>
    /// Wraps a difference of headings into -π to π. Going from 170° to -170° gives -340° unwrapped,
    /// which becomes the 20° really turned.
    /// </summary>
    private static float Angle(float a) => MathF.IEEERemainder(a, MathF.Tau);

    internal static float HeadingOf(Transform t) => Heading(t);

    internal static float AngleOf(float a) => Angle(a);

    /// <summary>Full lock to <paramref name="side"/> at the speed the driver holds: the radius of the circle through the path from a quarter turn in to three quarters.</summary>
    internal static float CircleRadius(Range range, float side)
    {
        var h0 = Heading(range.Vehicle.Transform);
        range.Driver.Controls = new VehicleControls(0f, side, false);
        var points = new List<Vector2>();
        for (var t = 0f; t < 40f; t += Frame)
        {
            range.Step();
            var turned = MathF.Abs(Angle(Heading(range.Vehicle.Transform) - h0));
            // Ending at 135° stays clear of the half turn, where the wrapped angle changes sign.
            if (turned > MathF.PI * 0.75f)
            {
                break;
            }

            // The first 45° are left out, so the path while the steering is still taking hold does
            // not distort the fit.
            if (turned > MathF.PI / 4)
            {
                var p = range.Vehicle.Transform.Position;
                points.Add(new Vector2(p.X, p.Z));
            }
        }

        // Ten points cover only a sixth of a second, too short an arc to trust; this is also the
        // result when the rickshaw hardly turned within the 40 s.
        return points.Count > 10 ? FitRadius(points) : float.PositiveInfinity;
    }

    // A flat road, a rickshaw built as the scene builds one, and a scripted driver.
    internal sealed class Range
    {
        private readonly Engine _engine;

        public Range(VehicleTuning tuning)
        {
            _engine = new Engine(new ScriptedInputBackend());
            var ground = new GameObject(SceneManager.ActiveScene, "Ground");
            // The box is 2 m thick and centred at -1, which puts the road surface at height 0,
            // just under the rickshaw's starting height.
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 2f, 4000f);
            var go = new GameObject(SceneManager.ActiveScene, "Rickshaw");
            go.Transform.Position = new Vector3(0f, 0.05f, 0f);
            Vehicle = VehicleController.Equip(go, tuning);
            Vehicle.inputEnabled = true;
            Driver = new ScriptedDriver();
            // Range keeps the same driver object, so a script changes the driving by setting
            // Driver.Controls between steps.
            Vehicle.Driver = Driver;
        }

        public VehicleController Vehicle { get; }

        public ScriptedDriver Driver { get; }

        public void Step() => _engine.Frame(Frame);

        /// <summary>
        /// Runs 90 frames, or 1.5 s, for the rickshaw to drop the last 5 cm and come to rest. Call
        /// it before setting controls, or the run starts during the drop.
        /// </summary>
        public void Settle()
        {
            for (var i = 0; i < 90; i++)
            {
                Step();
            }
        }

        public void RunUntil(Func<bool> done, float maxSeconds)
        {
            // The condition is tested before each step, so nothing runs if it already holds.
            // Callers that must tell success from a timeout have to test the condition again.
            for (var t = 0f; t < maxSeconds && !done(); t += Frame)
            {
                Step();
            }
        }

        /// <summary>Runs for game seconds, calling <paramref name="each"/> after every frame.</summary>
        public void Run(float seconds, Action? each = null)
        {
            // Rounding matters because a float quotient can land just under a whole number, and
            // plain truncation would drop a frame; 0.2 s must give 12 frames.
            var frames = (int)MathF.Round(seconds / Frame);
            for (var i = 0; i < frames; i++)
            {
                Step();
                each?.Invoke();
            }
        }
    }

    internal sealed class ScriptedDriver : IVehicleInput
    {
        /// <summary>
        /// Stays in force for every frame until it is replaced.
        /// </summary>
        public VehicleControls Controls { get; set; }

        // When set, the pedal holds this forward speed (m/s) and the steering is as given.
        public float? Hold { get; set; }

        public VehicleControls Read(VehicleController vehicle)
        {
            if (Hold is { } speed)
            {
                // The pedal follows the speed error: 0.1 m/s too slow gives 0.2 throttle, 0.5 m/s
                // or more gives full throttle, and going too fast gives a negative value, which
                // brakes. Only the throttle is replaced.
                var throttle = Math.Clamp((speed - vehicle.Speed) * 2f, -1f, 1f);
                return Controls with { Throttle = throttle };
            }

            return Controls;
        }
    }
}
