using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>The screen overlays: laid over each camera's picture after its world, among its overlay canvases.</summary>
internal sealed partial class RaylibRenderer
{
    private ScreenOverlayPass? _screenOverlayPass;

    private ScreenOverlayPass ScreenOverlays => _screenOverlayPass ??= new ScreenOverlayPass(OverlayTexture);

    private (Texture2D Texture, bool FromFile) OverlayTexture(ScreenOverlayDraw overlay)
    {
        if (overlay.RuntimeTexture is { IsDestroyed: false } made)
        {
            return (_runtimeTextures.Get(made), false);
        }

        return _textures.Get(overlay.Texture) is { } file ? (file, true) : (_white, false);
    }
}
