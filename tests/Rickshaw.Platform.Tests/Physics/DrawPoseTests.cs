/*
 * Checks the pose at which a moving body is drawn when a frame ends between two physics steps.
 * Glider sets a body in motion, and frames of chosen length then leave a known fraction of a step
 * over, which Time.FixedAlpha reports. The drawn pose should lie that far between the last two
 * step poses, while the transform keeps the newest one. After a jump the body is drawn at its
 * transform until another step gives it a new pair of poses.
 */
using System.Numerics;
using Rickshaw.Platform;
using static Rickshaw.Platform.Tests.Physics.Build;

namespace Rickshaw.Platform.Tests.Physics;

// Where a moving body is drawn between physics steps, and when it is drawn at its transform instead.
public class DrawPoseTests
{
    private const float Step = Time.FixedDelta;

    // A body gliding along +X at 10 m/s and turning about Y at 2 rad/s, clear of everything.
    private static PhysicsBody Glider(World world)
    {
        // Placed at y = 5 without gravity, so its motion stays the same simple glide in every
        // test.
        var body = Body("glider", new Vector3(0f, 5f, 0f), gravity: false);
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        // Two whole steps give the body an earlier and a later pose to be drawn between, and leave
        // no time over.
        world.Step(2, Step);
        return body;
    }

    [Fact]
    public void The_drawn_pose_lies_between_the_poses_before_and_after_the_last_step_by_the_time_left_over()
    {
        var world = new World();
        var body = Glider(world);
        var t = body.Transform;
        var (fromPosition, fromRotation) = (t.Position, t.Rotation);

        // One step and half a step left over, then a frame with no step: a quarter more.
        world.Step(1, 1.5f * Step);
        var (toPosition, toRotation) = (t.Position, t.Rotation);
        Assert.NotEqual(fromPosition, toPosition);
        // The first round adds no time and keeps the half step left over. The second adds a
        // quarter, making 0.75, still short of a full step, so the end poses stay the same.
        foreach (var (frame, alpha) in new[] { (0f, 0.5f), (0.25f * Step, 0.75f) })
        {
            world.Step(1, frame);
            Assert.Equal(alpha, Time.FixedAlpha, 1e-4f);
            Assert.True(body.IsDrawnBetweenSteps);
            body.GetDrawPose(out var position, out var rotation);
            AssertNear(Vector3.Lerp(fromPosition, toPosition, alpha), position);
            // Twice the arc cosine of the dot product is the angle between two rotations. Abs is
            // needed because q and -q are the same rotation, and Min because rounding above 1
            // would make Acos return NaN.
            var turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(fromRotation, rotation))));
            var whole = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(fromRotation, toRotation))));
            Assert.Equal(alpha * whole, turned, 1e-3f);

            // The game still sees the body where the step left it.
            Assert.Equal(toPosition, t.Position);
        }
    }

    public static TheoryData<string> Jumps => new() { "placed by game code", "made kinematic", "hidden over a step", "made this frame" };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_is_drawn_at_once_and_gliding_starts_again_from_where_it_landed(string jump)
    {
        var world = new World();
        var body = Glider(world);
        // Half a step passes without a physics step, so the drawn pose differs from the transform
        // before the jump.
        world.Step(1, 0.5f * Step);
        Assert.True(body.IsDrawnBetweenSteps);
        var t = body.Transform;
        switch (jump)
        {
            case "placed by game code":
                t.Position = new Vector3(50f, 5f, 50f);
                break;
            case "made kinematic":
                body.IsKinematic = true;
                break;
            case "hidden over a step":
                body.GameObject.SetActive(false);
                // A whole step passes while the object is inactive, so the pose from before it was
                // hidden must not be used when it returns.
                world.Step(1, Step);
                body.GameObject.SetActive(true);
                break;
            default:
                // The body and its transform are both replaced, so the checks below look at the
                // new body and not at the glider.
                body = Body("new", new Vector3(-20f, 5f, 0f), gravity: false);
                t = body.Transform;
                break;
        }

        // The new body has no speed yet; setting it for all cases makes the next step cover a
        // visible distance.
        body.Velocity = new Vector3(10f, 0f, 0f);

        Assert.False(body.IsDrawnBetweenSteps);
        body.GetDrawPose(out var position, out var rotation);
        Assert.Equal(t.Position, position);
        Assert.Equal(t.Rotation, rotation);
        Assert.False(body.TryGetDrawOffset(out var offset));
        // Even when there is no offset the matrix is the identity, so multiplying by it changes
        // nothing.
        Assert.Equal(Matrix4x4.Identity, offset);

        // A kinematic body follows its transform and not its velocity, so it would not glide in
        // the next step.
        if (jump != "made kinematic")
        {
            // The next step glides from the new place, not from the old one.
            var landed = t.Position;
            // The half step left over plus a whole one runs one step and leaves half over again,
            // so the drawn place is midway between landing and the new position.
            world.Step(1, Step);
            body.GetDrawPose(out position, out _);
            var stepped = t.Position;
            Assert.True(body.IsDrawnBetweenSteps);
            AssertNear(Vector3.Lerp(landed, stepped, Time.FixedAlpha), position);
        }
    }

    [Fact]
    public void The_draw_offset_takes_the_placement_of_anything_under_the_body_to_the_drawn_pose()
    {
        var world = new World();
        var body = Glider(world);
        var wheel = new GameObject("wheel", body.GameObject);
        // Off centre and tilted, so an offset that handled only the translation would fail.
        wheel.Transform.LocalPosition = new Vector3(0.8f, -0.3f, 1.2f);
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        world.Step(1, 0.6f * Step);

        Assert.True(body.TryGetDrawOffset(out var offset));
        body.GetDrawPose(out var position, out var rotation);
        var drawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // Both sides place the wheel under the drawn body: the left builds it from the wheel's
        // local matrix, the right corrects its current world matrix. Row vectors are used, so the
        // offset is multiplied last.
        AssertNear(wheel.Transform.LocalMatrix * drawn, wheel.Transform.LocalToWorld * offset);
        AssertNear(drawn, body.Transform.LocalToWorld * offset);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Compared entry by entry, so a failure names the row and column that differ.
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected}, was {actual}");
            }
        }
    }
}
