using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The screen filter: one colour laid over the whole picture by its alpha (a fade).</summary>
internal sealed class ScreenFilterShader : ShaderProgram
{
    internal const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        uniform vec4 filterColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = filterColor;
        }
        """;

    private readonly int _colorLoc;

    public ScreenFilterShader()
        : base("screen filter", VertexSource, FragmentSource)
        => _colorLoc = Location("filterColor");

    /// <summary>Lays the colour over the window; call outside 3D mode, with alpha blending.</summary>
    public void Draw(Rendering.Color color, int width, int height)
    {
        var value = new Vector4(color.R, color.G, color.B, Math.Clamp(color.A, 0f, 1f));
        RL.SetShaderValue(Shader, _colorLoc, value, ShaderUniformDataType.Vec4);
        RL.BeginShaderMode(Shader);
        RL.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }
}
