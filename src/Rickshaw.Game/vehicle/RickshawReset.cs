using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

/// <summary>
/// The way out when the rickshaw is stuck or tipped: R (the pad's Y) puts it back on the nearest
/// road, upright, at rest, facing along the road towards the current target. It works whenever the
/// rickshaw has got less than a metre in the last second, whatever the keys say, or lies tipped; it
/// is refused only while it goes faster than that, while the phone rings, in a cut-scene view and
/// once the level is decided. A rickshaw upside down for <see cref="UpsideDownSeconds"/> is reset
/// by itself.
/// </summary>
public sealed class RickshawReset : Behaviour
{
    /// <summary>Slow enough for R: slower than this (m/s) ...</summary>
    public const float SlowPace = 1f;

    /// <summary>... over this long.</summary>
    public const float SlowSeconds = 1f;

    /// <summary>Tipped: the body's up has less than this upward part.</summary>
    public const float TippedUpY = 0.5f;

    /// <summary>Upside down this long resets without a key.</summary>
    public const float UpsideDownSeconds = 3f;

    /// <summary>What the HUD's hint says when R is refused because the rickshaw is still going.</summary>
    public const string HintText = "R works below 1 m/s for a second, or when tipped";

    // Further than this in one physics step is a placement (the opening, a reset, a test), not a
    // drive: no rickshaw goes 100 m/s.
    private const float PlacedStep = 2f;

    // Where the rickshaw was at each of the last second's physics steps (one more than a second's
    // worth, so that the oldest lies a whole second back), oldest first from _trailStart.
    private readonly Vector3[] _trail = new Vector3[(int)MathF.Round(SlowSeconds / Time.FixedDelta) + 1];
    private int _trailStart;
    private int _trailCount;

    private float _upsideDownFor;

    /// <summary>The level controller, whose state decides whether a reset is allowed.</summary>
    public GameManager? Manager { get; set; }

    /// <summary>The roads the rickshaw is put back on.</summary>
    public RoadGraph? Roads { get; set; }

    /// <summary>How many resets were made in this scene (shown nowhere; for tests and the log).</summary>
    public int Count { get; private set; }

    /// <summary>Why the last asked-for reset was refused, or null when it was made.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>How long the hint stays up after a refused R, in game seconds.</summary>
    public const float HintSeconds = 3f;

    private const string GoingOn = "the rickshaw is going faster than 1 m/s";

    private float _hintFor;

    /// <summary>The HUD's note on when R works, shown for a moment when R is pressed while the rickshaw is still going; or null.</summary>
    public GameObject? Hint { get; set; }

    /// <summary>
    /// The rickshaw got less than <see cref="SlowPace"/> × <see cref="SlowSeconds"/> metres in the
    /// last <see cref="SlowSeconds"/> (since it was placed, when that was more recent: it counts as
    /// having stood there), whatever the keys are doing.
    /// </summary>
    public bool IsSlow
    {
        get
        {
            if (_trailCount == 0)
            {
                return true;
            }

            var oldest = _trail[_trailStart];
            var newest = _trail[(_trailStart + _trailCount - 1) % _trail.Length];
            return Flat(newest - oldest).Length() < SlowPace * SlowSeconds;
        }
    }

    /// <summary>Asks for a reset as the key does; returns whether it was made.</summary>
    public bool TryReset()
    {
        LastRefusal = Refusal(manual: true);
        if (LastRefusal is not null)
        {
            Debug.Log($"Reset refused: {LastRefusal}.");
            if (LastRefusal == GoingOn)
            {
                // Otherwise a player who lets go of the throttle and taps R at once sees nothing happen.
                ShowHint(HintSeconds);
            }

            return false;
        }

        ShowHint(0f);
        Reset();
        return true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R) || Input.GetPadDown(PadButton.Y))
        {
            TryReset();
        }
        else if (_hintFor > 0f)
        {
            ShowHint(_hintFor - Time.Delta);
        }
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (Manager is null || Vehicle() is not { } vehicle)
        {
            _trailCount = 0;
            return;
        }

        Track(vehicle.Transform.Position);
        _upsideDownFor = vehicle.Transform.Up.Y < 0f ? _upsideDownFor + Time.FixedDelta : 0f;
        if (_upsideDownFor >= UpsideDownSeconds && Refusal(manual: false) is null)
        {
            Debug.Log("The rickshaw lay upside down: reset by itself.");
            Reset();
        }
    }

    private void Track(Vector3 position)
    {
        if (_trailCount > 0 && Flat(position - _trail[(_trailStart + _trailCount - 1) % _trail.Length]).Length() > PlacedStep)
        {
            _trailCount = 0;
        }

        if (_trailCount == _trail.Length)
        {
            _trailStart = (_trailStart + 1) % _trail.Length;
            _trailCount--;
        }

        _trail[(_trailStart + _trailCount) % _trail.Length] = position;
        _trailCount++;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private void ShowHint(float seconds)
    {
        _hintFor = MathF.Max(0f, seconds);
        if (Hint is { } hint && hint.ActiveSelf != _hintFor > 0f)
        {
            hint.SetActive(_hintFor > 0f);
        }
    }

    private VehicleController? Vehicle()
    {
        var m = Manager;
        if (m is null || m.RickShaws is null)
        {
            return null;
        }

        var go = m.SelectedRickshaw;
        return go.ActiveInHierarchy ? go.GetComponent<VehicleController>() : null;
    }

    // Null when a reset may be made now, else why not.
    private string? Refusal(bool manual)
    {
        var m = Manager;
        if (m is null || Roads is null || Roads.EdgeCount == 0 || Vehicle() is not { } vehicle)
        {
            return "there is no rickshaw on a road to reset";
        }

        if (m.LevelIsOver)
        {
            return "the level is decided";
        }

        if (m.PhoneIsRinging)
        {
            return "the phone is ringing";
        }

        if (!m.Rcc_Camera.ActiveInHierarchy || Camera.Main?.GameObject != m.Rcc_Camera)
        {
            return "a cut scene is showing";
        }

        if (manual && !IsSlow && vehicle.Transform.Up.Y >= TippedUpY)
        {
            return GoingOn;
        }

        return null;
    }

    private void Reset()
    {
        var vehicle = Vehicle()!;
        var roads = Roads!;
        var from = vehicle.Transform.Position;
        roads.NearestEdge(from, out var a, out var b, out var along);
        var start = roads[a];
        var end = roads[b];
        var spot = PortableMath.Lerp(start, end, along);
        var direction = Towards(roads, spot, a, b, vehicle.Transform.Forward);
        vehicle.Transform.Position = spot with { Y = spot.Y + 0.05f };
        vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        vehicle.Halt();
        _trailCount = 0;
        Track(vehicle.Transform.Position);
        _upsideDownFor = 0f;
        Count++;
        Debug.Log($"Rickshaw reset from {from} to the road at {spot}.");
    }

    // Along the edge a–b, the way that leads to the current target sooner (the way it was heading
    // when there is none).
    private Vector3 Towards(RoadGraph roads, Vector3 spot, int a, int b, Vector3 heading)
    {
        var ab = roads[b] - roads[a];
        ab.Y = 0f;
        ab = ab.LengthSquared() > 1e-6f ? Vector3.Normalize(ab) : Vector3.UnitZ;
        if (Target() is { } target)
        {
            var viaA = Vector3.Distance(spot, roads[a]) + RouteLength(roads, a, target);
            var viaB = Vector3.Distance(spot, roads[b]) + RouteLength(roads, b, target);
            return viaB <= viaA ? ab : -ab;
        }

        return Vector3.Dot(heading, ab) >= 0f ? ab : -ab;
    }

    private readonly List<int> _path = new();

    private float RouteLength(RoadGraph roads, int from, Vector3 target)
    {
        var goal = roads.Nearest(target);
        if (goal < 0 || !roads.FindPath(from, goal, _path) || _path.Count == 0)
        {
            return float.PositiveInfinity;
        }

        var length = 0f;
        for (var i = 1; i < _path.Count; i++)
        {
            length += Vector3.Distance(roads[_path[i - 1]], roads[_path[i]]);
        }

        return length + Vector3.Distance(roads[goal], target);
    }

    // The marker the level asks the rickshaw to reach, when it is down in the city.
    private Vector3? Target()
    {
        var marker = Manager?.pickupPoint;
        if (marker is null || !marker.ActiveInHierarchy)
        {
            return null;
        }

        var at = marker.Transform.Position;
        return at.Y > GameplayScene.MarkerParking.Y + 10f ? at : null;
    }
}
