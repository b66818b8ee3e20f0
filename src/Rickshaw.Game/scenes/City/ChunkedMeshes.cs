using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// Collects the city's static geometry into one mesh per square chunk and material (lit or glowing),
/// so the renderer draws a few hundred merged meshes and can skip whole chunks outside the view or
/// beyond the fog.
/// </summary>
internal sealed class ChunkedMeshes(float chunkSize)
{
    private readonly Dictionary<(int X, int Z, bool Lit), MeshBuilder> _builders = new();

    public float ChunkSize => chunkSize;

    /// <summary>The builder for geometry centred at a point.</summary>
    public MeshBuilder At(Vector3 center, bool lit = true) => At(center.X, center.Z, lit);

    /// <inheritdoc cref="At(Vector3, bool)"/>
    public MeshBuilder At(float x, float z, bool lit = true)
    {
        var key = ((int)MathF.Floor(x / chunkSize), (int)MathF.Floor(z / chunkSize), lit);
        if (!_builders.TryGetValue(key, out var b))
        {
            b = new MeshBuilder($"City{(lit ? "" : "Glow")}{key.Item1}_{key.Item2}");
            _builders.Add(key, b);
        }

        return b;
    }

    /// <summary>Adds a box to the chunk of its centre.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null, bool lit = true) =>
        At(center, lit).AddBox(center, size, color, rotation);

    /// <summary>Adds an upright cylinder to the chunk of its centre.</summary>
    public void Cylinder(Vector3 center, float radius, float height, Color32 color, int sides = 10, bool lit = true) =>
        At(center, lit).AddCylinder(center, radius, height, color, sides);

    /// <summary>Adds a flat quad facing up (corners counter-clockwise seen from above).</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color32 color)
    {
        // Large flats (ground, roads) are cut at chunk lines so each piece culls with its chunk.
        for (var cx = MathF.Floor(x0 / chunkSize) * chunkSize; cx < x1; cx += chunkSize)
        {
            for (var cz = MathF.Floor(z0 / chunkSize) * chunkSize; cz < z1; cz += chunkSize)
            {
                var ax = MathF.Max(x0, cx);
                var bx = MathF.Min(x1, cx + chunkSize);
                var az = MathF.Max(z0, cz);
                var bz = MathF.Min(z1, cz + chunkSize);
                if (bx - ax < 1e-3f || bz - az < 1e-3f)
                {
                    continue;
                }

                At((ax + bx) / 2, (az + bz) / 2).AddQuad(
                    new Vector3(ax, y, bz), new Vector3(bx, y, bz), new Vector3(bx, y, az), new Vector3(ax, y, az), color);
            }
        }
    }

    /// <summary>Turns every chunk into static mesh objects under a parent; returns how many meshes were made.</summary>
    public int Emit(GameObject parent)
    {
        var count = 0;
        foreach (var ((x, z, lit), builder) in _builders.OrderBy(k => k.Key.X).ThenBy(k => k.Key.Z).ThenBy(k => k.Key.Lit))
        {
            foreach (var mesh in builder.Build())
            {
                var go = new GameObject(mesh.Name, parent);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Lit = lit;
                r.Static = true;
                count++;
            }
        }

        return count;
    }
}
