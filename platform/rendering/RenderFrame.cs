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

    /// <summary>How many of <see cref="Cameras"/> draw into a render texture (their <see cref="CameraView.Target"/>); those draw first.</summary>
    public int TargetCameraCount { get; internal set; }

    /// <summary>Enabled cameras, by <see cref="Camera.Depth"/> (equal depths in the order they were enabled).</summary>
    public List<CameraView> Cameras { get; } = new();

    /// <summary>
    /// Meshes that some camera shows or that throw a shadow into the shadow map, opaque and transparent alike; each
    /// says which cameras show it (<see cref="MeshDraw.CameraMask"/>). Objects out of every view are left out.
    /// </summary>
    public List<MeshDraw> Meshes { get; } = new();

    /// <summary>What each camera draws, by the index of <see cref="Cameras"/>; filled once the frame is collected.</summary>
    public IReadOnlyList<CameraPasses> Passes => _passes;

    /// <summary>The shadow casters, grouped by mesh; empty without a <see cref="Shadow"/>.</summary>
    public List<DrawBatch> ShadowCasters { get; } = new();

    /// <summary>The meshes of every batch, each batch's in one run, as indices into <see cref="Meshes"/>.</summary>
    public List<int> BatchItems { get; } = new();

    public List<LightDraw> Lights { get; } = new();

    public Color AmbientColor { get; internal set; }

    /// <summary>The sky of cameras that clear to the sky; null for none.</summary>
    public SkyLook? Sky { get; internal set; }

    public FogLook Fog { get; internal set; }

    /// <summary>Whether glowing things spread their light (the graphics settings' bloom).</summary>
    public bool Bloom { get; internal set; }

    /// <summary>The 3D pass's size against the window's (the graphics settings' render scale).</summary>
    public float RenderScale { get; internal set; } = 1f;

    /// <summary>Whether the overlay canvases take the world's bloom.</summary>
    public bool BloomOverlayCanvases { get; internal set; }

    /// <summary>The main camera's anti-aliasing mode; none without a main camera.</summary>
    public AntialiasingMode Antialiasing { get; internal set; }

    /// <summary>The shadow map to draw, or null when no light casts shadows or shadows are off.</summary>
    public ShadowView? Shadow { get; internal set; }

    public List<WorldTextDraw> WorldTexts { get; } = new();

    /// <summary>Overlay texts, by sorting order (drawn in this order, so the last is on top).</summary>
    public List<ScreenTextDraw> ScreenTexts { get; } = new();

    /// <summary>Lines that some camera sees; each camera draws those on its layers.</summary>
    public List<LineDraw> Lines { get; } = new();

    /// <summary>The world-space points of every line in <see cref="Lines"/>, each line's in one run.</summary>
    public List<Vector3> LinePoints { get; } = new();

    /// <summary>World-space canvases, filled by the UI system.</summary>
    public List<CanvasDrawList> Canvases { get; } = new();

    private readonly List<CameraPasses> _passes = new();
    private readonly List<CameraPasses> _passPool = new();

    /// <summary>The bit of <see cref="MeshDraw.CameraMask"/> that stands for camera <paramref name="cameraIndex"/>.</summary>
    public static ulong CameraBit(int cameraIndex) => 1UL << Math.Min(cameraIndex, 63);

    /// <summary>The meshes of <paramref name="batch"/>, as indices into <see cref="Meshes"/>.</summary>
    public ReadOnlySpan<int> ItemsOf(in DrawBatch batch) => CollectionsMarshal.AsSpan(BatchItems).Slice(batch.First, batch.Count);

    /// <summary>The world-space points of <paramref name="line"/>, valid until the next frame is collected.</summary>
    public ReadOnlySpan<Vector3> PointsOf(in LineDraw line)
        => CollectionsMarshal.AsSpan(LinePoints).Slice(line.FirstPoint, line.PointCount);

    // The passes are kept from frame to frame, so their lists keep their room; only the first count are this frame's.
    internal CameraPasses NextPasses()
    {
        if (_passes.Count == _passPool.Count)
        {
            _passPool.Add(new CameraPasses());
        }

        var passes = _passPool[_passes.Count];
        passes.Clear();
        _passes.Add(passes);
        return passes;
    }

    internal void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        _passes.Clear();
        ShadowCasters.Clear();
        BatchItems.Clear();
        Shadow = null;
        Lights.Clear();
        WorldTexts.Clear();
        ScreenTexts.Clear();
        Lines.Clear();
        LinePoints.Clear();
        Canvases.Clear();
        ClearEffects();
    }
}
