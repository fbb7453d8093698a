namespace Platform.Rendering;

/// <summary>Everything to draw for one frame, collected from the loaded scenes. Reused from frame to frame.</summary>
public sealed class RenderFrame
{
    public long FrameNumber { get; internal set; }

    internal void Clear()
    {
    }
}
