/*
 * Measures how far the drawn rickshaw, its transform and the camera move in each frame while it
 * drives along a city street. The test places the rickshaw, brings it up to speed, then samples a
 * fifth of a second of frames at the given rate. Spread and Jump turn the samples into ratios to
 * the mean, so the same limits serve both frame rates. Describe puts the figures into the output
 * and the failure messages.
 */
using System.Numerics;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Tests.Vehicle;
using Rickshaw.Platform;
using Xunit.Abstractions;

namespace Rickshaw.Game.Tests.Scenes;

// Driving at a frame rate the physics steps do not divide: what is drawn moves on evenly.
public sealed class SmoothChaseTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void At_any_frame_rate_the_drawn_rickshaw_and_the_lens_advance_evenly_every_frame(int fps)
    {
        using var s = new MissionSession(2);
        var roads = SceneManager.ActiveScene.Find("City")!.GetComponent<CityMap>()!.Graph!;
        var t = s.Rickshaw.Transform;
        roads.NearestEdge(t.Position, out var a, out var b, out _);
        // Starts from the nearer end of the street and heads for the farther one.
        var (from, to) = Vector3.Distance(t.Position, roads[a]) > Vector3.Distance(t.Position, roads[b]) ? (roads[b], roads[a]) : (roads[a], roads[b]);
        var dir = Vector3.Normalize((to - from) with { Y = 0 });
        t.Position = from + (dir * 8f) + new Vector3(0, 0.05f, 0);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        s.Vehicle.Halt();
        s.Vehicle.inputEnabled = true;
        s.KeepPoliceAway();
        s.Steps(30);

        // Up to speed along the street, then a fifth of a second of frames.
        var frame = 1f / fps;
        s.Hold(Key.W);
        s.RunFor(2f);
        var lens = Camera.Main!.Transform;
        // The lens figures mean something only if the main camera is following this very
        // transform.
        Assert.Same(t, lens.GameObject.GetComponent<RickshawCamera>()!.Target);
        // Whole frames only: 60 fps gives 12 and 144 fps gives 28.
        var frames = fps / 5;
        var drawn = new float[frames];
        var stepped = new float[frames];
        var lensMoved = new float[frames];
        // Poses from before the first frame, so that the first sample is also one frame's advance.
        PhysicsBody.GetDrawPose(t, out var lastDrawn, out _);
        var (lastStepped, lastLens) = (t.Position, lens.Position);
        for (var i = 0; i < frames; i++)
        {
            s.Step(1, frame);
            PhysicsBody.GetDrawPose(t, out var now, out _);
            (drawn[i], stepped[i], lensMoved[i]) = (Vector3.Distance(now, lastDrawn), Vector3.Distance(t.Position, lastStepped), Vector3.Distance(lens.Position, lastLens));
            (lastDrawn, lastStepped, lastLens) = (now, t.Position, lens.Position);
        }

        var speed = s.Rickshaw.GetComponent<PhysicsBody>()!.Velocity.Length();
        output.WriteLine($"{fps} fps at {speed * 3.6f:F1} km/h, advance per frame (min..max; spread = (max - min) / mean; jump = largest change from one frame's advance to the next / mean):");
        output.WriteLine($"  drawn between steps: {Describe(drawn)}");
        output.WriteLine($"  at the transform:    {Describe(stepped)}");
        output.WriteLine($"  the lens:            {Describe(lensMoved)}");

        Assert.True(speed > 5f, $"only {speed:F1} m/s");
        // Still speeding up, so the advance grows a little, but smoothly: no frame lurches.
        Assert.True(Spread(drawn) < 0.15f && Jump(drawn) < 0.03f, $"drawn rickshaw: {Describe(drawn)}");
        // The lens has looser limits than the rickshaw.
        Assert.True(Spread(lensMoved) < 0.25f && Jump(lensMoved) < 0.05f, $"lens: {Describe(lensMoved)}");

        // The transform itself stands still in the frames that run no step: what was drawn before.
        Assert.Contains(0f, stepped);
    }

    /// <summary>
    /// Width of the whole range against the mean: 9, 10, 11 gives 2 / 10 = 0.2, in whatever order
    /// they come.
    /// </summary>
    private static float Spread(float[] v) => (v.Max() - v.Min()) / v.Average();

    /// <summary>
    /// Largest change between neighbouring frames against the mean. Unlike Spread it depends on
    /// order: 9, 10, 11 gives 0.1 but 9, 11, 10 gives 0.2, so steady speeding up passes and a lurch
    /// does not.
    /// </summary>
    private static float Jump(float[] v)
    {
        var jump = 0f;
        for (var i = 1; i < v.Length; i++)
        {
            jump = MathF.Max(jump, MathF.Abs(v[i] - v[i - 1]));
        }

        return jump / v.Average();
    }

    private static string Describe(float[] v) => $"{v.Min() * 100:F2}..{v.Max() * 100:F2} cm, spread {Spread(v):F3}, jump {Jump(v):F3}";
}
