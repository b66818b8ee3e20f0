using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// Where the map writes its names so that none is written over another: each name tries its own
/// place first, then just above, below, right and left of it, and is left out when every spot
/// is taken. Names placed earlier win, so the caller passes the most useful first.
/// </summary>
public static class MapLabels
{
    /// <summary>Room kept between two names, pixels.</summary>
    public const float Gap = 2f;

    /// <summary>
    /// Places a name of <paramref name="size"/> wanted at <paramref name="centre"/> inside
    /// <paramref name="bounds"/>, clear of every rectangle in <paramref name="taken"/>; on success the
    /// spot is added to <paramref name="taken"/>.
    /// </summary>
    public static bool Place(Vector2 centre, Vector2 size, UiRect bounds, List<UiRect> taken, out UiRect at)
    {
        Span<Vector2> tries =
        [
            Vector2.Zero, new(0, -size.Y - Gap), new(0, size.Y + Gap),
            new((size.X * 0.5f) + Gap, 0), new(-(size.X * 0.5f) - Gap, 0),
            new(0, -(2 * size.Y) - (2 * Gap)), new(0, (2 * size.Y) + (2 * Gap)),
        ];
        foreach (var shift in tries)
        {
            var c = centre + shift;
            var x = Math.Clamp(c.X - (size.X / 2), bounds.X, MathF.Max(bounds.X, bounds.X + bounds.Width - size.X));
            var y = c.Y - (size.Y / 2);
            var r = new UiRect(x, y, size.X, size.Y);
            if (y < bounds.Y || y + size.Y > bounds.Y + bounds.Height || Hits(r, taken))
            {
                continue;
            }

            taken.Add(r);
            at = r;
            return true;
        }

        at = default;
        return false;
    }

    /// <summary>Whether two spots overlap or come closer than <see cref="Gap"/>.</summary>
    public static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width + Gap && b.X < a.X + a.Width + Gap && a.Y < b.Y + b.Height + Gap && b.Y < a.Y + a.Height + Gap;

    private static bool Hits(UiRect r, List<UiRect> taken)
    {
        for (var i = 0; i < taken.Count; i++)
        {
            if (Overlap(r, taken[i]))
            {
                return true;
            }
        }

        return false;
    }
}
