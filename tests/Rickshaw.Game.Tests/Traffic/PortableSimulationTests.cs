using System.Text.RegularExpressions;

namespace Rickshaw.Game.Tests.Traffic;

/// <summary>
/// What the simulated path computes with gives the same bits on every x64 CPU: the System.Numerics
/// operations built on multiply-add "estimates" (the lerps, matrix products and inverses, points taken
/// through a matrix, reflections, yaw-pitch-roll) round once with FMA and twice without, so the
/// simulation's code calls PortableMath's forms instead. A walking passenger placed by one of them
/// was a float ulp off on a CPU without FMA, the traffic kept clear of another place, and the replay
/// went another way. Drawing code may use either and is not looked at.
/// </summary>
public partial class PortableSimulationTests
{
    // The game's simulated code: the traffic and the crowd, the vehicle, the autopilot's driving, the
    // level's rules, the ride's comfort, and the passengers' walk round the rickshaw.
    public static TheoryData<string> Simulated => ["traffic", "vehicle", "autopilot", "level", "ride", "scenes/WalkUpRoute.cs"];

    [Theory]
    [MemberData(nameof(Simulated))]
    public void The_simulated_code_uses_no_numerics_whose_bits_depend_on_the_CPU(string part)
    {
        var path = Path.Combine(SourceFolder(), part);
        var files = File.Exists(path) ? [path] : Directory.GetFiles(path, "*.cs", SearchOption.AllDirectories);
        Assert.NotEmpty(files);

        var found = files.SelectMany(f => File.ReadAllLines(f).Select((line, i) => (f, i, line)))
            .Where(x => !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && CpuDependent().IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(SourceFolder(), x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();

        Assert.True(found.Count == 0, "use PortableMath's forms in the simulation:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("var p = Vector3.Lerp(a, b, t);", true)]
    [InlineData("return float.Lerp(a, b, 0.5f);", true)]
    [InlineData("var q = Quaternion.Lerp(a, b, t);", true)]
    [InlineData("Matrix4x4.Invert(frame.LocalToWorld, out var inverse);", true)]
    [InlineData("return Vector3.Transform(world, inverse);", true)]
    [InlineData("var d = Vector3.TransformNormal(v, m);", true)]
    [InlineData("var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);", true)]
    [InlineData("var r = Quaternion.CreateFromYawPitchRoll(y, p, 0f);", true)]
    [InlineData("var r = Vector3.Reflect(v, n);", true)]
    [InlineData("var x = MathF.FusedMultiplyAdd(a, b, c);", true)]
    [InlineData("var p = PortableMath.Lerp(a, b, t);", false)]
    [InlineData("var f = Vector3.Transform(Vector3.UnitZ, rotation);", false)]
    [InlineData("var w = PortableMath.Transform(world, inverse);", false)]
    public void The_check_tells_the_CPU_dependent_forms_from_the_portable_ones(string line, bool flagged)
    {
        Assert.Equal(flagged, CpuDependent().IsMatch(line));
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Rickshaw.Game");
            if (Directory.Exists(game))
            {
                return game;
            }
        }

        throw new DirectoryNotFoundException("src/Rickshaw.Game not found above " + AppContext.BaseDirectory);
    }

    // Vector3.Transform by a quaternion is portable; by a matrix it is not, and a matrix argument goes
    // by its name here (a matrix, an inverse, a local-to-world).
    [GeneratedRegex("""\b(?:Vector[234]|float|MathF|Quaternion)\.Lerp\(|Matrix4x4\.(?:Invert|Multiply)\(|\bVector[234]\.TransformNormal\(|\bVector[234]\.Transform\([^;]*\b(?:inverse|matrix|Matrix4x4|LocalToWorld|WorldToLocal|m)\b[^;]*\)|\bVector[234]\.Reflect\(|Quaternion\.CreateFromYawPitchRoll\(|\)\s*\*\s*Matrix4x4\.|MultiplyAdd|FusedMultiplyAdd""")]
    private static partial Regex CpuDependent();
}
