/*
 * Slides a rickshaw-sized box at a wall, or along an open road, and checks what CrashFeel makes of
 * its changes of speed. Slide builds the small scene on an engine of its own; a test then calls
 * Launch to give the speed and Frames to let time run, and reads Feel, Thud and the body. The last
 * test repeats one run with and without the chase camera to show that the shake stays out of the
 * physics.
 */
using System.Numerics;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Vehicle;

// A hard hit is felt: a thud as loud as the hit was hard and a shake of the picture, and neither
// touches the run.
public sealed class CrashFeelTests
{
    private const float Frame = 1f / 60f;

    // A box the size of the rickshaw's body gliding a hand's breadth over a flat road towards a wall
    // 20 m ahead (or, with the wall left out, on and on), or sliding on the road braked by friction.
    private sealed class Slide
    {
        /// <summary>
        /// Friction chooses between two set-ups: null glides without gravity or friction, a value
        /// turns gravity on so that the box can press on the road and brake. The road's top is at y
        /// = 0.
        /// </summary>
        public Slide(bool wall = true, bool camera = false, float? friction = null)
        {
            Engine = new Engine(new ScriptedInputBackend());
            var ground = new GameObject(SceneManager.ActiveScene, "Ground");
            ground.Transform.Position = new Vector3(0, -1f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 400f);
            if (wall)
            {
                var w = new GameObject(SceneManager.ActiveScene, "Wall");
                // The wall's near face is at z = 21.5 and the box's nose at 1.25, which leaves
                // 20.25 m to run.
                w.Transform.Position = new Vector3(0, 2f, 22f);
                w.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 1f);
            }

            Rickshaw = new GameObject(SceneManager.ActiveScene, "Rickshaw");
            Rickshaw.Transform.Position = new Vector3(0, friction is null ? 0.1f : 0f, 0);
            var box = Rickshaw.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.95f, 0);
            // The underside is 0.95 - 0.55 = 0.4 m above the object's origin, so with gravity the
            // box first has to drop onto the road.
            box.Size = new Vector3(1.3f, 1.1f, 2.5f);
            Body = Rickshaw.AddComponent<PhysicsBody>();
            Body.Mass = 400f;
            Body.Friction = friction ?? 0f;
            Body.UseGravity = friction is not null;
            // Only turning about the upright axis is left free, so a hit cannot tip the box over.
            Body.FreezeRotationX = Body.FreezeRotationZ = true;
            Thud = Rickshaw.AddComponent<AudioSource>();
            Thud.Clip = "thud";
            Feel = Rickshaw.AddComponent<CrashFeel>();
            Feel.Thud = Thud;
            if (camera)
            {
                var lens = new GameObject(SceneManager.ActiveScene, "Camera");
                lens.AddComponent<Camera>();
                Chase = lens.AddComponent<RickshawCamera>();
                Chase.Target = Rickshaw.Transform;
            }

            // Half a second to settle before a test launches the box.
            Frames(30);
        }

        public Engine Engine { get; }

        public GameObject Rickshaw { get; }

        public PhysicsBody Body { get; }

        public AudioSource Thud { get; }

        public CrashFeel Feel { get; }

        public RickshawCamera? Chase { get; }

        public void Frames(int count, Action? each = null)
        {
            // The callback runs after the engine's frame, so it sees that frame's finished state.
            for (var i = 0; i < count; i++)
            {
                Engine.Frame(Frame);
                each?.Invoke();
            }
        }

        public void Launch(float speed)
        {
            // Sets the speed outright; the jump from rest must not count as a hit, which the
            // no-hit cases rely on too.
            Body.Velocity = new Vector3(0, 0, speed);
        }
    }

    [Fact]
    public void A_hit_on_a_wall_thuds_once_and_louder_the_faster_it_came()
    {
        var loudness = new List<float>();
        foreach (var speed in new[] { 4f, 8f, 14f })
        {
            var s = new Slide();
            s.Launch(speed);
            // Eight seconds are enough for the slowest box, which needs about 5 s for 20.25 m at 4
            // m/s.
            s.Frames(8 * 60);
            Assert.True(s.Feel.Hits == 1, $"{speed} m/s: {s.Feel.Hits} hits");
            Assert.Equal(1, s.Thud.StartCount);
            Assert.InRange(s.Feel.LastHitSpeedLost, speed * 0.6f, speed * 2f);
            loudness.Add(s.Thud.Volume);
        }

        Assert.True(loudness[0] < loudness[1] && loudness[1] < loudness[2], string.Join(", ", loudness));
        // Full volume is reached by 14 m/s, and the strict order above means that 8 m/s is still
        // below it.
        Assert.Equal(1f, loudness[2]);
    }

    public static TheoryData<string> NoHits => new() { "a nudge", "braking hard", "put back on the road" };

    [Theory]
    [MemberData(nameof(NoHits))]
    public void What_is_no_hit_makes_no_thud(string what)
    {
        var s = what == "braking hard" ? new Slide(wall: false, friction: 1f) : new Slide(wall: what == "a nudge");
        s.Launch(what == "a nudge" ? 2f : 14f);
        // At 2 m/s the nudge reaches the wall after about 10 s, well within the 20 s. The box to
        // be put back runs only 20 frames, so it still has its speed when it is stopped.
        s.Frames(what == "put back on the road" ? 20 : 20 * 60);
        if (what == "put back on the road")
        {
            // As the reset does: lifted to a lane some way off and stopped.
            s.Rickshaw.Transform.Position = new Vector3(30f, 0.1f, 30f);
            s.Body.Velocity = Vector3.Zero;
            s.Frames(60);
        }

        Assert.Equal(0, s.Feel.Hits);
        Assert.Equal(0, s.Thud.StartCount);
    }

    [Fact]
    public void The_shake_turns_the_picture_for_a_moment_and_leaves_the_run_as_it_was()
    {
        // One run with the chase camera watching, then the same without it (one engine at a time).
        var watched = new Slide(camera: true);
        watched.Launch(12f);
        var shaken = 0;
        watched.Frames(4 * 60, () =>
        {
            var chase = watched.Chase!;
            // Compares the shown rotation with the camera's steady one; a dot product below
            // 0.99999 is a turn of more than about half a degree.
            if (Quaternion.Dot(chase.Transform.Rotation, chase.Steady) < 0.99999f)
            {
                shaken++;
            }
        });
        // Copied out before the second Slide starts its own engine.
        var seen = (watched.Feel.Hits, watched.Body.Velocity, watched.Rickshaw.Transform.Position, watched.Rickshaw.Transform.Rotation);

        var unwatched = new Slide();
        unwatched.Launch(12f);
        unwatched.Frames(4 * 60);

        Assert.Equal(1, seen.Hits);
        // Between 5 and 40 frames is roughly 0.08 to 0.67 s: long enough to see, and soon over.
        Assert.InRange(shaken, 5, 40);
        // Exact equality without a tolerance: any influence of the camera on the body would show,
        // down to the last bit.
        Assert.Equal(seen, (unwatched.Feel.Hits, unwatched.Body.Velocity, unwatched.Rickshaw.Transform.Position, unwatched.Rickshaw.Transform.Rotation));
    }
}
