/*
 * Checks run against the city built from the shipped content, over the box colliders found under
 * the map object. BuildCity comes first in a test, since it creates the engine that Engine.Current
 * then serves for physics and frames. Three tests compare the positions and sizes of solids, one
 * casts rays, and the last drives a real vehicle, with Approaches choosing the headings, Overlaps
 * rejecting blocked starts and Steps advancing time. Faults are mostly gathered in a list and
 * asserted at the end, so a failure shows many places at once.
 */
using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

// The shipped city's kerbside cannot trap the rickshaw: slim posts and trunks, no narrow gap beside
// them, no parked car at a crossing.
public sealed class KerbsideTests
{
    [Fact]
    public void Posts_and_trunks_are_slim_and_leave_no_gap_narrower_than_the_rickshaw_and_a_metre()
    {
        var (map, solids) = BuildCity();
        var posts = solids.Where(c => c.GameObject.Name is "LampPost" or "StreetTree").ToList();
        Assert.NotEmpty(posts);
        var physics = Engine.Current.Physics;
        // The colliders were only just placed, so their transforms are handed to physics before
        // the first raycast.
        physics.SyncTransforms();
        var narrow = new List<string>();
        foreach (var post in posts)
        {
            Assert.True(post.Size.X <= 0.5f && post.Size.Z <= 0.5f, $"{post.GameObject.Name} at {post.Transform.Position} is {post.Size.X:F2} m thick");

            // Round the post at the rickshaw's height, every way across the ground.
            var centre = post.Transform.Position with { Y = 1f };
            for (var a = 0; a < 16; a++)
            {
                // Sixteen directions lie 22.5° apart, so a = 4 looks along +X and a = 8 along -Z.
                var angle = a * MathF.Tau / 16;
                var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
                // The ray starts 5 cm beyond half the post's width, so for a post 0.3 m thick it
                // begins 0.2 m from the axis.
                var start = centre + (dir * (post.Size.X / 2 + 0.05f));
                // The ray is only as long as the narrowest gap allowed, so any hit is already too
                // near. Hits within 5 cm of the start are ignored, which keeps the post itself and
                // things touching it from counting as a gap.
                if (physics.Raycast(start, dir, CityBuilder.NarrowestGap, out var hit) && hit.Distance > 0.05f)
                {
                    narrow.Add($"{post.GameObject.Name} at {post.Transform.Position}: {hit.Collider.GameObject.Name} {hit.Distance:F2} m away");
                    // One narrow side is enough, so the count in the message below is of posts,
                    // not of rays.
                    break;
                }
            }
        }

        Assert.True(narrow.Count == 0, string.Join("\n", narrow.Take(20)) + $"\n({narrow.Count} in all)");
        Assert.True(map.SolidCount > posts.Count);
    }

    [Fact]
    public void No_car_is_parked_in_a_crossing_or_its_mouth()
    {
        var (map, solids) = BuildCity();
        var graph = map.Graph!;
        // A node with three or more neighbours is a crossing; bends (two) and dead ends (one) are
        // left out.
        var crossings = Enumerable.Range(0, graph.NodeCount).Where(n => graph.Neighbours(n).Count >= 3).Select(n => graph[n]).ToList();
        Assert.NotEmpty(crossings);
        // A car's position is its middle, so half its length is added to make the limit hold for
        // its nearer end too. The assertion below asks for 2 m beyond this.
        var mouth = map.HalfRoadWidth + map.Plan!.PavementWidth + (CarModel.Length / 2);
        foreach (var car in solids.Where(c => c.GameObject.Name == "ParkedCar"))
        {
            var at = car.Transform.Position with { Y = 0 };
            foreach (var c in crossings)
            {
                var d = (at - (c with { Y = 0 })).Length();
                Assert.True(d > mouth + 2f, $"a car is parked {d:F1} m from the crossing at {c}");
            }
        }
    }

    [Fact]
    public void Every_tree_crown_solid_holds_all_the_leaves_the_tree_is_drawn_with()
    {
        // The chase camera keeps out of the crown solids only: any leaf outside one can come between
        // the lens and the rickshaw, or have the lens inside it, unseen by the arm.
        var (_, solids) = BuildCity();
        var crowns = solids.Where(c => c.GameObject.Name == "TreeCrown").ToList();
        var trunks = solids.Where(c => c.GameObject.Name is "StreetTree" or "Tree").ToList();
        Assert.NotEmpty(trunks);
        var outside = new List<string>();
        foreach (var trunk in trunks)
        {
            // The tree's scale is recovered from its trunk solid: a trunk 1.5 times as wide as
            // TrunkSize means a tree drawn at size 1.5.
            var size = trunk.Size.X / CityBuilder.TrunkSize;
            // The solid's position is its centre, so half its height down is the ground point from
            // which the tree is drawn.
            var foot = trunk.Transform.Position - new Vector3(0, trunk.Size.Y / 2, 0);
            // Crown and trunk are paired by standing on the same vertical axis within 1 cm. Two
            // crowns on one axis would make SingleOrDefault throw; none gives null, which the next
            // assertion reports.
            var crown = crowns.SingleOrDefault(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), new Vector2(foot.X, foot.Z)) < 0.01f);
            Assert.True(crown is not null, $"the tree at {foot} has no crown solid");
            // The tree is drawn again into a fresh mesh at the same foot and size, so the vertices
            // can be compared with the solid in world coordinates.
            var drawn = new MeshBuilder("Tree");
            Props.Tree(drawn, foot, Props.Neem, size);
            // Both corners are pushed out by 1 cm, so rounding at the faces is not taken for a
            // leaf outside.
            var low = crown!.Transform.Position - (crown.Size / 2) - new Vector3(0.01f);
            var high = crown.Transform.Position + (crown.Size / 2) + new Vector3(0.01f);
            foreach (var v in drawn.BuildSingle().Positions)
            {
                var fromAxis = Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(foot.X, foot.Z));
                // Points within 0.25 m of the axis, scaled with the tree, are taken for trunk and
                // may lie below the crown. At size 2 that is 0.5 m.
                var leaf = fromAxis > 0.25f * size;
                if (leaf && (v.X < low.X || v.Y < low.Y || v.Z < low.Z || v.X > high.X || v.Y > high.Y || v.Z > high.Z))
                {
                    outside.Add($"tree at {foot} (size {size:F2}): leaf point {v} outside its crown solid {low}–{high}");
                    break;
                }
            }
        }

        Assert.True(outside.Count == 0, string.Join("\n", outside.Take(10)) + $"\n({outside.Count} of {trunks.Count} trees)");
    }

    [Fact]
    public void Every_market_stall_has_a_solid_canopy_above_the_rickshaws_roof()
    {
        // The camera keeps out of solids only: a canopy without one could sit between lens and rickshaw.
        var (_, solids) = BuildCity();
        var stalls = solids.Where(c => c.GameObject.Name == "Stall").ToList();
        var canopies = solids.Where(c => c.GameObject.Name == "StallAwning").ToList();
        Assert.NotEmpty(stalls);
        foreach (var stall in stalls)
        {
            var at = stall.Transform.Position;
            var canopy = canopies.SingleOrDefault(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), new Vector2(at.X, at.Z)) < 0.01f);
            Assert.True(canopy is not null, $"the stall at {at} has no canopy solid");
            Assert.True(canopy!.Size.X >= 3.2f && canopy.Size.Z >= 3.2f, $"the canopy at {at} is {canopy.Size}, smaller than the drawn 3.2 m square");
            // Position is the canopy's centre, so half its height is taken off to get the
            // underside, which must clear the roof by more than 0.4 m.
            Assert.True(canopy.Transform.Position.Y - canopy.Size.Y / 2 > Rickshaw.Game.Scenes.RickshawModel.Size.Y + 0.4f, "the canopy would touch the rickshaw's roof");
        }
    }

    [Fact]
    public void Run_into_a_post_a_tree_or_a_parked_car_the_rickshaw_backs_out_at_the_first_try()
    {
        var (map, solids) = BuildCity();
        var roads = map.Graph!;
        var rickshaw = new GameObject(SceneManager.ActiveScene, "Rickshaw");
        var vehicle = VehicleController.Equip(rickshaw, Rickshaw.Game.Vehicle.RickshawTunings.For(0));
        var hands = new Hands();
        vehicle.Driver = hands;
        vehicle.inputEnabled = true;
        var body = rickshaw.GetComponent<PhysicsBody>()!;
        var t = rickshaw.Transform;

        // A spread of the city's kerbside obstacles, each driven into along the kerb (head on and
        // 35° either way, from both ends) and from the road at 45° towards the buildings.
        var obstacles = solids.Where(c => c.GameObject.Name is "LampPost" or "StreetTree" or "ParkedCar").Where((_, i) => i % 12 == 0).ToList();
        Assert.NotEmpty(obstacles);
        var wedged = new List<string>();
        var runs = 0;
        foreach (var obstacle in obstacles)
        {
            var p = obstacle.Transform.Position with { Y = 0 };
            roads.NearestEdge(p, out var a, out var b, out var along);
            // Interpolating between the edge's ends gives the nearest point of the road's line.
            // The direction from the obstacle to it tells which side the road is on, and
            // Approaches needs that.
            var toRoad = Vector3.Normalize((Vector3.Lerp(roads[a], roads[b], along) with { Y = 0 }) - p);
            var kerb = Vector3.Normalize((roads[b] - roads[a]) with { Y = 0 });
            foreach (var (how, dir, run) in Approaches(kerb, toRoad))
            {
                // Starting straight back along the heading means that driving on with no steering
                // leads to the obstacle.
                var start = p - (dir * run);
                // A start inside another solid would test that solid instead, so the run is
                // dropped and not counted.
                if (Overlaps(solids, start, dir))
                {
                    continue;
                }

                runs++;
                // One rickshaw serves all the runs, so pose, motion, fuel and controls are set
                // anew here. It is put down 0.3 m up and given 20 idle frames to settle.
                t.Position = start with { Y = 0.3f };
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
                vehicle.Halt();
                vehicle.fuel = 100f;
                hands.Controls = VehicleControls.None;
                Steps(20);

                // Into it at a town pace, until it stops.
                hands.Controls = new VehicleControls(0.7f, 0f, false);
                // The speed is also near zero at the start, so standing still ends the loop only
                // after the first 40 steps. Without that guard it would stop before the rickshaw
                // had moved; 200 steps is the limit if it never comes to rest.
                for (var i = 0; i < 200 && !(i > 40 && MathF.Abs(vehicle.Speed) < 0.3f); i++)
                {
                    Steps(1);
                }

                // One try out: back off on full lock, then away on the other lock, either way round.
                var (stuckAt, stuckTurn) = (t.Position, t.Rotation);
                var (v, w) = (body.Velocity, body.AngularVelocity);
                var best = 0f;
                foreach (var side in new[] { 1f, -1f })
                {
                    t.Position = stuckAt;
                    t.Rotation = stuckTurn;
                    body.Velocity = v;
                    body.AngularVelocity = w;
                    hands.Controls = new VehicleControls(-1f, side, false);
                    Steps(75);
                    hands.Controls = new VehicleControls(1f, -side, false);
                    Steps(100);
                    // Only the better side counts, measured flat from the stuck point to where the
                    // try ends. With 0.4 m on one lock and 2.1 m on the other, best is 2.1 and the
                    // rickshaw is not wedged.
                    best = MathF.Max(best, Vector3.Distance(t.Position with { Y = 0 }, stuckAt with { Y = 0 }));
                }

                if (best < 1.5f)
                {
                    wedged.Add($"{obstacle.GameObject.Name} at {p} ({how}): stuck at {stuckAt}, got {best:F2} m out");
                }
            }
        }

        // Approaches yields eight headings per obstacle, so more than half must really have been
        // driven: ten obstacles need at least 41 runs. This stops the test from passing because
        // most starts were skipped.
        Assert.True(runs > obstacles.Count * 4, $"only {runs} runs for {obstacles.Count} obstacles");
        Assert.True(wedged.Count == 0, string.Join("\n", wedged.Take(20)) + $"\n({wedged.Count} of {runs} runs)");
    }

    private static IEnumerable<(string How, Vector3 Dir, float Run)> Approaches(Vector3 kerb, Vector3 toRoad)
    {
        foreach (var end in new[] { 1f, -1f })
        {
            foreach (var degrees in new[] { -35f, 0f, 35f })
            {
                var dir = Vector3.Transform(kerb * end, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
                yield return ($"along the kerb {end:+0;-0}, {degrees:+0;-0}°", dir, 7f);
            }

            // toRoad points away from the buildings, so subtracting it turns the heading towards
            // them. With kerb and toRoad at right angles and both of length one, the sum lies at
            // 45°.
            yield return ($"from the road {end:+0;-0}", Vector3.Normalize((kerb * end) - toRoad), 8f);
        }
    }

    // Whether the rickshaw's footprint (with a margin) standing at `at` facing `dir` overlaps a solid.
    private static bool Overlaps(List<BoxCollider> solids, Vector3 at, Vector3 dir)
    {
        // This is the heading turned a quarter turn on the ground: facing +Z (0, 0, 1) it gives +X
        // (1, 0, 0).
        var side = new Vector3(dir.Z, 0, -dir.X);
        foreach (var c in solids)
        {
            // Ground solids lie under any start and triggers do not block, so counting them would
            // reject runs for nothing.
            if (c.GameObject.Name is "Land" or "Pavement" or "RiverBed" || c.IsTrigger)
            {
                continue;
            }

            var inverse = Quaternion.Inverse(c.Transform.Rotation);
            var half = c.Size / 2;
            // The footprint is sampled at its four corners and its centre, 3.2 m long and 1.8 m
            // wide.
            foreach (var (f, l) in new[] { (1.6f, 0.9f), (1.6f, -0.9f), (-1.6f, 0.9f), (-1.6f, -0.9f), (0f, 0f) })
            {
                var q = at + (dir * f) + (side * l);
                // The point is lifted to the box's own height and turned into the box's axes, so a
                // rotated box needs only a comparison with its half sizes.
                var local = Vector3.Transform((q with { Y = c.Transform.Position.Y }) - c.Transform.Position, inverse);
                // A box whose underside is 1.5 m up or higher does not block the start, so a
                // canopy overhead is no obstacle.
                if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Z) < half.Z && c.Transform.Position.Y - half.Y < 1.5f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Each frame is given exactly one fixed delta, so a count of frames stands for the
            // same simulated time on any machine.
            Engine.Current.Frame(Time.FixedDelta);
        }
    }

    /// <summary>
    /// Stands in for the player: the test sets Controls, and the vehicle gets that same value at
    /// each read until the test changes it.
    /// </summary>
    private sealed class Hands : IVehicleInput
    {
        public VehicleControls Controls { get; set; }

        public VehicleControls Read(VehicleController vehicle) => Controls;
    }

    private static (CityMap Map, List<BoxCollider> Solids) BuildCity()
    {
        // A new engine for each call gives each test its own scene and physics, so nothing placed
        // by one is met by another.
        var engine = new Engine(new ScriptedInputBackend());
        var (city, levels) = ContentFolder.Load();
        var map = CityBuilder.Build(city, levels).Instantiate(engine.ActiveScene);
        var solids = new List<BoxCollider>();
        map.GameObject.GetComponentsInChildren(solids);
        return (map, solids);
    }
}
