using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>One headless frame of the driving packages: a rickshaw at full throttle weaving on a flat road, a police agent chasing it over a road grid, and a walker on its path.</summary>
[MemoryDiagnoser]
public class PackagesFrame
{
    private Engine _engine = null!;

    /// <summary>Builds the scene and drives it into its steady state.</summary>
    [GlobalSetup]
    public void Setup() => _engine = Build();

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    /// <summary>Runs the loop by hand and reports the cost and the allocation per frame.</summary>
    internal static (double MicrosPerFrame, double BytesPerFrame) Measure(int frames)
    {
        var engine = Build();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(1f / 60f);
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames);
    }

    private static Engine Build()
    {
        var engine = new Engine();
        var ground = new GameObject(SceneManager.ActiveScene, "Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 2f, 4000f);

        var rickshaw = new GameObject(SceneManager.ActiveScene, "Rickshaw");
        rickshaw.Transform.Position = new Vector3(0f, 0.05f, 0f);
        var vehicle = VehicleController.Equip(rickshaw, Rickshaw.Game.Vehicle.RickshawTunings.For(0));
        vehicle.inputEnabled = true;
        vehicle.Driver = new Weaver();

        // A grid of 40 m blocks, 12 by 12 crossings, as big as the city's.
        var graph = new RoadGraph();
        const int n = 12;
        for (var row = 0; row < n; row++)
        {
            for (var column = 0; column < n; column++)
            {
                var node = graph.AddNode(new Vector3((column - (n / 2)) * 40f, 0f, (row - (n / 2)) * 40f));
                if (column > 0)
                {
                    graph.Connect(node, node - 1);
                }

                if (row > 0)
                {
                    graph.Connect(node, node - n);
                }
            }
        }

        var police = new GameObject(SceneManager.ActiveScene, "Police");
        police.Transform.Position = new Vector3(-200f, 0f, -200f);
        var agent = police.AddComponent<NavAgent>();
        agent.Graph = graph;
        police.AddComponent<Chaser>().Target = rickshaw.Transform;

        var walker = new GameObject(SceneManager.ActiveScene, "Passenger");
        var follower = walker.AddComponent<PathFollower>();
        for (var i = 0; i < 4; i++)
        {
            var point = new GameObject(SceneManager.ActiveScene, "Point");
            point.Transform.Position = new Vector3(i % 2 * 30f, 0f, i / 2 * 30f);
            follower.Waypoints.Add(point.Transform);
        }

        for (var i = 0; i < 600; i++)
        {
            engine.Frame(1f / 60f);
            if (!follower.IsMoving)
            {
                follower.Reverse = !follower.Reverse;
                follower.StartPath();
            }
        }

        follower.Speed = 0.01f;
        follower.StartPath();
        return engine;
    }

    // Full throttle with the steering swinging from lock to lock every few seconds.
    private sealed class Weaver : IVehicleInput
    {
        public VehicleControls Read(VehicleController vehicle) =>
            new(1f, MathF.Sin((float)Time.Now * 0.8f), false);
    }

    // The chase's per-frame call: the destination follows the rickshaw every frame.
    private sealed class Chaser : Behaviour
    {
        public Transform? Target { get; set; }

        protected override void Update()
        {
            if (Target is not null && GetComponent<NavAgent>() is { } agent)
            {
                agent.Destination = Target.Position;
            }
        }
    }
}
