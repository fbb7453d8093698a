/*
 * Compiles an OpenGL shader from two embedded GLSL sources when constructed, which needs a live
 * graphics context, and holds it until Dispose unloads it.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The surface shader under a low detail ceiling: the material's colour and texture, without light.</summary>
internal sealed class UnlitShader : IDisposable
{
    /// <summary>
    /// Raylib finds vertexPosition, vertexTexCoord and mvp by these default names and fills them
    /// itself; a renamed one would go unset.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Raylib also binds texture0 and colDiffuse by name; they multiply per channel, alpha
    /// included, so a white texture shows the plain colour.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    public UnlitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The unlit shader did not compile (OpenGL 3.3 is needed).");
        }
    }

    public Shader Shader { get; }

    public void Dispose() => RL.UnloadShader(Shader);
}
