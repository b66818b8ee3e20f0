using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Draws the 3D view of the loaded scene through the main camera: sky, then every visible mesh, lit and fogged. It only reads the scene.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly RenderList _list = new();
    private Material _material;
    private Scene? _sweptFor;
    private int _sweptAtRequest;

    public SceneRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int Drawn => _list.Items.Count;

    /// <summary>Triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Meshes left out in the last frame.</summary>
    public int Culled => _list.Culled;

    /// <summary>Draws the sky and the meshes; with no camera, only the fog colour.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        ReleaseUnused(engine);
        Raylib.ClearBackground(ToRaylib(RenderSettings.FogColor));
        Triangles = 0;
        var camera = Camera.Main;
        if (camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        DrawSky(camera, eye, forward, width, height);

        var aspect = width / (float)height;
        var far = Math.Min(camera.Far, RenderSettings.FogEnd);
        var frustum = new Frustum(camera.View * camera.Projection(aspect));
        _list.Collect(engine, frustum, eye, far);

        Rlgl.SetClipPlanes(camera.Near, Math.Max(camera.Near * 2, camera.Far));
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        _shader.SetFrame(eye);
        var items = _list.Items;
        Triangles = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            Triangles += item.Mesh.TriangleCount;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(item.Renderer.Tint);
            _shader.SetLit(item.Renderer.Lit);
            // raylib's matrices are the transpose of System.Numerics' row-vector form.
            Raylib.DrawMesh(_meshes.Get(item.Mesh), _material, Matrix4x4.Transpose(item.World));
        }

        Raylib.EndMode3D();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _meshes.Dispose();
        // The material owns the shader and unloads it with itself.
        Raylib.UnloadMaterial(_material);
    }

    /// <summary>The sky: the zenith colour at the top of the screen fading to the fog colour at the horizon.</summary>
    private static void DrawSky(Camera camera, Vector3 eye, Vector3 forward, int width, int height)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var horizon = 0f;
        if (flat.LengthSquared() > 1e-6f && camera.WorldToScreen(eye + Vector3.Normalize(flat) * 1000f, width, height, out var pixel))
        {
            horizon = pixel.Y;
        }
        else if (forward.Y > 0)
        {
            // Looking straight up: all sky.
            horizon = height;
        }

        if (horizon <= 0)
        {
            return;
        }

        Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizon), ToRaylib(RenderSettings.SkyTop), ToRaylib(RenderSettings.FogColor));
    }

    // Scene changes and the game's explicit requests are the moments when meshes may have lost their last user.
    private void ReleaseUnused(Engine engine)
    {
        if (_sweptFor == engine.ActiveScene && _sweptAtRequest == SceneManager.UnloadRequests)
        {
            return;
        }

        _sweptFor = engine.ActiveScene;
        _sweptAtRequest = SceneManager.UnloadRequests;
        _meshes.Sweep(engine);
    }

    private static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);
}
