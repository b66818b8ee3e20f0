using System.Numerics;

namespace Rickshaw.Platform;

// A body's box with its two front corners cut away, as a vehicle tapers to its nose.
public sealed partial class BoxCollider
{
    private Vector2 _frontBevel;

    /// <summary>
    /// How much of each vertical front edge (+Z) of a body's box is cut away, in metres: X across
    /// from the side, Y back along it. The front face is then narrower than the back, joined to the
    /// sides by slanted faces, so that a thin thing met by a front corner is slid past rather than
    /// struck square. Zero (the default) keeps the whole box. Only the physics shape of a body's part
    /// is cut: <see cref="WorldBox"/> (zones, overlaps) stays the whole box, and scenery ignores it.
    /// </summary>
    public Vector2 FrontBevel
    {
        get => _frontBevel;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A bevel is zero or more each way.");
            }

            _frontBevel = value;
            GeometryVersion++;
            World?.MarkDirty(this, changed: true);
        }
    }

    /// <summary>The bevel the body's shape was built with.</summary>
    internal Vector2 PartBevel { get; set; }

    /// <summary>The bevel as it fits a box of this full size: at most just short of half the width and the whole length.</summary>
    internal static Vector2 FitBevel(Vector2 bevel, Vector3 size) =>
        new(MathF.Min(bevel.X, size.X * 0.49f), MathF.Min(bevel.Y, size.Z * 0.99f));
}
