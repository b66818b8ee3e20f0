using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Uploads each mesh to the GPU once, keeping the copy on <see cref="Rickshaw.Platform.Mesh.GpuHandle"/>, and frees copies no scene uses any more.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh> _uploaded = new();
    private readonly List<MeshRenderer> _renderers = new();
    private int _mark;

    /// <summary>Meshes on the GPU now.</summary>
    public int Count => _uploaded.Count;

    /// <summary>The uploaded copy of a mesh, uploading it on first use.</summary>
    public Raylib_cs.Mesh Get(Rickshaw.Platform.Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh gpu)
        {
            return gpu.Mesh;
        }

        gpu = new GpuMesh(mesh, Upload(mesh));
        mesh.GpuHandle = gpu;
        _uploaded.Add(gpu);
        return gpu.Mesh;
    }

    /// <summary>Frees every uploaded mesh that no renderer of the loaded or persistent scene holds (shown or hidden).</summary>
    public void Sweep(Engine engine)
    {
        _mark++;
        _renderers.Clear();
        engine.ActiveScene.FindObjectsOfType(_renderers);
        engine.PersistentScene.FindObjectsOfType(_renderers);
        foreach (var r in _renderers)
        {
            Keep(r.Mesh);
            Keep(r.FarMesh);
        }

        _renderers.Clear();
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var gpu = _uploaded[i];
            if (gpu.Mark != _mark)
            {
                Free(gpu);
                _uploaded.RemoveAt(i);
            }
        }
    }

    /// <summary>Uploads every mesh of the loaded and persistent scenes (shown or hidden) that is not on the GPU yet.</summary>
    /// <remarks>Done when a scene comes in, so that driving into a part of the city not seen before does not stall a frame on uploads.</remarks>
    public void UploadAll(Engine engine)
    {
        _renderers.Clear();
        engine.ActiveScene.FindObjectsOfType(_renderers);
        engine.PersistentScene.FindObjectsOfType(_renderers);
        foreach (var r in _renderers)
        {
            if (r.Mesh is { Indices.Length: > 0 } mesh)
            {
                Get(mesh);
            }

            if (r.FarMesh is { Indices.Length: > 0 } far)
            {
                Get(far);
            }
        }

        _renderers.Clear();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var gpu in _uploaded)
        {
            Free(gpu);
        }

        _uploaded.Clear();
    }

    private void Keep(Rickshaw.Platform.Mesh? mesh)
    {
        if (mesh?.GpuHandle is GpuMesh gpu)
        {
            gpu.Mark = _mark;
        }
    }

    private static void Free(GpuMesh gpu)
    {
        Raylib.UnloadMesh(gpu.Mesh);
        if (ReferenceEquals(gpu.Source.GpuHandle, gpu))
        {
            gpu.Source.GpuHandle = null;
        }
    }

    private static Raylib_cs.Mesh Upload(Rickshaw.Platform.Mesh source)
    {
        var n = source.Positions.Length;
        var mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = source.Indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            var q = source.Normals[i];
            var c = source.Colors[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X;
            mesh.Normals[i * 3 + 1] = q.Y;
            mesh.Normals[i * 3 + 2] = q.Z;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }

        source.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, source.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);

        // The GPU holds the vertices now; CPU copies would only double the memory of a large city.
        // The indices stay: raylib draws a mesh without them as a plain triangle list.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        return mesh;
    }

    private sealed class GpuMesh(Rickshaw.Platform.Mesh source, Raylib_cs.Mesh mesh)
    {
        public Rickshaw.Platform.Mesh Source { get; } = source;

        public Raylib_cs.Mesh Mesh { get; } = mesh;

        public int Mark { get; set; }
    }
}
