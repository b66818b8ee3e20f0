/*
 * Checks where a navigation marker is drawn, what distance it shows, when it fades and which
 * markers are listed. Place is the geometric core: it takes a world point, a camera, a screen size
 * and a reference position, and Placement applies it to a marker's own object. LookingNorth starts
 * a fresh World for the camera tests, since the marker list and the distance reference are static
 * and shared between markers.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

public sealed class NavigationMarkerTests
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Taken from the marker class, so the edge checks follow if the margin changes.
    /// </summary>
    private const float Margin = NavigationMarker.EdgeMargin;

    [Fact]
    public void A_target_in_view_is_marked_where_it_appears()
    {
        var camera = LookingNorth();

        var ahead = NavigationMarker.Place(new Vector3(0f, 0f, 30f), camera, Width, Height, Vector3.Zero);
        Assert.True(ahead.OnScreen);
        Assert.False(ahead.Behind);
        Assert.Equal(new Vector2(Width / 2f, Height / 2f), ahead.Point, new Vector2Near(0.5f));

        // Looking north, the screen's right is west (-X), and higher is up the screen.
        var offCentre = NavigationMarker.Place(new Vector3(-5f, 3f, 30f), camera, Width, Height, Vector3.Zero);
        Assert.True(offCentre.OnScreen);
        // Loose thresholds check the direction of the offset, not the exact projection. Screen Y
        // grows downwards, so a higher target has a smaller Y.
        Assert.True(offCentre.Point.X > Width / 2f + 50f);
        Assert.True(offCentre.Point.Y < Height / 2f - 30f);
    }

    /// <summary>
    /// Angles are in screen space with Y down: 0 points right, π/2 down, π left and -π/2 up.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f, 30f, false, 0f)]                   // far to the right, in front
    [InlineData(200f, 0f, 30f, false, MathF.PI)]               // far to the left, in front
    [InlineData(0f, 200f, 30f, false, -MathF.PI / 2f)]         // high above
    [InlineData(0f, 0f, -30f, true, MathF.PI / 2f)]            // straight behind: "turn round", at the bottom
    [InlineData(-20f, 0f, -30f, true, 0f)]                     // behind on the right: the arrow still says right
    public void A_target_out_of_view_gets_an_arrow_inside_the_edge_pointing_its_way(float x, float y, float z, bool behind, float angle)
    {
        var p = NavigationMarker.Place(new Vector3(x, y, z), LookingNorth(), Width, Height, Vector3.Zero);

        Assert.False(p.OnScreen);
        Assert.Equal(behind, p.Behind);
        // The difference is wrapped to within half a turn, so -π and π, both pointing left, count
        // as equal.
        Assert.Equal(0f, MathF.IEEERemainder(p.Angle - angle, 2f * MathF.PI), 0.05f);

        // On the frame drawn the margin inside the screen's edge.
        var onSide = MathF.Abs(p.Point.X - Margin) < 0.5f || MathF.Abs(p.Point.X - (Width - Margin)) < 0.5f;
        var onTopOrBottom = MathF.Abs(p.Point.Y - Margin) < 0.5f || MathF.Abs(p.Point.Y - (Height - Margin)) < 0.5f;
        // One coordinate must lie on the frame; the range checks below keep the other from running
        // past its corners.
        Assert.True(onSide || onTopOrBottom, $"arrow at {p.Point}");
        Assert.InRange(p.Point.X, Margin - 0.5f, Width - Margin + 0.5f);
        Assert.InRange(p.Point.Y, Margin - 0.5f, Height - Margin + 0.5f);
    }

    [Fact]
    public void The_distance_is_how_far_to_drive_from_the_reference_whatever_the_height()
    {
        var camera = LookingNorth();

        var p = NavigationMarker.Place(new Vector3(30f, 3f, 40f), camera, Width, Height, new Vector3(0f, 0.5f, 0f));

        // A 30-40-50 triangle on the ground. Counting the 2.5 m of height would give about 50.06
        // and miss the tolerance.
        Assert.Equal(50f, p.Distance, 0.001f);
        Assert.Equal("50 m", NavigationMarker.FormatDistance(p.Distance));
    }

    /// <summary>
    /// Under 1000 m the text is rounded to whole metres, so 119.6 reads 120; from there it has one
    /// decimal, so 1449 reads 1.4 km. NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 m")]
    [InlineData(119.6f, "120 m")]
    [InlineData(999.4f, "999 m")]
    [InlineData(910f, "910 m")]
    [InlineData(1000f, "1.0 km")]
    [InlineData(1449f, "1.4 km")]
    [InlineData(52_030f, "52.0 km")]
    [InlineData(float.NaN, "0 m")]
    public void Distances_read_in_whole_metres_then_kilometres(float metres, string text)
    {
        Assert.Equal(text, NavigationMarker.FormatDistance(metres));
    }

    // A zone's marker: gone once the driver is inside the zone, fading in over the metres before it.
    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(4f, 4f, 0f)]
    [InlineData(4f, 5.5f, 0.5f)]
    [InlineData(4f, 7f, 1f)]
    [InlineData(4f, 120f, 1f)]
    public void A_marker_fades_out_as_the_driver_arrives_within_its_reach(float hideWithin, float distance, float seen)
    {
        var marker = new GameObject(SceneManager.ActiveScene, "Zone").AddComponent<NavigationMarker>();
        marker.HideWithin = hideWithin;
        // The fade runs over the 3 m beyond the reach: at 5.5 m with a reach of 4, (5.5 - 4) / 3
        // is 0.5. A reach of 0 turns fading off, which is why 2 m gives full visibility there.
        Assert.Equal(seen, marker.Visibility(distance), 0.001f);
    }

    [Fact]
    public void A_marker_floats_above_its_object_and_measures_from_the_player_else_the_camera()
    {
        var camera = LookingNorth();
        var target = new GameObject(SceneManager.ActiveScene, "Passenger");
        target.Transform.Position = new Vector3(0f, 0f, 40f);
        var marker = target.AddComponent<NavigationMarker>();
        marker.HeightOffset = 2f;

        // Has to be read before Reference is set, as the camera is the fallback used when there is
        // no reference.
        var fromCamera = marker.Placement(camera, Width, Height);
        Assert.Equal(40f, fromCamera.Distance, 0.001f);
        Assert.True(fromCamera.Point.Y < Height / 2f, "the marker should sit above the object");

        var player = new GameObject(SceneManager.ActiveScene, "Rickshaw");
        player.Transform.Position = new Vector3(0f, 0f, 10f);
        // The player stands 10 m along the way, which takes the distance from 40 to 30.
        NavigationMarker.Reference = player.Transform;
        Assert.Equal(30f, marker.Placement(camera, Width, Height).Distance, 0.001f);
    }

    [Fact]
    public void Only_enabled_markers_on_shown_objects_are_drawn()
    {
        _ = new World();
        var a = new GameObject(SceneManager.ActiveScene, "Marker").AddComponent<NavigationMarker>();
        var b = new GameObject(SceneManager.ActiveScene, "Passenger").AddComponent<NavigationMarker>();
        Assert.Equal([a, b], NavigationMarker.All);

        // Two separate ways to drop out of the list: the component is disabled, or its object is
        // deactivated.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Empty(NavigationMarker.All);

        a.Enabled = true;
        Assert.Equal([a], NavigationMarker.All);

        // A new world forgets the last one's markers.
        _ = new World();
        Assert.Empty(NavigationMarker.All);
    }

    /// <summary>
    /// The camera keeps its default pose at the origin, facing +Z, which the tests call north.
    /// Calling this replaces the current world, so it must run before the objects of a test are
    /// created.
    /// </summary>
    private static Camera LookingNorth()
    {
        _ = new World();
        var camera = new GameObject(SceneManager.ActiveScene, "Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
