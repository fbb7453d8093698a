using System.Numerics;
using Raylib_cs;
using Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The render scale and FXAA: the world of the one camera on screen drawn into a target of the scaled size, then
/// stretched over the window, through the anti-aliasing pass when the camera asks for it; the glow, the overlay
/// canvases and the screen filter are drawn after it at the window's own size.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private RenderTexture2D _scaledWorld;
    private FxaaShader? _fxaa;

    /// <summary>The scaled target's size in pixels for the window and scale; none when the scale is 1 or no smaller than a pixel.</summary>
    internal static (int Width, int Height)? ScaledSize(int windowWidth, int windowHeight, float scale)
    {
        if (MathF.Abs(scale - 1f) < 0.001f)
        {
            return null;
        }

        return (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    // True when the camera's world went into the scaled target and is now stretched on screen.
    private bool TryDrawScaledWorld(RenderFrame frame, int index, in CameraView camera, int camerasOnScreen)
    {
        // Stacked cameras draw over each other's picture; one target cannot hold that, so they stay at full size.
        var fxaa = frame.Antialiasing == AntialiasingMode.FastApproximateAntialiasing;
        if (camera.Target is not null || camerasOnScreen != 1)
        {
            return false;
        }

        var screenWidth = RL.GetRenderWidth();
        var screenHeight = RL.GetRenderHeight();
        var (width, height) = ScaledSize(screenWidth, screenHeight, frame.RenderScale) ?? (fxaa ? (screenWidth, screenHeight) : (0, 0));
        if (width == 0)
        {
            return false;
        }

        if (_scaledWorld.Id == 0 || _scaledWorld.Texture.Width != width || _scaledWorld.Texture.Height != height)
        {
            if (_scaledWorld.Id != 0)
            {
                RL.UnloadRenderTexture(_scaledWorld);
            }

            _scaledWorld = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_scaledWorld.Texture, TextureFilter.Bilinear);
        }

        RL.BeginTextureMode(_scaledWorld);
        DrawWorld(frame, index, camera);
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();

        // Render targets are upside down against the screen.
        var screen = new Rectangle(0f, 0f, screenWidth, screenHeight);
        if (fxaa)
        {
            (_fxaa ??= new FxaaShader()).Draw(_scaledWorld.Texture, screen);
        }
        else
        {
            RL.DrawTexturePro(_scaledWorld.Texture, new Rectangle(0f, 0f, width, -height), screen, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }

        Rlgl.DrawRenderBatchActive();
        return true;
    }

    private void DisposeScaledWorld()
    {
        _fxaa?.Dispose();
        _fxaa = null;
        if (_scaledWorld.Id != 0)
        {
            RL.UnloadRenderTexture(_scaledWorld);
            _scaledWorld = default;
        }
    }
}
