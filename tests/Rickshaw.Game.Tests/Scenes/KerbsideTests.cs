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
        physics.SyncTransforms();
        var narrow = new List<string>();
        foreach (var post in posts)
        {
            Assert.True(post.Size.X <= 0.5f && post.Size.Z <= 0.5f, $"{post.GameObject.Name} at {post.Transform.Position} is {post.Size.X:F2} m thick");

            // Round the post at the rickshaw's height, every way across the ground.
            var centre = post.Transform.Position with { Y = 1f };
            for (var a = 0; a < 16; a++)
            {
                var angle = a * MathF.Tau / 16;
                var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
                var start = centre + (dir * (post.Size.X / 2 + 0.05f));
                if (physics.Raycast(start, dir, CityBuilder.NarrowestGap, out var hit) && hit.Distance > 0.05f)
                {
                    narrow.Add($"{post.GameObject.Name} at {post.Transform.Position}: {hit.Collider.GameObject.Name} {hit.Distance:F2} m away");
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
        var crossings = Enumerable.Range(0, graph.NodeCount).Where(n => graph.Neighbours(n).Count >= 3).Select(n => graph[n]).ToList();
        Assert.NotEmpty(crossings);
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

    private static (CityMap Map, List<BoxCollider> Solids) BuildCity()
    {
        _ = new Engine(new ScriptedInputBackend());
        var (city, levels) = ContentFolder.Load();
        var map = CityBuilder.Build(city, levels).Instantiate();
        var solids = new List<BoxCollider>();
        map.GameObject.GetComponentsInChildren(solids);
        return (map, solids);
    }
}
