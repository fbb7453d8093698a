/*
 * Lights surfaces with an ambient colour plus a diffuse share from each directional light. The
 * constructor compiles the program and looks up its light uniforms, and throws if the shader is
 * not valid. SetLights gathers a frame's lights into two reused arrays, with DimmestSlot choosing
 * which one gives way when they are full, and sends them to the GPU. The values stay in the
 * program until they are set again, so call it before drawing the surfaces they should light.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Our surface shader: the material's colour and texture, lit by up to four directional lights and the ambient colour.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The fragment source repeats this number as a literal in its array sizes and its loop, so
    /// change them together.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// The normal goes through matNormal with w = 0, so that a translation cannot shift it. Raylib
    /// finds the attributes and matrices by these names, so renaming one breaks the link.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A light's direction points away from the light, hence the minus: direction (0, -1, 0) on a
    /// normal of (0, 1, 0) gives the full colour, and a surface facing away gets 0 rather than a
    /// negative share. The direction is not normalised here, so its length scales the brightness.
    /// Alpha is left unlit.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambientColor;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 light = ambientColor;
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    private readonly int _ambientLoc;
    private readonly int _countLoc;
    private readonly int _directionLoc;
    private readonly int _colorLoc;
    /// <summary>
    /// Parallel to the colours: one slot describes one light. Slots at or past the current count
    /// may hold lights of an earlier frame.
    /// </summary>
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
        }

        _ambientLoc = RL.GetShaderLocation(Shader, "ambientColor");
        _countLoc = RL.GetShaderLocation(Shader, "lightCount");
        _directionLoc = RL.GetShaderLocation(Shader, "lightDirection");
        _colorLoc = RL.GetShaderLocation(Shader, "lightColor");
    }

    public Shader Shader { get; }

    /// <summary>Sets the frame's lights; past the fourth, the brightest four are kept.</summary>
    public void SetLights(RenderFrame frame)
    {
        var count = 0;
        foreach (var light in frame.Lights)
        {
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            // The count stops at four, and from then on a light must displace a kept one or be
            // dropped (-1).
            var slot = count < MaxLights ? count++ : DimmestSlot(color);
            if (slot >= 0)
            {
                _directions[slot] = light.Direction;
                _colors[slot] = color;
            }
        }

        var ambient = new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B);
        RL.SetShaderValue(Shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _countLoc, count, ShaderUniformDataType.Int);
        // With no lights the arrays need no update, since the shader leaves its loop at once and
        // only the ambient colour remains.
        if (count > 0)
        {
            RL.SetShaderValueV(Shader, _directionLoc, _directions, ShaderUniformDataType.Vec3, count);
            RL.SetShaderValueV(Shader, _colorLoc, _colors, ShaderUniformDataType.Vec3, count);
        }
    }

    public void Dispose() => RL.UnloadShader(Shader);

    // The slot of a kept light dimmer than this one, or -1 when all four are brighter.
    private int DimmestSlot(Vector3 color)
    {
        // Starting from the new light's own brightness means only a strictly dimmer slot can win,
        // so a tie keeps the earlier light. Kept values 1, 4, 0.25 and 9 against a new 1 give slot
        // 2. Meaningful only once all the slots are filled for this frame.
        var slot = -1;
        var dimmest = color.LengthSquared();
        for (var i = 0; i < MaxLights; i++)
        {
            var l = _colors[i].LengthSquared();
            if (l < dimmest)
            {
                dimmest = l;
                slot = i;
            }
        }

        return slot;
    }
}
