using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>One direction of a Gaussian blur (nine taps read as five filtered ones), scaled by an intensity.</summary>
internal sealed class BlurShader : ShaderProgram
{
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += texture(texture0, fragTexCoord + direction * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord - direction * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord + direction * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragTexCoord - direction * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c * intensity, 1.0);
        }
        """;

    private readonly int _direction;
    private readonly int _intensity;

    public BlurShader()
        : base("bloom blur", null, FragmentSource)
    {
        _direction = Location("direction");
        _intensity = Location("intensity");
    }

    /// <summary>Draws <paramref name="source"/> blurred along <paramref name="step"/> (in texture coordinates) over the target's whole area.</summary>
    public void Draw(Texture2D source, Vector2 step, float intensity, int targetWidth, int targetHeight)
    {
        RL.SetShaderValue(Shader, _direction, step, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _intensity, intensity, ShaderUniformDataType.Float);
        RL.BeginShaderMode(Shader);

        // Render textures are stored bottom-up: read them flipped.
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, targetWidth, targetHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }
}
