/*
 * Casts rays through the physics of a headless engine and checks which collider is reported and
 * how far away. Build.Box makes a unit cube unless given a size, so a box centred at x = 5 has its
 * near face at 4.5, and the expected distances follow from that. The later tests change scenery or
 * a body between casts, showing which changes a ray sees at once and which are tested after a step
 * or SyncTransforms. Each test creates its World first, since new objects go into the active scene
 * of the current engine.
 */
using System.Numerics;
using Rickshaw.Platform;
using static Rickshaw.Platform.Tests.Physics.Build;

namespace Rickshaw.Platform.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_hits_the_nearest_solid_box_with_its_point_normal_and_distance()
    {
        var world = new World();
        Box("far", new Vector3(10f, 0f, 0f));
        Box("near", new Vector3(5f, 0f, 0f));

        // The direction has length 2 on purpose: a distance of 4.5 shows that it is measured in
        // world units, as counting in direction lengths would give 2.25.
        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), 100f, out var hit));

        Assert.Equal("near", hit.Collider.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0f, 0f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-4f);
        Assert.Null(hit.Body);
    }

    [Fact]
    public void A_ray_passes_through_zones_and_the_ignored_body()
    {
        var world = new World();
        Box("zone", new Vector3(2f, 0f, 0f), trigger: true);
        var car = Body("car", new Vector3(4f, 0f, 0f), gravity: false);
        Box("wall", new Vector3(8f, 0f, 0f));
        var physics = world.Engine.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit));
        Assert.Same(car, hit.Body);
        Assert.Equal(3.5f, hit.Distance, 4);

        // The near faces are at 1.5 for the zone, 3.5 for the car and 7.5 for the wall, so
        // ignoring the car must uncover the wall and still skip the zone.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out hit, ignore: car));
        Assert.Equal("wall", hit.Collider.GameObject.Name);
        Assert.Equal(7.5f, hit.Distance, 4);
    }

    /// <summary>
    /// The near face is at 4.5, so a reach of 4.6 hits and 4.4 falls short.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 4.6f, true)]
    [InlineData(0f, 1f, 4.4f, false)] // the box is beyond the ray's reach
    [InlineData(0f, -1f, 100f, false)]
    [InlineData(0f, 0f, 100f, false)] // no direction
    [InlineData(5f, 1f, 100f, false)] // starts inside the box
    public void A_ray_reaches_only_boxes_ahead_of_it_within_its_length(float originX, float directionX, float length, bool hits)
    {
        var world = new World();
        Box("wall", new Vector3(5f, 0f, 0f));

        Assert.Equal(hits, world.Engine.Physics.Raycast(new Vector3(originX, 0f, 0f), new Vector3(directionX, 0f, 0f), length, out _));
    }

    [Fact]
    public void Scenery_that_is_moved_resized_hidden_or_destroyed_is_found_where_it_now_is()
    {
        var world = new World();
        var wall = Box("wall", new Vector3(5f, 0f, 0f));
        var physics = world.Engine.Physics;
        // NaN stands for a miss, so misses are checked with IsNaN.
        float Distance() => physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit) ? hit.Distance : float.NaN;

        Assert.Equal(4.5f, Distance(), 4);
        wall.Transform.Position = new Vector3(8f, 0f, 0f);
        world.Step(1, Time.FixedDelta);
        Assert.Equal(7.5f, Distance(), 4);
        // No step follows, so the new size must count at once: the centre at 8 less half of 3
        // gives 6.5.
        wall.Size = new Vector3(3f, 1f, 1f);
        Assert.Equal(6.5f, Distance(), 4);
        // Doubling the scale makes the half width 3, which puts the near face at 5. SyncTransforms
        // carries the change over without running a step.
        wall.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        physics.SyncTransforms();
        Assert.Equal(5f, Distance(), 4);

        wall.GameObject.SetActive(false);
        Assert.True(float.IsNaN(Distance()));
        wall.GameObject.SetActive(true);
        Assert.Equal(5f, Distance(), 4);

        Engine.Destroy(wall.GameObject);
        Assert.True(float.IsNaN(Distance()));
    }

    [Fact]
    public void A_hidden_body_leaves_the_world_and_returns_at_rest_where_it_is_shown()
    {
        var world = new World();
        var car = Body("car", new Vector3(5f, 0f, 0f), gravity: false);
        // The body must be moving before it is hidden, or the zero velocity checked at the end
        // would prove nothing.
        car.Velocity = new Vector3(0f, 0f, 3f);
        var physics = world.Engine.Physics;
        world.Step(1, Time.FixedDelta);

        car.GameObject.SetActive(false);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _));
        world.Step(5);
        Assert.Equal(0, physics.BodyCount);

        // Moved while hidden and cast at without a step, so showing the body must itself place it
        // at 6, with its near face at 5.5.
        car.Transform.Position = new Vector3(6f, 0f, 0f);
        car.GameObject.SetActive(true);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit));
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.Equal(Vector3.Zero, car.Velocity);
        Assert.Equal(1, physics.BodyCount);
    }

    [Fact]
    public void Scenery_under_a_parent_that_moves_is_found_after_the_next_step_and_a_box_made_a_zone_at_once()
    {
        using var world = new World();
        var physics = world.Engine.Physics;
        var parent = new GameObject(SceneManager.ActiveScene, "Parent");
        var box = new GameObject("Box", parent).AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        world.Step(2);
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));

        // Only the parent moves; the box's own transform is never set. The cast at the old place
        // checks that no stale copy stays behind.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(2);
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));
        Assert.True(physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, out _));

        box.IsTrigger = true;
        Assert.False(physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, out _));
    }
}
