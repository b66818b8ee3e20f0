/*
 * Measures what a frame and a single downward ray cost in a crowded physics scene. Setup builds
 * the scene once and plays 600 frames, ten simulated seconds, so that the bodies have dropped and
 * are moving before anything is timed. Both benchmarks then share that one engine, so each
 * measured frame carries the scene further on.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>Headless frames of a city of static boxes with driven bodies, zones and suspension-like rays.</summary>
[MemoryDiagnoser]
public class PhysicsStep
{
    private Engine _engine = null!;

    /// <summary>Static boxes in the city.</summary>
    [Params(2000)]
    public int Buildings { get; set; }

    /// <summary>Builds the city and runs it into its steady state.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _engine = Build(Buildings, bodies: 10, zones: 22);
        for (var i = 0; i < 600; i++)
        {
            _engine.Frame(1f / 60f);
        }
    }

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    /// <summary>One ray down onto the ground.</summary>
    [Benchmark]
    public bool Ray() => _engine.Physics.Raycast(new Vector3(-445f, 3f, -440f), -Vector3.UnitY, 5f, out _);

    internal static Engine Build(int buildings, int bodies, int zones)
    {
        var engine = new Engine();
        var ground = new GameObject(SceneManager.ActiveScene, "ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        for (var i = 0; i < buildings; i++)
        {
            var b = new GameObject(SceneManager.ActiveScene, "building" + i);
            // Fills rows of 45 at a 20 m pitch, so 10 m streets stay between the boxes: building
            // 46 stands at x -430, z -430. The 1000 m ground holds 48 such rows, 2160 buildings.
            b.Transform.Position = new Vector3((i % 45 * 20f) - 450f, 5f, (i / 45 * 20f) - 450f);
            b.AddComponent<BoxCollider>().Size = new Vector3(10f);
        }

        for (var i = 0; i < bodies; i++)
        {
            var car = new GameObject(SceneManager.ActiveScene, "car" + i);
            // z -440 is the middle of the street between the rows at -450 and -430. The box starts
            // with its underside at 0.5, half a metre above the ground's top at 0.
            car.Transform.Position = new Vector3((i * 20f) - 445f, 1f, -440f);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 2.5f);
            car.AddComponent<PhysicsBody>().Mass = 300f;
            car.AddComponent<Driver>();
        }

        for (var i = 0; i < zones; i++)
        {
            var zone = new GameObject(SceneManager.ActiveScene, "zone" + i);
            // The remainder spreads the zones over z -440, -435 and -430, so zones 0, 3, 6 and 9
            // start centred on a car.
            zone.Transform.Position = new Vector3((i * 20f) - 445f, 1f, -440f + (i % 3 * 5f));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 3f, 4f);
            box.IsTrigger = true;
        }

        return engine;
    }

    /// <summary>Pushes its body back and forth, turns it and casts three rays past it every step.</summary>
    private sealed class Driver : Behaviour
    {
        private PhysicsBody _body = null!;
        private int _steps;

        public int Stays { get; private set; }

        protected override void Start() => _body = GetComponent<PhysicsBody>()!;

        protected override void FixedUpdate()
        {
            _steps++;
            // Integer division flips the sign every 100 steps: 1 to 99 push forward, 100 to 199
            // back, which keeps the car near its start.
            var forward = _steps / 100 % 2 == 0 ? 1f : -1f;
            _body.AddForce(new Vector3(0f, 0f, 2000f * forward));
            _body.AddTorque(new Vector3(0f, 50f, 0f));
            for (var i = -1; i <= 1; i++)
            {
                // The outer rays start 1 m to the side, beyond the box's half width of 0.75 m; the
                // middle one starts inside it.
                Engine.Current.Physics.Raycast(Transform.Position + (Transform.Right * i), -Vector3.UnitY, 3f, out _, _body);
            }
        }

        protected override void OnZoneStay(Collider zone) => Stays++;
    }
}
