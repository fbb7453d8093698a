using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>Everything to draw for one frame, collected from the loaded scenes. Reused from frame to frame.</summary>
public sealed partial class RenderFrame
{
    public long FrameNumber { get; internal set; }

    /// <summary>The window size the frame was collected for, in pixels.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Enabled cameras, by <see cref="Camera.Depth"/> (equal depths in the order they were enabled).</summary>
    public List<CameraView> Cameras { get; } = new();

    /// <summary>Meshes that some camera sees, opaque and transparent alike; each camera draws those on its layers.</summary>
    public List<MeshDraw> Meshes { get; } = new();

    public List<LightDraw> Lights { get; } = new();

    public Color AmbientColor { get; internal set; }

    public List<WorldTextDraw> WorldTexts { get; } = new();

    /// <summary>Overlay texts, by sorting order (drawn in this order, so the last is on top).</summary>
    public List<ScreenTextDraw> ScreenTexts { get; } = new();

    /// <summary>Lines that some camera sees; each camera draws those on its layers.</summary>
    public List<LineDraw> Lines { get; } = new();

    /// <summary>The world-space points of every line in <see cref="Lines"/>, each line's in one run.</summary>
    public List<Vector3> LinePoints { get; } = new();

    /// <summary>World-space canvases, filled by the UI system.</summary>
    public List<CanvasDrawList> Canvases { get; } = new();

    /// <summary>The world-space points of <paramref name="line"/>, valid until the next frame is collected.</summary>
    public ReadOnlySpan<Vector3> PointsOf(in LineDraw line)
        => CollectionsMarshal.AsSpan(LinePoints).Slice(line.FirstPoint, line.PointCount);

    internal void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        Lights.Clear();
        WorldTexts.Clear();
        ScreenTexts.Clear();
        Lines.Clear();
        LinePoints.Clear();
        Canvases.Clear();
        ClearEffects();
    }
}
