using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

// The built city, every byte of it: speeding up the builder must not move a vertex, repaint a face,
// reorder an index or shift a box. A deliberate change to what the city looks like changes the
// fingerprint too: check the change in the game, then write the new one here.
public sealed class CityFingerprintTests
{
    private const string Expected = "35B7D8F621F16AB76EFA0ED995A1D328E959113AFC18D981DC1B5B7970DFE34C";

    [Fact]
    public void The_built_city_is_the_same_to_the_bit()
    {
        var (city, levels) = ContentFolder.Load();
        var model = CityBuilder.Build(city, levels);
        var actual = Fingerprint(model);
        Assert.True(Expected == actual, $"fingerprint {actual}");
    }

    internal static string Fingerprint(CityModel model)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Text(string s) => hash.AppendData(Encoding.UTF8.GetBytes(s + "\n"));
        void Mesh(Mesh? mesh)
        {
            if (mesh is null)
            {
                Text("none");
                return;
            }

            Text($"{mesh.Name} {mesh.Positions.Length} {mesh.Indices.Length}");
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Colors.AsSpan()));
            hash.AppendData(MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
        }

        Text($"chunks {model.Chunks.Count}");
        foreach (var chunk in model.Chunks)
        {
            Text($"lod {chunk.Lod}");
            Mesh(chunk.Near);
            Mesh(chunk.Far);
        }

        foreach (var (label, boxes) in new[] { ("solids", model.Solids), ("zones", model.Zones) })
        {
            Text($"{label} {boxes.Count}");
            foreach (var b in boxes)
            {
                Text($"{b.Name} {b.Tag}");
                Span<float> f = [b.Center.X, b.Center.Y, b.Center.Z, b.Size.X, b.Size.Y, b.Size.Z, b.Yaw, b.Friction];
                hash.AppendData(MemoryMarshal.AsBytes(f));
            }
        }

        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
