using System.Numerics;

namespace Rickshaw.Desktop;

/// <summary>
/// Where a point of the city falls in a map view and back: a scale about the view's focus, a turn
/// (heading-up), and the focus at the view's centre. Seen from above with north (+Z) up, +X lies to
/// the left, so the map is drawn as the ground looks from the sky.
/// </summary>
internal readonly struct MapProjection(Vector2 centre, Vector2 focus, float scale, float turn)
{
    private readonly float _cos = MathF.Cos(turn);
    private readonly float _sin = MathF.Sin(turn);

    /// <summary>The screen point of the city's point <paramref name="p"/> (x, z).</summary>
    public Vector2 ToScreen(Vector2 p)
    {
        var d = new Vector2(-(p.X - focus.X), -(p.Y - focus.Y)) * scale;
        return centre + new Vector2((d.X * _cos) - (d.Y * _sin), (d.X * _sin) + (d.Y * _cos));
    }

    /// <summary>The city's point (x, z) seen at the screen point <paramref name="screen"/>.</summary>
    public Vector2 ToCity(Vector2 screen)
    {
        var d = screen - centre;
        var back = new Vector2((d.X * _cos) + (d.Y * _sin), (-d.X * _sin) + (d.Y * _cos)) / scale;
        return focus - back;
    }

    /// <summary>A direction in the city (x, z) as a direction on the screen.</summary>
    public Vector2 Turn(Vector2 direction) =>
        new((-direction.X * _cos) - (-direction.Y * _sin), (-direction.X * _sin) + (-direction.Y * _cos));

    /// <summary>The screen's north: where +Z points.</summary>
    public Vector2 North => new(_sin, -_cos);
}
