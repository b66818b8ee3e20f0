using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Traffic;

/// <summary>Makes the city's traffic and crowd for the gameplay scene: the lanes, and the pools of vehicles and people.</summary>
internal static class CityLifeBuilder
{
    // The mix of the pool, repeated: mostly cars, then scooters and rickshaws, now and then a bus.
    private static readonly VehicleKind[] Mix =
    [
        VehicleKind.Car, VehicleKind.Scooter, VehicleKind.Car, VehicleKind.Rickshaw, VehicleKind.Car, VehicleKind.Bus,
        VehicleKind.Car, VehicleKind.Scooter, VehicleKind.Rickshaw, VehicleKind.Car, VehicleKind.Car,
    ];

    private const float BoxLift = 0.25f;

    // How far off walkers are drawn, metres.
    private const float FigureDrawDistance = 45f;

    private static readonly string[] Looks = ["shopkeeper", "traveller", "teacher", "businessman", "vendor", "nurse", "student", "elder"];

    private static readonly Color32[] Tops =
    [
        Color32.Hex(0x8E44AD), Color32.Hex(0x16A085), Color32.Hex(0xD35400), Color32.Hex(0x2980B9), Color32.Hex(0xC0392B),
        Color32.Hex(0xF1C40F), Color32.Hex(0x7F8C8D), Color32.Hex(0xE84393),
    ];

    // Lanes depend only on the city, so one network serves every load of the scene.
    private static readonly Dictionary<CityPlan, LaneNetwork> Networks = new(ReferenceEqualityComparer.Instance);
    private static readonly Lock Gate = new();

    public static CityLife Build(Scene scene, GameManager gm, CityMap map, LevelPlan levels, int selected)
    {
        var city = map.Plan ?? throw new InvalidOperationException("The city map has no plan to lay traffic lanes on.");
        var root = new GameObject(scene, "CityLife");
        var life = root.AddComponent<CityLife>();
        life.City = city;
        life.Network = NetworkFor(map.Graph, city);
        life.Manager = gm;
        life.LevelTraffic = Array.ConvertAll(levels.Levels, l => l.Traffic);
        life.Rickshaw = gm.RickShaws[selected];
        life.Police = gm.Ai;
        life.Rival = gm.RacingRickShaw;

        var vehicles = new TrafficVehicle[TrafficSettings.VehiclePool];
        for (var i = 0; i < vehicles.Length; i++)
        {
            vehicles[i] = Vehicle(root, i);
        }

        var people = new Pedestrian[TrafficSettings.PeoplePool];
        for (var i = 0; i < people.Length; i++)
        {
            people[i] = Person(root, i);
        }

        life.Vehicles = vehicles;
        life.People = people;
        life.Prepare();
        foreach (var rickshaw in gm.RickShaws)
        {
            if (rickshaw.GetComponent<RickshawHorn>() is { } horn)
            {
                horn.Heard = life.HearHorn;
            }
        }

        return life;
    }

    private static LaneNetwork NetworkFor(RoadGraph graph, CityPlan city)
    {
        lock (Gate)
        {
            if (!Networks.TryGetValue(city, out var net))
            {
                net = LaneNetwork.Build(graph, city);
                Networks[city] = net;
            }

            // Reservations are the one thing on the lanes that changes while a level runs.
            foreach (var c in net.Connectors)
            {
                c.Holder = -1;
            }

            return net;
        }
    }

    private static TrafficVehicle Vehicle(GameObject parent, int i)
    {
        var kind = Mix[i % Mix.Length];
        var traits = VehicleTraits.For(kind);
        var go = new GameObject("Traffic" + i, parent);
        var parking = new Vector3(-420f - (i * 8f), -60f, -420f);
        go.Transform.Position = parking;
        var model = new GameObject("Model", go);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = TrafficModels.For(kind, i / Mix.Length + i);
        model.SetActive(false);

        // The solid box the rickshaw can bump is its own object: it rides with the vehicle only near
        // the rickshaw and waits below the city otherwise, so that far-off traffic costs the physics nothing.
        var solid = new GameObject("TrafficSolid" + i, parent);
        solid.Transform.Position = parking;
        var box = solid.AddComponent<BoxCollider>();
        // The box stands clear of the road (above the kerbs too): nothing but what drives into it touches it.
        box.Center = new Vector3(0, (traits.Height + BoxLift) / 2, 0);
        box.Size = new Vector3(traits.HalfWidth * 2, traits.Height - BoxLift, traits.HalfLength * 2);
        var body = solid.AddComponent<PhysicsBody>();
        body.Mass = kind == VehicleKind.Bus ? 9000f : 1200f;
        body.IsKinematic = true;
        // Smooth flanks: a rickshaw that drives into one slides along it rather than climbing it.
        body.Friction = 0.15f;

        var horn = go.AddComponent<AudioSource>();
        horn.Clip = RickshawHorn.Clip;
        horn.Pitch = kind switch
        {
            VehicleKind.Bus => 0.7f,
            VehicleKind.Scooter => 1.35f,
            VehicleKind.Rickshaw => 1.15f,
            _ => 0.9f,
        };
        return new TrafficVehicle { Id = i, Kind = kind, Traits = traits, Root = go, Solid = solid, Model = model, Horn = horn, Parking = parking, Position = parking };
    }

    private static Pedestrian Person(GameObject parent, int i)
    {
        var outfit = FigureModel.ForLook(Looks[i % Looks.Length]) with { Top = Tops[(i * 3 + 1) % Tops.Length] };
        var figure = FigureModel.Create("Walker" + i, outfit, parent);
        var parking = new Vector3(-420f - (i * 2f), -60f, -440f);
        figure.Transform.Position = parking;
        figure.SetActive(false);

        // A figure is a dozen small parts: past a short way off it is too small to be worth drawing.
        var parts = new List<MeshRenderer>();
        figure.GetComponentsInChildren(parts);
        foreach (var part in parts)
        {
            part.FarFrom = FigureDrawDistance;
        }

        // The animator's parameter tables are made now, not on the walker's first step in the street.
        var animator = figure.GetComponent<Animator>();
        animator?.SetBool("IsWalking", true);
        animator?.SetBool("IsWalking", false);
        return new Pedestrian { Id = i, Root = figure, Animator = animator, Parking = parking, Position = parking };
    }
}
