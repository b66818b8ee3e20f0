using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The few System.Numerics operations whose bits depend on the CPU, written so that every x64 CPU computes the same ones.</summary>
/// <remarks>
/// <see cref="Matrix4x4"/> products, <see cref="Matrix4x4.Invert"/>, <c>Vector3.Transform</c> by a
/// matrix, the <c>Lerp</c>s and <see cref="Quaternion.CreateFromYawPitchRoll"/> are built on
/// multiply-add "estimates" that fuse into one rounding where the CPU has FMA and round twice where it
/// has not (or where the runtime is told not to use AVX2, AVX or any intrinsics). A replay recorded on
/// one machine must play to the same hash on every other, so what the simulation computes with (the
/// transforms, the physics bodies, the vehicle, the game's logic) goes through these: separate
/// multiplies and adds in a fixed order, in plain floats, which the JIT never contracts. Element-wise
/// vector arithmetic, dot and cross products, lengths, normalising, quaternion products and rotating a
/// vector by a quaternion compute the same bits everywhere and need nothing here. Drawing may use
/// either.
/// </remarks>
public static class PortableMath
{
    /// <summary><paramref name="a"/> at <paramref name="t"/> = 0, <paramref name="b"/> at 1 (exactly), in between along the line.</summary>
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary><paramref name="a"/> at <paramref name="t"/> = 0, <paramref name="b"/> at 1 (exactly), in between along the line.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;

    /// <summary>Each component of <paramref name="a"/> to <paramref name="b"/> by the same component of <paramref name="t"/>.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a * (Vector2.One - t) + b * t;

    /// <summary><paramref name="a"/> at <paramref name="t"/> = 0, <paramref name="b"/> at 1 (exactly), in between along the line.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    /// <summary>The product <paramref name="a"/> · <paramref name="b"/> (row vectors, as System.Numerics multiplies: first <paramref name="a"/>, then <paramref name="b"/>).</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        Dot(a.M11, a.M12, a.M13, a.M14, b.M11, b.M21, b.M31, b.M41),
        Dot(a.M11, a.M12, a.M13, a.M14, b.M12, b.M22, b.M32, b.M42),
        Dot(a.M11, a.M12, a.M13, a.M14, b.M13, b.M23, b.M33, b.M43),
        Dot(a.M11, a.M12, a.M13, a.M14, b.M14, b.M24, b.M34, b.M44),
        Dot(a.M21, a.M22, a.M23, a.M24, b.M11, b.M21, b.M31, b.M41),
        Dot(a.M21, a.M22, a.M23, a.M24, b.M12, b.M22, b.M32, b.M42),
        Dot(a.M21, a.M22, a.M23, a.M24, b.M13, b.M23, b.M33, b.M43),
        Dot(a.M21, a.M22, a.M23, a.M24, b.M14, b.M24, b.M34, b.M44),
        Dot(a.M31, a.M32, a.M33, a.M34, b.M11, b.M21, b.M31, b.M41),
        Dot(a.M31, a.M32, a.M33, a.M34, b.M12, b.M22, b.M32, b.M42),
        Dot(a.M31, a.M32, a.M33, a.M34, b.M13, b.M23, b.M33, b.M43),
        Dot(a.M31, a.M32, a.M33, a.M34, b.M14, b.M24, b.M34, b.M44),
        Dot(a.M41, a.M42, a.M43, a.M44, b.M11, b.M21, b.M31, b.M41),
        Dot(a.M41, a.M42, a.M43, a.M44, b.M12, b.M22, b.M32, b.M42),
        Dot(a.M41, a.M42, a.M43, a.M44, b.M13, b.M23, b.M33, b.M43),
        Dot(a.M41, a.M42, a.M43, a.M44, b.M14, b.M24, b.M34, b.M44));

    /// <summary>The point <paramref name="v"/> taken through <paramref name="m"/> (translation included).</summary>
    public static Vector3 Transform(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>The direction <paramref name="v"/> taken through <paramref name="m"/> (no translation).</summary>
    public static Vector3 TransformNormal(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33);

    /// <summary>The inverse of <paramref name="m"/>; false, with every element NaN (as <see cref="Matrix4x4.Invert"/> gives), when it has none.</summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        // Cofactors from the 2×2 minors of the top two and the bottom two rows.
        float a = m.M11, b = m.M12, c = m.M13, d = m.M14;
        float e = m.M21, f = m.M22, g = m.M23, h = m.M24;
        float i = m.M31, j = m.M32, k = m.M33, l = m.M34;
        float mm = m.M41, n = m.M42, o = m.M43, p = m.M44;

        var s0 = a * f - e * b;
        var s1 = a * g - e * c;
        var s2 = a * h - e * d;
        var s3 = b * g - f * c;
        var s4 = b * h - f * d;
        var s5 = c * h - g * d;
        var c5 = k * p - o * l;
        var c4 = j * p - n * l;
        var c3 = j * o - n * k;
        var c2 = i * p - mm * l;
        var c1 = i * o - mm * k;
        var c0 = i * n - mm * j;

        var det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }

        var r = 1f / det;
        result = new Matrix4x4(
            (f * c5 - g * c4 + h * c3) * r,
            (-b * c5 + c * c4 - d * c3) * r,
            (n * s5 - o * s4 + p * s3) * r,
            (-j * s5 + k * s4 - l * s3) * r,
            (-e * c5 + g * c2 - h * c1) * r,
            (a * c5 - c * c2 + d * c1) * r,
            (-mm * s5 + o * s2 - p * s1) * r,
            (i * s5 - k * s2 + l * s1) * r,
            (e * c4 - f * c2 + h * c0) * r,
            (-a * c4 + b * c2 - d * c0) * r,
            (mm * s4 - n * s2 + p * s0) * r,
            (-i * s4 + j * s2 - l * s0) * r,
            (-e * c3 + f * c1 - g * c0) * r,
            (a * c3 - b * c1 + c * c0) * r,
            (-mm * s3 + n * s1 - o * s0) * r,
            (i * s3 - j * s1 + k * s0) * r);
        return true;
    }

    /// <summary>The rotation of <paramref name="yaw"/> about Y, then <paramref name="pitch"/> about X, then <paramref name="roll"/> about Z (radians), as <see cref="Quaternion.CreateFromYawPitchRoll"/> makes it.</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = MathF.SinCos(roll * 0.5f);
        var (sp, cp) = MathF.SinCos(pitch * 0.5f);
        var (sy, cy) = MathF.SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    private static float Dot(float a1, float a2, float a3, float a4, float b1, float b2, float b3, float b4) =>
        a1 * b1 + a2 * b2 + a3 * b3 + a4 * b4;
}
