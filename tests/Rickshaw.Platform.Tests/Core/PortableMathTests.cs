/*
 * Compares PortableMath with System.Numerics on matrices, points, inverses, rotations and lerps.
 * The matrix tests take a placement name, which Matrix turns into a transform, and both libraries
 * then work on the same input. Results are compared within a tolerance through the AssertClose
 * helpers, except for the ends of a lerp, which must be exact.
 */
using System.Numerics;

namespace Rickshaw.Platform.Tests.Core;

/// <summary>The portable forms compute what System.Numerics does, to a rounding or two; that they give the same bits on every CPU the replays under other CPU settings show.</summary>
public sealed class PortableMathTests
{
    /// <summary>
    /// Each name here needs an arm in Matrix, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Placements => ["identity", "turned and moved", "scaled unevenly, turned, moved", "child of a turned parent"];

    [Theory]
    [MemberData(nameof(Placements))]
    public void Products_points_and_inverses_agree_with_System_Numerics(string placement)
    {
        var m = Matrix(placement);
        var other = Matrix("turned and moved");
        var point = new Vector3(3.5f, -1.25f, 12f);

        AssertClose(m * other, PortableMath.Multiply(m, other));
        AssertClose(Vector3.Transform(point, m), PortableMath.Transform(point, m));
        AssertClose(Vector3.TransformNormal(point, m), PortableMath.TransformNormal(point, m));
        Assert.True(PortableMath.Invert(m, out var inverse));
        Assert.True(Matrix4x4.Invert(m, out var expected));
        AssertClose(expected, inverse);
        // A round trip through the matrix and its inverse must give the point back, which checks
        // the inverse without relying on the other library.
        AssertClose(point, PortableMath.Transform(PortableMath.Transform(point, m), inverse));
    }

    [Fact]
    public void A_matrix_without_an_inverse_says_so_as_System_Numerics_does()
    {
        // A zero scale on Y flattens space, so the determinant is 0 and no inverse exists. The
        // result is then filled with NaN, so a caller that ignores the false return gets no usable
        // numbers.
        var flat = Matrix4x4.CreateScale(1f, 0f, 1f);

        Assert.False(PortableMath.Invert(flat, out var inverse));
        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M44));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.2f, -0.4f, 0.3f)]
    [InlineData(-3.1f, 1.5f, -2f)]
    public void Yaw_pitch_roll_turns_as_System_Numerics_does(float yaw, float pitch, float roll)
    {
        var expected = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var q = PortableMath.FromYawPitchRoll(yaw, pitch, roll);

        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped; 1 means equal turns.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, q)), 5);
    }

    [Theory]
    [InlineData(-7.3f, 1e7f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1e-20f, -4f)]
    public void A_lerp_ends_exactly_on_its_ends(float a, float b)
    {
        Assert.Equal(a, PortableMath.Lerp(a, b, 0f));
        Assert.Equal(b, PortableMath.Lerp(a, b, 1f));
        // The vectors also run the pair backwards. From 1e7 to -7.3, the form a + (b - a) * t
        // would end on -7, because the difference rounds to -10000007, so that form cannot pass
        // here.
        var (va, vb) = (new Vector3(a, b, a), new Vector3(b, a, 0f));
        Assert.Equal(va, PortableMath.Lerp(va, vb, 0f));
        Assert.Equal(vb, PortableMath.Lerp(va, vb, 1f));
        // Between the ends rounding is allowed in proportion to the span: about 10 for the pair
        // -7.3 and 1e7.
        Assert.Equal(float.Lerp(a, b, 0.25f), PortableMath.Lerp(a, b, 0.25f), MathF.Abs(b - a) * 1e-6f);
    }

    private static Matrix4x4 Matrix(string placement)
    {
        // The four numbers have a length of about 0.95, so they must be normalized to describe a
        // pure rotation.
        var turn = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(0.2f, 0.7f, -0.1f, 0.6f)));
        // System.Numerics multiplies row vectors, so the factors apply from left to right: scale,
        // then turn, then move. Swapping them gives a different placement.
        return placement switch
        {
            "identity" => Matrix4x4.Identity,
            "turned and moved" => turn * Matrix4x4.CreateTranslation(120.5f, 0.75f, -340.25f),
            "scaled unevenly, turned, moved" => Matrix4x4.CreateScale(0.5f, 2f, 1.5f) * turn * Matrix4x4.CreateTranslation(-8f, 3f, 17f),
            "child of a turned parent" => Matrix4x4.CreateTranslation(0.4f, 0.9f, -0.3f) * Matrix4x4.CreateRotationY(2.1f) * turn * Matrix4x4.CreateTranslation(55f, 0f, 12f),
            _ => throw new ArgumentOutOfRangeException(nameof(placement)),
        };
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // The tolerance is absolute up to a size of 1 and relative above it: an entry of
                // -340.25 may be off by about 0.034.
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= 1e-4f * MathF.Max(1f, MathF.Abs(expected[r, c])), $"M{r + 1}{c + 1}: {expected[r, c]} vs {actual[r, c]}");
            }
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f * MathF.Max(1f, expected.Length()), $"{expected} vs {actual}");
}
