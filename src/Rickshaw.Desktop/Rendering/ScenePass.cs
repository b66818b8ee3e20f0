using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The light, fog and sky colours a 3D view is drawn with.</summary>
internal readonly record struct ViewLight(
    Vector3 SunDirection,
    Color32 SunColor,
    Color32 Ambient,
    Color32 FogColor,
    float FogStart,
    float FogEnd,
    Color32 SkyTop)
{
    /// <summary>The light the loaded scene asks for.</summary>
    /// <remarks>The one place the renderer reads the scene's lighting.</remarks>
    public static ViewLight Of(Engine engine)
    {
        var l = engine.ActiveScene.Lighting;
        return new(l.SunDirection, l.SunColor, l.Ambient, l.FogColor, l.FogStart, l.FogEnd, l.SkyTop);
    }
}

/// <summary>Everything one frame's 3D view is drawn through, apart from the meshes: the view, its clip planes, the light and where the sky ends.</summary>
/// <param name="Eye">The eye's position (the fog is measured from it).</param>
/// <param name="SkyBottom">The lower edge of the sky in clip space (-1 is the bottom of the screen, 1 the top: no sky).</param>
internal readonly record struct ViewSetup(Camera3D View, float Near, float Far, Vector3 Eye, ViewLight Light, float SkyBottom);

/// <summary>
/// The drawing of a 3D view once its meshes are chosen: opaque meshes without blending, the sky
/// behind them, then the see-through meshes blended. The game's renderer draws through it, and so
/// does the benchmark's yardstick, so that the two draw alike.
/// </summary>
/// <remarks>Call <see cref="Begin"/>, <see cref="Draw"/> for each opaque mesh, <see cref="Sky"/>, <see cref="Draw"/> for each see-through mesh, then <see cref="End"/>.</remarks>
internal sealed unsafe class ScenePass : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly SkyShader _sky = new();
    private Material _material;

    public ScenePass()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Clears to the fog colour and sets up the view, its light and opaque drawing.</summary>
    public void Begin(in ViewSetup setup)
    {
        Raylib.ClearBackground(ToRaylib(setup.Light.FogColor));
        Rlgl.SetClipPlanes(setup.Near, setup.Far);
        Raylib.BeginMode3D(setup.View);
        _shader.SetFrame(setup.Eye, setup.Light);

        // Opaque meshes need no blending, and under software GL blending costs a read of every pixel drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    /// <summary>Draws one uploaded mesh at a placement in raylib's matrix order (the transpose of System.Numerics' row-vector form).</summary>
    public void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 transform, Color tint, bool lit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        _shader.SetLit(lit);
        Raylib.DrawMesh(mesh, _material, transform);
    }

    /// <summary>The sky, then blending on for the see-through meshes.</summary>
    /// <remarks>The sky goes in after the opaque meshes, behind them: only the pixels they left empty are shaded.</remarks>
    public void Sky(in ViewSetup setup)
    {
        if (setup.SkyBottom < 1f)
        {
            DrawSky(setup.SkyBottom, setup.Light.SkyTop, setup.Light.FogColor, _sky.Shader);
        }

        Rlgl.EnableColorBlend();
    }

    /// <summary>Ends the 3D view.</summary>
    public void End() => Raylib.EndMode3D();

    /// <summary>Where the sky ends on the screen, as <see cref="ViewSetup.SkyBottom"/>: below the horizon seen by the camera, or the whole screen when it looks straight up.</summary>
    public static float SkyBottomFor(Camera camera, Vector3 eye, Vector3 forward, int width, int height)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var horizon = 0f;
        if (flat.LengthSquared() > 1e-6f && camera.WorldToScreen(eye + (Vector3.Normalize(flat) * 1000f), width, height, out var pixel))
        {
            horizon = pixel.Y;
        }
        else if (forward.Y > 0)
        {
            horizon = height;
        }

        return horizon <= 0 ? 1f : 1f - (2f * MathF.Min(MathF.Ceiling(horizon), height) / height);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _sky.Dispose();
        // The material owns the lit shader and unloads it with itself.
        Raylib.UnloadMaterial(_material);
    }

    /// <summary>Converts a colour to raylib's.</summary>
    public static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    // The zenith colour at the top of the screen fading to the fog colour at the horizon, at the far
    // plane so that the depth test keeps it behind everything drawn.
    private static void DrawSky(float bottom, Color32 top, Color32 low, Shader shader)
    {
        const float depth = 0.9999f;

        // Drawn straight in clip space: both matrices are set aside for the one quad.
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
}
