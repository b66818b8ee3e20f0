/*
 * Tests OrientedBox.Overlaps twice: on hand-worked pairs whose answers follow from the geometry,
 * and on thousands of random pairs where Jitter2's narrow phase gives the expected answer. The
 * random test builds each pair from half extents, rotations and an offset, asks Jitter2 first, and
 * compares only where its answer is stable under a small change of size.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Physics;

public class OrientedBoxTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.99f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)] // faces touching
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(2.3f, 0f, 45f, true)] // turned, its corner reaches in
    [InlineData(2.5f, 0f, 45f, false)]
    [InlineData(1.9f, 1.9f, 45f, false)] // bounds overlap, the turned box's edge passes the corner
    public void Two_boxes_overlap_exactly_when_they_share_a_point(float x, float z, float yawDegrees, bool overlaps)
    {
        // The third argument holds half extents, so both boxes are 2 wide and their faces meet at
        // x = 2. Turned 45°, b reaches 1.414 along X and touches until 2.414, which puts 2.3 in
        // and 2.5 out.
        var a = new OrientedBox(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var b = new OrientedBox(new Vector3(x, 0f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f), Vector3.One);

        Assert.Equal(overlaps, a.Overlaps(b));
        // The answer must not depend on which box is asked.
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void Overlap_agrees_with_Jitter2_for_random_boxes()
    {
        // The fixed seed repeats the same pairs on each run, so the pair number in a failure
        // message can be found again.
        var random = new Random(1234);
        var tested = 0;
        for (var i = 0; i < 4000; i++)
        {
            var halfA = RandomHalf(random);
            var halfB = RandomHalf(random);
            var rotationA = RandomRotation(random);
            var rotationB = RandomRotation(random);
            var center = new Vector3(Next(random, -2.5f, 2.5f), Next(random, -2.5f, 2.5f), Next(random, -2.5f, 2.5f));

            // Pairs that only just touch or miss are left out: there the two methods' rounding may differ.
            var shrunk = Jitter(halfA, halfB * 0.98f, rotationA, rotationB, center);
            var grown = Jitter(halfA, halfB * 1.02f, rotationA, rotationB, center);
            if (shrunk != grown)
            {
                continue;
            }

            tested++;
            var a = new OrientedBox(Vector3.Zero, rotationA, halfA);
            var b = new OrientedBox(center, rotationB, halfB);
            Assert.True(shrunk == a.Overlaps(b), $"pair {i}: Jitter2 says {shrunk}");
        }

        // Skipped pairs prove nothing, so this fails the test if the filter above leaves too few
        // to compare.
        Assert.True(tested > 3000);
    }

    private static bool Jitter(Vector3 halfA, Vector3 halfB, Quaternion rotationA, Quaternion rotationB, Vector3 centerB)
    {
        // BoxShape takes full edge lengths, hence the doubling of the half extents.
        var a = new BoxShape((halfA * 2f).ToJitter());
        var b = new BoxShape((halfB * 2f).ToJitter());
        return NarrowPhase.Overlap(a, b, rotationA.ToJitter(), rotationB.ToJitter(), Vector3.Zero.ToJitter(), centerB.ToJitter());
    }

    private static Vector3 RandomHalf(Random r) => new(Next(r, 0.1f, 1.5f), Next(r, 0.1f, 1.5f), Next(r, 0.1f, 1.5f));

    private static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion(Next(r, -1f, 1f), Next(r, -1f, 1f), Next(r, -1f, 1f), Next(r, -1f, 1f)));

    private static float Next(Random r, float min, float max) => min + ((max - min) * r.NextSingle());
}
