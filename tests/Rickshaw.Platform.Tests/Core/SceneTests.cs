/*
 * Covers the life of scenes and their objects: registering a builder, building on the calling
 * thread or a worker, holding activation back, waking behaviours, replacing the old scene, and
 * reporting failed builds. Each test makes a World first, because SceneManager and its active
 * scene are static state. Load finishes within the call and throws on failure, while LoadAsync
 * returns an operation that carries progress and error and activates during a later step. The
 * small behaviours nested here exist to make waking, enabling and spawning visible to the tests.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so it counts across scenes and tests; a test that reads it must set it to zero
        /// first.
        /// </summary>
        public static int Awakened { get; set; }

        protected override void Awake() => Awakened++;
    }

    private sealed class Shower : Behaviour
    {
        public GameObject? Target { get; set; }

        /// <summary>
        /// Target has to be assigned before this runs. Builders can do that after AddComponent,
        /// because objects in a scene being built wake only once the build is over.
        /// </summary>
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
        SceneManager.Register("Shown", scene =>
        {
            // The shower is made before its target so that it wakes first and toggles the target
            // while the target is still waiting for its own turn. Making them the other way round
            // would no longer test this.
            var shower = new GameObject(scene, "shower").AddComponent<Shower>();
            var target = new GameObject(scene, "target");
            counter = target.AddComponent<EnableCounter>();
            target.AddComponent<Camera>();
            shower.Target = target;
        });
        SceneManager.Register("Next", s => new GameObject(s, "next"));

        SceneManager.Load("Shown");
        // The target could be enabled by the toggle in Shower and again when its own turn comes;
        // exactly one of them may count.
        Assert.Equal(1, counter!.Enables);

        SceneManager.Load("Next");
        world.Step();
        // The camera went with its scene, so nothing may still hold it as the main one.
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// A has its Marker on a root object and B has it on a child, so finding the one in B means
    /// searching below the roots.
    /// </summary>
    private static void RegisterFixtures()
    {
        SceneManager.Register("A", s => new GameObject(s, "inA").AddComponent<Marker>());
        SceneManager.Register("B", scene =>
        {
            var root = new GameObject(scene, "inB");
            new GameObject("child", root).AddComponent<Marker>();
        });
    }

    [Fact]
    public void A_load_holds_at_0_9_until_activation_is_permitted_then_activates_at_the_frame_end()
    {
        var world = new World();
        RegisterFixtures();
        SceneManager.Load("A");
        // Loading A woke a Marker of its own; from zero, the counts below speak of B alone.
        Marker.Awakened = 0;

        var op = SceneManager.LoadAsync("B");
        op.AllowActivation = false;
        world.Step(10);
        // Ten frames are ample for the build, so progress now waits on the permission alone. B is
        // built, but none of its behaviours has woken.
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
        // The with expression makes a new instance, so the identity checks below can tell this
        // scene's lighting from the default.
        var dusk = SceneLighting.Default with { FogEnd = 90f, SkyTop = new Color32(40, 40, 90) };
        SceneManager.Register("Dusk", scene => scene.Lighting = dusk);
        SceneManager.Register("Plain", s => new GameObject(s, "plain"));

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
        // A scene that sets no lighting shares the one default instance, and the setter refuses
        // null, so readers always find a lighting.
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
        var keeper = new GameObject(SceneManager.ActiveScene, "keeper");
        var kept = keeper.AddComponent<Recorder>();
        // The keeper starts out in B like the others; this call is what takes it out of the
        // scene's fate.
        SceneManager.DontDestroyOnLoad(keeper);

        SceneManager.Load("A");
        world.Step(2);

        Assert.True(old.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // Steps are taken only after the load, so any update at all shows that the survivor still
        // gets its callbacks.
        Assert.True(kept.Updates > 0);
    }

    [Fact]
    public void An_unknown_scene_name_fails_the_load_naming_the_known_scenes()
    {
        _ = new World();
        RegisterFixtures();

        // The async form reports the failure on an operation that is already done, without a
        // single step, whereas Load throws.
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
        SceneManager.Register("Misspelt", scene =>
        {
            var holder = new GameObject(scene, "PauseHolder");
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
                    // The button and the timeline take target and name in one call. The walker
                    // takes them through two properties, so its pair is complete only after the
                    // second assignment.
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
        // A failed build leaves no scene on the operation, so there is nothing that could be
        // activated later.
        Assert.Null(op.Built);
    }

    [Fact]
    public void Find_object_of_type_sees_inactive_objects_and_not_destroyed_ones()
    {
        _ = new World();
        var hidden = new GameObject(SceneManager.ActiveScene, "hidden");
        // Hidden before the Marker is added, so the search has to find a component on an inactive
        // object.
        hidden.SetActive(false);
        var m = hidden.AddComponent<Marker>();

        Assert.Same(m, SceneManager.ActiveScene.FindObjectOfType<Marker>());
        Engine.Destroy(hidden);
        // No frame is stepped after the destroy: the object must be out of the search at once.
        Assert.Null(SceneManager.ActiveScene.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_then_moves_with_the_parent()
    {
        _ = new World();
        var parent = new GameObject(SceneManager.ActiveScene, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject(SceneManager.ActiveScene, "c");
        child.Transform.Position = new Vector3(12, 1, 3);

        // The child lies (2, 1, 3) from the parent in world axes, which is (-3, 1, 2) in the
        // parent's axes after its quarter turn. Parenting must store that local offset, or the
        // child would jump.
        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vector3(12, 1, 3), child.Transform.Position);

        parent.Transform.Position += new Vector3(0, 0, 5);
        // The parent moved 5 along Z in the world, so the child goes from Z 3 to Z 8 and keeps its
        // X and Y.
        AssertClose(new Vector3(12, 1, 8), child.Transform.Position);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
    }

    [Fact]
    public void A_hidden_parent_hides_its_children_and_showing_it_wakes_them()
    {
        var world = new World();
        var parent = new GameObject(SceneManager.ActiveScene, "p");
        parent.SetActive(false);
        var r = new GameObject("c", parent).AddComponent<Recorder>();
        // A whole frame passes while the parent is hidden, and the child neither wakes nor
        // updates; the single update counted at the end comes from the step after showing.
        world.Step();
        Assert.False(r.IsAwake);

        parent.SetActive(true);
        world.Step();
        Assert.True(r.IsAwake);
        Assert.Equal(1, r.Updates);
    }

    // Makes an object under its own at run time, once, as a behaviour does during play.
    private sealed class Spawner : Behaviour
    {
        public GameObject? Made { get; private set; }

        protected override void Update() => Made ??= new GameObject("made in play", GameObject);
    }

    [Fact]
    public void A_scene_built_on_the_worker_while_another_runs_gets_all_its_objects_and_the_running_one_none()
    {
        var world = new World();
        SceneManager.Register("Running", scene => new GameObject(scene, "spawner").AddComponent<Spawner>());
        SceneManager.Load("Running");
        var running = SceneManager.ActiveScene;
        var spawner = running.FindObjectOfType<Spawner>()!;

        // These two events force an overlap: started tells the test that the builder is running,
        // and release keeps it there until frames have been stepped in the running scene.
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        SceneManager.Register("Next", scene =>
        {
            var root = new GameObject(scene, "next");
            new GameObject("next child", root).AddComponent<Marker>();
            started.Set();
            // The wait is bounded so that a build run on the test's own thread fails here instead
            // of hanging, since release is set only further down that thread.
            Assert.True(release.Wait(TimeSpan.FromSeconds(10)), "the test never let the build finish");

            // Part of the scene made on yet another thread: it still goes where the builder says.
            var helper = new Thread(() => new GameObject(scene, "made by a helper"));
            helper.Start();
            // The builder must not return before the helper's object is in the scene.
            helper.Join();
        });

        SceneManager.BuildOnWorker = true;
        var op = SceneManager.LoadAsync("Next");
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the build never started");

        // Frames go on in the running scene while the worker builds, and what play makes stays there.
        world.Step(3);
        release.Set();
        // Drives the load to its end, so the checks below need no further steps.
        SceneManager.Complete(op);

        Assert.Null(op.Error);
        // The object made in play is a child of the spawner, so the running scene's roots stay as
        // they were; anything leaked from the worker's build would show up here.
        Assert.Equal(["spawner"], running.RootObjects.Select(o => o.Name));
        Assert.Same(running, spawner.Made!.Scene);
        Assert.Same(spawner.GameObject, spawner.Made.Transform.Parent!.GameObject);
        var next = SceneManager.ActiveScene;
        Assert.Equal("Next", next.Name);
        Assert.Equal(["next", "made by a helper"], next.RootObjects.Select(o => o.Name));
        Assert.Same(next, next.Find("next child")!.Scene);
    }

    [Fact]
    public void A_builder_that_puts_objects_into_the_loaded_scene_fails_its_load_naming_both_scenes()
    {
        _ = new World();
        SceneManager.Register("Here", s => new GameObject(s, "here"));
        // The builder ignores the scene it is given and uses the active one, which during the
        // build is still "Here".
        SceneManager.Register("Stray", _ => new GameObject(SceneManager.ActiveScene, "stray"));
        SceneManager.Load("Here");

        var e = Assert.Throws<UnknownSceneException>(() => SceneManager.Load("Stray"));

        Assert.Contains("\"Stray\"", e.Message);
        Assert.Contains("changed the loaded scene \"Here\"", e.Message);
        // The failed load leaves the earlier scene active.
        Assert.Equal("Here", SceneManager.ActiveScene.Name);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
