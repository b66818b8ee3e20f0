using System.Numerics;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests;

/// <summary>
/// The chase camera in the real window on level index 0: beside the shop fronts under their
/// awnings, turning at a crossing, and stopped inside the zone marker; each photographed and checked.
/// </summary>
public sealed class ChaseCameraWindowTests
{
    [DisplayFact]
    public void The_rickshaw_stays_in_view_by_the_awnings_at_a_crossing_and_inside_the_zone()
    {
        using var dir = new TempDir();
        LevelSelectionController.RickShawNumber = 0;
        var options = new LaunchOptions
        {
            Scene = GameScenes.Gameplay, Level = 0, Frames = 4000, NoAds = true,
            Screenshot = Path.Combine(dir.Path, "frame.png"), DataDir = dir.Path,
        };
        var host = new GameHost(options, GameScenes.RegisterAll);
        Assert.True(host.Prepare(TextWriter.Null));
        var shots = new Dictionary<string, Png>();
        var occluded = new List<string>();
        try
        {
            using var shell = new WindowScript(options, FrontendWindowTests.ShotFolder, "chase-", shots);
            new Driving(shell, occluded).Plan();
            host.Run(shell);
        }
        finally
        {
            Debug.Close();
        }

        Assert.Equal(["crossing", "street", "zone"], shots.Keys.Order(StringComparer.Ordinal));
        Assert.True(occluded.Count == 0, "scenery hid the rickshaw: " + string.Join(", ", occluded.Take(10)));

        // The classic rickshaw's green body is in the middle of every picture.
        foreach (var (name, png) in shots)
        {
            var green = Count(png, 340, 180, 940, 640, c => c.G > c.R + 25 && c.G > c.B + 10);
            Assert.True(green > 1500, $"{name}: the rickshaw is not in view ({green} green pixels)");
        }

        // Inside the zone the marker no longer fills the screen with yellow.
        var yellow = Count(shots["zone"], 0, 0, 1280, 720, c => c.R > 200 && c.G > 170 && c.B < 110);
        Assert.True(yellow < 1280 * 720 / 8, $"inside the zone {yellow} pixels are marker yellow");
    }

    /// <summary>
    /// Counts the pixels that pass the test in a rectangle whose right and bottom edges are
    /// excluded. Those edges are clipped to the picture, so a smaller image is counted as far as it
    /// goes; the left and top must not be negative.
    /// </summary>
    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(y1, png.Height); y++)
        {
            for (var x = x0; x < Math.Min(x1, png.Width); x++)
            {
                n += test(png.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    // Holds the throttle and full lock for the crossing, nothing elsewhere.
    private sealed class Steering : IVehicleInput
    {
        /// <summary>
        /// Set by the script and returned unchanged on every read, so the same controls are held
        /// until the script replaces them or takes the driver away.
        /// </summary>
        public VehicleControls Controls { get; set; }

        public VehicleControls Read(VehicleController vehicle) => Controls;
    }

    // The script: it answers the phone, waits for the wheel, then places the rickshaw at each spot in
    // turn and photographs it once the camera has settled; every frame in between it checks that no
    // scenery stands between the lens and the rickshaw.
    private sealed class Driving(WindowScript script, List<string> occluded)
    {
        private readonly Steering _steering = new();
        private string _place = "start";

        private static GameManager Gm => GameManager.Instance!;

        private static VehicleController Vehicle => Gm.RickShaws[LevelSelectionController.RickShawNumber].GetComponent<VehicleController>()!;

        public void Plan()
        {
            script.EveryFrame = () =>
            {
                if (_place != "start" && Camera.Main?.GetComponent<RickshawCamera>() is { IsPlaced: true } chase && chase.Target is { } target
                    && RickshawCamera.Occluded(chase.Transform.Position, target))
                {
                    occluded.Add($"{_place} at {Time.Now:F1} s");
                }
            };

            bool After(double seconds) => script.After(seconds);
            script.Step(() => GameManager.Instance is { } gm && gm.Phone.ActiveInHierarchy && After(0.5), act: () => Gm.PhonePicked());
            script.Step(() => Vehicle.inputEnabled && Camera.Main?.GetComponent<RickshawCamera>() is not null, act: Street);
            script.Step(() => After(1.2), "street");
            script.Step(() => true, act: Crossing);
            script.Step(() => After(1.3), "crossing");
            script.Step(() => true, act: Zone);
            script.Step(() => After(2.0), "zone");
            script.Step(() => After(0.2));
        }

        private static CityMap Map => SceneManager.ActiveScene.Find("City")!.GetComponent<CityMap>()!;

        // On the pavement (4 m wide, 0.15 m up) beside the shop fronts, nose turned away from them: the arm behind
        // reaches in under the awnings and against the walls.
        private void Street()
        {
            _place = "street";
            var graph = Map.Graph!;
            var start = Vehicle.Transform.Position;
            graph.NearestEdge(start, out var a, out var b, out var along);
            var road = Vector3.Lerp(graph[a], graph[b], along);
            var dir = Vector3.Normalize((graph[b] - graph[a]) with { Y = 0 });
            var side = Vector3.Cross(Vector3.UnitY, dir);
            var forward = Vector3.Normalize(dir - (side * 0.7f));
            Place(road + (side * (Map.HalfRoadWidth + 4f - 1.4f)) + new Vector3(0, 0.15f, 0), MathF.Atan2(forward.X, forward.Z));
        }

        // On the way into a crossing at city speed, at full lock.
        private void Crossing()
        {
            _place = "crossing";
            var graph = Map.Graph!;
            var at = Vehicle.Transform.Position;
            var best = -1;
            for (var n = 0; n < graph.NodeCount; n++)
            {
                if (graph.Neighbours(n).Count >= 4 && (best < 0 || Vector3.Distance(graph[n], at) < Vector3.Distance(graph[best], at)))
                {
                    best = n;
                }
            }

            var node = graph[best];
            var from = graph[graph.Neighbours(best)[0]];
            var dir = Vector3.Normalize((node - from) with { Y = 0 });
            Place((node - dir * 9f - Vector3.Cross(Vector3.UnitY, dir) * 2.5f) with { Y = 0f }, MathF.Atan2(dir.X, dir.Z));
            Vehicle.Body!.Velocity = dir * 8f;
            _steering.Controls = new VehicleControls(0.5f, 1f, false);
            Vehicle.Driver = _steering;
        }

        // Stopped in the middle of the level's zone.
        private void Zone()
        {
            _place = "zone";
            Vehicle.Driver = null;
            var marker = Gm.pickupPoint.Transform;
            Place(marker.Position with { Y = 0f }, YawOf(Vehicle.Transform.Forward));
        }

        private static float YawOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

        private static void Place(Vector3 at, float yaw)
        {
            var t = Vehicle.Transform;
            t.Position = at with { Y = at.Y + 0.02f };
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            Vehicle.Halt();
        }
    }
}
