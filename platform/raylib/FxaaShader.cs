/*
 * Smooths the jagged edges of an already drawn picture by drawing it again through a fragment
 * shader. The constructor gives that source to the base class, with null for the vertex source,
 * and looks up the uniform for the texel size. Draw sends the size and then draws the picture with
 * the shader active, so the edge detection runs on the GPU for each pixel.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Fast approximate anti-aliasing over a picture of the world: where the brightness steps sharply, the pixel is blended
/// along the edge's direction, and kept as it was when the blend would leave the neighbours' range.
/// </summary>
internal sealed class FxaaShader : ShaderProgram
{
    /// <summary>
    /// Contrast under an eighth of the brightest luma counts as flat, with a floor of 0.0312 for
    /// dark areas: 1.0 beside 0.9 is left alone, 1.0 beside 0.8 is blended. With luma 1 on the left
    /// and 0 on the right, dir is (0, 2) and scale 16, so 32 is clamped to 8 texels along the edge;
    /// near samples 1.33 texels either side, and far adds samples at 4.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec3 middle = texture(texture0, fragTexCoord).rgb;
            float lm = luma(middle);
            float nw = luma(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texelSize).rgb);
            float ne = luma(texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texelSize).rgb);
            float sw = luma(texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texelSize).rgb);
            float se = luma(texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texelSize).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));

            // Flat areas stay sharp.
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                finalColor = vec4(middle, 1.0) * fragColor;
                return;
            }

            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;

            vec3 near = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 far = near * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lf = luma(far);
            finalColor = vec4((lf < lo || lf > hi) ? near : far, 1.0) * fragColor;
        }
        """;

    private readonly int _texelLoc;

    public FxaaShader()
        : base("anti-aliasing", null, FragmentSource)
        => _texelLoc = Location("texelSize");

    /// <summary>Draws <paramref name="picture"/> (a render target's, upside down) over <paramref name="destination"/> with the edges smoothed.</summary>
    public void Draw(Texture2D picture, Rectangle destination)
    {
        // Sent at each draw because it follows the picture's size: a width of 1920 gives a step of
        // 1/1920.
        RL.SetShaderValue(Shader, _texelLoc, new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
        RL.BeginShaderMode(Shader);
        // The negative source height makes Raylib flip the picture upright.
        RL.DrawTexturePro(picture, new Rectangle(0f, 0f, picture.Width, -picture.Height), destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }
}
