using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Builds procedural meshes from boxes, quads and cylinders, with the colour baked into the vertices.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<ushort> _indices = new();
    private readonly List<Mesh> _done = new();
    private readonly string _name;

    /// <summary>Starts an empty builder.</summary>
    public MeshBuilder(string name) => _name = name;

    /// <summary>Vertices in the part not yet sealed.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Whether nothing has been added.</summary>
    public bool IsEmpty => _positions.Count == 0 && _done.Count == 0;

    /// <summary>Adds a quad (corners counter-clockwise seen from the front).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Reserve(4);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = (ushort)_positions.Count;
        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        Add(d, n, color);
        _indices.Add(i);
        _indices.Add((ushort)(i + 1));
        _indices.Add((ushort)(i + 2));
        _indices.Add(i);
        _indices.Add((ushort)(i + 2));
        _indices.Add((ushort)(i + 3));
    }

    /// <summary>Adds a box given its centre, full size and rotation, transformed by <paramref name="world"/>; <paramref name="faces"/> leaves out the sides nothing can see.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null, Matrix4x4? world = null, BoxFaces faces = BoxFaces.All)
    {
        var h = size / 2;
        var m = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);
        if (world is { } w)
        {
            m *= w;
        }

        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        if (faces.HasFlag(BoxFaces.Front))
        {
            AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        }

        if (faces.HasFlag(BoxFaces.Back))
        {
            AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);
        }

        if (faces.HasFlag(BoxFaces.Right))
        {
            AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);
        }

        if (faces.HasFlag(BoxFaces.Left))
        {
            AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);
        }

        if (faces.HasFlag(BoxFaces.Top))
        {
            AddQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);
        }

        if (faces.HasFlag(BoxFaces.Bottom))
        {
            AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
        }
    }

    /// <summary>Adds an upright cylinder (or, with <paramref name="rotation"/>, any axis) of a radius and height, centred; <paramref name="caps"/> leaves out ends nothing can see.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, Color32 color, int sides = 12, Quaternion? rotation = null, Matrix4x4? world = null,
        CylinderCaps caps = CylinderCaps.Both)
    {
        Reserve(sides * 6);
        var m = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);
        if (world is { } w)
        {
            m *= w;
        }

        var hh = height / 2;
        Vector3 Rim(int s, float y)
        {
            var a = s % sides * MathF.Tau / sides;
            return Vector3.Transform(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), m);
        }

        for (var s = 0; s < sides; s++)
        {
            AddQuad(Rim(s + 1, -hh), Rim(s, -hh), Rim(s, hh), Rim(s + 1, hh), color);
        }

        // Each end is one flat polygon: a fan from its first corner shares the corners' vertices.
        if (caps.HasFlag(CylinderCaps.Top))
        {
            AddCap(sides, s => Rim(sides - s, hh), color);
        }

        if (caps.HasFlag(CylinderCaps.Bottom))
        {
            AddCap(sides, s => Rim(s, -hh), color);
        }
    }

    /// <summary>Adds one triangle (counter-clockwise seen from the front).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        Reserve(3);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = (ushort)_positions.Count;
        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        _indices.Add(i);
        _indices.Add((ushort)(i + 1));
        _indices.Add((ushort)(i + 2));
    }

    private void AddCap(int corners, Func<int, Vector3> corner, Color32 color)
    {
        Reserve(corners);
        var i = (ushort)_positions.Count;
        var a = corner(0);
        var n = Vector3.Normalize(Vector3.Cross(corner(1) - a, corner(2) - a));
        for (var k = 0; k < corners; k++)
        {
            Add(corner(k), n, color);
        }

        for (var k = 1; k < corners - 1; k++)
        {
            _indices.Add(i);
            _indices.Add((ushort)(i + k));
            _indices.Add((ushort)(i + k + 1));
        }
    }

    /// <summary>Adds every triangle of a mesh, transformed and recoloured by a tint; <paramref name="unlit"/> gives its vertices no normal, so that they glow.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 world, Color32? tint = null, bool unlit = false)
    {
        Reserve(mesh.Positions.Length);
        var start = _positions.Count;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var c = mesh.Colors[i];
            if (tint is { } t)
            {
                c = new Color32((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), c.A);
            }

            var n = unlit || mesh.Normals[i] == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world));
            Add(Vector3.Transform(mesh.Positions[i], world), n, c);
        }

        foreach (var index in mesh.Indices)
        {
            _indices.Add((ushort)(start + index));
        }
    }

    /// <summary>The finished meshes: one per 65,535 vertices.</summary>
    public IReadOnlyList<Mesh> Build()
    {
        Seal();
        return _done;
    }

    /// <summary>The finished mesh, which must fit in one part.</summary>
    public Mesh BuildSingle()
    {
        var all = Build();
        if (all.Count != 1)
        {
            throw new InvalidOperationException($"Mesh {_name} has {all.Count} parts; expected one.");
        }

        return all[0];
    }

    private void Reserve(int vertices)
    {
        if (_positions.Count + vertices > Mesh.MaxVertices)
        {
            Seal();
        }
    }

    private void Seal()
    {
        if (_positions.Count == 0)
        {
            return;
        }

        _done.Add(new Mesh(_done.Count == 0 ? _name : $"{_name}#{_done.Count}", _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray()));
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private void Add(Vector3 p, Vector3 n, Color32 c)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
    }
}

/// <summary>The sides of a box, in the box's own frame (+Z is the front).</summary>
[Flags]
public enum BoxFaces
{
    /// <summary>No face.</summary>
    None = 0,

    /// <summary>The +Z face.</summary>
    Front = 1,

    /// <summary>The -Z face.</summary>
    Back = 2,

    /// <summary>The +X face.</summary>
    Right = 4,

    /// <summary>The -X face.</summary>
    Left = 8,

    /// <summary>The +Y face.</summary>
    Top = 16,

    /// <summary>The -Y face.</summary>
    Bottom = 32,

    /// <summary>Every face.</summary>
    All = Front | Back | Right | Left | Top | Bottom,

    /// <summary>Every face but the one it stands on.</summary>
    Standing = All & ~Bottom,
}

/// <summary>The flat ends of a cylinder.</summary>
[Flags]
public enum CylinderCaps
{
    /// <summary>An open tube.</summary>
    None = 0,

    /// <summary>The end along +Y.</summary>
    Top = 1,

    /// <summary>The end along -Y.</summary>
    Bottom = 2,

    /// <summary>Both ends.</summary>
    Both = Top | Bottom,
}
