using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// The rickshaw run into the real city's scenery at 30 km/h with the throttle held and the wheel
/// straight: glancing blows (20°, 30° and 45° to the wall, the kerb line or the car's side, from
/// either side) and head-on. A glancing blow should turn it along and keep it going; a head-on one
/// stops it, and one reverse with the wheel over and one drive away with it the other way free it.
/// </summary>
internal static class Grazes
{
    private const float Frame = 1f / 60f;
    private const float Approach = 10f;
    private const float Kmh = 1f / 3.6f;

    /// <summary>The kinds of scenery, by the names of their colliders.</summary>
    internal static readonly (string Kind, string Name)[] Kinds =
    [
        ("wall", "Building"), ("post", "LampPost"), ("tree", "StreetTree"), ("bench", "Bench"), ("parked car", "ParkedCar"), ("park wall", "GardenWall"),
    ];

    private static readonly float[] Angles = [20f, 30f, 45f];

    /// <summary>One glancing blow: the least speed in the second after the contact, as a share of the speed before it; the most it rose.</summary>
    internal sealed record Graze(string Kind, float Angle, float SpeedKmh, double SpeedKept, double ClimbMeters, double LowestUpY);

    /// <summary>One head-on blow: whether it stopped, and whether one reverse and one drive away freed it.</summary>
    internal sealed record HeadOn(string Kind, bool Stopped, bool Freed);

    /// <summary>Every kind's grazes and head-on, and a graze of the park's low wall at the rickshaw's top speed (at most 77 km/h).</summary>
    internal sealed record Figures(IReadOnlyList<Graze> Grazes, IReadOnlyList<HeadOn> HeadOns, Graze? ParkWallFast);

    public static Figures Measure(int number, VehicleTuning tuning)
    {
        var city = new City(number, tuning);
        var grazes = new List<Graze>();
        var headOns = new List<HeadOn>();
        foreach (var (kind, name) in Kinds)
        {
            foreach (var angle in Angles)
            {
                foreach (var side in new[] { 1f, -1f })
                {
                    if (city.Graze(kind, name, angle, side, 30f * Kmh) is { } g)
                    {
                        grazes.Add(g);
                    }
                    else
                    {
                        grazes.Add(new Graze(kind, angle, 30f, double.NaN, double.NaN, double.NaN));
                    }
                }
            }

            headOns.Add(city.HeadOn(kind, name));
        }

        var fast = MathF.Min(tuning.TopSpeed * 0.97f, 77f * Kmh);
        var parkWall = city.Graze("park wall", "GardenWall", 20f, 1f, fast);
        return new Figures(grazes, headOns, parkWall);
    }

    /// <summary>
    /// Driving along the kerb line at 30 km/h into the lamp posts and street trees that stand on it,
    /// turned 0 to 10° towards the kerb, the kerb-side front corner overlapping the post by 5 to 20 cm:
    /// prints the share of its speed each rickshaw keeps (0 is stopped dead; "-" where no clear run was found).
    /// </summary>
    public static int KerbHug()
    {
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        float[] angles = [0f, 3f, 6f, 10f];
        float[] overlaps = [0.05f, 0.1f, 0.2f];
        Console.WriteLine("| rickshaw | kind | overlap | " + string.Join(" | ", angles.Select(a => $"{a:0}°")) + " |");
        Console.WriteLine("|---|---|---|" + string.Concat(angles.Select(_ => "---|")));
        for (var r = 0; r < 2; r++)
        {
            var city = new City(r, Rickshaw.Game.Vehicle.RickshawTunings.For(r));
            foreach (var (kind, name) in new[] { ("post", "LampPost"), ("tree", "StreetTree") })
            {
                foreach (var overlap in overlaps)
                {
                    var kept = angles.Select(a => city.Hug(name, a, overlap, 30f * Kmh) is { } k ? k.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-");
                    Console.WriteLine($"| {r} | {kind} | {overlap * 100:0} cm | {string.Join(" | ", kept)} |");
                }
            }
        }

        return 0;
    }

    /// <summary>
    /// Driving along the street into the end of a parked car (the blow a person meets who drifts to
    /// the kerb) at 30 and 40 km/h with the throttle held, square to its end at its middle or 0.6 m to
    /// either side of it (where a car's corner meets the rickshaw's nose). Per blow: the lowest up·Y
    /// and the most the rickshaw rose in the 1.5 s after it ("-" where no clear run in was found).
    /// </summary>
    public static int ParkedCarEnds()
    {
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        (string Where, float Offset)[] blows = [("its middle", 0f), ("0.6 m to one side", 0.6f), ("0.6 m to the other", -0.6f)];
        float[] speeds = [30f, 40f];
        Console.WriteLine("| rickshaw | into a parked car's end | " + string.Join(" | ", speeds.Select(v => $"{v:0} km/h: lowest up·Y, rose")) + " |");
        Console.WriteLine("|---|---|" + string.Concat(speeds.Select(_ => "---|")));
        for (var r = 0; r < 2; r++)
        {
            var city = new City(r, Rickshaw.Game.Vehicle.RickshawTunings.For(r));
            foreach (var (where, offset) in blows)
            {
                var cells = speeds.Select(v => city.IntoEnd("ParkedCar", offset, v * Kmh) is { } b
                    ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{b.LowestUp:F3}, {b.Rose:F2} m")
                    : "-");
                Console.WriteLine($"| {r} | {where} | {string.Join(" | ", cells)} |");
            }
        }

        return 0;
    }

    // The city built as a level's scene builds it, and a rickshaw built as the scene builds one.
    private sealed class City
    {
        private readonly Engine _engine;
        private readonly CityModel _model;
        private readonly List<BoxCollider> _solids = new();
        private readonly Handling.ScriptedDriver _driver = new();

        public City(int number, VehicleTuning tuning)
        {
            _engine = new Engine(new ScriptedInputBackend());
            _model = GameContent.Shipped.Model;
            var root = _model.Instantiate(_engine.ActiveScene);
            root.GameObject.GetComponentsInChildren(_solids);
            _solids.RemoveAll(c => c.IsTrigger);
            var go = Rickshaw.Game.Scenes.RickshawModel.Create(number, _engine.ActiveScene);
            go.Transform.Position = new Vector3(0f, 50f, 0f);
            Vehicle = VehicleController.Equip(go, tuning);
            Vehicle.inputEnabled = true;
            Vehicle.Driver = _driver;
            go.GetComponentsInChildren(Body);
            _engine.Frame(Frame);
        }

        public VehicleController Vehicle { get; }

        // The boxes the rickshaw collides with: the chassis, and its nose when pointed.
        public List<BoxCollider> Body { get; } = new();

        private RoadGraph Roads => _model.Graph;

        public Graze? Graze(string kind, string name, float angle, float side, float speed)
        {
            foreach (var target in Candidates(name))
            {
                if (!Line(target, angle, side, corner: true, out var start, out var heading))
                {
                    continue;
                }

                Launch(start, heading, speed);
                if (!RunToContact(target))
                {
                    continue;
                }

                var y0 = Vehicle.Transform.Position.Y;
                var least = float.PositiveInfinity;
                var climb = 0f;
                var lowest = 1f;

                // Past the end of a short target (a bench, a car) the rickshaw may meet the next
                // thing along: that is another blow, and the measure of this one ends there.
                var near = _solids.Where(c => c != target && c.GameObject.Name is not ("Pavement" or "Land")
                    && Flat(c.WorldBox.Center - Vehicle.Transform.Position).Length() - c.WorldBox.BoundingRadius < 15f).ToList();
                var other = false;
                Run(1f, () =>
                {
                    other |= near.Any(Touching);
                    if (other)
                    {
                        return;
                    }

                    least = MathF.Min(least, Flat(Vehicle.Body!.Velocity).Length());
                    climb = MathF.Max(climb, Vehicle.Transform.Position.Y - y0);
                    lowest = MathF.Min(lowest, Vehicle.Transform.Up.Y);
                });
                return new Graze(kind, angle, MathF.Round(speed / Kmh), Math.Round(least / speed, 3), Math.Round(climb, 3), Math.Round(lowest, 3));
            }

            return null;
        }

        public HeadOn HeadOn(string kind, string name)
        {
            foreach (var target in Candidates(name))
            {
                if (!Line(target, 90f, 1f, corner: false, out var start, out var heading))
                {
                    continue;
                }

                Launch(start, heading, 30f * Kmh);
                if (!RunToContact(target))
                {
                    continue;
                }

                var stopped = false;
                Run(1.5f, () => stopped |= Flat(Vehicle.Body!.Velocity).Length() < 1f);
                _driver.Hold = null;
                _driver.Controls = new VehicleControls(-1f, 1f, false);
                Run(1.2f);
                _driver.Controls = new VehicleControls(1f, -1f, false);
                Run(1.5f);
                var freed = Vehicle.Speed > 2f && !Touching(target);
                _driver.Controls = VehicleControls.None;
                return new HeadOn(kind, stopped, freed);
            }

            return new HeadOn(kind, false, false);
        }

        // Along the street into a box's end, square to it, so far to the side of its middle; the
        // lowest up·Y and the most it rose in the 1.5 s after the contact.
        public (float LowestUp, float Rose)? IntoEnd(string name, float offset, float speed)
        {
            foreach (var target in Candidates(name))
            {
                var box = target.WorldBox;
                var (t, half) = box.Half.Z >= box.Half.X ? (Vector3.Normalize(Flat(box.AxisZ)), box.Half.Z) : (Vector3.Normalize(Flat(box.AxisX)), box.Half.X);
                var side = new Vector3(-t.Z, 0f, t.X);
                var tuning = Vehicle.Tuning!;
                var front = tuning.ChassisCenter.Z + (tuning.ChassisSize.Z / 2f);
                var start = Flat(box.Center) - (t * (half + Approach + front)) + (side * offset);
                if (!Ground(start, out var y))
                {
                    continue;
                }

                // The way in is clear but for the car, and the rickshaw starts on the road, not the pavement.
                var from = start with { Y = y + 0.8f } + (t * front);
                if (y > 0.05f || (Engine.Current.Physics.Raycast(from, t, Approach + 2f, out var hit) && hit.Collider != target))
                {
                    continue;
                }

                Launch(start with { Y = y }, t, speed);
                if (!RunToContact(target))
                {
                    continue;
                }

                var ground = Vehicle.Transform.Position.Y;
                var lowest = 1f;
                var rose = 0f;
                Run(1.5f, () =>
                {
                    lowest = MathF.Min(lowest, Vehicle.Transform.Up.Y);
                    rose = MathF.Max(rose, Vehicle.Transform.Position.Y - ground);
                });
                _driver.Hold = null;
                _driver.Controls = VehicleControls.None;
                return (lowest, rose);
            }

            return null;
        }

        // Driving along the kerb line into a post or trunk on it: the rickshaw heads along the street
        // (turned a few degrees towards the kerb) with its kerb-side front corner overlapping the
        // target by this much. The least speed in the second after the contact, as a share of the speed before it.
        public double? Hug(string name, float angle, float overlap, float speed)
        {
            foreach (var target in Candidates(name))
            {
                var box = target.WorldBox;
                if (!Roads.NearestEdge(box.Center, out var a, out var b, out var along))
                {
                    continue;
                }

                var road = Vector3.Lerp(Roads[a], Roads[b], along);
                var n = Flat(box.Center - road);
                if (n.LengthSquared() < 0.01f)
                {
                    continue;
                }

                n = Vector3.Normalize(n);
                var t = new Vector3(-n.Z, 0f, n.X);
                var r = angle * MathF.PI / 180f;
                var heading = Vector3.Normalize((t * MathF.Cos(r)) + (n * MathF.Sin(r)));
                var tuning = Vehicle.Tuning!;
                var front = tuning.ChassisCenter.Z + (tuning.ChassisSize.Z / 2f);
                var half = tuning.ChassisSize.X / 2f;
                var corner = Flat(box.Center) - (n * (box.Half.X - overlap)) - (t * box.Half.X);
                var right = Vector3.Normalize(n - (heading * Vector3.Dot(n, heading)));
                var centre = corner - (heading * (Approach + front)) - (right * half);
                if (!Ground(centre, out var y))
                {
                    continue;
                }

                // The way in must be clear but for the target itself.
                var clear = true;
                foreach (var o in new[] { -half, 0f, half })
                {
                    var from = centre with { Y = y } + (heading * (front - 0.2f)) + (right * o) + new Vector3(0f, 0.8f, 0f);
                    if (Engine.Current.Physics.Raycast(from, heading, Approach + 3f, out var hit) && hit.Collider != target
                        && hit.Collider.GameObject.Name is not ("Pavement" or "Land"))
                    {
                        clear = false;
                    }
                }

                // And so must the way on along the kerb line past the target, across the rickshaw's
                // width and a little more on the road side, where a glance carries it for the second
                // measured: a parked car a few metres on is another blow, not this one's.
                foreach (var o in new[] { 0.3f, half, 2f * half, (2f * half) + 0.5f })
                {
                    foreach (var h in new[] { 0.6f, 1.3f })
                    {
                        var from = Flat(box.Center) + (t * (box.Half.X + 0.1f)) - (n * (box.Half.X - overlap + o)) + new Vector3(0f, y + h, 0f);
                        if (Engine.Current.Physics.Raycast(from, t, 10f, out var hit) && hit.Collider != target
                            && hit.Collider.GameObject.Name is not ("Pavement" or "Land"))
                        {
                            clear = false;
                        }
                    }
                }

                if (!clear)
                {
                    continue;
                }

                Launch(centre with { Y = y }, heading, speed);
                if (!RunToContact(target))
                {
                    continue;
                }

                var least = float.PositiveInfinity;
                Run(1f, () => least = MathF.Min(least, Flat(Vehicle.Body!.Velocity).Length()));
                return Math.Round(least / speed, 3);
            }

            return null;
        }

        // Colliders of that name nearest a road first (the ones a rickshaw can reach), at most a few dozen.
        private IEnumerable<BoxCollider> Candidates(string name) =>
            _solids.Where(c => c.GameObject.Name == name)
                .OrderBy(c => Roads.DistanceToRoad(c.WorldBox.Center))
                .ThenBy(c => c.WorldBox.Center.X).ThenBy(c => c.WorldBox.Center.Z)
                .Take(40);

        // Where to start and which way to head to meet the target's road side at the angle (degrees
        // to its face, or to the kerb line for a post): the leading front corner, or the nose's middle
        // for a head-on, meets it after the approach. False when the way there is not clear road.
        private bool Line(BoxCollider target, float angle, float side, bool corner, out Vector3 start, out Vector3 heading)
        {
            var box = target.WorldBox;
            start = default;
            heading = default;
            if (!Roads.NearestEdge(box.Center, out var a, out var b, out var along))
            {
                return false;
            }

            var road = Vector3.Lerp(Roads[a], Roads[b], along);
            var n = Flat(box.Center - road);
            if (n.LengthSquared() < 0.01f)
            {
                return false;
            }

            // For a box, square to its nearest face: the normal of the face turned to the road.
            n = Vector3.Normalize(n);
            var ax = Flat(box.AxisX);
            var az = Flat(box.AxisZ);
            var faceAxis = MathF.Abs(Vector3.Dot(ax, n)) > MathF.Abs(Vector3.Dot(az, n)) ? ax : az;
            n = Vector3.Normalize(faceAxis * MathF.Sign(Vector3.Dot(faceAxis, n)));
            var reach = (MathF.Abs(Vector3.Dot(ax, n)) * box.Half.X) + (MathF.Abs(Vector3.Dot(az, n)) * box.Half.Z);
            var t = new Vector3(-n.Z, 0f, n.X);
            var r = angle * MathF.PI / 180f;
            heading = Vector3.Normalize((t * (side * MathF.Cos(r))) + (n * MathF.Sin(r)));
            var contact = Flat(box.Center) - (n * reach);
            var tuning = Vehicle.Tuning!;
            var front = tuning.ChassisCenter.Z + (tuning.ChassisSize.Z / 2f);
            var half = tuning.ChassisSize.X / 2f;
            var towards = n - (heading * Vector3.Dot(n, heading));
            towards = towards.LengthSquared() > 1e-4f ? Vector3.Normalize(towards) : Vector3.Zero;
            var nose = contact - (heading * Approach);
            var centre = nose - (heading * front) - (corner ? towards * (half - 0.1f) : Vector3.Zero);
            if (!Ground(centre, out var y))
            {
                return false;
            }

            start = centre with { Y = y };

            // The way in must be clear but for the target itself, across the rickshaw's width.
            var right = new Vector3(-heading.Z, 0f, heading.X);
            foreach (var o in new[] { -half, 0f, half })
            {
                foreach (var h in new[] { 0.6f, 1.3f })
                {
                    var from = start + (heading * front) + (right * o) + new Vector3(0f, h, 0f) - (heading * 0.2f);
                    if (Engine.Current.Physics.Raycast(from, heading, Approach + 1f, out var hit) && hit.Collider != target
                        && hit.Collider.GameObject.Name is not ("Pavement" or "Land"))
                    {
                        return false;
                    }
                }
            }

            // And so must the way on along the face, a rickshaw's width out from it, where a graze
            // slides for the second measured.
            if (corner)
            {
                foreach (var way in new[] { Vector3.Normalize(t * side) })
                {
                    foreach (var o in new[] { 0.2f, half, 2f * half })
                    {
                        foreach (var h in new[] { 0.6f, 1.3f })
                        {
                            var from = contact - (n * o) - (way * 1.5f) + new Vector3(0f, start.Y + h, 0f);
                            if (Engine.Current.Physics.Raycast(from, way, 11f, out var hit) && hit.Collider != target
                                && hit.Collider.GameObject.Name is not ("Pavement" or "Land"))
                            {
                                return false;
                            }
                        }
                    }
                }
            }

            return true;
        }

        private static bool Ground(Vector3 at, out float y)
        {
            y = 0f;
            if (!Engine.Current.Physics.Raycast(at with { Y = 6f }, -Vector3.UnitY, 12f, out var hit)
                || hit.Collider.GameObject.Name is not ("Pavement" or "Land"))
            {
                return false;
            }

            y = hit.Point.Y;
            return true;
        }

        // Puts the rickshaw at the start on its springs, heading so, and brings it up to speed at
        // once: for a short while it is kept at that speed while the springs settle, then the pedal holds it.
        private void Launch(Vector3 start, Vector3 heading, float speed)
        {
            Vehicle.Transform.Position = start + new Vector3(0f, 0.05f, 0f);
            Vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
            Vehicle.Halt();
            _driver.Hold = speed;
            _driver.Controls = VehicleControls.None;
            Run(0.3f, () =>
            {
                var v = Vehicle.Body!.Velocity;
                Vehicle.Body.Velocity = (heading * speed) with { Y = v.Y };
                Vehicle.Body.AngularVelocity = Vector3.Zero;
            });
        }

        private bool RunToContact(BoxCollider target)
        {
            for (var t = 0f; t < 3f; t += Frame)
            {
                _engine.Frame(Frame);
                if (Touching(target))
                {
                    return true;
                }
            }

            return false;
        }

        private bool Touching(BoxCollider target)
        {
            foreach (var part in Body)
            {
                var c = part.WorldBox;
                var grown = new OrientedBox(c.Center, part.Transform.Rotation, c.Half + new Vector3(0.05f));
                if (grown.Overlaps(target.WorldBox))
                {
                    return true;
                }
            }

            return false;
        }

        private void Run(float seconds, Action? each = null)
        {
            var frames = (int)MathF.Round(seconds / Frame);
            for (var i = 0; i < frames; i++)
            {
                _engine.Frame(Frame);
                each?.Invoke();
            }
        }

        private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
    }
}
