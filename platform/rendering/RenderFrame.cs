namespace Platform.Rendering;

/// <summary>Everything to draw for one frame, collected from the loaded scenes. Reused from frame to frame.</summary>
public sealed class RenderFrame
{
    public long FrameNumber { get; internal set; }

    /// <summary>World-space canvases, filled by the UI system.</summary>
    public List<CanvasDrawList> Canvases { get; } = new();

    internal void Clear()
    {
        Canvases.Clear();
    }
}
