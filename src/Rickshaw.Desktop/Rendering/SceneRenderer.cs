using System.Numerics;
using Stopwatch = System.Diagnostics.Stopwatch;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>A view to draw the scene from that is no camera of the scene (the replay theatre's): the scene stays as it is.</summary>
internal readonly record struct SceneView(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView);

/// <summary>Draws the 3D view of the loaded scene through the main camera: every visible mesh, lit and fogged, and the sky behind them. It only reads the scene.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly ScenePass _pass = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly RenderList _list = new();
    private Scene? _sweptFor;
    private int _sweptAtRequest;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int Drawn => _list.Items.Count;

    /// <summary>What the last frame drew, in the order it drew it (empty without a camera).</summary>
    public IReadOnlyList<RenderItem> Items => _list.Items;

    /// <summary>Whether the last frame drew a view (it had a camera); without one it only cleared to the fog colour.</summary>
    public bool HasView { get; private set; }

    /// <summary>The view, light and sky the last frame drew with (only the light when it drew no view).</summary>
    public ViewSetup Setup { get; private set; }

    /// <summary>Seconds the last frame spent collecting the meshes to draw.</summary>
    public double CollectSeconds { get; private set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Meshes left out in the last frame.</summary>
    public int Culled => _list.Culled;

    /// <summary>Draws the meshes and the sky; with no camera, only the fog colour.</summary>
    public void Draw(Engine engine, int width, int height) => Draw(engine, width, height, null);

    /// <summary>As <see cref="Draw(Engine, int, int)"/>, from <paramref name="from"/> when one is given instead of the scene's camera (whose clip distances it keeps).</summary>
    public void Draw(Engine engine, int width, int height, SceneView? from)
    {
        ReleaseUnused(engine);
        var light = ViewLight.Of(engine);
        Triangles = 0;
        var camera = Camera.Main;
        HasView = camera is not null && width > 0 && height > 0;
        if (camera is null || !HasView)
        {
            Setup = new ViewSetup(default, 0, 0, default, light, 1f);
            Raylib.ClearBackground(ScenePass.ToRaylib(light.FogColor));
            _list.Clear();
            CollectSeconds = 0;
            return;
        }

        var t = camera.Transform;
        var eye = from?.Eye ?? t.Position;
        var forward = from?.Forward ?? t.Forward;
        var up = from?.Up ?? t.Up;
        var fov = from?.FieldOfView ?? camera.FieldOfView;
        var aspect = width / (float)height;
        var far = Math.Min(camera.Far, light.FogEnd);
        var viewProjection = from is null
            ? camera.View * camera.Projection(aspect)
            : Matrix4x4.CreateLookAt(eye, eye + forward, up) * Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, Math.Max(0.01f, aspect), camera.Near, camera.Far);
        var frustum = new Frustum(viewProjection);
        var collectStart = Stopwatch.GetTimestamp();
        _list.Collect(engine, frustum, eye, far);
        CollectSeconds = Stopwatch.GetElapsedTime(collectStart).TotalSeconds;

        var view = new Camera3D(eye, eye + forward, up, fov, CameraProjection.Perspective);
        Setup = new ViewSetup(view, camera.Near, Math.Max(camera.Near * 2, camera.Far), eye, light,
            from is null ? ScenePass.SkyBottomFor(camera, eye, forward, width, height) : SkyBottom(viewProjection, eye, forward, height));
        var setup = Setup;
        _pass.Begin(setup);
        var items = _list.Items;
        var i = 0;
        for (; i < items.Count && !items[i].Transparent; i++)
        {
            DrawItem(items[i]);
        }

        _pass.Sky(setup);
        for (; i < items.Count; i++)
        {
            DrawItem(items[i]);
        }

        _pass.End();
    }

    /// <summary>The uploaded copy of a mesh this renderer drew.</summary>
    public Raylib_cs.Mesh Uploaded(Rickshaw.Platform.Mesh mesh) => _meshes.Get(mesh);

    /// <inheritdoc/>
    public void Dispose()
    {
        _meshes.Dispose();
        _pass.Dispose();
    }

    private void DrawItem(in RenderItem item)
    {
        Triangles += item.Mesh.TriangleCount;
        _pass.Draw(_meshes.Get(item.Mesh), Matrix4x4.Transpose(item.World), ScenePass.ToRaylib(item.Renderer.Tint), item.Renderer.Lit);
    }

    // Where the horizon seen from a view that is not the scene's camera ends the sky (as ScenePass.SkyBottomFor).
    private static float SkyBottom(in Matrix4x4 viewProjection, Vector3 eye, Vector3 forward, int height)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var horizon = forward.Y > 0 ? height : 0f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var clip = Vector4.Transform(new Vector4(eye + (Vector3.Normalize(flat) * 1000f), 1f), viewProjection);
            if (clip.W > 1e-4f)
            {
                horizon = (1f - (clip.Y / clip.W)) * 0.5f * height;
            }
        }

        return horizon <= 0 ? 1f : 1f - (2f * MathF.Min(MathF.Ceiling(horizon), height) / height);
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
}
