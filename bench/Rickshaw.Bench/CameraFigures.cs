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
/// the rickshaw; besides the single ray to the centre counted from the start.
/// </summary>
internal static class CameraBench
{
    /// <summary>The lens counts as too near scenery within this distance, metres.</summary>
    public const float NearSolid = 0.3f;

    /// <summary>A frame counts as covered when scenery nearer than the rickshaw meets more than this share of the grid's rays.</summary>
    public const float CoveredShare = 0.15f;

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
                    continue;
                }

                tally.Count(main, chase, target, GameManager.Instance?.levelIndex ?? -1, r);
            }

            played += pilot.Levels.Count;
            completed += pilot.Levels.Count(l => l.Outcome == "completed");
        }

        return new Figures(tally.Frames, tally.Occluded, tally.NearSolid, tally.RaysBlocked, tally.Covered, played, completed, tally.Worst());
    }

    internal sealed record Figures(
        int Frames,
        int FramesOccluded,
        int FramesNearSolid,
        int FramesRaysBlocked,
        int FramesCovered,
        [property: System.Text.Json.Serialization.JsonIgnore] int LevelsPlayed,
        [property: System.Text.Json.Serialization.JsonIgnore] int LevelsCompleted,
        [property: System.Text.Json.Serialization.JsonIgnore] string WorstLevels)
    {
        public string TableLine() => string.Create(
            CultureInfo.InvariantCulture,
            $"| chase camera | {Frames} frames | {FramesOccluded} occluded | {FramesNearSolid} within {NearSolid} m of scenery | {FramesRaysBlocked} ({Share(FramesRaysBlocked)}) with under 4 of 5 rays to the rickshaw | {FramesCovered} ({Share(FramesCovered)}) over {CoveredShare:P0} covered | autopilot completed {LevelsCompleted}/{LevelsPlayed} levels |")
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
            var reached = Blocked(scenery, body, lens, centre) ? 0 : 1;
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

        private static bool Blocked(SceneryVolumes scenery, PhysicsBody? body, Vector3 lens, Vector3 point)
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
