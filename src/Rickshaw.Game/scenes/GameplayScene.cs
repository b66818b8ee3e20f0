using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Scenes.Hud;
using Rickshaw.Game.Scenes.Models;
using Rickshaw.Game.Vehicle;
using Rickshaw.Game.Options;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>
/// Builds the "Gameplay" scene: the city from content/city.json, every level's points, passengers
/// and texts from content/levels.json, both rickshaws, the driver, the police car, the rival, the
/// cameras, the cut scene and the screens, with every field of the level controller filled and
/// every button, path and timeline event bound to it by name.
/// </summary>
public static partial class GameplayScene
{
    /// <summary>Side of the destination zone (it is this wide and long, and half as tall).</summary>
    public const float ZoneSize = 8f;

    /// <summary>Passengers' walking pace, metres per second.</summary>
    public const float WalkingSpeed = 1.4f;

    /// <summary>Where the marker waits, out of sight and out of reach, until a level puts it down.</summary>
    public static readonly Vector3 MarkerParking = new(0f, -60f, 0f);

    // Seats on the rickshaw, in the model's frame: the driver's saddle and the passengers' bench.
    private static readonly Vector3 DriverSeat = new(0f, RickshawModel.SaddleTop + 0.05f - FigureModel.SeatDrop, 0.1f);
    private static readonly Vector3 BenchSeat = new(0f, RickshawModel.BenchTop + 0.05f - FigureModel.SeatDrop, -0.8f);
    private static readonly Vector3 CoupleOffset = new(0.28f, 0f, 0f);

    // The walk up to the rickshaw: an approach point, then the door; each boarding and getting out
    // sets them for its side.
    private static readonly Vector3[] WalkUp = [new(-1.2f, 0f, -1.85f), WalkUpRoute.Door(-1)];

    /// <summary>Builds the city of the game's content now, on the calling thread: the host runs it on a worker at its start, so that the first load finds it made (or nearly).</summary>
    public static void BuildCityAhead()
    {
        try
        {
            GameContent.Shipped.Warm();
        }
        catch (ContentException)
        {
            // Not remembered: the gameplay load reads the content again and reports the fault itself.
        }
    }

    /// <summary>Builds the scene's objects into <paramref name="scene"/>, from the game's content and the levels the player added.</summary>
    public static void Build(Scene scene)
    {
        var content = GameContent.Shipped;
        Build(scene, content, AddedLevels.Load(content, PersistentStore.Current.Folder).Plan);
    }

    /// <summary>Builds the scene into <paramref name="scene"/> from loaded content, with <paramref name="levels"/> in place of its own (the game's and the added ones; tests build from fixtures).</summary>
    internal static GameManager Build(Scene scene, GameContent content, LevelPlan? levels = null)
    {
        var city = content.City;
        levels ??= content.Levels;
        // Built before the controller, so its Awake places the rickshaws before the set-up reads them.
        var stage = new GameObject(scene, "Stage").AddComponent<GameplayStage>();
        scene.Lighting = GameplayStage.Lighting;
        var gm = new GameObject(scene, "GameManager").AddComponent<GameManager>();
        gm.Levels = levels.Levels;
        var map = content.Model.Instantiate(scene);

        var selected = Math.Clamp(LevelSelectionController.RickShawNumber, 0, RickshawModel.Count - 1);
        Points(scene, gm, levels);
        var vehicles = Rickshaws(scene, gm, selected, content);
        stage.Rickshaws = gm.RickShaws;
        stage.SpawnPoints = gm.RickShawSpawnArea;
        Driver(scene, gm);
        stage.DriverStart = gm.DriverOnStartPosiition;
        stage.StartFuel = Array.ConvertAll(levels.Levels, l => l.StartFuel);
        Passengers(scene, gm, levels, selected);
        Marker(scene, gm, levels);
        Cameras(scene, gm, selected);
        gm.Rcc_Camera.GetComponent<RickshawCamera>()!.Scenery = map.Scenery;
        var reset = new GameObject(scene, "RickshawReset").AddComponent<RickshawReset>();
        reset.Manager = gm;
        reset.Roads = map.Graph;
        Police(scene, gm, levels, map);
        Rival(scene, gm, levels, content.Rickshaws[0]);
        Extras(scene, gm, levels);
        Traffic.CityLifeBuilder.Build(scene, gm, map, levels, selected);
        GameplayHud.Build(gm, levels, vehicles);
        reset.Hint = gm.RccCanvas.FindChild("ResetHint");
        Ghost.GhostRace.Build(scene, gm, scene.FindObjectOfType<Minimap>());
        Ride.RideSetUp.Build(scene, gm, new Vector2(city.LandEdgeX, city.LandEdgeZ));
        gm._loading = FrontendKit.AddLoader(scene, "Off to the next fare...");
        gm.Objectives = levels.Objectives.ToArray();
        gm.SubObjectiveParameterSting = levels.SubObjectives.ToArray();
        GameplaySceneCheck.Validate(gm);
        return gm;
    }

    private static GameObject Point(string name, GameObject parent, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        return go;
    }

    private static void Points(Scene scene, GameManager gm, LevelPlan levels)
    {
        var root = new GameObject(scene, "LevelPoints");
        gm.RickShawSpawnArea = levels.Levels
            .Select(l => Point("RickShawSpawnArea" + l.Index, root, l.Spawn.At(), l.Spawn.Rotation)).ToArray();
        gm.destinationPositions = levels.Destinations
            .Select(d => Point("destinationPosition" + d.Index, root, d.Spot.At(), Quaternion.Identity)).ToArray();

        // The cut-scene camera's place per level: beside the rickshaw at its spawn, on the side the
        // passengers board from or the other, looking at the bench.
        gm.CameraParentPosition = levels.Levels.Select(l =>
        {
            var side = l.CameraLeft ? -1f : 1f;
            var at = Vector3.Transform(new Vector3(side * 5.2f, 2.5f, 4.6f), l.Spawn.Rotation) + l.Spawn.At();
            var focus = l.Spawn.At() + Vector3.Transform(new Vector3(0, 1.1f, -0.3f), l.Spawn.Rotation);
            return Point("CameraParentPosition" + l.Index, root, at, RickshawCamera.LookRotation(focus - at));
        }).ToArray();
    }

    private static VehicleController?[] Rickshaws(Scene scene, GameManager gm, int selected, GameContent content)
    {
        var rickshaws = new GameObject[RickshawModel.Count];
        var vehicles = new VehicleController?[RickshawModel.Count];
        var driverSeats = new GameObject[RickshawModel.Count];
        var coupleSeats = new GameObject[RickshawModel.Count];
        var injuredSeats = new GameObject[RickshawModel.Count];
        for (var r = 0; r < RickshawModel.Count; r++)
        {
            var go = RickshawModel.Create(r, scene);
            go.Name = "RickShaw" + r;
            var engine = go.AddComponent<AudioSource>();
            engine.Clip = VehicleController.EngineClip;
            engine.Loop = true;
            engine.PlayOnEnable = true;
            var vehicle = VehicleController.Equip(go, content.Rickshaws[r]);
            vehicle.EngineAudio = engine;
            go.AddComponent<RickShawCollisions>();
            var horn = go.AddComponent<AudioSource>();
            horn.Clip = RickshawHorn.Clip;
            go.AddComponent<RickshawHorn>().Audio = horn;
            var thud = go.AddComponent<AudioSource>();
            thud.Clip = "thud";
            go.AddComponent<CrashFeel>().Thud = thud;
            driverSeats[r] = Point("RickShawDriverSeat", go, DriverSeat, Quaternion.Identity);
            coupleSeats[r] = Point("Passenger2Seat", go, BenchSeat - CoupleOffset, Quaternion.Identity);
            injuredSeats[r] = Point("InjuredPassengerSeat", go, BenchSeat, Quaternion.Identity);
            if (r == 0)
            {
                // The single passengers' seat and the walk-up waypoints ride on the first rickshaw;
                // the set-up moves them onto the holders of the second when that one is driven.
                gm.PassengerSitting = Point("PassengerSitting", go, Vector3.Zero, Quaternion.Identity);
                gm.PassengerSittingArea = Point("PassengerSittingArea", gm.PassengerSitting, BenchSeat, Quaternion.Identity);
                gm.WayPointManager = Point("WayPointManager", go, Vector3.Zero, Quaternion.Identity);
                for (var w = 0; w < WalkUp.Length; w++)
                {
                    Point("WayPoint" + w, gm.WayPointManager, WalkUp[w], Quaternion.Identity);
                }
            }
            else
            {
                gm.PassengerSittingHolder = Point("PassengerSittingHolder", go, Vector3.Zero, Quaternion.Identity);
                gm.WayPointHolder = Point("WayPointHolder", go, Vector3.Zero, Quaternion.Identity);
            }

            // Only the rickshaw being driven is out (the set-up does the same).
            go.SetActive(r == selected);
            rickshaws[r] = go;
            vehicles[r] = vehicle;
        }

        gm.RickShaws = rickshaws;
        gm.RickShawDriverSeat = driverSeats;
        gm.Passenger2Seat = coupleSeats;
        gm.InjuredPassengerSeat = injuredSeats;
        return vehicles;
    }

    private static void Driver(Scene scene, GameManager gm)
    {
        gm.DriverOnStartPosiition = new GameObject(scene, "DriverOnStartPosiition");
        gm.RickShawDriver = FigureModel.Create(scene, "RickShawDriver", FigureModel.ForLook("driver"), FigurePose.Driver);
    }

    private static void Passengers(Scene scene, GameManager gm, LevelPlan levels, int selected)
    {
        var root = new GameObject(scene, "Passengers");
        var waiting = new GameObject(scene, "WaitingPlaces");
        var bride = FigureModel.Create("WeddingWomanSecond", FigureModel.ForLook("bride"), gm.PassengerSitting, FigurePose.AlwaysSeated);
        bride.Transform.LocalPosition = BenchSeat + CoupleOffset;
        bride.SetActive(false);
        gm.WeddingWomanSecond = bride;

        var passengers = new GameObject[levels.Passengers.Length];
        var animators = new Animator?[levels.Passengers.Length];
        var pickups = LevelRules.Pickups(levels);
        foreach (var p in levels.Passengers)
        {
            var pose = p.Look == "injured" ? FigurePose.Injured : FigurePose.Passenger;
            var figure = FigureModel.Create("Passenger" + p.Slot, FigureModel.ForLook(p.Look), root, pose);
            figure.Transform.Position = p.Spot.At(CityBuilder.Kerb);
            figure.Transform.Rotation = p.Spot.Rotation;
            var wait = Point("Passenger" + p.Slot + "Waiting", waiting, figure.Transform.Position, figure.Transform.Rotation);

            var seat = p.Seat switch
            {
                "coupleSeat" => gm.Passenger2Seat[selected],
                "bride" => bride,
                "injuredSeat" => gm.InjuredPassengerSeat[selected],
                _ => gm.PassengerSittingArea,
            };
            var follower = figure.AddComponent<PathFollower>();
            follower.Waypoints.Add(wait.Transform);
            for (var w = 0; w < gm.WayPointManager.Transform.ChildCount; w++)
            {
                follower.Waypoints.Add(gm.WayPointManager.Transform.GetChild(w));
            }

            follower.Waypoints.Add(seat.Transform);
            follower.Speed = WalkingSpeed;
            follower.ArrivalTarget = gm;
            follower.ArrivalMethod = p.Boarding;
            follower.ReverseArrivalTarget = gm;
            follower.ReverseArrivalMethod = "StopPassenger";

            var marker = figure.AddComponent<NavigationMarker>();
            // "Ravi · Park": who waits, and where. Passengers who board together share the first
            // one's marker ("Vikram & Priya · Park"), so a couple shows one pin, not two.
            var pickup = pickups.Find(k => Array.IndexOf(k.Slots, p.Slot) >= 0);
            if (pickup.Slots is null)
            {
                marker.Label = p.Name;
            }
            else
            {
                var names = string.Join(" & ", pickup.Slots.Select(slot => levels.Passengers[slot].Name));
                marker.Label = names + " · " + levels.Destinations[pickup.Marker].Place;
                marker.Enabled = pickup.Slots[0] == p.Slot;
            }
            CueColour.Follow(marker, c => c.Passenger);
            marker.HeightOffset = 2.3f;
            figure.SetActive(false);
            passengers[p.Slot] = figure;
            animators[p.Slot] = figure.GetComponent<Animator>();
        }

        gm.Passenger = passengers;
        gm.PassengerAnimator = animators;
    }

    private static void Marker(Scene scene, GameManager gm, LevelPlan levels)
    {
        var marker = new GameObject(scene, "pickupPoint") { Tag = "DestinationPoint" };
        marker.Transform.Position = MarkerParking;
        var zone = marker.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, ZoneSize / 4, 0);
        zone.Size = new Vector3(ZoneSize, ZoneSize / 2, ZoneSize);
        ZoneMarker.Create("Beacon", marker, ZoneSize);
        var nav = marker.AddComponent<NavigationMarker>();
        nav.Label = "Destination";
        CueColour.Follow(nav, c => c.Target);
        nav.HeightOffset = 5f;
        nav.HideWithin = ZoneSize / 2;
        nav.Enabled = false;
        var sign = marker.AddComponent<TargetSign>();
        sign.Marker = nav;
        sign.Places = Array.ConvertAll(levels.Destinations, d => d.Place);
        sign.Instructions = Array.ConvertAll(levels.Destinations, d => d.Instruction);
        sign.Points = gm.destinationPositions;
        gm.pickupPoint = marker;
    }

    private static void Cameras(Scene scene, GameManager gm, int selected)
    {
        var driving = new GameObject(scene, "Rcc_Camera");
        var cam = driving.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.Far = 600f;
        driving.AddComponent<RickshawCamera>().Target = gm.RickShaws[selected].Transform;
        gm.Rcc_Camera = driving;

        var cut = new GameObject(scene, "CameraForCutSceneDisplay");
        var cutCam = cut.AddComponent<Camera>();
        cutCam.FieldOfView = 50f;
        cutCam.Depth = 1;
        cut.Transform.PlaceAt(gm.CameraParentPosition[0].Transform);
        cut.SetActive(false);
        gm.CameraForCutSceneDisplay = cut;

        var timeline = new GameObject(scene, "CutScene").AddComponent<Timeline>();
        timeline.Duration = 5f;
        timeline.Track = new CutSceneTrack(cut.Transform, timeline.Duration) { Subject = () => gm.WalkingUpPosition }.Evaluate;
        timeline.AddEvent(0.6f, gm, "DelayOnCall");
        timeline.AddEvent(timeline.Duration, gm, "CutSceneStop");
        gm.CutScene = timeline;

        var capture = new GameObject(scene, "PoliceChasedCutSceneCam");
        var captureCam = capture.AddComponent<Camera>();
        captureCam.FieldOfView = 55f;
        captureCam.Depth = 2;
        capture.AddComponent<CaptureCamera>().Rickshaw = gm.RickShaws[selected].Transform;
        capture.SetActive(false);
        gm.PoliceChasedCutSceneCam = capture;
    }

    private static void Police(Scene scene, GameManager gm, LevelPlan levels, CityMap map)
    {
        var car = ActorModels.PoliceCar(scene, "Ai");
        car.Transform.Position = levels.PoliceStart.At();
        car.Transform.Rotation = levels.PoliceStart.Rotation;
        var agent = car.AddComponent<NavAgent>();
        agent.Graph = map.Graph;
        agent.Speed = levels.PoliceSpeed;
        var siren = car.AddComponent<AudioSource>();
        siren.Clip = "siren";
        siren.Loop = true;
        siren.PlayOnEnable = true;
        siren.Volume = 0.7f;
        siren.Enabled = false;
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, CarModel.Height / 2, 0);
        box.Size = new Vector3(CarModel.Width, CarModel.Height, CarModel.Length);
        var body = car.AddComponent<PhysicsBody>();
        body.Mass = 1400f;
        body.IsKinematic = true;
        car.SetActive(false);
        gm.Ai = car;
        gm.PoliceChasedCutSceneCam.GetComponent<CaptureCamera>()!.Police = car.Transform;
        gm.Waypoints = Point("Waypoints", new GameObject(scene, "PolicePatrol"), levels.PolicePatrol.At(), levels.PolicePatrol.Rotation);
    }

    private static void Rival(Scene scene, GameManager gm, LevelPlan levels, VehicleTuning look)
    {
        var rival = RickshawModel.Create(0, scene);
        rival.Name = "RacingRickShaw";
        // Bunty's rickshaw: the classic body in orange and bottle green.
        var tint = new Color32(255, 150, 130);
        var renderers = new List<MeshRenderer>();
        rival.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            r.Tint = tint;
        }

        rival.Transform.Position = levels.RivalStart.At();
        rival.Transform.Rotation = levels.RivalStart.Rotation;
        var driver = FigureModel.Create("RivalDriver", FigureModel.ForLook("driver") with { Top = Color32.Hex(0x2F6FB5) }, rival, FigurePose.AlwaysSeated);
        driver.Transform.LocalPosition = DriverSeat;

        var course = new GameObject(scene, "RaceCourse");
        var follower = rival.AddComponent<PathFollower>();
        var points = RoundCorners(levels.RivalPath, 7f);
        for (var i = 0; i < points.Count; i++)
        {
            follower.Waypoints.Add(Point("RaceCourse" + i, course, new Vector3(points[i].X, 0, points[i].Y), Quaternion.Identity).Transform);
        }

        follower.Speed = levels.RivalSpeed;
        follower.TurnSpeed = 160f;

        // The race's start enables the follower; that is what sets the rival off along the course.
        follower.StartOnEnable = true;
        follower.ArrivalTarget = gm;
        follower.ArrivalMethod = "OpponentRickShawIsWin";
        var box = rival.AddComponent<BoxCollider>();
        box.Center = look.ChassisCenter;
        box.Size = look.ChassisSize;
        var body = rival.AddComponent<PhysicsBody>();
        body.Mass = 400f;
        body.IsKinematic = true;
        rival.SetActive(false);
        gm.RacingRickShaw = rival;
    }

    /// <summary>Replaces each inner corner of a path by a short arc, so a follower turns rather than pivots.</summary>
    internal static List<Vector2> RoundCorners(IReadOnlyList<Vector2> path, float radius)
    {
        var result = new List<Vector2> { path[0] };
        for (var i = 1; i < path.Count - 1; i++)
        {
            var into = Vector2.Normalize(path[i] - path[i - 1]);
            var outOf = Vector2.Normalize(path[i + 1] - path[i]);
            var r = MathF.Min(radius, MathF.Min(Vector2.Distance(path[i], path[i - 1]), Vector2.Distance(path[i], path[i + 1])) / 2);
            var a = path[i] - into * r;
            var b = path[i] + outOf * r;
            for (var k = 0; k <= 4; k++)
            {
                var t = k / 4f;
                // A quadratic curve through the corner's two tangent points.
                result.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * path[i] + t * t * b);
            }
        }

        result.Add(path[^1]);
        return result;
    }

    private static void Extras(Scene scene, GameManager gm, LevelPlan levels)
    {
        var wreck = ActorModels.Wreck(scene, "DestoryCar");
        wreck.Transform.Position = levels.Wreck.At();
        wreck.Transform.Rotation = levels.Wreck.Rotation;
        var box = new GameObject("WreckSolid", wreck).AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.75f, 0);
        box.Size = new Vector3(CarModel.Width, 1.5f, CarModel.Length);
        wreck.SetActive(false);
        gm.DestoryCar = wreck;

        var win = new GameObject(scene, "WinSound");
        var audio = win.AddComponent<AudioSource>();
        audio.Clip = "win";
        audio.Kind = AudioKind.Interface; // it greets the win panel, where time stands still
        audio.PlayOnEnable = true;
        win.SetActive(false);
        gm.WinSound = win;
    }
}
