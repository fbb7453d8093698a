/*
 * Paints the background by running a fragment program over one rectangle the size of the view, so
 * no sky geometry or texture is needed. The constructor compiles the program through the base
 * class and looks up its uniform locations once. Each call to Draw then turns the camera into
 * three ray vectors, picks one light as the sun, sends all the uniforms and draws the rectangle.
 * Nothing is cached between calls, so a changed camera, light or fog shows in the next draw.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The sky: each pixel's view direction blends the ground, horizon and zenith colours by its height, with a glow round
/// the main light, and the horizon hazes into the fog when there is fog.
/// </summary>
internal sealed class SkyShader : ShaderProgram
{
    /// <summary>
    /// The ray's height e is the sine of its elevation, from -1 to 1. The zenith colour is full
    /// where pow(e, 0.75) reaches 0.55, at e of about 0.45 or 27 degrees up; the ground colour is
    /// full from e = -0.25 down. The sun's disc is solid within about 1.3 degrees of its centre and
    /// fades out by 1.7.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        uniform vec2 resolution;
        uniform vec3 viewForward;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunGlow;
        uniform int fogOn;
        uniform vec3 fogColor;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(viewForward + ndc.x * viewRight + ndc.y * viewUp);
            float e = dir.y;
            // A warm band along the horizon giving way to the zenith colour by some thirty degrees up.
            vec3 sky = e >= 0.0
                ? mix(horizon, zenith, smoothstep(0.0, 0.55, pow(e, 0.75)))
                : mix(horizon, ground, pow(clamp(-e * 4.0, 0.0, 1.0), 0.6));
            float s = max(dot(dir, sunDirection), 0.0);
            sky += sunColor * sunGlow * (pow(s, 8.0) * 0.22 + pow(s, 120.0) * 0.6);
            sky = mix(sky, sunColor * 1.4 + vec3(0.25), smoothstep(0.99955, 0.99975, s) * sunGlow);
            if (fogOn != 0)
            {
                sky = mix(sky, fogColor, (1.0 - smoothstep(-0.04, 0.2, e)) * 0.85);
            }
            // A grain of noise keeps the long gradients from banding in 8 bits.
            sky += (hash(gl_FragCoord.xy) - 0.5) / 255.0;
            finalColor = vec4(sky, 1.0);
        }
        """;

    /// <summary>
    /// Locations belong to this compiled program and stay fixed while it lives, which spares a
    /// look-up by name on each draw.
    /// </summary>
    private readonly int _resolution;
    private readonly int _forward;
    private readonly int _right;
    private readonly int _up;
    private readonly int _zenith;
    private readonly int _horizon;
    private readonly int _ground;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _sunGlow;
    private readonly int _fogOn;
    private readonly int _fogColor;

    public SkyShader()
        : base("sky", null, FragmentSource)
    {
        // The strings must match the uniform names in the GLSL: a misspelt one yields -1, and
        // OpenGL silently ignores values sent there.
        _resolution = Location("resolution");
        _forward = Location("viewForward");
        _right = Location("viewRight");
        _up = Location("viewUp");
        _zenith = Location("zenith");
        _horizon = Location("horizon");
        _ground = Location("ground");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _sunGlow = Location("sunGlow");
        _fogOn = Location("fogOn");
        _fogColor = Location("fogColor");
    }

    /// <summary>Fills the window with the sky seen by <paramref name="camera"/>; call outside 3D mode.</summary>
    public void Draw(RenderFrame frame, SkyLook sky, in CameraView camera, int width, int height)
    {
        // Degrees to radians and halved in one step: a 60 degree vertical view gives tan(30°) =
        // 0.577, so the top row of pixels looks along Forward + 0.577 Up.
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Normalized because the cross product shortens when Forward and Up are not at right
        // angles, which would narrow the view sideways.
        var right = Vector3.Normalize(Vector3.Cross(camera.Forward, camera.Up));
        Set(_resolution, new Vector2(width, height));
        Set(_forward, camera.Forward);
        Set(_right, right * (tanY * camera.Aspect));
        Set(_up, camera.Up * tanY);
        Set(_zenith, sky.Zenith);
        Set(_horizon, sky.Horizon);
        Set(_ground, sky.Ground);

        // Towards the brightest light; a sky without lights has no glow.
        var sun = Vector3.UnitY;
        var sunColor = Vector3.Zero;
        var brightest = 0f;
        foreach (var light in frame.Lights)
        {
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            // Strictly greater, starting from zero: a black light is never picked, and of equally
            // bright lights the first stays.
            if (color.LengthSquared() > brightest)
            {
                brightest = color.LengthSquared();
                // Negated because a light's direction is the way it shines, while the shader
                // compares view rays with the way towards it.
                sun = -light.Direction;
                sunColor = color;
            }
        }

        Set(_sunDirection, sun);
        Set(_sunColor, sunColor);
        RL.SetShaderValue(Shader, _sunGlow, sky.SunGlow, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _fogOn, frame.Fog.Enabled ? 1 : 0, ShaderUniformDataType.Int);
        Set(_fogColor, frame.Fog.Color);

        // The uniforms are set before this, as the rectangle is batched and reaches the GPU by the
        // time the mode ends. Its white is unused, since the fragment stage writes its own colour.
        RL.BeginShaderMode(Shader);
        RL.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Alpha is dropped: the shader's colours are vec3 and its output is opaque.
    /// </summary>
    private void Set(int location, Rendering.Color color) => Set(location, new Vector3(color.R, color.G, color.B));

    private void Set(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private void Set(int location, Vector2 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
}
