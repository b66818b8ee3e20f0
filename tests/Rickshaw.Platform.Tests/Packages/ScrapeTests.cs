using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

// A rickshaw that meets a wall at a glancing angle slides along it on slick scenery; one that meets
// it head-on stops, and one reverse with the wheel over frees it.
public sealed class ScrapeTests
{
    private const float Speed = 30f / 3.6f;

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(PhysicsBody.DefaultFriction, false)]
    public void A_glancing_blow_on_slick_scenery_slides_along_keeping_half_its_speed(float friction, bool keeps)
    {
        var (range, v, wall) = AtWall(friction, angleDegrees: 30f);
        var least = float.PositiveInfinity;
        var touched = false;
        range.Run(2.5f, () =>
        {
            range.Hold(Key.W, v.Speed < Speed);
            touched |= v.Transform.Position.X > wall - 1.2f;
            if (touched)
            {
                least = MathF.Min(least, (v.Body!.Velocity with { Y = 0f }).Length());
            }
        });

        Assert.True(touched, "never reached the wall");
        Assert.Equal(keeps, least >= 0.5f * Speed);
        Assert.True(v.Transform.Up.Y > 0.9f && v.Transform.Position.Y < 0.3f, "climbed the wall");
    }

    [Fact]
    public void Head_on_it_stops_and_one_reverse_with_the_wheel_over_frees_it()
    {
        var (range, v, wall) = AtWall(0.05f, angleDegrees: 90f);
        range.Hold(Key.W);
        range.World.RunUntil(() => v.Transform.Position.X > wall - 2f, maxRealSeconds: 3f);
        range.Run(1f);
        Assert.True(MathF.Abs(v.Speed) < 1f, $"still going at {v.Speed} m/s");

        range.ReleaseAll();
        range.Hold(Key.S);
        range.Hold(Key.D);
        range.Run(1.2f);
        range.ReleaseAll();
        range.Hold(Key.W);
        range.Hold(Key.A);
        range.Run(1.5f);

        Assert.True(v.Speed > 2f, $"not away: {v.Speed} m/s");
    }

    [Theory]
    [InlineData(Key.A)]
    [InlineData(Key.D)]
    public void Nosed_against_a_post_off_its_middle_the_wheel_turned_away_and_the_throttle_take_it_round(Key away)
    {
        // A lamp post 4 m ahead, its middle a third of a metre off the rickshaw's, on the side away from the key.
        var range = new DrivingRange();
        var side = away == Key.A ? 1f : -1f;
        var post = new GameObject(SceneManager.ActiveScene, "Post");
        post.Transform.Position = new Vector3(-side * 0.35f, 2f, 4f);
        var box = post.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 4f, 0.3f);
        box.Friction = 0.05f;
        var v = range.Spawn(TestTunings.Rickshaw0);
        range.Settle();
        range.Hold(Key.W);
        range.Run(2f);
        Assert.True(v.Transform.Position.Z < 4f, "went through the post");
        Assert.True(MathF.Abs(v.Speed) < 1f, $"not held by the post: {v.Speed} m/s");

        range.Hold(away);
        range.Run(2f);

        var clear = Vector3.Distance(v.Transform.Position with { Y = 0f }, post.Transform.Position with { Y = 0f });
        Assert.True(v.Speed > 2f && clear > 2f, $"still at the post: {clear} m from it at {v.Speed} m/s");
    }

    // A rickshaw at 30 km/h 8 m from a long wall, heading into it at the angle; returns the wall's near face's X.
    private static (DrivingRange Range, VehicleController Vehicle, float WallX) AtWall(float friction, float angleDegrees)
    {
        var range = new DrivingRange();
        const float wallX = 8f;
        var wall = new GameObject(SceneManager.ActiveScene, "Wall");
        wall.Transform.Position = new Vector3(wallX + 0.25f, 1.5f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 3f, 200f);
        box.Friction = friction;
        var v = range.Spawn(TestTunings.Rickshaw0);
        var yaw = angleDegrees * MathF.PI / 180f;
        v.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        range.Settle();
        var heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        v.Body!.Velocity = heading * Speed;
        return (range, v, wallX);
    }
}
