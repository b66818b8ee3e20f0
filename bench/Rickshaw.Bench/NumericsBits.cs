/*
 * Prints tab-separated text: first which vector paths this process has, then a name and a 64-bit
 * hash per operation, and last the hash of a Jitter2 world. The operations are lambdas run in list
 * order, all drawing inputs from one seeded generator, so list order and draw order are part of
 * the result. `Floats` flattens each result so that its raw bits can be folded in. Hashes are only
 * printed; judging them means comparing the output of two runs.
 */
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// One hash line per math operation the simulation might use, over the same few thousand inputs:
/// run under other CPU settings (bench/numerics-bits.sh), the lines that change name the operations
/// whose bits depend on the CPU. Jitter2's contact solver, which has a vector and a scalar path, is
/// one line: a small world of boxes and spheres stepped for 600 steps.
/// </summary>
internal static class NumericsBits
{
    /// <summary>
    /// Evaluations per operation, not floats: `Matrix4x4 *` gives 16 floats a time, so its line
    /// hashes 32,000.
    /// </summary>
    private const int Samples = 2000;

    public static int Run()
    {
        // The fixed seed makes runs comparable. Adding, removing or reordering an operation, or
        // changing `Samples`, shifts the draws of those after it and so their hashes too.
        var random = new Random(1);
        // Spans -10 to 10: a draw of 0.25 gives -5. The arc cosine entry divides by 10 to stay
        // within -1 to 1.
        float F() => (float)(random.NextDouble() * 20 - 10);
        Vector3 V() => new(F(), F(), F());
        Quaternion Q() => Quaternion.Normalize(new Quaternion(F(), F(), F(), F()));
        // A rotation followed by a translation, so `Invert` gets a matrix that has an inverse.
        // Building it uses quaternion and matrix operations itself, and their bits carry into the
        // lines that take it as input.
        Matrix4x4 M() => Matrix4x4.CreateFromQuaternion(Q()) * Matrix4x4.CreateTranslation(V());

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"vector paths\tVector128 {System.Runtime.Intrinsics.Vector128.IsHardwareAccelerated}, Vector256 {System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated}, FMA {System.Runtime.Intrinsics.X86.Fma.IsSupported}, Jitter2 contacts {ContactData.IsHardwareAccelerated}"));
        (string Name, Func<float[]> Values)[] operations =
        [
            ("Matrix4x4 *", () => Floats(M() * M())),
            ("Matrix4x4.Invert", () => { Matrix4x4.Invert(M(), out var r); return Floats(r); }),
            ("Matrix4x4.CreateFromQuaternion", () => Floats(Matrix4x4.CreateFromQuaternion(Q()))),
            ("Vector3.Transform(matrix)", () => Floats(Vector3.Transform(V(), M()))),
            ("Vector3.TransformNormal", () => Floats(Vector3.TransformNormal(V(), M()))),
            ("Vector3.Transform(quaternion)", () => Floats(Vector3.Transform(V(), Q()))),
            ("Vector3.Lerp", () => Floats(Vector3.Lerp(V(), V(), F()))),
            ("Vector2.Lerp", () => { var v = Vector2.Lerp(new(F(), F()), new(F(), F()), F()); return [v.X, v.Y]; }),
            ("float.Lerp", () => [float.Lerp(F(), F(), F())]),
            ("Vector3.Reflect", () => Floats(Vector3.Reflect(V(), Vector3.Normalize(V())))),
            ("Vector3 Dot, Cross, Length, Normalize", () => [Vector3.Dot(V(), V()), .. Floats(Vector3.Cross(V(), V())), V().Length(), .. Floats(Vector3.Normalize(V()))]),
            ("Quaternion *, Slerp, Normalize", () => [.. Floats(Q() * Q()), .. Floats(Quaternion.Slerp(Q(), Q(), (float)random.NextDouble()))]),
            ("Quaternion.Lerp", () => Floats(Quaternion.Lerp(Q(), Q(), (float)random.NextDouble()))),
            ("Quaternion.CreateFromAxisAngle", () => Floats(Quaternion.CreateFromAxisAngle(Vector3.Normalize(V()), F()))),
            ("Quaternion.CreateFromYawPitchRoll", () => Floats(Quaternion.CreateFromYawPitchRoll(F(), F(), F()))),
            ("MathF Sin, Cos, Atan2, Exp, Pow, Acos", () => [MathF.Sin(F()), MathF.Cos(F()), MathF.Atan2(F(), F()), MathF.Exp(F()), MathF.Pow(MathF.Abs(F()), F()), MathF.Acos(F() / 10)]),
            ("PortableMath Multiply, Transform, Invert", () => { var m = PortableMath.Multiply(M(), M()); PortableMath.Invert(m, out var i); return [.. Floats(m), .. Floats(i), .. Floats(PortableMath.Transform(V(), m))]; }),
            ("PortableMath Lerp, FromYawPitchRoll", () => [PortableMath.Lerp(F(), F(), F()), .. Floats(PortableMath.Lerp(V(), V(), F())), .. Floats(PortableMath.FromYawPitchRoll(F(), F(), F()))]),
        ];
        foreach (var (name, values) in operations)
        {
            // Restarted per operation, so a difference in one does not spread to the next line;
            // the generator is not restarted.
            var hash = 14695981039346656037UL;
            for (var i = 0; i < Samples; i++)
            {
                foreach (var x in values())
                {
                    // Folds in bits, not values, so 0 and -0 count as different, and the
                    // multiplication makes order matter.
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(x)) * 1099511628211UL;
                }
            }

            Console.WriteLine($"{name}\t{hash:x16}");
        }

        Console.WriteLine($"Jitter2 world, 600 steps\t{JitterWorld():x16}");
        return 0;
    }

    /// <summary>
    /// Draws nothing from the generator, so edits to the operation list leave this hash alone.
    /// </summary>
    private static ulong JitterWorld()
    {
        // The deterministic solve mode and the single-threaded step below keep thread timing out
        // of the result.
        var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, Gravity = new JVector(0, -9.81f, 0) };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(100, 1, 100));
        // The slab is 1 high, so this centre puts its top at y = 0.
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 20; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(i % 3 == 0 ? new SphereShape(0.5f) : new BoxShape(1, 0.6f, 1.4f));
            // Staggered so that they land on each other off-centre: body 7 starts at (0, 8.7,
            // 0.2).
            b.Position = new JVector(0.3f * (i % 5) - 0.6f, 1 + i * 1.1f, 0.2f * (i % 3));
            b.Orientation = JQuaternion.Normalize(new JQuaternion(0.1f * i, 0.2f, 0.3f, 1));
            bodies.Add(b);
        }

        for (var s = 0; s < 600; s++)
        {
            foreach (var b in bodies)
            {
                // The push swings with the step number, starting at (0, 0, 3), and keeps the
                // contacts changing.
                b.AddForce(new JVector(MathF.Sin(s * 0.1f), 0, MathF.Cos(s * 0.07f)) * 3f);
                b.Torque = new JVector(0, 0.5f, 0);
            }

            world.Step(0.02f, multiThread: false);
        }

        var hash = 14695981039346656037UL;
        foreach (var b in bodies)
        {
            // Nine floats from each of 20 bodies, read before the world that holds their state is
            // disposed.
            foreach (var x in (ReadOnlySpan<float>)[b.Position.X, b.Position.Y, b.Position.Z, b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W, b.Velocity.X, b.AngularVelocity.Y])
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(x)) * 1099511628211UL;
            }
        }

        world.Dispose();
        return hash;
    }

    private static float[] Floats(Vector3 v) => [v.X, v.Y, v.Z];

    private static float[] Floats(Quaternion q) => [q.X, q.Y, q.Z, q.W];

    private static float[] Floats(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
}
