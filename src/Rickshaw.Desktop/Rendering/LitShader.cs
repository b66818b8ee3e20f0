using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The one shader of the 3D view: a directional sun, hemisphere ambient, vertex colours times the tint, and linear distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    // raylib binds its standard attribute and uniform names (vertexPosition, mvp, matModel, matNormal, colDiffuse) by itself.
    // Every mesh is built with one normal per face, so lighting each vertex gives exactly the colour
    // lighting each pixel would, at a fraction of the cost: under software GL the pixels are the limit.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float lit;
        out vec4 fragColor;
        out vec3 fragFromEye;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            // A vertex without a normal glows: merged meshes carry their lamps and clock faces that way.
            float shaded = lit * step(1e-6, dot(vertexNormal, vertexNormal));
            vec3 n = vec3(matNormal * vec4(vertexNormal, 0.0));
            n *= inversesqrt(max(dot(n, n), 1e-12));
            float sun = max(dot(n, -sunDirection), 0.0);
            // Faces turned to the sky get more of the ambient than faces turned to the ground.
            float sky = 0.75 + 0.25 * n.y;
            // The sun partly replaces the ambient rather than adding to all of it, so sunlit faces keep their colour instead of washing out.
            vec3 light = ambientColor * sky * (1.0 - 0.5 * sun) + sunColor * sun * 0.8;
            fragColor = vec4(mix(base.rgb, base.rgb * light, shaded), base.a);
            // The offset from the eye is linear across a triangle, its length is not: the fog's distance is taken per pixel.
            fragFromEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragFromEye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            // fogRange: where the fog starts, and one over its depth.
            float fog = clamp((length(fragFromEye) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _viewPosition;
    private readonly int _lit;
    private float _lastLit = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
    }

    /// <summary>The compiled shader.</summary>
    public Shader Shader { get; }

    /// <summary>Loads the frame's light, fog and eye position.</summary>
    public void SetFrame(Vector3 eye, in ViewLight light)
    {
        Set(_sunDirection, Vector3.Normalize(light.SunDirection));
        Set(_sunColor, Rgb(light.SunColor));
        Set(_ambient, Rgb(light.Ambient));
        Set(_fogColor, Rgb(light.FogColor));
        var depth = MathF.Max(light.FogEnd - light.FogStart, 0.001f);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(light.FogStart, 1f / depth), ShaderUniformDataType.Vec2);
        Set(_viewPosition, eye);
        _lastLit = float.NaN;
    }

    /// <summary>Switches sun and ambient light on or off for the next meshes.</summary>
    public void SetLit(bool lit)
    {
        var value = lit ? 1f : 0f;
        if (value != _lastLit)
        {
            Raylib.SetShaderValue(Shader, _lit, value, ShaderUniformDataType.Float);
            _lastLit = value;
        }
    }

    /// <inheritdoc/>
    public void Dispose() => Raylib.UnloadShader(Shader);

    private static Vector3 Rgb(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
