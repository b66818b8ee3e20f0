using Raylib_cs;

namespace Rickshaw.Desktop;

/// <summary>
/// The UI's shader: glyphs and pictures are read from their texture as raylib's default shader
/// reads them, but flat shapes (panels, buttons, bars) skip the read of raylib's white texture,
/// which under software GL costs more than the rest of such a pixel. Shapes are told apart by their
/// texture coordinates: the white pixel shapes are drawn with is named four whole turns of its
/// texture below zero, where no real picture's coordinates lie; the texture repeats, so any other
/// shader still reads the same white pixel there. A picture read past its edge (the map's water,
/// clamped) keeps above two turns below zero.
/// </summary>
internal sealed class UiShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragTexCoord.x < -2.5)
            {
                finalColor = fragColor * colDiffuse;
            }
            else
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            }
        }
        """;

    // For shapes alone (panels, buttons, icons): software GL samples a texture wherever the
    // shader names one, whichever branch a pixel takes, so flat shapes drawn together skip it here.
    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    public UiShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Flat = Raylib.LoadShaderFromMemory(Vertex, FlatFragment);
        // Four whole turns of the texture back: a repeating texture reads the same white pixel there.
        var texture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(texture, white with { X = white.X - (4 * texture.Width), Y = white.Y - (4 * texture.Height) });
    }

    /// <summary>The compiled shader.</summary>
    public Shader Shader { get; }

    /// <summary>The shader for runs of shapes only, which reads no texture.</summary>
    public Shader Flat { get; }

    /// <inheritdoc/>
    public void Dispose()
    {
        Raylib.UnloadShader(Flat);
        Raylib.UnloadShader(Shader);
    }
}
