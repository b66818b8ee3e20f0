using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Physics;

// A body's box with its front corners cut away: a thin post that a front corner clips is slid past,
// where the whole box meets it square and is stopped; rays see the cut; the box for zones stays whole.
public sealed class BevelTests
{
    private static readonly Vector3 Size = new(1.3f, 1.1f, 2.5f);
    private static readonly Vector2 Bevel = new(0.3f, 0.6f);

    // A floating box driven along +Z at 8 m/s, its right side's line overlapping a 0.3 m post by
    // so much: the share of its forward speed left after a second, and how far it came.
    private static (float Kept, float Z) Clip(Vector2 bevel, float overlap)
    {
        using var w = new World();
        var half = Size.X / 2f;
        var post = Build.Box("Post", new Vector3(half + 0.15f - overlap, 0.55f, 6f), new Vector3(0.3f, 3f, 0.3f));
        post.Friction = 0f;
        var body = Build.Body("Rickshaw", new Vector3(0f, 0.55f, 0f), Size, gravity: false);
        body.GetComponent<BoxCollider>()!.FrontBevel = bevel;
        body.Friction = 0f;
        body.Mass = 400f;
        var least = float.PositiveInfinity;
        for (var i = 0; i < 120; i++)
        {
            // Tyres hold it to its line: no sideways drift and no spin, as on the road.
            body.AngularVelocity = Vector3.Zero;
            var v = body.Velocity;
            body.Velocity = i < 30 ? new Vector3(v.X, 0f, 8f) : v with { Y = 0f };
            w.Step();
            if (i >= 30)
            {
                least = MathF.Min(least, body.Velocity.Z);
            }
        }

        return (least / 8f, body.Transform.Position.Z);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void A_post_clipped_by_a_bevelled_front_corner_is_slid_past_where_a_square_corner_stops(float overlap)
    {
        var square = Clip(Vector2.Zero, overlap);
        var bevelled = Clip(Bevel, overlap);

        Assert.True(square.Kept < 0.3f && square.Z < 6f, $"the whole box kept {square.Kept:0.00} of its speed, reached z {square.Z:0.0}");
        Assert.True(bevelled.Kept > 0.6f && bevelled.Z > 9f, $"the bevelled box kept {bevelled.Kept:0.00} of its speed, reached z {bevelled.Z:0.0}");
    }

    [Fact]
    public void Rays_pass_through_the_cut_corners_and_the_box_for_zones_stays_whole()
    {
        using var w = new World();
        var body = Build.Body("Rickshaw", new Vector3(0f, 0.55f, 0f), Size, gravity: false);
        var box = body.GetComponent<BoxCollider>()!;
        box.FrontBevel = Bevel;
        w.Step();
        var physics = w.Engine.Physics;

        // Down through the front corner's cut (10 cm in from the side, 10 cm from the front), and
        // through the front face's middle and the rear corner.
        Assert.False(physics.Raycast(new Vector3(0.55f, 5f, 1.15f), -Vector3.UnitY, 10f, out _), "the cut corner is hit");
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 1.15f), -Vector3.UnitY, 10f, out var front));
        Assert.Same(box, front.Collider);
        Assert.True(physics.Raycast(new Vector3(0.55f, 5f, -1.15f), -Vector3.UnitY, 10f, out _), "the rear corner is missed");

        Assert.Equal(Size / 2f, box.WorldBox.Half);
    }

    [Theory]
    [InlineData(-0.1f, 0.2f)]
    [InlineData(0.2f, float.NaN)]
    public void A_bevel_below_zero_or_not_a_number_is_refused(float across, float along)
    {
        using var w = new World();
        var box = Build.Box("Box", Vector3.Zero);

        Assert.Throws<ArgumentOutOfRangeException>(() => box.FrontBevel = new Vector2(across, along));
    }
}
