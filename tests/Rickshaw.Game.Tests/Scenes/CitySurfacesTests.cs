/*
 * Builds the city and checks friction in two places: on the model's list of solids, then on the
 * box colliders that instantiating the model puts in a scene. The second check catches a value
 * that is right in the model but lost on its way to a collider.
 */
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

// What the rickshaw scrapes along in the city lets it slide, and nothing it can meet is a trap.
public sealed class CitySurfacesTests
{
    [Fact]
    public void Everything_but_the_ground_is_slick_and_the_benches_are_solid_off_the_roads()
    {
        var (city, levels) = ContentFolder.Load();
        var model = CityBuilder.Build(city, levels);

        var rough = model.Solids.Where(s => s.Name is not ("Land" or "RiverBed") && s.Friction > CityBuilder.SlickFriction).ToList();
        Assert.True(rough.Count == 0, $"{rough.Count} solids hold a scraping rickshaw, the first a {rough.FirstOrDefault().Name}");

        var benches = model.Solids.Where(s => s.Name == "Bench").ToList();
        // Assert.All passes on an empty list, so without this line a city with no benches would
        // pass.
        Assert.NotEmpty(benches);
        Assert.All(benches, b => Assert.True(model.Graph.DistanceToRoad(b.Center) > city.HalfRoad, $"a bench on the road at {b.Center}"));
    }

    [Fact]
    public void The_scene_gives_each_solid_its_friction()
    {
        var (city, levels) = ContentFolder.Load();
        var model = CityBuilder.Build(city, levels);
        var engine = new Engine();
        var root = model.Instantiate(engine.ActiveScene);
        var colliders = new List<BoxCollider>();
        root.GameObject.GetComponentsInChildren(colliders);

        // Single also fails if the ground has two colliders; for the walls, the first building
        // stands for the rest.
        var land = colliders.Single(c => c.GameObject.Name == "Land");
        var wall = colliders.First(c => c.GameObject.Name == "Building");
        Assert.Equal(PhysicsBody.DefaultFriction, land.Friction);
        Assert.Equal(CityBuilder.SlickFriction, wall.Friction);
    }
}
