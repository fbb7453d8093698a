using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Lays a camera's screen overlays over its picture after the world, one window-sized quad each, by alpha: an even
/// colour, a vignette that clears toward the middle, or bars along the top and bottom. They go among the overlay
/// canvases by sorting order, so a fade can hide the menus below it and leave those above it.
/// </summary>
internal sealed class ScreenOverlayPass : IDisposable
{
    private const string FragmentSource =
        """
        #version 330
        uniform vec4 overlayColor;
        uniform vec4 shape;      // kind, inner, outer, vertical offset
        uniform vec2 resolution;
        uniform sampler2D overlayTexture;
        uniform vec2 textureLook; // brightness, 1 to read the texture upside down (an image file's rows run from the top)
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution;
            vec4 tex = texture(overlayTexture, vec2(uv.x, textureLook.y > 0.5 ? 1.0 - uv.y : uv.y));
            float a = overlayColor.a * tex.a;
            int kind = int(shape.x + 0.5);
            if (kind == 1)
            {
                // Distance from the centre in the picture's own proportions: 1 at a corner, 0.71 mid-edge.
                vec2 p = (uv - vec2(0.5, 0.5 + shape.w)) * 2.0;
                float r = length(p) * 0.70710678;
                a *= smoothstep(shape.y, max(shape.z, shape.y + 0.0001), r);
            }
            else if (kind == 2)
            {
                float edge = min(uv.y, 1.0 - uv.y);
                a *= 1.0 - smoothstep(shape.z - shape.y, shape.z, edge);
            }

            finalColor = vec4(clamp(overlayColor.rgb * tex.rgb + textureLook.x, 0.0, 1.0), clamp(a, 0.0, 1.0));
        }
        """;

    private Shader? _shader;
    private int _colorLoc;
    private int _shapeLoc;
    private int _resolutionLoc;
    private int _textureLoc;
    private int _lookLoc;
    private readonly Func<ScreenOverlayDraw, (Texture2D Texture, bool FromFile)> _textureOf;

    /// <param name="textureOf">The texture an overlay is filled with (a white pixel for none), and whether it came from an image file.</param>
    public ScreenOverlayPass(Func<ScreenOverlayDraw, (Texture2D Texture, bool FromFile)> textureOf) => _textureOf = textureOf;

    private RenderFrame? _frame;
    private int _first;
    private int _end;

    /// <summary>Takes the overlays of <paramref name="camera"/> from the frame, to be laid in their sorting order; none is laid yet.</summary>
    public void Take(RenderFrame frame, Camera camera)
    {
        _frame = frame;
        _first = _end = 0;
        var overlays = frame.ScreenOverlays;
        while (_first < overlays.Count && !ReferenceEquals(overlays[_first].Camera, camera))
        {
            _first++;
        }

        // One camera's overlays stand together in the frame, already in their order.
        _end = _first;
        while (_end < overlays.Count && ReferenceEquals(overlays[_end].Camera, camera))
        {
            _end++;
        }
    }

    /// <summary>True while a taken overlay sorts below <paramref name="order"/> and is not laid yet.</summary>
    public bool HasBelow(int order) => _first < _end && _frame!.ScreenOverlays[_first].SortingOrder < order;

    /// <summary>True while a taken overlay is not laid yet.</summary>
    public bool HasAny => _first < _end;

    /// <summary>Lays the taken overlays that sort below <paramref name="order"/>, over whatever is drawn; call with the depth test off.</summary>
    public void LayBelow(int order) => Lay(order, all: false);

    /// <summary>Lays every taken overlay not laid yet.</summary>
    public void LayRest() => Lay(0, all: true);

    private void Lay(int order, bool all)
    {
        if (_first >= _end || (!all && !HasBelow(order)))
        {
            return;
        }

        var frame = _frame!;
        var shader = _shader ??= Compile();
        RL.SetShaderValue(shader, _resolutionLoc, new Vector2(frame.Width, frame.Height), ShaderUniformDataType.Vec2);

        // In window pixels whatever view is set, as the quads cover the window. The view matrix is kept aside rather
        // than pushed: a push in model-view mode only redirects later calls to a separate transform, and the camera's
        // view would still turn the quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, frame.Width, frame.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        var view = Rlgl.GetMatrixModelview();
        Rlgl.LoadIdentity();
        while (_first < _end && (all || frame.ScreenOverlays[_first].SortingOrder < order))
        {
            var overlay = frame.ScreenOverlays[_first++];
            var c = overlay.Color;
            RL.SetShaderValue(shader, _colorLoc, new Vector4(c.R, c.G, c.B, Math.Clamp(c.A, 0f, 1f)), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(shader, _shapeLoc, new Vector4((int)overlay.Shape, overlay.Inner, overlay.Outer, overlay.Offset), ShaderUniformDataType.Vec4);
            var (texture, fromFile) = _textureOf(overlay);
            RL.SetShaderValue(shader, _lookLoc, new Vector2(overlay.Brightness, fromFile ? 1f : 0f), ShaderUniformDataType.Vec2);
            RL.BeginShaderMode(shader);
            RL.SetShaderValueTexture(shader, _textureLoc, texture);
            RL.DrawRectangle(0, 0, frame.Width, frame.Height, Raylib_cs.Color.White);
            RL.EndShaderMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    public void Dispose()
    {
        if (_shader is { } shader)
        {
            RL.UnloadShader(shader);
            _shader = null;
        }
    }

    private Shader Compile()
    {
        var shader = RL.LoadShaderFromMemory(ScreenFilterShader.VertexSource, FragmentSource);
        if (!RL.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The screen overlay shader did not compile (OpenGL 3.3 is needed).");
        }

        _colorLoc = RL.GetShaderLocation(shader, "overlayColor");
        _shapeLoc = RL.GetShaderLocation(shader, "shape");
        _resolutionLoc = RL.GetShaderLocation(shader, "resolution");
        _textureLoc = RL.GetShaderLocation(shader, "overlayTexture");
        _lookLoc = RL.GetShaderLocation(shader, "textureLook");
        return shader;
    }
}
