using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public static int Awakened { get; set; }

        protected override void Awake() => Awakened++;
    }

    private sealed class Shower : Behaviour
    {
        public GameObject? Target { get; set; }

        protected override void Awake()
        {
            Target!.SetActive(false);
            Target.SetActive(true);
        }
    }

    private sealed class EnableCounter : Behaviour
    {
        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void An_object_shown_by_an_earlier_awake_is_enabled_once_and_its_scene_is_released_after_a_load()
    {
        var world = new World();
        EnableCounter? counter = null;
        SceneManager.Register("Shown", _ =>
        {
            var shower = new GameObject("shower").AddComponent<Shower>();
            var target = new GameObject("target");
            counter = target.AddComponent<EnableCounter>();
            target.AddComponent<Camera>();
            shower.Target = target;
        });
        SceneManager.Register("Next", _ => new GameObject("next"));

        SceneManager.Load("Shown");
        Assert.Equal(1, counter!.Enables);

        SceneManager.Load("Next");
        world.Step();
        Assert.Null(Camera.Main);
    }

    private static void RegisterFixtures()
    {
        SceneManager.Register("A", _ => new GameObject("inA").AddComponent<Marker>());
        SceneManager.Register("B", _ =>
        {
            var root = new GameObject("inB");
            new GameObject("child", root).AddComponent<Marker>();
        });
    }

    [Fact]
    public void A_load_holds_at_0_9_until_activation_is_permitted_then_activates_at_the_frame_end()
    {
        var world = new World();
        RegisterFixtures();
        SceneManager.Load("A");
        Marker.Awakened = 0;

        var op = SceneManager.LoadAsync("B");
        op.AllowActivation = false;
        world.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(0, Marker.Awakened);

        op.AllowActivation = true;
        world.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Equal(1, Marker.Awakened);
        Assert.NotNull(SceneManager.ActiveScene.FindObjectOfType<Marker>());
    }

    [Fact]
    public void The_lighting_is_the_loaded_scenes_own_and_a_scene_that_sets_none_is_not_lit_as_the_last()
    {
        var world = new World();
        var dusk = SceneLighting.Default with { FogEnd = 90f, SkyTop = new Color32(40, 40, 90) };
        SceneManager.Register("Dusk", scene => scene.Lighting = dusk);
        SceneManager.Register("Plain", _ => new GameObject("plain"));

        SceneManager.Load("Dusk");
        Assert.Same(dusk, SceneManager.ActiveScene.Lighting);

        // While the next scene is built and held back, the one on screen keeps its light.
        var op = SceneManager.LoadAsync("Plain");
        op.AllowActivation = false;
        world.Step(3);
        Assert.Same(dusk, SceneManager.ActiveScene.Lighting);

        op.AllowActivation = true;
        world.Step();
        Assert.Equal("Plain", SceneManager.ActiveScene.Name);
        Assert.Same(SceneLighting.Default, SceneManager.ActiveScene.Lighting);
        Assert.Throws<ArgumentNullException>(() => SceneManager.ActiveScene.Lighting = null!);
    }

    [Fact]
    public void Objects_that_survive_loads_do_and_the_rest_are_destroyed_with_their_children()
    {
        var world = new World();
        RegisterFixtures();
        SceneManager.Load("B");
        var old = SceneManager.ActiveScene.Find("inB")!;
        var child = SceneManager.ActiveScene.Find("child")!;
        var keeper = new GameObject("keeper");
        var kept = keeper.AddComponent<Recorder>();
        SceneManager.DontDestroyOnLoad(keeper);

        SceneManager.Load("A");
        world.Step(2);

        Assert.True(old.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.True(kept.Updates > 0);
    }

    [Fact]
    public void An_unknown_scene_name_fails_the_load_naming_the_known_scenes()
    {
        _ = new World();
        RegisterFixtures();

        var op = SceneManager.LoadAsync("Nowhere");

        Assert.True(op.IsDone);
        Assert.Contains("Nowhere", op.Error);
        Assert.Contains("A", op.Error);
        Assert.Throws<UnknownSceneException>(() => SceneManager.Load("Nowhere"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("timeline")]
    [InlineData("arrival")]
    public void A_binding_to_an_unknown_operation_fails_the_scene_build_naming_the_object_and_the_name(string binding)
    {
        _ = new World();
        SceneManager.Register("Misspelt", _ =>
        {
            var holder = new GameObject("PauseHolder");
            var target = holder.AddComponent<Recorder>();
            switch (binding)
            {
                case "button":
                    holder.AddComponent<UiButton>().Bind(target, "Paws");
                    break;
                case "timeline":
                    holder.AddComponent<Timeline>().AddEvent(1f, target, "Paws");
                    break;
                default:
                    var walker = holder.AddComponent<PathFollower>();
                    walker.ArrivalTarget = target;
                    walker.ArrivalMethod = "Paws";
                    break;
            }
        });

        var op = SceneManager.LoadAsync("Misspelt");

        Assert.NotNull(op.Error);
        Assert.Contains("PauseHolder", op.Error);
        Assert.Contains("\"Paws\"", op.Error);
        Assert.Contains(nameof(Recorder), op.Error);
        Assert.Null(op.Built);
    }

    [Fact]
    public void Find_object_of_type_sees_inactive_objects_and_not_destroyed_ones()
    {
        _ = new World();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var m = hidden.AddComponent<Marker>();

        Assert.Same(m, SceneManager.ActiveScene.FindObjectOfType<Marker>());
        Engine.Destroy(hidden);
        Assert.Null(SceneManager.ActiveScene.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_then_moves_with_the_parent()
    {
        _ = new World();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(12, 1, 3);

        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vector3(12, 1, 3), child.Transform.Position);

        parent.Transform.Position += new Vector3(0, 0, 5);
        AssertClose(new Vector3(12, 1, 8), child.Transform.Position);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
    }

    [Fact]
    public void A_hidden_parent_hides_its_children_and_showing_it_wakes_them()
    {
        var world = new World();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var r = new GameObject("c", parent).AddComponent<Recorder>();
        world.Step();
        Assert.False(r.IsAwake);

        parent.SetActive(true);
        world.Step();
        Assert.True(r.IsAwake);
        Assert.Equal(1, r.Updates);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
