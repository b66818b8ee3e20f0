/*
 * Checks what RenderList.Collect picks for drawing, where it places each mesh and in what order.
 * Each test starts with a World, which loads an empty scene with a camera, then fills that scene
 * with cubes and compares the collected items. The World must come first, because the tests put
 * their objects in SceneManager.ActiveScene, which its constructor loads. Most tests collect into
 * a fresh RenderList, while the one on static meshes keeps a single list over several frames to
 * catch stale entries.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

public class RenderListTests
{
    private static readonly Mesh CubeOfOne = CubeMesh();

    [Fact]
    public void Meshes_in_view_are_drawn_with_their_world_placement_including_their_parents()
    {
        var world = new World();
        var parent = new GameObject(SceneManager.ActiveScene, "Parent");
        parent.Transform.LocalPosition = new Vector3(0, 0, 10);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.Cube("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        var items = world.Collect();

        var item = Assert.Single(items);
        Assert.Same(child.GetComponent<MeshRenderer>(), item.Renderer);
        // The child's x of 1 is doubled by the parent's scale and the parent's z of 10 is added,
        // which gives (2, 0, 10).
        Assert.Equal(new Vector3(2, 0, 10), item.World.Translation);
        Assert.Equal(child.Transform.LocalToWorld, item.World);
    }

    /// <summary>
    /// At z = 10 the view reaches at most 10 × tan 30° × 16/9, about 10.3, to the side, so x = 60
    /// is well outside. The box at 150.4 has its centre past the fog's end, so a test of the centre
    /// alone would wrongly drop it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -10, false)] // behind the camera
    [InlineData(0, 0, 10, true)]
    [InlineData(60, 0, 10, false)] // far off to the side
    [InlineData(0, 0, 140, true)] // inside the fog
    [InlineData(0, 0, 170, false)] // beyond the end of the fog
    [InlineData(0, 0, 150.4, true)] // its near face is still inside
    public void Meshes_outside_the_view_or_beyond_the_fog_are_left_out(float x, float y, float z, bool drawn)
    {
        var world = new World();
        // Set after the World has loaded the scene and before Collect, which reads FogEnd from it.
        // The camera sees to 1000, so it is the fog and not the far plane that drops the box at
        // 170.
        SceneManager.ActiveScene.Lighting = SceneLighting.Default with { FogEnd = 150f };
        world.Cube("Box").Transform.LocalPosition = new Vector3(x, y, z);

        var items = world.Collect();

        Assert.Equal(drawn ? 1 : 0, items.Count);
    }

    [Fact]
    public void A_hidden_object_hides_its_children_and_the_persistent_scene_is_drawn_too()
    {
        var world = new World();
        var hidden = world.Cube("Hidden");
        // In plain view of the camera, so only being hidden can keep this cube and its child out.
        // The child itself is never switched off.
        hidden.Transform.LocalPosition = new Vector3(0, 0, 10);
        world.Cube("UnderHidden", hidden);
        hidden.SetActive(false);
        var kept = world.Cube("Kept");
        kept.Transform.LocalPosition = new Vector3(0, 0, 12);
        SceneManager.DontDestroyOnLoad(kept);
        var noMesh = new GameObject(SceneManager.ActiveScene, "NoMesh");
        // A renderer without a mesh has nothing to draw and must be skipped without an error.
        noMesh.AddComponent<MeshRenderer>();
        noMesh.Transform.LocalPosition = new Vector3(0, 0, 10);

        var items = world.Collect();

        Assert.Equal(["Kept"], items.Select(i => i.Renderer.GameObject.Name));
    }

    /// <summary>
    /// Nearest first lets the depth test reject covered pixels early, while see-through meshes must
    /// be blended over what lies behind them. The cubes are created out of order, so a list left
    /// unsorted would fail.
    /// </summary>
    [Fact]
    public void Opaque_meshes_come_nearest_first_and_see_through_ones_last_farthest_first()
    {
        var world = new World();
        foreach (var (name, z, alpha) in new[] { ("Far", 40f, 255), ("Glass near", 8f, 128), ("Near", 5f, 255), ("Glass far", 30f, 100), ("Middle", 20f, 255) })
        {
            var go = world.Cube(name);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            go.GetComponent<MeshRenderer>()!.Tint = Color32.White.WithAlpha((byte)alpha);
        }

        var items = world.Collect();

        Assert.Equal(["Near", "Middle", "Far", "Glass far", "Glass near"], items.Select(i => i.Renderer.GameObject.Name));
    }

    [Fact]
    public void A_moving_body_and_what_rides_on_it_are_drawn_between_its_physics_steps()
    {
        var world = new World();
        var cart = world.Cube("Cart");
        cart.Transform.LocalPosition = new Vector3(0, 0, 10);
        cart.AddComponent<BoxCollider>();
        var body = cart.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(5, 0, 0);
        // The spin matters for the rider, which sits 0.5 off the axis: placing it by the cart's
        // drawn position alone would leave it in the wrong spot.
        body.AngularVelocity = new Vector3(0, 1.5f, 0);
        var rider = world.Cube("Rider", cart);
        rider.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        world.Engine.Frame(Time.FixedDelta);
        // Together the two frames last 2.4 physics steps, so the drawn moment falls between two
        // steps.
        world.Engine.Frame(Time.FixedDelta * 1.4f);
        Assert.True(body.IsDrawnBetweenSteps);

        var items = world.Collect();

        body.GetDrawPose(out var position, out var rotation);
        // Vectors are rows in System.Numerics, so the rotation comes before the translation, and a
        // child's local matrix stands to the left of its parent's. The cart's scale is 1 and can
        // be left out.
        var drawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var byName = items.ToDictionary(i => i.Renderer.GameObject.Name, i => i.World);
        Assert.Equal(position, byName["Cart"].Translation);
        // Without this the test would also pass if the cart were drawn at its physics position.
        Assert.NotEqual(cart.Transform.Position, position);
        var expectedRider = rider.Transform.LocalMatrix * drawn;
        Assert.True(Vector3.Distance(expectedRider.Translation, byName["Rider"].Translation) < 1e-4f, $"rider drawn at {byName["Rider"].Translation}, not {expectedRider.Translation}");
    }

    /// <summary>
    /// No corner of this box is in view: at the depth of its front corners the view reaches only
    /// about 0.58 of their height. A check that looked for a visible corner would drop it, though
    /// the camera is inside.
    /// </summary>
    [Fact]
    public void A_huge_box_around_the_camera_is_drawn()
    {
        var world = new World();
        world.Cube("Around").Transform.LocalScale = new Vector3(500, 500, 500);

        Assert.Single(world.Collect());
    }

    [Fact]
    public void Static_meshes_are_found_once_and_found_again_when_the_scene_changes_or_one_is_moved()
    {
        var world = new World();
        var city = new GameObject(SceneManager.ActiveScene, "City");
        var near = world.Cube("Near block", city);
        var far = world.Cube("Far block", city);
        near.Transform.LocalPosition = new Vector3(0, 0, 10);
        far.Transform.LocalPosition = new Vector3(0, 0, 30);
        foreach (var r in new[] { near, far })
        {
            r.GetComponent<MeshRenderer>()!.Static = true;
        }

        // One list for the whole test, since a fresh one would have nothing remembered that could
        // be out of date.
        var list = world.List();
        Assert.Equal(["Near block", "Far block"], world.Collect(list).Select(i => i.Renderer.GameObject.Name));

        // Hidden: gone at the next frame.
        near.SetActive(false);
        Assert.Equal(["Far block"], world.Collect(list).Select(i => i.Renderer.GameObject.Name));

        // Moved, though static meshes are not meant to move: drawn where it now is, not where it was.
        far.Transform.LocalPosition = new Vector3(0, 0, -30);
        // At z = -30 the block is behind the camera, so a list still using its old place would go
        // on drawing it.
        Assert.Empty(world.Collect(list));
        far.Transform.LocalPosition = new Vector3(0, 0, 12);
        Assert.Equal(new Vector3(0, 0, 12), Assert.Single(world.Collect(list)).World.Translation);

        // A mesh added under the static root is seen too.
        world.Cube("New block", city).Transform.LocalPosition = new Vector3(0, 0, 20);
        // The far block at 12 and the new one at 20; the near block is still hidden.
        Assert.Equal(2, world.Collect(list).Count);
    }

    private static Mesh CubeMesh()
    {
        var b = new MeshBuilder("Cube");
        b.AddBox(Vector3.Zero, Vector3.One, Color32.White);
        return b.BuildSingle();
    }

    // An engine with a camera at the origin looking along +Z.
    private sealed class World
    {
        private readonly Engine _engine = new();
        private readonly Camera _camera;

        public Engine Engine => _engine;

        public World()
        {
            SceneManager.Register("Test.RenderList", _ => { });
            // The scene is registered with a builder that adds nothing, so the camera and the
            // test's own objects are all it holds.
            SceneManager.Load("Test.RenderList");
            _camera = new GameObject(SceneManager.ActiveScene, "Camera").AddComponent<Camera>();
            _camera.FieldOfView = 60;
            _camera.Far = 1000;
        }

        /// <summary>
        /// Without a parent the cube goes into the active scene. It starts at the local origin,
        /// which without a parent is where the camera stands, so a test has to move it to put it in
        /// view.
        /// </summary>
        public GameObject Cube(string name, GameObject? parent = null)
        {
            var go = parent is null ? new GameObject(SceneManager.ActiveScene, name) : new GameObject(name, parent);
            go.AddComponent<MeshRenderer>().Mesh = CubeOfOne;
            return go;
        }

        public IReadOnlyList<RenderItem> Collect() => Collect(new RenderList());

        public RenderList List() => new();

        // The same list collected frame after frame, as the renderer keeps it.
        public IReadOnlyList<RenderItem> Collect(RenderList list)
        {
            // View before projection, again for row vectors. The 16:9 shape is fixed here, so the
            // results don't depend on a window.
            var frustum = new Frustum(_camera.View * _camera.Projection(16f / 9f));
            list.Collect(_engine, frustum, _camera.Transform.Position, SceneManager.ActiveScene.Lighting.FogEnd);
            // These are the list's own items, so compare them before collecting into the same list
            // again.
            return list.Items;
        }
    }
}
