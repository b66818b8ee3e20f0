using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

// Each part of the city draws its own random numbers, so what happens on the kerbs cannot move,
// raise or repaint a building.
public sealed class CityBuilderTests
{
    private static readonly HashSet<string> Kerbside = ["LampPost", "StreetTree", "TreeCrown", "ParkedCar"];

    [Fact]
    public void A_change_on_the_kerbs_leaves_every_building_as_it_was()
    {
        var (city, levels) = ContentFolder.Load();

        // Moving the passengers' stops frees the kerbs where they were and clears others: trees and
        // cars come and go there, and every kerbside draw after them falls differently.
        var moved = levels.Passengers.Select(p => p with { Spot = p.Spot with { X = p.Spot.X + 9f, Z = p.Spot.Z + 9f } }).ToArray();
        var before = CityBuilder.Build(city, levels);
        var after = CityBuilder.Build(city, With(levels, moved));

        var kerbBefore = before.Solids.Where(s => Kerbside.Contains(s.Name)).ToList();
        var kerbAfter = after.Solids.Where(s => Kerbside.Contains(s.Name)).ToList();
        Assert.False(kerbBefore.SequenceEqual(kerbAfter), "the fixture should change the kerbside");

        // Everything else stands where it stood, as big as it was: a building's solid is its walls.
        Assert.Equal(before.Solids.Where(s => !Kerbside.Contains(s.Name)), after.Solids.Where(s => !Kerbside.Contains(s.Name)));

        // And is painted as it was: every vertex inside a building's walls, windows and roof, with its colour.
        var buildings = before.Solids.Where(s => s.Name is "Building" or "Tower" or "Landmark" && s.Yaw == 0f).ToList();
        Assert.True(buildings.Count > 100, $"{buildings.Count} buildings");
        var bare = new List<CityModel.Box>();
        var changed = new List<CityModel.Box>();
        foreach (var b in buildings)
        {
            var look = Look(before, b);
            if (look.Count == 0)
            {
                bare.Add(b);
            }
            else if (!look.SequenceEqual(Look(after, b)))
            {
                changed.Add(b);
            }
        }

        Assert.True(bare.Count == 0, $"{bare.Count} buildings have no vertices, the first a {bare.FirstOrDefault().Name} at {bare.FirstOrDefault().Center}");
        Assert.True(changed.Count == 0, $"{changed.Count} buildings look different, the first a {changed.FirstOrDefault().Name} at {changed.FirstOrDefault().Center}");
    }

    // The vertices (with their colours) of the city's meshes within a box a little larger than the building's walls.
    private static List<(Vector3 At, Color32 Color)> Look(CityModel model, CityModel.Box building)
    {
        var min = building.Center - (building.Size / 2) - new Vector3(0.2f, 0f, 0.2f);
        var max = building.Center + (building.Size / 2) + new Vector3(0.2f, 2.5f, 0.2f);
        var found = new List<(Vector3, Color32)>();
        foreach (var chunk in model.Chunks)
        {
            foreach (var mesh in new[] { chunk.Near, chunk.Far })
            {
                if (mesh is null || mesh.BoundsMax.X < min.X || mesh.BoundsMin.X > max.X || mesh.BoundsMax.Z < min.Z || mesh.BoundsMin.Z > max.Z)
                {
                    continue;
                }

                for (var v = 0; v < mesh.Positions.Length; v++)
                {
                    var p = mesh.Positions[v];
                    if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z)
                    {
                        found.Add((p, mesh.Colors[v]));
                    }
                }
            }
        }

        return found;
    }

    private static LevelPlan With(LevelPlan levels, PassengerInfo[] passengers) => new()
    {
        Levels = levels.Levels,
        Destinations = levels.Destinations,
        Passengers = passengers,
        Objectives = levels.Objectives,
        SubObjectives = levels.SubObjectives,
        PoliceStart = levels.PoliceStart,
        PolicePatrol = levels.PolicePatrol,
        PoliceSpeed = levels.PoliceSpeed,
        RivalStart = levels.RivalStart,
        RivalPath = levels.RivalPath,
        RivalSpeed = levels.RivalSpeed,
        Wreck = levels.Wreck,
    };
}
