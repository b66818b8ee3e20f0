using System.Numerics;
using Rickshaw.Game.Scenes;

namespace Rickshaw.Game.Tests.Scenes;

// The scenery as the chase camera sees it: what each box counts as, rays swept with a radius, and
// how far a point is from the nearest box.
public sealed class SceneryVolumesTests
{
    private static SceneryVolumes One(Vector3 center, Vector3 size, float yaw = 0f) => SceneryVolumes.Build([(center, size, yaw)]);

    public static TheoryData<string, Vector3, Vector3, SceneryKind> Kinds => new()
    {
        { "a house wall", new Vector3(0, 4f, 0), new Vector3(10f, 8f, 10f), SceneryKind.Solid },
        { "a parked car", new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.2f), SceneryKind.Solid },
        { "a lamp post", new Vector3(0, 2f, 0), new Vector3(0.3f, 4f, 0.3f), SceneryKind.Thin },
        { "an awning", new Vector3(0, 2.85f, 0), new Vector3(6f, 0.5f, 1.5f), SceneryKind.Overhead },
        { "a tree's crown", new Vector3(0, 3.8f, 0), new Vector3(4.2f, 2.4f, 4.2f), SceneryKind.Overhead },
        { "a pavement", new Vector3(0, 0.075f, 0), new Vector3(30f, 0.15f, 30f), SceneryKind.Ground },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_box_counts_as_its_shape_says(string what, Vector3 center, Vector3 size, SceneryKind kind)
    {
        var set = One(center, size);
        var d = set.Clearance(center, 1f, out _, out var found);
        Assert.True(d == 0f && found == kind, $"{what}: {found} at {d}");
    }

    [Fact]
    public void Land_and_river_bed_below_the_road_are_left_out()
    {
        var set = SceneryVolumes.Build([(new Vector3(0, -1f, 0), new Vector3(600f, 2f, 600f), 0f), (new Vector3(0, -5f, 0), new Vector3(900f, 2f, 900f), 0f)]);
        Assert.Equal(0, set.Count);
        Assert.False(set.SphereCast(new Vector3(0, 3f, 0), -Vector3.UnitY, 10f, 0.3f, 0f, thin: true, ground: true, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 4f, 4f)]
    [InlineData(0.5f, 0f, 3.5f, 3.5f)]

    // Turned 45°, its corner points at the ray: a sphere truly touches it at 5 - 1.41 - 0.5 m; the
    // box grown by the radius reaches a little further out at its corners, which is on the safe side.
    [InlineData(0.5f, 0.7853982f, 2.87f, 3.09f)]
    public void A_swept_sphere_stops_where_it_would_touch_the_box(float radius, float yaw, float least, float most)
    {
        // A 2 m cube 5 m ahead along +X.
        var set = One(new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), yaw);
        Assert.True(set.SphereCast(new Vector3(0, 1f, 0), Vector3.UnitX, 20f, radius, 0f, thin: false, ground: false, out var at));
        Assert.InRange(at, least - 0.005f, most + 0.005f);
    }

    [Fact]
    public void Posts_the_ground_and_boxes_round_the_start_are_passed_over_unless_asked()
    {
        var set = SceneryVolumes.Build(
        [
            (new Vector3(3f, 2f, 0), new Vector3(0.3f, 4f, 0.3f), 0f),     // a post 3 m ahead
            (new Vector3(0f, 0.075f, 0), new Vector3(40f, 0.15f, 40f), 0f), // the pavement under it all
            (new Vector3(0f, 1f, 0), new Vector3(1f, 1f, 1f), 0f),          // a box round the start
            (new Vector3(8f, 2f, 0), new Vector3(2f, 4f, 2f), 0f),          // a wall 7 m ahead
        ]);
        var from = new Vector3(0, 1f, 0);
        Assert.True(set.SphereCast(from, Vector3.UnitX, 20f, 0f, 0f, thin: false, ground: false, out var past));
        Assert.Equal(7f, past, 3);
        Assert.True(set.SphereCast(from, Vector3.UnitX, 20f, 0f, 0f, thin: true, ground: false, out var post));
        Assert.Equal(2.85f, post, 3);
        Assert.True(set.SphereCast(new Vector3(20f, 1f, 0), -Vector3.UnitY, 5f, 0f, 0f, thin: false, ground: true, out var down));
        Assert.Equal(0.85f, down, 3);
    }

    [Fact]
    public void Headroom_keeps_the_sweep_further_below_things_hung_overhead()
    {
        // An awning from 2.6 m to 3.1 m over x 4..6; the sweep runs level at 2 m.
        var set = One(new Vector3(5f, 2.85f, 0), new Vector3(2f, 0.5f, 2f));
        var from = new Vector3(0, 2f, 0);
        Assert.False(set.SphereCast(from, Vector3.UnitX, 20f, 0.3f, 0f, thin: false, ground: false, out _));
        Assert.True(set.SphereCast(from, Vector3.UnitX, 20f, 0.3f, 0.9f, thin: false, ground: false, out var at));
        Assert.Equal(3.7f, at, 3);
    }

    [Fact]
    public void Clearance_is_the_distance_to_the_nearest_box_with_the_way_out()
    {
        var set = SceneryVolumes.Build(
        [
            (new Vector3(0, 2f, 0), new Vector3(2f, 4f, 2f), 0f),
            (new Vector3(200f, 2f, 0), new Vector3(2f, 4f, 2f), MathF.PI / 2),
        ]);
        Assert.Equal(0.5f, set.Clearance(new Vector3(1.5f, 2f, 0), 3f, out var away, out _), 4);
        Assert.True(Vector3.Distance(away, Vector3.UnitX) < 1e-4f, $"{away}");

        // Past a corner the way out is diagonal; far off, the limit comes back.
        Assert.Equal(MathF.Sqrt(0.5f), set.Clearance(new Vector3(201.5f, 2f, 1.5f), 3f, out away, out _), 4);
        Assert.True(Vector3.Distance(away, Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-4f, $"{away}");
        Assert.Equal(3f, set.Clearance(new Vector3(100f, 2f, 0), 3f, out _, out _));

        // Inside: 0, and out through the nearest face.
        Assert.Equal(0f, set.Clearance(new Vector3(0.8f, 2f, 0.1f), 3f, out away, out _));
        Assert.Equal(Vector3.UnitX, away);
    }
}
