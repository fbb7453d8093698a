using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The shadow map: the casters' depth seen along the shadowing light, read by the lit surfaces.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    // Lit surfaces look up the map this many texels along their normal, clear of their own depth.
    private const float NormalOffsetTexels = 1.5f;

    /// <summary>The side of the square of looks each shadowed point takes: one for hard edges, more for softer ones at higher quality.</summary>
    public static int TapsFor(in ShadowView shadow)
        => !shadow.Soft ? 1 : shadow.Quality == ShadowQuality.High ? 3 : 2;

    private void DrawShadowMap(RenderFrame frame)
    {
        var shadowMapTexture = &_material.Maps[ShadowMapSlot].Texture;
        *shadowMapTexture = default;
        if (frame.Shadow is not { } shadow || frame.ShadowCasters.Count == 0)
        {
            _uniforms.ShadowLight = -1;
            return;
        }

        var target = _shadowMap.Ensure(shadow.MapSize);
        RL.BeginTextureMode(target);
        RL.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(shadow.Near, shadow.Far);
        RL.BeginMode3D(new Camera3D
        {
            Position = shadow.Eye,
            Target = shadow.Eye + shadow.Direction,
            Up = shadow.Up,
            FovY = 2f * shadow.HalfSize,
            Projection = CameraProjection.Orthographic,
        });
        var lightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var casters = _programs.Shadow;
        foreach (var batch in frame.ShadowCasters)
        {
            DrawBatch(frame, batch, casters);
        }

        RL.EndMode3D();
        RL.EndTextureMode();

        *shadowMapTexture = target.Depth;
        var texelWorld = 2f * shadow.HalfSize / shadow.MapSize;
        _uniforms.LightViewProjection = lightViewProjection;
        _uniforms.ShadowParams = new Vector4(1f / shadow.MapSize, texelWorld * NormalOffsetTexels, shadow.Strength, Graphics.ShadowDistance);
        _uniforms.ShadowTaps = TapsFor(shadow);
    }
}

/// <summary>A depth texture in a framebuffer of its own, remade when the asked size changes.</summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D _target;

    public RenderTexture2D Ensure(int size)
    {
        if (_target.Id != 0 && _target.Depth.Width == size)
        {
            return _target;
        }

        Dispose();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            throw new InvalidOperationException("the shadow map's framebuffer could not be made");
        }

        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var texture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        _target = new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
        if (!complete)
        {
            Dispose();
            throw new InvalidOperationException("the shadow map's framebuffer is not complete");
        }

        return _target;
    }

    public void Dispose()
    {
        if (_target.Id == 0)
        {
            return;
        }

        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        _target = default;
    }
}
