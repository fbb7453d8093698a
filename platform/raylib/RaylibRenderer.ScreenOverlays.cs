using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>The screen overlays: laid over each camera's picture after its world, before the graphics screen filter.</summary>
internal sealed partial class RaylibRenderer
{
    private readonly ScreenOverlayPass _screenOverlays = new();

    private void DrawScreenOverlays(RenderFrame frame, in CameraView camera) => _screenOverlays.Draw(frame, camera.Camera);
}
