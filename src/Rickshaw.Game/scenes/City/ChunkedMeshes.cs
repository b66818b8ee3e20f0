using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// Collects the city's static geometry into merged meshes per square chunk and material (lit or
/// glowing), so the renderer draws a few hundred meshes and can skip whole chunks outside the view or
/// beyond the fog. Each chunk has two looks: the full one, and from <see cref="FarFrom"/> on a
/// simpler one where small details are left out or stand-ins take their place.
/// </summary>
internal sealed class ChunkedMeshes(float chunkSize)
{
    /// <summary>Distance from the eye to a chunk's bounds beyond which it is drawn in its simpler look.</summary>
    /// <remarks>Past it a window is a few pixels wide and a lamp post less than one, and the fog has begun.</remarks>
    public const float FarFrom = 120f;

    private readonly Dictionary<(int X, int Z, bool Lit), Chunk> _chunks = new();

    public float ChunkSize => chunkSize;

    /// <summary>The builder for geometry centred at a point, seen from every distance.</summary>
    public MeshBuilder At(Vector3 center, bool lit = true) => At(center.X, center.Z, lit);

    /// <inheritdoc cref="At(Vector3, bool)"/>
    public MeshBuilder At(float x, float z, bool lit = true) => ChunkAt(x, z, lit).Both;

    /// <summary>The builder for details centred at a point that only the near look has.</summary>
    public MeshBuilder Near(Vector3 center, bool lit = true) => ChunkAt(center.X, center.Z, lit).Near;

    /// <summary>The builder for stand-ins centred at a point that only the far look has.</summary>
    public MeshBuilder Far(Vector3 center, bool lit = true) => ChunkAt(center.X, center.Z, lit).Far;

    /// <summary>The builder for paint on the ground centred at a point (only the near look has it): drawn after the ground, so that it wins where the depth buffer cannot tell the two apart.</summary>
    public MeshBuilder Decal(Vector3 center) => ChunkAt(center.X, center.Z, lit: true).Decals;

    /// <summary>Adds a box to the chunk of its centre.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null, bool lit = true, BoxFaces faces = BoxFaces.All) =>
        At(center, lit).AddBox(center, size, color, rotation, null, faces);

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

                ChunkAt((ax + bx) / 2, (az + bz) / 2, lit: true).Ground.AddQuad(
                    new Vector3(ax, y, bz), new Vector3(bx, y, bz), new Vector3(bx, y, az), new Vector3(ax, y, az), color);
            }
        }
    }

    /// <summary>Adds a flat rectangle with a rectangular hole, where something else covers the ground.</summary>
    public void FlatAround(float x0, float z0, float x1, float z1, float y, Color32 color, float hx0, float hz0, float hx1, float hz1)
    {
        hx0 = Math.Clamp(hx0, x0, x1);
        hx1 = Math.Clamp(hx1, x0, x1);
        hz0 = Math.Clamp(hz0, z0, z1);
        hz1 = Math.Clamp(hz1, z0, z1);
        if (hx1 <= hx0 || hz1 <= hz0)
        {
            Flat(x0, z0, x1, z1, y, color);
            return;
        }

        Flat(x0, z0, x1, hz0, y, color);
        Flat(x0, hz1, x1, z1, y, color);
        Flat(x0, hz0, hx0, hz1, y, color);
        Flat(hx1, hz0, x1, hz1, y, color);
    }

    /// <summary>Turns every chunk into static mesh objects under a parent; returns how many objects were made.</summary>
    public int Emit(GameObject parent)
    {
        var count = 0;
        foreach (var ((x, z, lit), chunk) in _chunks.OrderBy(k => k.Key.X).ThenBy(k => k.Key.Z).ThenBy(k => k.Key.Lit))
        {
            var name = $"City{(lit ? "" : "Glow")}{x}_{z}";
            var near = Merge(name, chunk.Both, chunk.Near, chunk.Ground, chunk.Decals);
            var far = Merge(name + "Far", chunk.Both, chunk.Far, chunk.Ground);
            if (near.Count == 0 && far.Count == 0)
            {
                continue;
            }

            // A chunk too big for one mesh of each look keeps its full look at every distance: the
            // parts' bounds differ, so they would not change over together.
            var lod = near.Count <= 1 && far.Count <= 1;
            if (near.Count == 0)
            {
                near.Add(new Mesh(name, [], [], [], []));
            }

            for (var i = 0; i < near.Count; i++)
            {
                var go = new GameObject(near[i].Name, parent);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = near[i];
                r.Lit = lit;
                r.Static = true;
                if (lod)
                {
                    r.FarMesh = far.Count == 1 ? far[0] : null;
                    r.FarFrom = FarFrom;
                }

                count++;
            }
        }

        return count;
    }

    // Ground goes last: what stands on it is drawn first, and the ground's hidden pixels then fail the depth test unshaded.
    private static List<Mesh> Merge(string name, params MeshBuilder[] inOrder)
    {
        var all = new MeshBuilder(name) { Look = "merge" };
        foreach (var builder in inOrder)
        {
            foreach (var part in builder.Build())
            {
                all.AddMesh(part, Matrix4x4.Identity);
            }
        }

        return all.IsEmpty ? [] : all.Build().ToList();
    }

    private Chunk ChunkAt(float x, float z, bool lit)
    {
        var key = ((int)MathF.Floor(x / chunkSize), (int)MathF.Floor(z / chunkSize), lit);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk();
            _chunks.Add(key, chunk);
        }

        return chunk;
    }

    private sealed class Chunk
    {
        public MeshBuilder Both { get; } = new("Both") { Look = "both" };

        public MeshBuilder Near { get; } = new("Near") { Look = "near" };

        public MeshBuilder Far { get; } = new("Far") { Look = "far" };

        public MeshBuilder Ground { get; } = new("Ground") { Look = "both" };

        public MeshBuilder Decals { get; } = new("Decals") { Look = "near" };
    }
}
