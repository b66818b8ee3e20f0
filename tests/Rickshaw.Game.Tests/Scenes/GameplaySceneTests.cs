/*
 * Loads the whole gameplay scene and checks first what set-up leaves behind, then what happens
 * when it is played. The level and rickshaw are chosen through static state, PersistentStore and
 * LevelSelectionController.RickShawNumber, which must be set before SceneManager.Load; the session
 * is then stepped and the result read from GameManager.Instance. Both classes register the scenes
 * in their constructor and own a Session that is disposed after each test, as xUnit makes a new
 * instance for each one. The second class also runs the session on until a condition holds.
 */
using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

public sealed class GameplaySceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the session is already there when the
    /// scenes are registered.
    /// </summary>
    private readonly Rickshaw.Testing.Session _run = new();

    public GameplaySceneTests() => GameScenes.RegisterAll();

    public void Dispose() => _run.Dispose();

    private GameManager Load(int level, int rickshaw)
    {
        // Both choices have to be in place before the load, since the scene is built for them.
        PersistentStore.SetInt("CurrentLevel", level);
        LevelSelectionController.RickShawNumber = rickshaw;
        SceneManager.Load(GameScenes.Gameplay);
        // The scene gets a few steps to set itself up before the manager is read.
        _run.Step(3);

        return GameManager.Instance!;
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(6, 1)]
    public void The_scene_builds_with_the_chosen_rickshaw_waiting_at_the_level_spawn(int level, int rickshaw)
    {
        var gm = Load(level, rickshaw);
        Assert.Equal(level, gm.levelIndex);
        var selected = gm.RickShaws[rickshaw];
        Assert.True(selected.ActiveSelf);
        // With two rickshaws, 1 - rickshaw is the other one: 0 gives 1 and 1 gives 0.
        Assert.False(gm.RickShaws[1 - rickshaw].ActiveSelf);
        var spawn = gm.RickShawSpawnArea[level].Transform.Position;
        // Heights are flattened to 0, so only the distance along the ground counts, with half a
        // metre allowed.
        Assert.InRange(Vector3.Distance(selected.Transform.Position with { Y = 0 }, spawn with { Y = 0 }), 0f, 0.5f);
        Assert.NotNull(SceneManager.ActiveScene.FindObjectOfType<CityMap>()?.Graph);
        Assert.True(gm.Phone.ActiveSelf);
        // Level 0 is expected to open on the cut scene's camera; the levels run here expect
        // Rcc_Camera.
        Assert.Equal(Camera.Main?.GameObject, level == 0 ? gm.CameraForCutSceneDisplay : gm.Rcc_Camera);
    }

    [Fact]
    public void A_second_load_makes_a_new_city_of_objects_over_the_same_meshes_and_road_graph()
    {
        // Gathers the city's parts into lists straight away, because the next load replaces the
        // scene they are found in. Only static renderers are kept.
        static (CityMap Map, List<MeshRenderer> Renderers, List<BoxCollider> Boxes) City()
        {
            var renderers = new List<MeshRenderer>();
            var boxes = new List<BoxCollider>();
            var city = SceneManager.ActiveScene.Find("City")!;
            city.GetComponentsInChildren(renderers);
            city.GetComponentsInChildren(boxes);
            return (city.GetComponent<CityMap>()!, renderers.FindAll(r => r.Static), boxes);
        }

        Load(2, 0);
        var first = City();
        // Another level and another rickshaw, so the sharing checked below cannot depend on
        // loading the same choice twice.
        Load(5, 1);
        var second = City();

        Assert.NotSame(first.Map, second.Map);
        Assert.True(first.Map.IsDestroyed);
        // The map component is new but its road graph is the very same object, so a change made to
        // the graph during one load would show in the next.
        Assert.Same(first.Map.Graph, second.Map.Graph);
        Assert.Equal(first.Renderers.Count, second.Renderers.Count);
        Assert.Equal(first.Renderers.Select(r => r.Mesh), second.Renderers.Select(r => r.Mesh));
        // The colliders are new objects, so they are compared by name, position and size, in
        // order, and not by identity.
        Assert.Equal(first.Boxes.Select(b => (b.GameObject.Name, b.Transform.Position, b.Size)), second.Boxes.Select(b => (b.GameObject.Name, b.Transform.Position, b.Size)));
    }

    [Fact]
    public void Rickshaw_one_carries_the_seat_and_the_walk_up_after_set_up()
    {
        var gm = Load(3, 1);
        // Rickshaw 1 is used because the seat and the walk-up must have followed the choice; the
        // distance check below ties the seat to that rickshaw's position.
        Assert.Equal(gm.PassengerSittingHolder.Transform, gm.PassengerSitting.Transform.Parent);
        Assert.Equal(gm.WayPointHolder.Transform, gm.WayPointManager.Transform.Parent);

        // The passenger's path ends on the seat that now rides on rickshaw 1.
        var path = gm.Passenger[3].GetComponent<PathFollower>()!;
        Assert.Equal(gm.PassengerSittingArea.Transform, path.Waypoints[^1]);
        Assert.InRange(Vector3.Distance(path.Waypoints[^1].Position, gm.RickShaws[1].Transform.Position), 0f, 1.5f);
    }

    [Fact]
    public void Every_binding_resolves_to_an_operation_of_the_level_controller()
    {
        var gm = Load(0, 0);
        var buttons = new List<UiButton>();
        SceneManager.ActiveScene.FindObjectsOfType(buttons);
        // Buttons name their operation by a string that the compiler cannot check, so a misspelt
        // name is caught here. Buttons without a method are left out.
        foreach (var b in buttons.Where(b => b.Method is not null))
        {
            Assert.True(Operations.Exists(b.Target!.GetType(), b.Method!), $"{b.GameObject.Name} → {b.Method}");
        }

        foreach (var p in gm.Passenger.Append(gm.RacingRickShaw))
        {
            var f = p.GetComponent<PathFollower>()!;
            Assert.True(PathFollower.CanCall(f.ArrivalTarget, f.ArrivalMethod), $"{p.Name} arrival {f.ArrivalMethod}");
            // A reverse arrival is optional: null means there is none, whereas the arrival itself
            // must be callable for every passenger and the rival.
            if (f.ReverseArrivalMethod is not null)
            {
                Assert.True(PathFollower.CanCall(f.ReverseArrivalTarget, f.ReverseArrivalMethod), $"{p.Name} reverse arrival");
            }
        }

        Assert.Equal(["DelayOnCall", "CutSceneStop"], gm.CutScene.Events.Select(e => e.Method));
        // The closing event falls exactly at the end of the cut scene, so a change to its length
        // must move that event too.
        Assert.Equal(gm.CutScene.Duration, gm.CutScene.Events[^1].Time);
        Assert.All(gm.CutScene.Events, e => Assert.True(Operations.Exists(typeof(GameManager), e.Method)));
    }

    [Fact]
    public void The_marker_zone_is_tagged_and_the_waters_are_out_of_bounds()
    {
        Load(1, 0);
        var zones = new List<BoxCollider>();
        SceneManager.ActiveScene.FindObjectsOfType(zones);
        // Fails on no marker zone as well as on two or more, and hands back the one it found.
        var marker = Assert.Single(zones, z => z.IsTrigger && z.Tag == "DestinationPoint");
        Assert.Equal(new Vector3(GameplayScene.ZoneSize, GameplayScene.ZoneSize / 2, GameplayScene.ZoneSize), marker.Size);
        Assert.Equal(4, zones.Count(z => z.IsTrigger && z.Tag == "Ground"));
        Assert.Contains(zones, z => z.IsTrigger && z.Tag == "fuelArea");
    }

    [Fact]
    public void A_missing_scene_entry_is_named_when_the_scene_is_checked()
    {
        var gm = Load(0, 0);
        // Keeps entries 0 to 19, so 20 and 21 are the first ones missing.
        gm.destinationPositions = gm.destinationPositions[..20];
        gm.PassengerAnimator[7] = null;
        // One exception must name all three gaps, so the check has to go on collecting after the
        // first fault.
        var e = Assert.Throws<ContentException>(() => GameplaySceneCheck.Validate(gm));
        Assert.Contains("destinationPositions[20]", e.Message);
        Assert.Contains("destinationPositions[21]", e.Message);
        Assert.Contains("PassengerAnimator[7]", e.Message);
    }

    [Fact]
    public void The_rival_course_turns_its_corners_on_arcs_and_ends_at_the_last_point()
    {
        // Two 50 m legs with a right-angled corner at (50, 0). The rounded course must leave out
        // that corner point and cut inside it, never past x = 50 or below y = 0 beyond a small
        // rounding allowance.
        var path = new[] { new Vector2(0, 0), new Vector2(50, 0), new Vector2(50, 50) };
        var round = GameplayScene.RoundCorners(path, 7f);
        Assert.Equal(path[0], round[0]);
        Assert.Equal(path[^1], round[^1]);
        Assert.DoesNotContain(new Vector2(50, 0), round);
        Assert.All(round, p => Assert.True(p.X <= 50.001f && p.Y >= -0.001f));
    }
}

public sealed class GameplayPlayTests : IDisposable
{
    private readonly Rickshaw.Testing.Session _run = new();

    public GameplayPlayTests() => GameScenes.RegisterAll();

    public void Dispose() => _run.Dispose();

    private void RunUntil(Func<bool> condition, float seconds) => _run.RunUntil(condition, seconds);

    [Fact]
    public void Answering_the_phone_hands_over_the_wheel_when_the_instruction_is_typed()
    {
        PersistentStore.SetInt("CurrentLevel", 2);
        SceneManager.Load(GameScenes.Gameplay);
        _run.Step();
        var gm = GameManager.Instance!;
        Assert.True(gm.Phone.FindChild("AnswerButton")!.GetComponent<UiButton>()!.Press());
        var vehicle = gm.RickShaws[0].GetComponent<VehicleController>()!;
        // The wheel is the signal that the typing is over, so the full instruction can be compared
        // straight after. In level 2 that is text 3, with passenger 2 waiting at destination 4.
        RunUntil(() => vehicle.inputEnabled, 15f);
        Assert.Equal(gm.SubObjectiveParameterSting[3], gm.SubObjectivetext.Text);
        Assert.True(gm.Passenger[2].ActiveSelf);
        Assert.Equal(gm.destinationPositions[4].Transform.Position, gm.pickupPoint.Transform.Position);
    }

    [Fact]
    public void A_passenger_walks_up_and_is_seated_by_the_boarding_operation()
    {
        PersistentStore.SetInt("CurrentLevel", 2);
        SceneManager.Load(GameScenes.Gameplay);
        _run.Step();
        var gm = GameManager.Instance!;
        var passenger = gm.Passenger[2];
        // This test skips the phone call, after which the passenger would be active, so it is
        // switched on by hand.
        passenger.SetActive(true);

        // Stand the rickshaw beside the waiting passenger, as a pick-up does.
        var rickshaw = gm.RickShaws[0].Transform;
        // Set 5 cm above the marker and given a half turn below.
        rickshaw.Position = gm.destinationPositions[4].Transform.Position + new Vector3(0, 0.05f, 0);
        rickshaw.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        passenger.GetComponent<PathFollower>()!.StartPath();
        // The test only starts the walk; changing the passenger's parent to the seat is left to
        // the scene, and shows that boarding has happened.
        RunUntil(() => passenger.Transform.Parent == gm.PassengerSittingArea.Transform, 20f);
        Assert.True(gm.PassengerAnimator[2]!.GetBool("Sitting"));
    }
}
