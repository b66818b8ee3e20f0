using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// The race's board while the rival is out: the player's place, the gap to the rival and the road
/// left to the finish. The player's road is the map's route to the finish marker, the rival's the
/// rest of its course; whoever has less left to go leads. Once the start is pressed the instruction
/// says the race is on (the level's own line).
/// </summary>
internal sealed class RaceBoard : Behaviour
{
    /// <summary>Distances are shown to this many metres, so the texts change a few times a second at most.</summary>
    public const int Step = 5;

    private const int MaxShown = 3000;

    private string[] _ahead = [];
    private string[] _behind = [];
    private string[] _finish = [];
    private bool _announced;

    /// <summary>The board itself, shown while the rival is out and the level is not decided.</summary>
    public GameObject Panel { get; set; } = null!;

    public UiText Place { get; set; } = null!;

    public UiText Gap { get; set; } = null!;

    public UiText Finish { get; set; } = null!;

    public Minimap Map { get; set; } = null!;

    /// <summary>Per level, what its screens show.</summary>
    public LevelScreens[] Screens { get; set; } = [];

    /// <summary>Per level, who calls: the race's caller is the rival.</summary>
    public string[] Callers { get; set; } = [];

    /// <summary>Whether the player leads.</summary>
    public bool Leading { get; private set; }

    /// <summary>Metres of road the player has left to the finish.</summary>
    public float PlayerLeft { get; private set; }

    /// <summary>Metres of course the rival has left to the finish.</summary>
    public float RivalLeft { get; private set; }

    /// <summary>Whether the race has been started.</summary>
    public bool Started { get; private set; }

    /// <summary>Metres of road left from <paramref name="from"/> along a route's corners, from corner <paramref name="next"/> on.</summary>
    public static float RoadLeft(Vector3 from, IReadOnlyList<Vector3> corners, int next)
    {
        var left = 0f;
        var at = Flat(from);
        for (var i = Math.Max(0, next); i < corners.Count; i++)
        {
            var to = Flat(corners[i]);
            left += Vector2.Distance(at, to);
            at = to;
        }

        return left;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var rival = gm?.RacingRickShaw;
        var racing = gm is not null && rival is not null && rival.ActiveInHierarchy && !gm.OutcomeDecided;
        if (Panel.ActiveSelf != racing)
        {
            Panel.SetActive(racing);
        }

        if (!racing)
        {
            return;
        }

        var course = rival!.GetComponent<PathFollower>();
        Started = course is { Enabled: true } && !gm!.StartRaceButton.ActiveSelf;
        if (Started && !_announced)
        {
            Announce(gm!);
        }

        PlayerLeft = Map.HasTarget && Map.Route.Count > 0
            ? RoadLeft(Map.Player, Map.Route, Map.RouteAhead)
            : Vector2.Distance(Flat(Map.Player), Flat(gm!.pickupPoint.Transform.Position));
        RivalLeft = course is null ? 0f : RivalRoadLeft(rival.Transform.Position, course);
        Leading = PlayerLeft <= RivalLeft;
        Set(Place, Leading ? "1st" : "2nd");
        Set(Gap, Shown(Leading ? _ahead : _behind, MathF.Abs(RivalLeft - PlayerLeft)));
        Set(Finish, Shown(_finish, PlayerLeft));
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // Every reading is made once, so the race's board allocates nothing while it is driven.
        var gm = GameManager.Instance;
        var rival = gm is not null && (uint)gm.levelIndex < (uint)Callers.Length ? Callers[gm.levelIndex] : "the rival";
        var count = (MaxShown / Step) + 1;
        _ahead = new string[count];
        _behind = new string[count];
        _finish = new string[count];
        for (var i = 0; i < count; i++)
        {
            var m = (i * Step).ToString(CultureInfo.InvariantCulture);
            _ahead[i] = m + " m ahead of " + rival;
            _behind[i] = m + " m behind " + rival;
            _finish[i] = "Finish " + m + " m";
        }
    }

    private void Announce(GameManager gm)
    {
        _announced = true;
        if ((uint)gm.levelIndex < (uint)Screens.Length && Screens[gm.levelIndex].StartedLine is { } line && gm.SubObjectivetext is { } text)
        {
            text.Text = line;
        }
    }

    private static float RivalRoadLeft(Vector3 at, PathFollower course)
    {
        var points = course.Waypoints;
        if (points.Count == 0)
        {
            return 0f;
        }

        // Before the start the whole course is ahead; once arrived, none of it.
        if (!course.IsMoving)
        {
            return course.TargetIndex >= points.Count - 1 && Vector2.Distance(Flat(at), Flat(points[^1].Position)) < 1f ? 0f : CourseFrom(at, points, 0);
        }

        return CourseFrom(at, points, course.TargetIndex);
    }

    private static float CourseFrom(Vector3 at, List<Transform> points, int next)
    {
        var left = 0f;
        var from = Flat(at);
        for (var i = Math.Clamp(next, 0, points.Count - 1); i < points.Count; i++)
        {
            var to = Flat(points[i].Position);
            left += Vector2.Distance(from, to);
            from = to;
        }

        return left;
    }

    private static string Shown(string[] readings, float metres) =>
        readings.Length == 0 ? "" : readings[Math.Clamp((int)MathF.Round(metres / Step), 0, readings.Length - 1)];

    private static void Set(UiText text, string value)
    {
        if (!ReferenceEquals(text.Text, value))
        {
            text.Text = value;
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
