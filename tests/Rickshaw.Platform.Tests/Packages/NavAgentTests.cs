/*
 * Drives a NavAgent over a small street grid and checks its route, arrival, re-planning, refusal
 * of unreachable goals and effect on physics bodies. Each test takes a Fixture, sets Destination
 * and steps the world; the agent plans on the RoadGraph and moves the car it is attached to. Some
 * tests use RunUntil's condition as a per-frame probe, others run a fixed number of frames and
 * read PlanCount or the position.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

public sealed class NavAgentTests
{
    private const float Block = 40f;

    [Fact]
    public void Drives_over_the_roads_to_its_destination_and_stops_there()
    {
        var f = new Fixture();
        // Six metres short of a crossing, on the street x = 80, so the drive ends partway along a
        // block and heading north.
        var goal = new Vector3(2 * Block, 0f, 2 * Block - 6f);
        f.Agent.Destination = goal;

        var widest = 0f;
        var fastest = 0f;
        // Besides deciding when to stop, the condition records the worst distance from the road
        // and the top speed on each check.
        f.World.RunUntil(
            () =>
            {
                widest = MathF.Max(widest, f.Graph.DistanceToRoad(f.Car.Transform.Position));
                fastest = MathF.Max(fastest, f.Agent.CurrentSpeed);
                // Arrival alone is not enough, because the car may still be rolling when it is
                // first reported.
                return f.Agent.HasArrived && f.Agent.CurrentSpeed == 0f;
            },
            maxRealSeconds: 20f);

        // Corners are rounded, but it never cuts across a block.
        Assert.True(widest < 3f, $"strayed {widest} m from the road");
        Assert.True(fastest <= f.Agent.Speed + 1e-3f);
        Assert.True(Vector3.Distance(goal, f.Car.Transform.Position) <= f.Agent.StoppingDistance + 0.5f);

        // It faces the way it drove the last street (north), upright.
        Assert.True(Vector3.Dot(f.Car.Transform.Forward, Vector3.UnitZ) > 0.95f);
        Assert.Equal(1f, f.Car.Transform.Up.Y, 0.001f);

        var stoppedAt = f.Car.Transform.Position;
        f.World.Step(60);
        // Exact equality: an arrived car must not creep.
        Assert.Equal(stoppedAt, f.Car.Transform.Position);
    }

    [Fact]
    public void Re_plans_when_the_destination_moves_far_but_not_for_a_nudge_nor_more_than_twice_a_second()
    {
        var f = new Fixture();
        f.Agent.Destination = new Vector3(2 * Block, 0f, 0f);
        // Thirty frames are half a second, enough for the limit between plans to lapse. The count
        // staying at 1 after the 2 m nudge is therefore down to the small distance, not the limit.
        f.World.Step(30);
        Assert.Equal(1, f.Agent.PlanCount);

        f.Agent.Destination = new Vector3(2 * Block, 0f, 2f);
        f.World.Step(30);
        Assert.Equal(1, f.Agent.PlanCount);

        // A target driving away at speed: destination set every frame, plans at most every 0.5 s.
        for (var i = 0; i < 120; i++)
        {
            // The goal moves 0.3 m a frame, or 18 m/s, for two seconds.
            f.Agent.Destination = new Vector3(2 * Block, 0f, i * 0.3f);
            f.World.Step();
        }

        // The first plan is included. Two seconds at one plan per half second adds four or five at
        // most, and at least two must come for the agent to be following the target.
        Assert.InRange(f.Agent.PlanCount, 3, 6);

        f.Agent.Destination = new Vector3(0f, 0f, 2 * Block);
        f.World.RunUntil(() => f.Agent.HasArrived && f.Agent.CurrentSpeed == 0f, maxRealSeconds: 25f);
        Assert.True(Vector3.Distance(f.Agent.Destination, f.Car.Transform.Position) <= f.Agent.StoppingDistance + 0.5f);
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_an_unreachable_destination_keeps_it_where_it_is()
    {
        var f = new Fixture();
        f.Agent.Destination = new Vector3(2 * Block, 0f, 2 * Block);
        f.Agent.Enabled = false;
        f.World.Step(60);
        Assert.Equal(Vector3.Zero, f.Car.Transform.Position);

        // The two new nodes are joined to each other but not to the grid, so the goal lies on a
        // road that no route reaches.
        var island = f.Graph.AddNode(new Vector3(500f, 0f, 500f));
        f.Graph.Connect(island, f.Graph.AddNode(new Vector3(540f, 0f, 500f)));
        // Set while the agent is still disabled; enabled first, it could start driving to the
        // earlier, reachable goal.
        f.Agent.Destination = new Vector3(520f, 0f, 500f);
        f.Agent.Enabled = true;
        f.World.Step(60);

        Assert.True(f.Agent.IsUnreachable);
        Assert.Equal(Vector3.Zero, f.Car.Transform.Position);
    }

    [Fact]
    public void A_police_car_with_a_kinematic_body_shoves_a_parked_car_out_of_its_way()
    {
        var f = new Fixture();
        var body = f.Car.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        f.Car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        var ground = new GameObject(SceneManager.ActiveScene, "Ground");
        // The slab is 2 m thick, so its top is at height 0. Both cars' boxes are 1.4 m high and
        // centred at 0.8, which starts them 0.1 m clear of it.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(500f, 2f, 500f);
        var parked = new GameObject(SceneManager.ActiveScene, "Parked");
        parked.Transform.Position = new Vector3(0f, 0.8f, 20f);
        parked.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.4f, 3f);
        parked.AddComponent<PhysicsBody>().Mass = 300f;
        f.Car.Transform.Position = new Vector3(0f, 0.8f, 0f);
        f.Agent.Destination = new Vector3(0f, 0.8f, 2 * Block);

        // The parked box spans z 18.5 to 21.5 on the car's line, so passing z = 30 means the car
        // has gone through that spot.
        f.World.RunUntil(() => f.Car.Transform.Position.Z > 30f, maxRealSeconds: 10f);

        // Either result counts: pushed ahead along the road or knocked aside.
        Assert.True(parked.Transform.Position.Z > 24f || MathF.Abs(parked.Transform.Position.X) > 1.5f);
    }

    /// <summary>A police car at the south-west crossing of a 3×3 grid of 40 m blocks.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The world comes first because the car is created in its active scene. The car's position
        /// is left at the origin, which the standing-still tests compare against.
        /// </summary>
        public Fixture()
        {
            World = new World();
            Graph = Streets.Grid(Block);
            Car = new GameObject(SceneManager.ActiveScene, "Police");
            Agent = Car.AddComponent<NavAgent>();
            Agent.Graph = Graph;
        }

        public World World { get; }

        public RoadGraph Graph { get; }

        public GameObject Car { get; }

        public NavAgent Agent { get; }
    }
}
