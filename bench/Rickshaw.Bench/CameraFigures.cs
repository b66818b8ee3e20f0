using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Bench;

/// <summary>
/// The chase camera against the scenery while the autopilot plays the levels asked for with each
/// rickshaw: in every frame the chase camera draws, how near the lens is to any scenery, how many of
/// five rays (to the rickshaw's centre and the four corners of the face it turns to the lens) reach
/// the rickshaw, and how much of a 16×9 grid of rays through the picture meets scenery nearer than
/// the rickshaw; besides the single ray to the centre counted from the start, and how often that ray
/// is held up (by anything, a post or a trunk too) for more than a moment. The autopilot rarely
/// dawdles by a post, so the same count is also made for a rickshaw pulling out at walking pace from
/// beside each of the city's kerb posts and street trees, its tail towards it.
/// </summary>
internal static class CameraBench
{
    /// <summary>The lens counts as too near scenery within this distance, metres.</summary>
    public const float NearSolid = 0.3f;

    /// <summary>A frame counts as covered when scenery nearer than the rickshaw meets more than this share of the grid's rays.</summary>
    public const float CoveredShare = 0.15f;

    /// <summary>The ray to the rickshaw's centre counts as held up when it was blocked this long in all over the last <see cref="HeldWindow"/> seconds.</summary>
    public const float HeldSeconds = 1f;

    /// <summary>Seconds over which the blocked time of the ray to the centre adds up, so that a post coming back every other second counts as one that stays.</summary>
    public const float HeldWindow = 3f;

    // The physics' own ground (the land, the pavements' tops) is no scenery in the picture.
    private const float CityGround = 0.2f;

    private const float Frame = 1f / 60f;
    private const int Columns = 16;
    private const int Rows = 9;

    // The rickshaw as a box in its own frame (origin on the ground under its middle): its faces are
    // where the corner rays aim, a tenth in from their edges so that they land on the rickshaw.
    private static readonly Vector3 BodyCentre = new(0f, 1.05f, 0f);
    private static readonly Vector3 BodyHalf = new(0.62f, 0.7f, 1.25f);

    public static Figures Run(IReadOnlyList<int> levels)
    {
        var tally = new Tally();
        var played = 0;
        var completed = 0;
        for (var r = 0; r < 2; r++)
        {
            PersistentStore.UseInMemory();
            AdService.Reset();
            AnalyticsService.Reset();
            var input = new ScriptedInputBackend();
            var engine = new Engine(input);
            GameScenes.RegisterAll();
            SceneManager.Load(GameScenes.MainMenu);
            var pilot = new Pilot(engine, input, new AutopilotPlan(levels, Rickshaw: r));
            var limit = 3600f * 2;
            while (!pilot.IsDone && Time.Now < limit)
            {
                pilot.BeforeFrame();
                engine.Frame(Frame);
                AdService.Update(Time.UnscaledDelta);
                if (Camera.Main is not { } main || main.GetComponent<RickshawCamera>() is not { Target: { } target } chase
                    || !target.GameObject.ActiveInHierarchy || !chase.IsPlaced)
                {
                    tally.Centre.Gap();
                    continue;
                }

                tally.Count(main, chase, target, GameManager.Instance?.levelIndex ?? -1, r);
            }

            tally.Centre.Gap();
            played += pilot.Levels.Count;
            completed += pilot.Levels.Count(l => l.Outcome == "completed");
        }

        var pullOut = PullingOut();
        return new Figures(tally.Frames, tally.Occluded, tally.NearSolid, tally.RaysBlocked, tally.Covered, tally.Centre.Held, tally.Centre.WorstSeconds, pullOut.Starts, pullOut.Centre.Held, pullOut.Centre.WorstSeconds, played, completed, tally.Worst());
    }

    // A rickshaw standing in the lane beside each kerb post and street tree with its tail towards it
    // (turned out from the kerb so that the line behind it runs through the post, 2.5 to 5 m back),
    // then pulling out at walking pace (1.8 km/h) for five seconds: the chase camera behind it, among
    // the city's scenery, and how often the post holds up the ray to the rickshaw's centre. Only
    // starts whose whole path is clear of the scenery count.
    private static (int Starts, CentreRay Centre) PullingOut()
    {
        var scenery = Rickshaw.Game.Scenes.City.GameContent.Shipped.Model.Scenery;
        var posts = new List<Vector3>();
        scenery.CentresOf(SceneryKind.Thin, posts);
        var engine = new Engine(new ScriptedInputBackend());
        var ground = new GameObject(engine.ActiveScene, "Ground");
        ground.Transform.Position = new Vector3(0, -1f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 2f, 4000f);
        var rickshaw = new GameObject(engine.ActiveScene, "Rickshaw");
        var box = rickshaw.AddComponent<BoxCollider>();
        box.Center = BodyCentre;
        box.Size = BodyHalf * 2f;
        rickshaw.AddComponent<PhysicsBody>().IsKinematic = true;
        var lens = new GameObject(engine.ActiveScene, "Camera");
        lens.AddComponent<Camera>();
        var chase = lens.AddComponent<RickshawCamera>();
        chase.Target = rickshaw.Transform;
        chase.Scenery = scenery;
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        var centre = new CentreRay();
        var starts = 0;
        const float Lane = 1.6f;
        const float Pace = 0.5f;
        foreach (var post in posts)
        {
            var foot = post with { Y = 0f };
            Vector3? road = null;
            foreach (var side in sides)
            {
                if (scenery.Clearance(foot + (side * 2.5f) + (Vector3.UnitY * 0.5f), 1.2f, out _, out _) >= 1.2f)
                {
                    road = side;
                    break;
                }
            }

            if (road is not { } outward)
            {
                continue;
            }

            var along = new Vector3(outward.Z, 0f, -outward.X);
            foreach (var way in (ReadOnlySpan<float>)[1f, -1f])
            {
                foreach (var back in (ReadOnlySpan<float>)[2.5f, 3.5f, 5f])
                {
                    // Turned out by the angle that puts the post on the line behind the rickshaw.
                    var turn = MathF.Asin(Lane / back);
                    var heading = (along * (way * MathF.Cos(turn))) + (outward * MathF.Sin(turn));
                    var start = foot + (heading * back);
                    if (!PathClear(scenery, start, heading, Pace * 5f))
                    {
                        continue;
                    }

                    starts++;
                    rickshaw.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
                    chase.Enabled = false;
                    chase.Enabled = true;
                    centre.Gap();
                    for (var f = -30; f < 300; f++)
                    {
                        rickshaw.Transform.Position = start + (heading * (Pace * MathF.Max(0, f) * Frame));
                        engine.Frame(Frame);
                        var at = rickshaw.Transform.Position + Vector3.Transform(BodyCentre, rickshaw.Transform.Rotation);
                        centre.Count(Tally.Blocked(scenery, null, lens.Transform.Position, at));
                    }
                }
            }
        }

        return (starts, centre);
    }

    // Whether the rickshaw's box keeps clear of every solid (the ground to drive on aside) along the path.
    private static bool PathClear(SceneryVolumes scenery, Vector3 start, Vector3 heading, float length)
    {
        for (var d = 0f; d <= length; d += 0.25f)
        {
            for (var k = -1; k <= 1; k++)
            {
                var point = start + (heading * (d + (k * 1.2f))) + (Vector3.UnitY * 0.6f);
                if (scenery.Clearance(point, 0.75f, out _, out var kind) < 0.75f && kind != SceneryKind.Ground)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // How long the ray from the lens to the rickshaw's centre is blocked, summed over a sliding
    // window: a "hold" begins when the window's blocked time first passes the limit.
    internal sealed class CentreRay
    {
        private readonly bool[] _window = new bool[(int)(HeldWindow / Frame)];
        private int _at;
        private int _blocked;
        private bool _holding;

        /// <summary>How many holds began.</summary>
        public int Held { get; private set; }

        /// <summary>The most seconds blocked within one window.</summary>
        public float WorstSeconds { get; private set; }

        public void Count(bool blocked)
        {
            _blocked += (blocked ? 1 : 0) - (_window[_at] ? 1 : 0);
            _window[_at] = blocked;
            _at = (_at + 1) % _window.Length;
            WorstSeconds = MathF.Max(WorstSeconds, _blocked * Frame);
            var holding = _blocked * Frame > HeldSeconds;
            if (holding && !_holding)
            {
                Held++;
            }

            _holding = holding;
        }

        /// <summary>A frame the chase camera does not draw, or a new start: the window begins again.</summary>
        public void Gap()
        {
            Array.Clear(_window);
            _blocked = 0;
            _holding = false;
        }
    }

    internal sealed record Figures(
        int Frames,
        int FramesOccluded,
        int FramesNearSolid,
        int FramesRaysBlocked,
        int FramesCovered,
        int CentreRayHeld,
        float CentreRayWorstSeconds,
        int PullOutStarts,
        int PullOutCentreRayHeld,
        float PullOutCentreRayWorstSeconds,
        [property: System.Text.Json.Serialization.JsonIgnore] int LevelsPlayed,
        [property: System.Text.Json.Serialization.JsonIgnore] int LevelsCompleted,
        [property: System.Text.Json.Serialization.JsonIgnore] string WorstLevels)
    {
        public string TableLine() => string.Create(
            CultureInfo.InvariantCulture,
            $"| chase camera | {Frames} frames | {FramesOccluded} occluded | {FramesNearSolid} within {NearSolid} m of scenery | {FramesRaysBlocked} ({Share(FramesRaysBlocked)}) with under 4 of 5 rays to the rickshaw | {FramesCovered} ({Share(FramesCovered)}) over {CoveredShare:P0} covered | centre ray blocked over {HeldSeconds:F0} s in {HeldWindow:F0} s: {CentreRayHeld} times (worst {CentreRayWorstSeconds:F2} s), in {PullOutStarts} pull-outs from beside a kerb post or tree: {PullOutCentreRayHeld} times (worst {PullOutCentreRayWorstSeconds:F2} s) | autopilot completed {LevelsCompleted}/{LevelsPlayed} levels |")
            + (WorstLevels.Length > 0 ? Environment.NewLine + "  camera frames off target, by level: " + WorstLevels : "");

        private string Share(int n) => Frames == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * n / Frames:F2} %");
    }

    private sealed class Tally
    {
        private readonly Dictionary<(int Level, int Rickshaw), int[]> _perLevel = new();

        public int Frames { get; private set; }

        public int Occluded { get; private set; }

        public int NearSolid { get; private set; }

        public int RaysBlocked { get; private set; }

        public int Covered { get; private set; }

        public CentreRay Centre { get; } = new();

        public void Count(Camera main, RickshawCamera chase, Transform target, int level, int rickshaw)
        {
            var scenery = chase.Scenery;
            var lens = main.Transform.Position;
            var body = target.GameObject.GetComponent<PhysicsBody>();
            Frames++;
            if (!_perLevel.TryGetValue((level, rickshaw), out var row))
            {
                row = new int[4];
                _perLevel[(level, rickshaw)] = row;
            }

            row[0]++;
            if (RickshawCamera.Occluded(lens, target))
            {
                Occluded++;
            }

            if (scenery.Clearance(lens, NearSolid, out _, out _) < NearSolid)
            {
                NearSolid++;
                row[1]++;
            }

            // Centre and the four corners of the face turned most to the lens.
            PhysicsBody.GetDrawPose(target, out var at, out var turn);
            var centre = at + Vector3.Transform(BodyCentre, turn);
            var toLens = Vector3.Transform(lens - centre, Quaternion.Conjugate(turn));
            var centreBlocked = Blocked(scenery, body, lens, centre);
            Centre.Count(centreBlocked);
            var reached = centreBlocked ? 0 : 1;
            foreach (var corner in FaceCorners(toLens))
            {
                if (!Blocked(scenery, body, lens, at + Vector3.Transform(BodyCentre + corner, turn)))
                {
                    reached++;
                }
            }

            if (reached < 4)
            {
                RaysBlocked++;
                row[2]++;
            }

            // The picture's grid: a ray through the middle of each cell, at the window's shape.
            var far = Vector3.Distance(lens, centre);
            var covered = 0;
            for (var y = 0; y < Rows; y++)
            {
                for (var x = 0; x < Columns; x++)
                {
                    var pixel = new Vector2((x + 0.5f) * 1280f / Columns, (y + 0.5f) * 720f / Rows);
                    var (origin, direction) = main.ScreenPointToRay(pixel, 1280, 720);
                    if (Hits(scenery, body, origin, direction, far))
                    {
                        covered++;
                    }
                }
            }

            if (covered > CoveredShare * Columns * Rows)
            {
                Covered++;
                row[3]++;
            }
        }

        public string Worst()
        {
            var lines = new List<string>();
            foreach (var ((level, rickshaw), row) in _perLevel.OrderBy(e => e.Key))
            {
                if (row[1] + row[2] + row[3] > 0)
                {
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"level {level} rickshaw {rickshaw}: {row[0]} frames, near {row[1]}, rays {row[2]}, covered {row[3]}"));
                }
            }

            return string.Join("; ", lines);
        }

        // The four corners of the rickshaw box's face that looks most towards `toLens` (in the
        // rickshaw's frame), a tenth in from the edges.
        private static Vector3[] FaceCorners(Vector3 toLens)
        {
            var a = new Vector3(MathF.Abs(toLens.X) / BodyHalf.X, MathF.Abs(toLens.Y) / BodyHalf.Y, MathF.Abs(toLens.Z) / BodyHalf.Z);
            var h = BodyHalf * 0.9f;
            if (a.X >= a.Y && a.X >= a.Z)
            {
                var x = MathF.CopySign(BodyHalf.X, toLens.X);
                return [new(x, h.Y, h.Z), new(x, h.Y, -h.Z), new(x, -h.Y, h.Z), new(x, -h.Y, -h.Z)];
            }

            if (a.Z >= a.Y)
            {
                var z = MathF.CopySign(BodyHalf.Z, toLens.Z);
                return [new(h.X, h.Y, z), new(-h.X, h.Y, z), new(h.X, -h.Y, z), new(-h.X, -h.Y, z)];
            }

            var y = MathF.CopySign(BodyHalf.Y, toLens.Y);
            return [new(h.X, y, h.Z), new(-h.X, y, h.Z), new(h.X, y, -h.Z), new(-h.X, y, -h.Z)];
        }

        public static bool Blocked(SceneryVolumes scenery, PhysicsBody? body, Vector3 lens, Vector3 point)
        {
            var to = point - lens;
            var length = to.Length();
            return length > 1e-3f && Hits(scenery, body, lens, to / length, length);
        }

        // Whether a ray meets scenery (not the ground it drives on, not a moving body) before `reach`.
        private static bool Hits(SceneryVolumes scenery, PhysicsBody? body, Vector3 origin, Vector3 direction, float reach)
        {
            if (scenery.SphereCast(origin, direction, reach, 0f, 0f, thin: true, ground: false, out _))
            {
                return true;
            }

            // A level's own solids (the wreck) are known only to the physics.
            return Engine.Current.Physics.Raycast(origin, direction, reach, out var hit, body) && hit.Body is null
                && hit.Point.Y > CityGround;
        }
    }
}
