/*
 * Holds the placement checks shared by the level tests, comparing world objects within small
 * tolerances because physics and float arithmetic rarely give exact values.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Level;

internal static class Placement
{
    public static void AssertAt(GameObject point, GameObject obj, bool withRotation = true)
    {
        AssertNear(point.Transform.Position, obj.Transform.Position);
        if (withRotation)
        {
            AssertSameRotation(point.Transform.Rotation, obj.Transform.Rotation);
        }
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit allows about 1.6 degrees.
    /// </summary>
    public static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 0.9999f, $"expected {expected}, was {actual}");

    /// <summary>
    /// True for a direct parent, not for a more distant ancestor.
    /// </summary>
    public static bool IsChildOf(GameObject child, GameObject parent) => child.Transform.Parent == parent.Transform;
}
