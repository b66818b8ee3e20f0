using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Triangle mesh data built in code: positions, normals, per-vertex colours and 16-bit indices.</summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    /// <summary>Creates a mesh from arrays of equal length.</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors, ushort[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh {name}: positions, normals and colours differ in length.");
        }

        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh {name}: {positions.Length} vertices exceed {MaxVertices}.");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = positions.Length == 0 ? Vector3.Zero : min;
        BoundsMax = positions.Length == 0 ? Vector3.Zero : max;
    }

    /// <summary>A name for diagnostics.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Vertex normals; a zero normal marks a vertex that is drawn unlit (it glows) in a lit mesh.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Vertex colours (the material's colour is baked in).</summary>
    public Color32[] Colors { get; }

    /// <summary>Triangle indices.</summary>
    public ushort[] Indices { get; }

    /// <summary>Lower corner of the local bounds.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Upper corner of the local bounds.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Triangles in the mesh.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Handle the renderer keeps for the uploaded copy.</summary>
    public object? GpuHandle { get; set; }
}

/// <summary>Draws a mesh at its object's placement while the object is shown.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplies the vertex colours.</summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>Lit by the sun and fogged; unlit meshes (lamps, light bars) glow.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Static meshes never move; the renderer may cull them by their bounds.</summary>
    public bool Static { get; set; }

    /// <summary>A simpler stand-in drawn instead of <see cref="Mesh"/> from <see cref="FarFrom"/> on; with none, nothing is drawn there.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance from the eye to the nearest point of <see cref="Mesh"/>'s bounds at which <see cref="FarMesh"/> takes over.</summary>
    public float FarFrom { get; set; } = float.PositiveInfinity;

    /// <summary>The mesh to draw when the nearest point of <see cref="Mesh"/>'s bounds is <paramref name="distance"/> away, or null.</summary>
    public Mesh? MeshAt(float distance) => distance < FarFrom ? Mesh : FarMesh;
}
