/*
 * Walks a PathFollower along three waypoints and checks its timing, facing, pausing, unparenting
 * and the operation called on arrival. The Fixture lays out the path and binds both ends to a
 * Boarding target, whose static constructor registers the operations by name; the follower looks
 * them up when it reaches an end, and Calls records what ran. Most tests call StartPath and then
 * step the world until IsMoving turns false. Sixty frames make one second.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

public sealed class PathFollowerTests
{
    [Theory]
    [InlineData(false, "Board")]
    [InlineData(true, "Leave")]
    public void Walks_its_path_at_its_speed_and_calls_the_arrival_of_the_end_it_reaches(bool reverse, string expected)
    {
        var f = new Fixture();
        f.Walker.Transform.Position = reverse ? f.Points[2].Position : f.Points[0].Position;
        f.Follower.Reverse = reverse;

        f.Follower.StartPath();
        var time = 0f;
        // The condition also serves as the clock, adding one frame's length at each check.
        f.World.RunUntil(() => { time += World.Frame; return !f.Follower.IsMoving; }, maxRealSeconds: 10f);

        // Two legs of 6 m and 3 m at 1.5 m/s.
        Assert.InRange(time, 5.9f, 6.2f);
        var end = reverse ? f.Points[0].Position : f.Points[2].Position;
        Assert.True(Vector3.Distance(end, f.Walker.Transform.Position) < 1e-3f);
        // Comparing the whole list shows that the other end's operation did not run as well.
        Assert.Equal([expected], f.Stops.Calls);
        // Leave is handed the walker, while Board takes no argument and so leaves Arrived null.
        Assert.Same(reverse ? f.Walker : null, f.Stops.Arrived);

        // It faces the way it walked the last leg, upright.
        var lastLeg = reverse ? new Vector3(-1f, 0f, 0f) : new Vector3(0f, 0f, 1f);
        Assert.True(Vector3.Dot(f.Walker.Transform.Forward, lastLeg) > 0.99f);

        f.World.Step(30);
        // Half a second after arriving, the operation must not have been called again.
        Assert.Single(f.Stops.Calls);
    }

    [Fact]
    public void Between_two_points_it_keeps_to_their_ground_height()
    {
        var f = new Fixture();
        // Points holds the same transforms as the follower's waypoints, so moving one here
        // reshapes the path.
        f.Points[1].Position = new Vector3(6f, 1f, 0f);
        f.Follower.StartPath();

        // Halfway along the first leg (2 s at 1.5 m/s of 6 m).
        f.World.Step(120);

        // Three of the six metres are covered, which is half of the 1 m rise. The tolerance
        // absorbs the slightly longer sloping leg.
        Assert.Equal(0.5f, f.Walker.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_disabled_follower_stands_still_and_enabling_it_resumes_the_walk()
    {
        var f = new Fixture();
        f.Follower.StartPath();
        f.World.Step(60);
        f.Follower.Enabled = false;
        var stoodAt = f.Walker.Transform.Position;

        f.World.Step(120);
        Assert.Equal(stoodAt, f.Walker.Transform.Position);
        // Disabling pauses the walk without ending it: IsMoving stays true and no arrival is
        // called, so enabling carries on with no second StartPath.
        Assert.True(f.Follower.IsMoving);
        Assert.Empty(f.Stops.Calls);

        f.Follower.Enabled = true;
        f.World.RunUntil(() => !f.Follower.IsMoving, maxRealSeconds: 10f);
        Assert.Equal(["Board"], f.Stops.Calls);
    }

    [Fact]
    public void A_follower_that_starts_on_enable_waits_until_it_is_enabled()
    {
        // The rival: disabled and then shown by the level's opening, enabled by the start of the race.
        var f = new Fixture(buildActive: false);
        f.Follower.StartOnEnable = true;
        f.Follower.Enabled = false;
        // Showing the object is not enough while the component itself is disabled. StartPath is
        // not called here, so the movement below comes from enabling.
        f.Walker.SetActive(true);
        f.World.Step(60);
        Assert.False(f.Follower.IsMoving);

        f.Follower.Enabled = true;
        f.World.Step(2);
        Assert.True(f.Follower.IsMoving);
    }

    [Fact]
    public void A_seated_follower_gets_off_keeping_its_place_and_walks_in_the_world()
    {
        var f = new Fixture();
        var rickshaw = new GameObject(SceneManager.ActiveScene, "Rickshaw");
        rickshaw.Transform.Position = new Vector3(0f, 0f, 3f);
        var seat = new GameObject("Seat", rickshaw);
        seat.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.8f);
        // Without keeping the world position, and with the local position zeroed, the walker sits
        // exactly on the seat at (0, 0.9, 2.2).
        f.Walker.Transform.SetParent(seat.Transform, keepWorld: false);
        f.Walker.Transform.LocalPosition = Vector3.Zero;
        var seatedAt = f.Walker.Transform.Position;

        f.Follower.StartPath();
        // StartPath detaches the walker at once, before any frame runs, and keeps its world
        // position.
        Assert.Null(f.Walker.Transform.Parent);
        Assert.Equal(seatedAt, f.Walker.Transform.Position);

        // Driving off does not carry the walker along.
        f.World.Step();
        var walkingAt = f.Walker.Transform.Position;
        rickshaw.Transform.Position += new Vector3(20f, 0f, 0f);
        f.World.Step();
        // One frame of walking is about 0.025 m, so being dragged along with the 20 m jump would
        // show clearly.
        Assert.True(Vector3.Distance(walkingAt, f.Walker.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_waypoint_riding_on_a_vehicle_is_followed_where_it_is_now()
    {
        var f = new Fixture();
        var rickshaw = new GameObject(SceneManager.ActiveScene, "Rickshaw");
        // Keeping the world position leaves the point at (6, 0, 3) until the vehicle moves.
        f.Points[2].SetParent(rickshaw.Transform, keepWorld: true);
        f.Follower.StartPath();
        f.World.Step(60);

        // The walker is still on the first leg when this carries the last point to (6, 0, 5), so
        // the end must be read from the live transform and not from a copy made at the start.
        rickshaw.Transform.Position = new Vector3(0f, 0f, 2f);
        f.World.RunUntil(() => !f.Follower.IsMoving, maxRealSeconds: 10f);

        Assert.True(Vector3.Distance(f.Points[2].Position, f.Walker.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Unknown_or_missing_arrival_bindings_run_nothing()
    {
        var f = new Fixture();
        f.Follower.ArrivalMethod = "NoSuchOperation";
        // CanCall answers for both registered forms, with and without the passenger argument, and
        // says no to an unregistered name.
        Assert.False(PathFollower.CanCall(f.Stops, "NoSuchOperation"));
        Assert.True(PathFollower.CanCall(f.Stops, "Board"));
        Assert.True(PathFollower.CanCall(f.Stops, "Leave"));

        f.Follower.StartPath();
        f.World.RunUntil(() => !f.Follower.IsMoving, maxRealSeconds: 10f);
        // The walk still completes with an unknown method; just the call is left out.
        Assert.Empty(f.Stops.Calls);

        // A path with no points leaves the object where it is and says why.
        var lonely = new GameObject(SceneManager.ActiveScene, "Lonely").AddComponent<PathFollower>();
        var log = new List<string>();
        // The capture covers the StartPath call alone, and the log line is recognised by the
        // object's name.
        using (Debug.Capture(log))
        {
            lonely.StartPath();
        }

        Assert.False(lonely.IsMoving);
        Assert.Contains(log, line => line.Contains("Lonely", StringComparison.Ordinal));
    }

    [Fact]
    public void At_driving_speed_a_kinematic_vehicle_is_carried_along_with_its_body()
    {
        var f = new Fixture();
        f.Follower.Speed = 12f;
        var body = f.Walker.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        f.Walker.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);

        f.Follower.StartPath();
        f.World.Step(15);
        // The body must report the speed it is carried at, although the follower, not the physics,
        // decides where it goes.
        Assert.InRange(body.Velocity.Length(), 11f, 13f);
        // Starts at the 15 frames already run. Nine metres at 12 m/s take 0.75 s.
        var time = 0.25f;
        f.World.RunUntil(() => { time += World.Frame; return !f.Follower.IsMoving; }, maxRealSeconds: 3f);

        Assert.InRange(time, 0.7f, 0.8f);
        Assert.Equal(["Board"], f.Stops.Calls);
    }

    /// <summary>A walker with a follower along three points (6 m east, then 3 m north) and a boarding target.</summary>
    private sealed class Fixture
    {
        public Fixture(bool buildActive = true)
        {
            World = new World();
            Stops = new GameObject(SceneManager.ActiveScene, "Game").AddComponent<Boarding>();
            Walker = new GameObject(SceneManager.ActiveScene, "Passenger");
            if (!buildActive)
            {
                // Must come before AddComponent, or the follower would come alive before the test
                // has set it up.
                Walker.SetActive(false);
            }

            Follower = Walker.AddComponent<PathFollower>();
            Vector3[] at = [Vector3.Zero, new(6f, 0f, 0f), new(6f, 0f, 3f)];
            foreach (var p in at)
            {
                var point = new GameObject(SceneManager.ActiveScene, "Point");
                point.Transform.Position = p;
                Points.Add(point.Transform);
                Follower.Waypoints.Add(point.Transform);
            }

            Follower.ArrivalTarget = Stops;
            Follower.ArrivalMethod = nameof(Boarding.Board);
            Follower.ReverseArrivalTarget = Stops;
            Follower.ReverseArrivalMethod = nameof(Boarding.Leave);
        }

        public World World { get; }

        public GameObject Walker { get; }

        public PathFollower Follower { get; }

        public Boarding Stops { get; }

        public List<Transform> Points { get; } = new();
    }

    /// <summary>Arrival operations in both forms the game binds: one taking nothing, one taking the passenger.</summary>
    private sealed class Boarding : Behaviour
    {
        /// <summary>
        /// Runs once, before the first Boarding is created, so the names are registered by the time
        /// a follower is bound to one. They must match the names given as arrival methods.
        /// </summary>
        static Boarding()
        {
            Operations.Register<Boarding>(nameof(Board), static b => b.Board());
            Operations.RegisterArrival<Boarding>(nameof(Leave), static (b, o) => b.Leave(o));
        }

        public List<string> Calls { get; } = new();

        public GameObject? Arrived { get; private set; }

        public void Board() => Calls.Add(nameof(Board));

        public void Leave(GameObject passenger)
        {
            Calls.Add(nameof(Leave));
            Arrived = passenger;
        }
    }
}
