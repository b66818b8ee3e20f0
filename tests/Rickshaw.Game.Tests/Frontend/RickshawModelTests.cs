/*
 * Builds the rickshaw models straight into an empty world, with no scene loaded, and checks their
 * geometry and looks. One test measures all vertices in world space and then the three wheels; the
 * other compares the two body meshes and tries a number that has no model.
 */
using System.Numerics;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Frontend;

public sealed class RickshawModelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_model_fills_its_size_on_the_ground_with_wheels_pivoting_at_their_hubs(int number)
    {
        using var world = new FrontendWorld(scene: null);
        var root = RickshawModel.Create(number, SceneManager.ActiveScene);

        // The bounds start inside out, so the first vertex replaces both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            foreach (var p in r.Mesh!.Positions)
            {
                // Vertices are taken to world space, so the place and turn of each child part
                // count towards the size.
                var w = r.Transform.TransformPoint(p);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }

        var size = max - min;
        Assert.Equal(0f, min.Y, 2); // standing on the ground
        Assert.Equal(0f, (min.X + max.X) / 2, 2); // centred
        // The length is held to one decimal only, more loosely than the width.
        Assert.Equal(0f, (min.Z + max.Z) / 2, 1);
        // The distance joins the errors of all three axes, so together they must stay under 0.06.
        Assert.True(Vector3.Distance(size, RickshawModel.Size) < 0.06f, $"size {size}, expected {RickshawModel.Size}");

        string[] wheels = [RickshawModel.WheelFront, RickshawModel.WheelRearLeft, RickshawModel.WheelRearRight];
        foreach (var name in wheels)
        {
            var wheel = root.FindChild(name)!;
            Assert.Same(root.Transform, wheel.Transform.Parent);
            Assert.Equal(RickshawModel.WheelRadius, wheel.Transform.LocalPosition.Y, 3); // the hub, so a spin keeps it in place
            var mesh = wheel.GetComponent<MeshRenderer>()!.Mesh!;
            // The lowest point lies one radius below the hub, and the hub one radius above the
            // ground, so the wheel touches down at 0.
            Assert.Equal(-RickshawModel.WheelRadius, mesh.BoundsMin.Y, 2);
        }

        Assert.True(root.FindChild(RickshawModel.WheelFront)!.Transform.LocalPosition.Z > 0.5f, "the front wheel is at the front (+Z)");
    }

    [Fact]
    public void The_two_rickshaws_differ_in_colour_and_an_unknown_number_is_refused()
    {
        using var world = new FrontendWorld(scene: null);
        var classic = RickshawModel.Create(0, SceneManager.ActiveScene).FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
        var sport = RickshawModel.Create(1, SceneManager.ActiveScene).FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh!;

        // Sets are compared, so vertex order and repeated colours do not matter.
        Assert.NotEqual(classic.Colors.ToHashSet(), sport.Colors.ToHashSet());
        Assert.True(sport.TriangleCount > classic.TriangleCount, "the sport trim adds chrome");
        // 2 is the first number past the valid 0 and 1.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => RickshawModel.Create(2, SceneManager.ActiveScene));
        Assert.Contains("0 to 1", e.Message, StringComparison.Ordinal);
    }
}
