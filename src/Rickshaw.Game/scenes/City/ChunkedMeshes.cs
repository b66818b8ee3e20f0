using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// Collects the city's static geometry into one merged mesh per square chunk, so the renderer draws
/// a few dozen meshes and can skip whole chunks outside the view or beyond the fog. Each chunk has
/// two looks: the full one, and from <see cref="FarFrom"/> on a simpler one where small details are
/// left out or stand-ins take their place. Within a mesh the parts are ordered so that what hides
/// others is drawn before them: under software GL a pixel the depth test rejects is nearly free.
/// </summary>
internal sealed class ChunkedMeshes(float chunkSize)
{
    /// <summary>Distance from the eye to a chunk's bounds beyond which it is drawn in its simpler look.</summary>
    /// <remarks>
    /// Past it a lamp post is about a pixel wide and a tree's trunk two; a chunk's far side is then
    /// a chunk further on. Under software GL each triangle sent costs time, and the near look has
    /// about three times the far look's.
    /// </remarks>
    public const float FarFrom = 60f;

    private readonly Dictionary<(int X, int Z), Chunk> _chunks = new();

    // Which looks a builder's geometry is in.
    private enum Look
    {
        Both,
        Near,
        Far,
    }

    // The parts of a chunk, in the order they are drawn.
    private enum Layer
    {
        // In front of the buildings seen from the street: drawn first, they hide parts of the walls, which are then not shaded.
        Street,

        // On the walls: drawn before them, the wall behind fails the depth test instead of being shaded and painted over.
        Paint,
        Body,

        // Unlit geometry (lamps, clock faces): merged into the chunk's mesh with no normals, which the renderer draws unlit.
        Glow,

        // Last but for its paint: what stands on the ground hides much of it.
        Ground,

        // Drawn after the ground, so that it wins where the depth buffer cannot tell the two apart.
        Decal,
    }

    public float ChunkSize => chunkSize;

    /// <summary>The builder for geometry centred at a point, seen from every distance.</summary>
    public MeshBuilder At(Vector3 center, bool lit = true) => At(center.X, center.Z, lit);

    /// <inheritdoc cref="At(Vector3, bool)"/>
    public MeshBuilder At(float x, float z, bool lit = true) => Builder(x, z, Look.Both, lit ? Layer.Body : Layer.Glow);

    /// <summary>The builder for details centred at a point that only the near look has.</summary>
    public MeshBuilder Near(Vector3 center, bool lit = true) => Builder(center.X, center.Z, Look.Near, lit ? Layer.Body : Layer.Glow);

    /// <summary>The builder for stand-ins centred at a point that only the far look has.</summary>
    public MeshBuilder Far(Vector3 center, bool lit = true) => Builder(center.X, center.Z, Look.Far, lit ? Layer.Body : Layer.Glow);

    /// <summary>The builder for things standing in the street in front of the buildings (trees, cars, lamps), in the near or the far look.</summary>
    public MeshBuilder Street(Vector3 center, bool far, bool lit = true) =>
        Builder(center.X, center.Z, far ? Look.Far : Look.Near, lit ? Layer.Street : Layer.Glow);

    /// <summary>The builder for paint on walls (windows, shop fronts) centred at a point, in the near or the far look.</summary>
    public MeshBuilder Paint(Vector3 center, bool far) => Builder(center.X, center.Z, far ? Look.Far : Look.Near, Layer.Paint);

    /// <summary>The builder for paint on the ground centred at a point; only the near look has it.</summary>
    public MeshBuilder Decal(Vector3 center) => Builder(center.X, center.Z, Look.Near, Layer.Decal);

    /// <summary>Adds a box to the chunk of its centre.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null, bool lit = true, BoxFaces faces = BoxFaces.All) =>
        At(center, lit).AddBox(center, size, color, rotation, null, faces);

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

                Builder((ax + bx) / 2, (az + bz) / 2, Look.Both, Layer.Ground).AddQuad(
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

    /// <summary>Merges every chunk into its meshes, in a fixed order; each entry becomes one static mesh object.</summary>
    public CityModel.Chunk[] Emit()
    {
        var chunks = new List<CityModel.Chunk>();
        foreach (var ((x, z), chunk) in _chunks.OrderBy(k => k.Key.X).ThenBy(k => k.Key.Z))
        {
            var name = $"City{x}_{z}";
            var near = chunk.Merge(name, Look.Near);
            var far = chunk.Merge(name + "Far", Look.Far);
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
                chunks.Add(new CityModel.Chunk(near[i], lod && far.Count == 1 ? far[0] : null, lod));
            }
        }

        return chunks.ToArray();
    }

    private MeshBuilder Builder(float x, float z, Look look, Layer layer)
    {
        var key = ((int)MathF.Floor(x / chunkSize), (int)MathF.Floor(z / chunkSize));
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk();
            _chunks.Add(key, chunk);
        }

        return chunk.Builders[(int)look, (int)layer];
    }

    private sealed class Chunk
    {
        public MeshBuilder[,] Builders { get; } = Make();

        /// <summary>One look of the chunk, layer by layer, as one mesh (or more if it does not fit).</summary>
        public List<Mesh> Merge(string name, Look look)
        {
            var parts = new List<Mesh>();
            var glow = new List<bool>();
            foreach (var layer in Enum.GetValues<Layer>())
            {
                foreach (var from in new[] { Look.Both, look })
                {
                    foreach (var part in Builders[(int)from, (int)layer].Build())
                    {
                        parts.Add(part);
                        glow.Add(layer == Layer.Glow);
                    }
                }
            }

            // Faces pressed against another box's face are left out of this look.
            var shown = HiddenFaces.Remove(parts);
            return Join(name, shown, glow);
        }

        // The shown parts one after the other in as few meshes as fit (a new one where the next part
        // would pass the vertex limit), each written straight into arrays of its final size.
        private static List<Mesh> Join(string name, Mesh?[] shown, List<bool> glow)
        {
            var meshes = new List<Mesh>(1);
            var first = 0;
            while (first < shown.Length)
            {
                int vertices = 0, indices = 0, end = first;
                for (; end < shown.Length; end++)
                {
                    if (shown[end] is not { } part)
                    {
                        continue;
                    }

                    if (vertices > 0 && vertices + part.Positions.Length > Mesh.MaxVertices)
                    {
                        break;
                    }

                    vertices += part.Positions.Length;
                    indices += part.Indices.Length;
                }

                if (vertices > 0)
                {
                    meshes.Add(Write(meshes.Count == 0 ? name : $"{name}#{meshes.Count}", shown, glow, first, end, vertices, indices));
                }

                first = end;
            }

            return meshes;
        }

        private static Mesh Write(string name, Mesh?[] shown, List<bool> glow, int first, int end, int vertexCount, int indexCount)
        {
            var positions = new Vector3[vertexCount];
            var normals = new Vector3[vertexCount];
            var colors = new Color32[vertexCount];
            var indices = new ushort[indexCount];
            int v = 0, x = 0;
            for (var p = first; p < end; p++)
            {
                if (shown[p] is not { } part)
                {
                    continue;
                }

                // As a merge through a builder at no transform: the same sums, so the same bits.
                var unlit = glow[p];
                var start = v;
                for (var i = 0; i < part.Positions.Length; i++, v++)
                {
                    var n = part.Normals[i];
                    positions[v] = Vector3.Transform(part.Positions[i], Matrix4x4.Identity);
                    normals[v] = unlit || n == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Identity));
                    colors[v] = part.Colors[i];
                }

                foreach (var index in part.Indices)
                {
                    indices[x++] = (ushort)(start + index);
                }
            }

            return new Mesh(name, positions, normals, colors, indices);
        }

        private static MeshBuilder[,] Make()
        {
            var looks = Enum.GetValues<Look>();
            var layers = Enum.GetValues<Layer>();
            var builders = new MeshBuilder[looks.Length, layers.Length];
            foreach (var look in looks)
            {
                foreach (var layer in layers)
                {
                    builders[(int)look, (int)layer] = new MeshBuilder($"{look}{layer}");
                }
            }

            return builders;
        }
    }
}
