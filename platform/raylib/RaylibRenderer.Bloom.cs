using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Bloom: what glows (emission, glowing lines) is drawn again at half size with everything else in black to hide
/// what lies behind it, and the canvases in front dimming it, blurred at a quarter size, and added over the camera's
/// picture.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private const float BloomIntensity = 1.35f;

    private void DrawBloom(RenderFrame frame, CameraPasses passes, in CameraView camera)
    {
        Rlgl.DrawRenderBatchActive();
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        _bloom.Ensure(width, height);
        var glow = _programs.Bloom.Glow;

        RL.BeginTextureMode(_bloom.Glow);
        RL.ClearBackground(Raylib_cs.Color.Black);
        BeginCamera(camera);
        glow.Single.SetView(camera.Position);
        glow.Instanced.SetView(camera.Position);
        foreach (var batch in passes.Opaque)
        {
            DrawBatch(frame, batch, glow);
        }

        // Glowing transparent surfaces and lines add their light; they hide nothing.
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Additive);
        var meshes = CollectionsMarshal.AsSpan(frame.Meshes);
        foreach (var item in passes.Transparent)
        {
            if (meshes[item].Material.IsEmissive)
            {
                DrawSingle(frame, item, glow.Single);
            }
        }

        foreach (var line in frame.Lines)
        {
            if (line.Glow > 0f && camera.Sees(line.Layer))
            {
                var c = line.Color;
                DrawLine(frame, line with { Color = new Rendering.Color(c.R * line.Glow, c.G * line.Glow, c.B * line.Glow, 1f) }, camera);
            }
        }

        RL.EndBlendMode();
        DimGlowBehindCanvases(frame, camera);
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        RL.EndTextureMode();

        var blur = _programs.Bloom.Blur;
        var a = _bloom.A;
        var b = _bloom.B;
        var step = new Vector2(1f / a.Texture.Width, 1f / a.Texture.Height);
        Blur(blur, _bloom.Glow, a, new Vector2(1f / _bloom.Glow.Texture.Width, 0f));
        Blur(blur, a, b, new Vector2(0f, step.Y));
        Blur(blur, b, a, new Vector2(2f * step.X, 0f));

        // The last pass blurs straight onto the picture, adding to it.
        RL.BeginBlendMode(BlendMode.Additive);
        blur.Draw(a.Texture, new Vector2(0f, 2f * step.Y), BloomIntensity, width, height);
        RL.EndBlendMode();
    }

    // A panel in front of a glow hides it as much as the panel is opaque; the panel's own colours add no glow.
    private void DimGlowBehindCanvases(RenderFrame frame, in CameraView camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(Rlgl.ZERO, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.Custom);
        foreach (var canvas in frame.Canvases)
        {
            if (camera.Sees(canvas.Layer))
            {
                _canvases.DrawInWorld(canvas);
            }
        }

        RL.EndBlendMode();
    }

    private static void Blur(BlurShader blur, RenderTexture2D source, RenderTexture2D target, Vector2 step)
    {
        RL.BeginTextureMode(target);
        blur.Draw(source.Texture, step, 1f, target.Texture.Width, target.Texture.Height);
        RL.EndTextureMode();
    }
}

/// <summary>The bloom pass's targets: what glows at half the window's size, and two blur targets at a quarter.</summary>
internal sealed class BloomTargets : IDisposable
{
    private int _width;
    private int _height;

    public RenderTexture2D Glow { get; private set; }

    public RenderTexture2D A { get; private set; }

    public RenderTexture2D B { get; private set; }

    public void Ensure(int width, int height)
    {
        if (width == _width && height == _height)
        {
            return;
        }

        Dispose();
        _width = width;
        _height = height;
        Glow = Target(Math.Max(1, width / 2), Math.Max(1, height / 2));
        A = Target(Math.Max(1, width / 4), Math.Max(1, height / 4));
        B = Target(Math.Max(1, width / 4), Math.Max(1, height / 4));
    }

    public void Dispose()
    {
        if (_width == 0)
        {
            return;
        }

        RL.UnloadRenderTexture(Glow);
        RL.UnloadRenderTexture(A);
        RL.UnloadRenderTexture(B);
        _width = 0;
        _height = 0;
    }

    private static RenderTexture2D Target(int width, int height)
    {
        var target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }
}
