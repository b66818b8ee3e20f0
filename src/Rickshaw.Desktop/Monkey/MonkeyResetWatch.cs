using System.Globalization;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Game.Vehicle;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Every reset (R, or upside down for a while) lands the rickshaw where a player can drive on: on a
/// road of the city's own map, upright, and on land, not in the water.
/// </summary>
internal sealed class MonkeyResetWatch
{
    /// <summary>The least upward part of the rickshaw's up right after a reset (it is set level).</summary>
    public const float UprightY = 0.95f;

    private GameManager? _gm;
    private RickshawReset? _reset;
    private CityMap? _map;
    private int _count;

    /// <summary>Resets seen in the run.</summary>
    public int Resets { get; private set; }

    /// <summary>Checks the level after a frame; null when it holds, else what does not.</summary>
    public string? Check(GameManager gm)
    {
        if (!ReferenceEquals(gm, _gm))
        {
            _gm = gm;
            _reset = gm.GameObject.Scene.FindObjectOfType<RickshawReset>();
            _map = gm.GameObject.Scene.FindObjectOfType<CityMap>();
            _count = _reset?.Count ?? 0;
        }

        if (_reset is null || _map is null || _reset.Count == _count)
        {
            return null;
        }

        _count = _reset.Count;
        Resets++;
        var t = gm.SelectedRickshaw.Transform;
        var at = t.Position;
        var offRoad = _map.Graph.DistanceToRoad(at with { Y = 0f });
        var where = string.Create(CultureInfo.InvariantCulture, $"the reset put the rickshaw at ({at.X:0.#}, {at.Y:0.#}, {at.Z:0.#})");
        if (MathF.Abs(at.X) >= _map.LandEdge.X || MathF.Abs(at.Z) >= _map.LandEdge.Y)
        {
            return where + ", in the water beyond the land's edge";
        }

        if (!(offRoad <= _map.HalfRoadWidth))
        {
            return where + string.Create(CultureInfo.InvariantCulture, $", {offRoad:0.#} m from the middle of the nearest road (a road is {_map.HalfRoadWidth:0.#} m either side)");
        }

        return t.Up.Y >= UprightY ? null : where + string.Create(CultureInfo.InvariantCulture, $", not upright (up·Y {t.Up.Y:0.###})");
    }
}
