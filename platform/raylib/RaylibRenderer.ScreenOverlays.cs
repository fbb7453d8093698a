namespace Platform.Raylib;

/// <summary>The screen overlays: laid over each camera's picture after its world, among its overlay canvases.</summary>
internal sealed partial class RaylibRenderer
{
    private readonly ScreenOverlayPass _screenOverlays = new();
}
