using System.Numerics;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

// The chase camera's spring arm among scenery, and its views.
public sealed class ChaseCameraTests
{
    /// <summary>
    /// Time is simulated in fixed steps, so 60 frames are one second and 240 are four, however fast
    /// the test runs.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Street
    {
        public Street()
        {
            Input = new ScriptedInputBackend();
            Engine = new Engine(Input);
            Solid(new Vector3(0, -1f, 0), new Vector3(400f, 2f, 400f));
            Rickshaw = new GameObject(SceneManager.ActiveScene, "Rickshaw");
            var box = Rickshaw.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.95f, -0.1f);
            box.Size = new Vector3(1.3f, 1.1f, 2.5f);
            var body = Rickshaw.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            var lens = new GameObject(SceneManager.ActiveScene, "Camera");
            lens.AddComponent<Camera>();
            Chase = lens.AddComponent<RickshawCamera>();
            Chase.Target = Rickshaw.Transform;
        }

        public Engine Engine { get; }

        public ScriptedInputBackend Input { get; }

        public GameObject Rickshaw { get; }

        public RickshawCamera Chase { get; }

        public static GameObject Solid(Vector3 center, Vector3 size)
        {
            var go = new GameObject(SceneManager.ActiveScene, "Wall");
            go.Transform.Position = center;
            go.AddComponent<BoxCollider>().Size = size;
            return go;
        }

        /// <summary>
        /// The callback runs after each frame, so it sees the pose the camera has just taken, and
        /// whatever it changes reaches the camera on the next frame.
        /// </summary>
        public void Frames(int count, Action? each = null)
        {
            for (var i = 0; i < count; i++)
            {
                Engine.Frame(Frame);
                each?.Invoke();
            }
        }

        /// <summary>
        /// Asks the camera's own occlusion query, from the lens as it stands now, so a solid must
        /// already be known to physics to count.
        /// </summary>
        public bool Occluded() => RickshawCamera.Occluded(Chase.Transform.Position, Rickshaw.Transform);

        public float Distance() => Vector3.Distance(Chase.Transform.Position, RickshawCamera.Centre(Rickshaw.Transform));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_hood_view_sees_the_road_ahead_over_the_rickshaws_nose(int number)
    {
        var s = new Street();
        var model = RickshawModel.Create(number, s.Rickshaw);
        s.Frames(2);
        for (var i = 0; i < 2; i++)
        {
            s.Input.State.Keys[(int)Key.C] = true;
            s.Frames(1);
            s.Input.State.Keys[(int)Key.C] = false;
            s.Frames(1);
        }

        s.Frames(60);
        Assert.Equal(ChaseView.Hood, s.Chase.View);

        // Rays through the middle of the picture (the centre and a cross round it) meet none of the
        // rickshaw's own faces: the lens sits in front of the glass, not behind it.
        var lens = s.Chase.Transform;
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        foreach (var (x, y) in new[] { (0f, 0f), (0.2f, 0f), (-0.2f, 0f), (0f, 0.15f), (0f, -0.1f) })
        {
            var ray = Vector3.Normalize(lens.Forward + (lens.Right * x) + (lens.Up * y));
            foreach (var r in renderers)
            {
                var m = r.Transform.LocalToWorld;
                var p = r.Mesh!.Positions;
                var idx = r.Mesh.Indices;
                for (var k = 0; k < idx.Length; k += 3)
                {
                    var hit = Hit(lens.Position, ray, Vector3.Transform(p[idx[k]], m), Vector3.Transform(p[idx[k + 1]], m), Vector3.Transform(p[idx[k + 2]], m));
                    Assert.False(hit is { } d && d < 30f, $"the hood view's ray ({x}, {y}) meets the rickshaw's {r.GameObject.Name} {hit:F2} m ahead");
                }
            }
        }

        // ...while the bottom of the picture shows the rickshaw's own nose: rays through the bottom
        // row's middle meet its body within a metre or so.
        var camera = s.Chase.GameObject.GetComponent<Camera>()!;
        foreach (var px in new[] { 560f, 640f, 720f })
        {
            var (origin, direction) = camera.ScreenPointToRay(new Vector2(px, 710f), 1280, 720);
            var nearest = float.PositiveInfinity;
            var body = renderers.Single(r => r.GameObject.Name == "Body");
            var m = body.Transform.LocalToWorld;
            var p = body.Mesh!.Positions;
            var idx = body.Mesh.Indices;
            for (var k = 0; k < idx.Length; k += 3)
            {
                if (Hit(origin, direction, Vector3.Transform(p[idx[k]], m), Vector3.Transform(p[idx[k + 1]], m), Vector3.Transform(p[idx[k + 2]], m)) is { } d)
                {
                    nearest = MathF.Min(nearest, d);
                }
            }

            Assert.True(nearest < 1.2f, $"the bottom of the hood view at x {px} shows no nose (nearest body face {nearest:F2} m)");
        }
    }

    // Möller–Trumbore: the distance along the ray to the triangle, or null.
    private static float? Hit(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var h = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, h);
        // A determinant near zero means the ray runs parallel to the triangle, and dividing by it
        // would blow up. The absolute value keeps triangles facing either way, so a face seen from
        // behind counts too.
        if (MathF.Abs(det) < 1e-8f)
        {
            return null;
        }

        var f = 1f / det;
        var sv = origin - a;
        var u = f * Vector3.Dot(sv, h);
        var q = Vector3.Cross(sv, e1);
        var v = f * Vector3.Dot(dir, q);
        var t = f * Vector3.Dot(e2, q);
        // u and v place the hit along the two edges, and outside 0 to 1, or with a sum above 1, it
        // misses the triangle; t of zero or less lies behind the lens. From the origin along +Z,
        // the corners (-1,-1,5), (3,-1,5) and (-1,3,5) give u = v = 0.25 and t = 5.
        return u < 0f || u > 1f || v < 0f || u + v > 1f || t <= 0f ? null : t;
    }

    public static TheoryData<string> Places => new() { "wall behind", "awning over the arm", "turning in a narrow street" };

    [Theory]
    [MemberData(nameof(Places))]
    public void No_scenery_ever_stands_between_the_lens_and_the_rickshaw(string place)
    {
        var s = new Street();
        switch (place)
        {
            case "wall behind":
                // A dead end two metres behind the tail.
                Street.Solid(new Vector3(0, 4f, -3.5f), new Vector3(20f, 8f, 1f));
                break;
            case "awning over the arm":
                // The awning's underside is at 2.6 m and it covers 2 to 6 m behind the origin, so
                // it hangs above the rickshaw's tail without touching it.
                Street.Solid(new Vector3(0, 2.85f, -4f), new Vector3(8f, 0.5f, 4f));
                break;
            default:
                // A lane 6 m wide between tall walls; the rickshaw turns hard left and right in it,
                // so the lagging arm swings into the walls.
                Street.Solid(new Vector3(-4f, 6f, 0), new Vector3(2f, 12f, 200f));
                Street.Solid(new Vector3(4f, 6f, 0), new Vector3(2f, 12f, 200f));
                break;
        }

        // Makes the new solids known to physics where they were placed, before the first frame
        // moves the camera.
        s.Engine.Physics.SyncTransforms();
        var frames = 0;
        var occluded = 0;
        var yaw = 0f;
        s.Frames(240, () =>
        {
            if (place.StartsWith("turning", StringComparison.Ordinal))
            {
                // Swings about 80 degrees to either side, once in roughly 2.5 seconds, starting
                // from straight ahead. The turn comes after the camera has moved, so the check
                // below pairs this frame's lens with the newly turned rickshaw.
                yaw = MathF.Sin(frames * Frame * 2.5f) * 1.4f;
                s.Rickshaw.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            }

            frames++;
            if (s.Occluded())
            {
                occluded++;
            }
        });

        // Counted over all 240 frames, so a single blocked frame in mid-turn fails the test even
        // if the arm recovers.
        Assert.Equal(0, occluded);

        // Pulled in, not pushed through: the lens is still behind the rickshaw's nose.
        Assert.True(s.Distance() > 0.5f, $"the lens is {s.Distance():F2} m from the rickshaw's centre");
    }

    public static TheoryData<string> CameraOnlyPlaces => new() { "awning street", "post behind", "creeping off a post", "backing to a wall", "crowns over a turn" };

    // Scenery the camera knows only as volumes (drawn, not solid for the rickshaw): the lens keeps its
    // clearance from every box in every frame, keeps the rickshaw in sight past anything but a post,
    // and moves smoothly while doing it.
    [Theory]
    [MemberData(nameof(CameraOnlyPlaces))]
    public void The_lens_keeps_its_clearance_from_the_scenery_volumes_and_moves_smoothly(string place)
    {
        var s = new Street();
        var boxes = new List<(Vector3, Vector3, float)>();
        switch (place)
        {
            case "awning street":
                // Shop fronts 4 m either side, awnings from 2.6 m reaching 1.5 m over the street.
                for (var side = -1; side <= 1; side += 2)
                {
                    boxes.Add((new Vector3(side * 9f, 5f, 0), new Vector3(10f, 10f, 200f), 0f));
                    boxes.Add((new Vector3(side * 3.25f, 2.85f, 0), new Vector3(1.5f, 0.5f, 200f), 0f));
                }

                break;
            case "post behind":
                boxes.Add((new Vector3(0, 2f, -4f), new Vector3(0.3f, 4f, 0.3f), 0f));
                break;
            case "creeping off a post":
                boxes.Add((new Vector3(0.1f, 2f, -3.2f), new Vector3(0.3f, 4f, 0.3f), 0f));
                break;
            case "backing to a wall":
                boxes.Add((new Vector3(0, 4f, -12f), new Vector3(20f, 8f, 1f), 0f));
                break;
            default:
                for (var k = 0; k < 6; k++)
                {
                    boxes.Add((new Vector3(-2.5f + (k % 2 * 5f), 3.8f, -6f + (k / 2 * 4f)), new Vector3(4.2f, 2.4f, 4.2f), 0f));
                }

                break;
        }

        var scenery = SceneryVolumes.Build(boxes);
        s.Chase.Scenery = scenery;
        s.Frames(30);
        var free = s.Distance();
        var last = s.Chase.Transform.Position;
        var worstClearance = float.MaxValue;
        var biggestLurch = 0f;
        var lastStep = Vector3.Zero;
        var hidden = 0;
        var frames = 0;
        var firstMoment = 0f;
        var postAtEnd = false;
        var postFrames = 0;
        var postSpells = 0;
        s.Frames(300, () =>
        {
            var t = ++frames * Frame;
            switch (place)
            {
                case "awning street":
                    // Weaving from kerb to kerb under the awnings.
                    s.Rickshaw.Transform.Position = new Vector3(MathF.Sin(t * 1.3f) * 2.6f, 0, t * 6f);
                    s.Rickshaw.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Cos(t * 1.3f) * 0.5f);
                    break;
                case "backing to a wall":
                    s.Rickshaw.Transform.Position = new Vector3(0, 0, -t * 1.5f);
                    break;
                case "creeping off a post":
                    s.Rickshaw.Transform.Position = new Vector3(0, 0, t * 0.4f);
                    break;
                case "crowns over a turn":
                    s.Rickshaw.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 2f) * 1.2f);
                    break;
            }

            var lens = s.Chase.Transform.Position;
            worstClearance = MathF.Min(worstClearance, scenery.Clearance(lens, 5f, out _, out _));
            var centre = RickshawCamera.Centre(s.Rickshaw.Transform);
            var to = centre - lens;
            if (scenery.SphereCast(lens, Vector3.Normalize(to), to.Length(), 0f, 0f, thin: false, ground: false, out _))
            {
                hidden++;
            }

            if (frames == 2)
            {
                firstMoment = s.Distance();
            }

            var post = scenery.SphereCast(lens, Vector3.Normalize(to), to.Length(), 0f, 0f, thin: true, ground: false, out _);
            postFrames += post ? 1 : 0;
            postSpells += post && !postAtEnd ? 1 : 0;
            postAtEnd = post;

            // A pop is a lurch in the lens's motion: this frame's step far from the last one's.
            var step = lens - last;
            if (frames > 1)
            {
                biggestLurch = MathF.Max(biggestLurch, (step - lastStep).Length());
            }

            lastStep = step;
            last = lens;
        });

        Assert.True(worstClearance >= RickshawCamera.Clearance, $"{place}: the lens came within {worstClearance:F2} m of the scenery");
        Assert.Equal(0, hidden);
        Assert.True(biggestLurch < 0.2f, $"{place}: the lens lurched {biggestLurch:F2} m in one frame");
        if (place == "post behind")
        {
            // For a moment the post may stand in the line and the arm is not drawn in for it.
            Assert.True(firstMoment > free - 0.3f, $"a post pulled the arm in at once from {free:F2} m to {firstMoment:F2} m");
        }

        if (place.Contains("post", StringComparison.Ordinal))
        {
            // It does not stay there, nor come back: the arm moves so that the line is clear of it and
            // does not ease back out behind the same post while it would stand in the line again.
            Assert.True(postSpells <= 1 && postFrames <= 45, $"{place}: the post stood in the line in {postFrames} of 300 frames, in {postSpells} spells");
            Assert.False(postAtEnd, "the post still stands between the lens and the rickshaw after five seconds");
        }
    }

    [Fact]
    public void The_arm_comes_in_at_once_for_a_wall_and_eases_back_out_when_it_is_gone()
    {
        var s = new Street();
        s.Frames(60);
        // The arm's length with nothing in its way, which the end of the test expects to see
        // again.
        var free = s.Distance();
        var wall = Street.Solid(new Vector3(0, 4f, -3.5f), new Vector3(20f, 8f, 1f));
        s.Engine.Physics.SyncTransforms();
        // Proves that the wall really cuts the line of sight; otherwise the checks after it could
        // pass without the arm doing anything.
        Assert.True(s.Occluded(), "the new wall stands between the lens and the rickshaw");
        s.Frames(1);
        Assert.True(s.Distance() < 3.2f, $"one frame after the wall came the arm is {s.Distance():F2} m");
        Assert.False(s.Occluded());

        Engine.Destroy(wall);

        // Two frames are a thirtieth of a second: the arm must still be over a metre short of its
        // free length, and only the four seconds after that bring it back.
        s.Frames(2);
        var soon = s.Distance();
        s.Frames(240);
        Assert.True(soon < free - 1f, $"back out at once: {soon:F2} m of {free:F2} m");
        Assert.InRange(s.Distance(), free - 0.1f, free + 0.1f);
    }

    [Fact]
    public void C_cycles_near_far_hood_and_Q_held_looks_back()
    {
        var s = new Street();
        s.Frames(30);
        var near = s.Distance();
        Assert.Equal(ChaseView.Near, s.Chase.View);

        var seen = new List<(ChaseView View, float Distance)>();
        for (var i = 0; i < 3; i++)
        {
            s.Input.State.Keys[(int)Key.C] = true;
            s.Frames(1);
            s.Input.State.Keys[(int)Key.C] = false;
            // Two seconds with the key up let the arm settle before its distance is recorded, and
            // make the next press a fresh one.
            s.Frames(120);
            seen.Add((s.Chase.View, s.Distance()));
        }

        Assert.Equal([ChaseView.Far, ChaseView.Hood, ChaseView.Near], seen.Select(v => v.View));
        Assert.True(seen[0].Distance > near + 1f, $"far {seen[0].Distance:F2} m, near {near:F2} m");
        Assert.True(seen[1].Distance < 1.2f, $"hood view {seen[1].Distance:F2} m from the centre");

        // Held Q: the lens is in front of the rickshaw looking back at it; let go, it is behind again.
        s.Input.State.Keys[(int)Key.Q] = true;
        s.Frames(2);
        var forward = s.Rickshaw.Transform.Forward;
        var lens = s.Chase.Transform.Position - s.Rickshaw.Transform.Position;
        // The dot product measures how far the lens lies along the rickshaw's nose: above 2 is
        // more than 2 m ahead, below -2 more than 2 m behind. Only two frames are allowed for the
        // swap either way.
        Assert.True(Vector3.Dot(lens, forward) > 2f, "looking back, the lens is ahead of the nose");
        Assert.True(Vector3.Dot(s.Chase.Transform.Forward, forward) < -0.5f, "looking back, the lens faces the way the rickshaw came");
        s.Input.State.Keys[(int)Key.Q] = false;
        s.Frames(2);
        lens = s.Chase.Transform.Position - s.Rickshaw.Transform.Position;
        Assert.True(Vector3.Dot(lens, forward) < -2f);
    }
}
