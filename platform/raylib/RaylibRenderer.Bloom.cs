using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Bloom: what glows (emission, glowing lines, additive effects) is drawn again at a quarter of the size, the rest only hiding what lies
/// behind it and the canvases in front dimming it, blurred there, and added over the camera's picture.
/// </summary>
internal sealed partial class RaylibRenderer
{
    internal const float BloomIntensity = 1.6f;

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
        // What does not glow only hides what lies behind it: its depth is enough.
        var hiders = _programs.Shadow;
        foreach (var batch in passes.Opaque)
        {
            DrawBatch(frame, batch, batch.Material.IsEmissive ? glow : hiders);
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
        DrawGlowingEffects(frame, camera);
        DimGlowBehindCanvases(frame, camera);
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        RL.EndTextureMode();

        // Two rounds of blur, the second twice as wide, then the result stretched over the picture, adding to it.
        var blur = _programs.Bloom.Blur;
        var a = _bloom.A;
        var b = _bloom.B;
        var step = new Vector2(1f / a.Texture.Width, 1f / a.Texture.Height);
        Blur(blur, _bloom.Glow, a, new Vector2(step.X, 0f), 1f);
        Blur(blur, a, b, new Vector2(0f, step.Y), 1f);
        Blur(blur, b, a, new Vector2(2f * step.X, 0f), 1f);
        Blur(blur, a, b, new Vector2(0f, 2f * step.Y), BloomIntensity);
        RL.BeginBlendMode(BlendMode.Additive);
        RL.DrawTexturePro(b.Texture, new Rectangle(0, 0, b.Texture.Width, -b.Texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndBlendMode();
    }

    // Additive particles and trails (magic, sparks) are light: they glow as they are drawn.
    private void DrawGlowingEffects(RenderFrame frame, in CameraView camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var particles in frame.Particles)
        {
            if (particles.Blend == EffectBlend.Additive && camera.Sees(particles.Layer))
            {
                DrawParticles(frame, particles, camera);
            }
        }

        foreach (var trail in frame.Trails)
        {
            if (trail.Blend == EffectBlend.Additive && camera.Sees(trail.Layer))
            {
                DrawTrail(frame, trail, camera);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // A panel in front of a glow hides it as much as the panel is opaque; the panel's own colours add no glow.
    private void DimGlowBehindCanvases(RenderFrame frame, in CameraView camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(Rlgl.ZERO, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.Custom);
        foreach (var canvas in frame.Canvases)
        {
            // Overlays are drawn after the glow, so nothing shines through them anyway.
            if (!canvas.Overlay && camera.Sees(canvas.Layer))
            {
                _canvases.DrawInWorld(canvas);
            }
        }

        RL.EndBlendMode();
    }

    private static void Blur(BlurShader blur, RenderTexture2D source, RenderTexture2D target, Vector2 step, float intensity)
    {
        RL.BeginTextureMode(target);
        blur.Draw(source.Texture, step, intensity, target.Texture.Width, target.Texture.Height);
        RL.EndTextureMode();
    }
}

/// <summary>The bloom pass's targets, each a quarter of the window's size: what glows, and two for the blur.</summary>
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
        Glow = Target(Math.Max(1, width / 4), Math.Max(1, height / 4));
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

        // Clamped: repeating, the blur would bring a glow at one edge of the picture in at the other.
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }
}
