namespace Platform.Rendering;

public sealed partial class RenderFrame
{
    /// <summary>The screen overlays of the frame's cameras: per camera in camera order, by sorting order within one.</summary>
    public List<ScreenOverlayDraw> ScreenOverlays { get; } = new();
}
