using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>A box in world space: centre, three unit axes and half extents along them.</summary>
internal readonly struct OrientedBox
{
    // Added to the rotation's absolute terms so that nearly parallel edges, whose cross product is
    // almost zero, cannot make a separating axis out of rounding noise.
    private const float ParallelEpsilon = 1e-6f;

    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    /// <summary>Radius of the sphere around the box, for a cheap rejection before the exact test.</summary>
    public float BoundingRadius => Half.Length();

    private Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>Exact overlap by the separating-axis theorem (the 3 + 3 face normals and 9 edge crossings); touching counts.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var d = other.Center - Center;
        var reach = BoundingRadius + other.BoundingRadius;
        if (d.LengthSquared() > reach * reach)
        {
            return false;
        }

        // r[i, j] expresses the other box's axis j in this box's frame.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(i);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, other.Axis(j));
                r[(i * 3) + j] = v;
                abs[(i * 3) + j] = MathF.Abs(v) + ParallelEpsilon;
            }
        }

        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(d, AxisX);
        t[1] = Vector3.Dot(d, AxisY);
        t[2] = Vector3.Dot(d, AxisZ);
        Span<float> a = stackalloc float[3];
        a[0] = Half.X;
        a[1] = Half.Y;
        a[2] = Half.Z;
        Span<float> b = stackalloc float[3];
        b[0] = other.Half.X;
        b[1] = other.Half.Y;
        b[2] = other.Half.Z;

        for (var i = 0; i < 3; i++)
        {
            var rb = (b[0] * abs[i * 3]) + (b[1] * abs[(i * 3) + 1]) + (b[2] * abs[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > a[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (a[0] * abs[j]) + (a[1] * abs[3 + j]) + (a[2] * abs[6 + j]);
            var proj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(proj) > ra + b[j])
            {
                return false;
            }
        }

        // Axis: this box's axis i crossed with the other's axis j.
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = (a[i1] * abs[(i2 * 3) + j]) + (a[i2] * abs[(i1 * 3) + j]);
                var rb = (b[j1] * abs[(i * 3) + j2]) + (b[j2] * abs[(i * 3) + j1]);
                var proj = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(proj) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
