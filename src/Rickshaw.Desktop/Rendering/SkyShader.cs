using Raylib_cs;

namespace Rickshaw.Desktop;

/// <summary>The sky's shader: the vertex colours' gradient and nothing else (raylib's default shader would also read a white texture for every pixel).</summary>
internal sealed class SkyShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public SkyShader() => Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    /// <summary>The compiled shader.</summary>
    public Shader Shader { get; }

    /// <inheritdoc/>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
