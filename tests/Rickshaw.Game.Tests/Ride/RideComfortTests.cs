using System.Numerics;
using Rickshaw.Game.Ride;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Ride;

// The passenger's comfort on the real gameplay scene, driven with the player's keys: what a driver
// at the keyboard does every ride costs nothing, a hard bump or a slammed stop costs clearly.
public sealed class RideComfortTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_gentle_drive_costs_nothing(int rickshaw)
    {
        using var r = new RideSession(rickshaw);
        Assert.True(r.Ride.Riding, "Meena is aboard: her ride is under way");

        // Up to town speed, a coast, and a stop with the brake held, as at a zone.
        r.SpeedUpTo(9f);
        r.S.Steps(60);
        r.BrakeToAStop();

        Assert.Equal((100, 0), (r.Ride.Comfort, r.Ride.Incidents));
    }

    // A post on the road just ahead of the nose, met at a speed: a nudge at walking pace, a knock
    // at 11 km/h, a hit at 32 km/h.
    [Theory]
    [InlineData(0, 2f, 0, 0)]
    [InlineData(0, 3.2f, 5, 15)]
    [InlineData(0, 9f, 20, 40)]
    [InlineData(1, 2f, 0, 0)]
    [InlineData(1, 9f, 20, 40)]
    public void A_bump_at_speed_costs_comfort_and_a_nudge_does_not(int rickshaw, float speed, int leastCost, int mostCost)
    {
        using var r = new RideSession(rickshaw);
        var post = r.PostAhead(2f, new Vector3(3f, 2f, 0.6f));
        var touched = false;
        var contacts = new List<BodyContact>();
        r.Body.Velocity = r.T.Forward * speed;
        for (var i = 0; i < 120; i++)
        {
            r.S.Steps(1);
            r.Body.GetContacts(contacts);
            touched |= contacts.Exists(c => c.Object == post);
        }

        Assert.True(touched, "the rickshaw reached the post");
        var costs = leastCost > 0;

        if (costs)
        {
            Assert.Equal((RideIncident.Bump, 1), (r.Ride.LastIncident, r.Ride.Incidents));
            Assert.InRange(100 - r.Ride.Comfort, leastCost, mostCost);
            Assert.InRange(r.Ride.LastJolt, speed * 0.6f, speed * 1.5f);
        }
        else
        {
            Assert.Equal((100, 0), (r.Ride.Comfort, r.Ride.Incidents));
        }
    }

    [Fact]
    public void A_glancing_blow_off_a_wall_is_a_bump()
    {
        // At 50 km/h, 20° into a wall along the street's right-hand side: the rickshaw glances off
        // within one step, and only the solver saw the contact.
        using var r = new RideSession();
        var wall = new GameObject(SceneManager.ActiveScene, "TestWall");
        wall.Transform.Position = r.T.Position + new Vector3(3.5f, 1f, 20f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 40f);
        r.PutAt(r.T.Position, 20f);
        r.Body.Velocity = r.T.Forward * 14f;
        r.S.Steps(100);

        Assert.Equal((RideIncident.Bump, 1), (r.Ride.LastIncident, r.Ride.Incidents));
        Assert.InRange(100 - r.Ride.Comfort, 6, 20);
    }

    [Fact]
    public void Pressed_against_a_post_is_one_bump_however_long_it_lasts()
    {
        using var r = new RideSession();
        r.PostAhead(4f, new Vector3(3f, 2f, 0.6f));
        r.Keys(w: true, s: false);
        r.S.Steps(4 * 50);

        Assert.Equal(1, r.Ride.Incidents);
    }

    // Braking, by keyboard: a full stop from top speed, a stop from 30 km/h, and the brake tapped
    // from top speed (a third of a second on, a third off) until it stands.
    [Theory]
    [InlineData(0, "full", true)]
    [InlineData(1, "full", true)]
    [InlineData(0, "from 30 km/h", false)]
    [InlineData(1, "from 30 km/h", false)]
    [InlineData(0, "tapped", false)]
    [InlineData(1, "tapped", false)]
    public void Hard_braking_costs_and_a_stop_a_driver_eases_does_not(int rickshaw, string how, bool costs)
    {
        using var r = new RideSession(rickshaw);
        r.SpeedUpTo(how == "from 30 km/h" ? 30f / 3.6f : r.S.Vehicle.Tuning!.TopSpeed - 0.2f);
        if (how == "tapped")
        {
            for (var tap = 0; r.Speed > 0.3f && tap < 40; tap++)
            {
                r.Keys(w: false, s: true);
                r.S.Steps(17);
                r.Keys(w: false, s: false);
                r.S.Steps(17);
            }
        }
        else
        {
            r.BrakeToAStop();
        }

        Assert.True(r.Speed < 0.5f, $"still at {r.Speed:F1} m/s");
        if (costs)
        {
            Assert.Equal((RideIncident.HardStop, 1), (r.Ride.LastIncident, r.Ride.Incidents));
            Assert.InRange(100 - r.Ride.Comfort, 6, 20);
        }
        else
        {
            Assert.Equal((100, 0), (r.Ride.Comfort, r.Ride.Incidents));
        }
    }

    [Fact]
    public void The_river_s_edge_frightens_once_per_approach()
    {
        using var r = new RideSession();
        var edge = r.Ride.LandEdge.Y;

        // On the embankment, nosing north towards the water, then backed off and brought up again.
        for (var approach = 1; approach <= 2; approach++)
        {
            r.PutAt(new Vector3(40f, 0.2f, edge - 7f), 0f);
            r.Keys(w: true, s: false);
            r.S.StepsUntil(() => r.T.Position.Z > edge - RideRules.RiverScare + 0.3f, 60 * 5);
            r.Keys(w: false, s: false);
            r.S.Steps(5);
            Assert.Equal((approach, RideIncident.River), (r.Ride.Incidents, r.Ride.LastIncident));
        }

        Assert.True(r.S.Gm.levelFailed is false, "the rickshaw stayed on land");
    }

    [Fact]
    public void Nothing_counts_while_nobody_rides()
    {
        using var r = new RideSession(pickUp: false);
        r.PostAhead(6f, new Vector3(3f, 2f, 0.6f));
        r.Body.Velocity = r.T.Forward * 9f;
        r.S.Steps(120);

        Assert.False(r.Ride.Riding);
        Assert.Equal(0, r.Ride.Incidents);
        Assert.Null(r.Ride.Finish());
    }

    // The people on the pavements push the rickshaw without a physics contact and report it; pushes
    // in steps one after the other are one bump, a push under the threshold none.
    [Theory]
    [InlineData(new[] { 1.5f, 1.5f, 1.5f }, 0)]
    [InlineData(new[] { 4f }, 1)]
    [InlineData(new[] { 1f, 4f, 3f, 2f }, 1)]
    public void A_reported_push_counts_as_one_bump(float[] pushes, int bumps)
    {
        using var r = new RideSession();
        var ride = new GameObject(SceneManager.ActiveScene, "Pusher").AddComponent<Pusher>();
        ride.Ride = r.Ride;
        ride.Pushes = pushes;
        r.S.Steps(60);

        Assert.Equal(bumps, r.Ride.Incidents);
        Assert.Equal(bumps == 0 ? 100 : 100 - (int)MathF.Round(RideRules.Bump(4f)), r.Ride.Comfort);
    }

    [Fact]
    public void The_passenger_says_what_cost_them_for_a_moment()
    {
        using var r = new RideSession();
        var remark = r.S.Gm.RccCanvas.FindChild("RideRemarkPanel")!;
        var words = remark.FindChild("RideRemarkText")!.GetComponent<UiText>()!;
        Assert.False(remark.ActiveSelf);

        r.SpeedUpTo(r.S.Vehicle.Tuning!.TopSpeed - 0.2f);
        r.BrakeToAStop();
        Assert.True(remark.ActiveSelf);
        Assert.Equal(RideRemark.AfterHardStop, words.Text);

        r.S.RunFor(RideRemark.ShownSeconds + 0.1f);
        Assert.False(remark.ActiveSelf);
    }

    [Fact]
    public void Watching_the_ride_leaves_the_run_as_it_was()
    {
        (Vector3, Quaternion, Vector3, int) Run(bool watched)
        {
            using var r = new RideSession();
            r.Ride.Enabled = watched;
            r.PostAhead(20f, new Vector3(3f, 2f, 0.6f));
            r.SpeedUpTo(12f);
            r.S.Steps(150);
            r.BrakeToAStop();
            return (r.T.Position, r.T.Rotation, r.Body.Velocity, r.Ride.Incidents);
        }

        var unwatched = Run(watched: false);
        var watched = Run(watched: true);

        Assert.Equal(0, unwatched.Item4);
        Assert.True(watched.Item4 > 0, "the watched run's bump was noticed");
        Assert.Equal((unwatched.Item1, unwatched.Item2, unwatched.Item3), (watched.Item1, watched.Item2, watched.Item3));
    }

    // Reports one push per physics step, as a person pushed aside would.
    private sealed class Pusher : Behaviour
    {
        private int _step;

        public RideComfort Ride { get; set; } = null!;

        public float[] Pushes { get; set; } = [];

        protected override void FixedUpdate()
        {
            if (_step < Pushes.Length)
            {
                Ride.Bump(Pushes[_step]);
            }

            _step++;
        }
    }
}
