using System.Numerics;
using Stopwatch = System.Diagnostics.Stopwatch;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Draws the 3D view of the loaded scene through the main camera: every visible mesh, lit and fogged, and the sky behind them. It only reads the scene.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly SkyShader _sky = new();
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

    /// <summary>What the last frame drew, in the order it drew it (empty without a camera).</summary>
    public IReadOnlyList<RenderItem> Items => _list.Items;

    /// <summary>The view the last frame drew through.</summary>
    public Camera3D View { get; private set; }

    /// <summary>The near and far clip distances of the last frame.</summary>
    public (float Near, float Far) Clip { get; private set; }

    /// <summary>Seconds the last frame spent collecting the meshes to draw.</summary>
    public double CollectSeconds { get; private set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Meshes left out in the last frame.</summary>
    public int Culled => _list.Culled;

    /// <summary>Draws the meshes and the sky; with no camera, only the fog colour.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        ReleaseUnused(engine);
        Raylib.ClearBackground(ToRaylib(RenderSettings.FogColor));
        Triangles = 0;
        var camera = Camera.Main;
        if (camera is null || width <= 0 || height <= 0)
        {
            _list.Clear();
            CollectSeconds = 0;
            return;
        }

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var aspect = width / (float)height;
        var far = Math.Min(camera.Far, RenderSettings.FogEnd);
        var frustum = new Frustum(camera.View * camera.Projection(aspect));
        var collectStart = Stopwatch.GetTimestamp();
        _list.Collect(engine, frustum, eye, far);
        CollectSeconds = Stopwatch.GetElapsedTime(collectStart).TotalSeconds;

        Clip = (camera.Near, Math.Max(camera.Near * 2, camera.Far));
        View = new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Clip.Near, Clip.Far);
        Raylib.BeginMode3D(View);
        _shader.SetFrame(eye);
        var items = _list.Items;

        // Opaque meshes need no blending, and under software GL blending costs a read of every pixel drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var i = 0;
        for (; i < items.Count && !items[i].Transparent; i++)
        {
            DrawItem(items[i]);
        }

        // The sky goes in after the opaque meshes, behind them: only the pixels they left empty are shaded.
        DrawSky(camera, eye, forward, width, height, _sky.Shader);
        Rlgl.EnableColorBlend();
        for (; i < items.Count; i++)
        {
            DrawItem(items[i]);
        }

        Raylib.EndMode3D();
    }

    /// <summary>The uploaded copy of a mesh this renderer drew.</summary>
    public Raylib_cs.Mesh Uploaded(Rickshaw.Platform.Mesh mesh) => _meshes.Get(mesh);

    /// <inheritdoc/>
    public void Dispose()
    {
        _meshes.Dispose();
        _sky.Dispose();
        // The material owns the shader and unloads it with itself.
        Raylib.UnloadMaterial(_material);
    }

    private void DrawItem(in RenderItem item)
    {
        Triangles += item.Mesh.TriangleCount;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(item.Renderer.Tint);
        _shader.SetLit(item.Renderer.Lit);
        // raylib's matrices are the transpose of System.Numerics' row-vector form.
        Raylib.DrawMesh(_meshes.Get(item.Mesh), _material, Matrix4x4.Transpose(item.World));
    }

    /// <summary>The sky: the zenith colour at the top of the screen fading to the fog colour at the horizon, at the far plane so that the depth test keeps it behind everything drawn.</summary>
    private static void DrawSky(Camera camera, Vector3 eye, Vector3 forward, int width, int height, Shader shader)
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

        // Drawn straight in clip space: both matrices are set aside for the one quad.
        var bottom = 1f - 2f * MathF.Min(MathF.Ceiling(horizon), height) / height;
        const float depth = 0.9999f;
        var top = RenderSettings.SkyTop;
        var low = RenderSettings.FogColor;
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(low.R, low.G, low.B, 255);
        Rlgl.Vertex3f(-1f, bottom, depth);
        Rlgl.Vertex3f(1f, bottom, depth);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, depth);
        Rlgl.Vertex3f(-1f, 1f, depth);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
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
        _meshes.UploadAll(engine);
    }

    private static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);
}
