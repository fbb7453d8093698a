using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Collects the frame's drawables from the loaded scenes and hands them to the backend.</summary>
public sealed class RenderSystem
{
    private readonly Engine.Engine _engine;

    internal RenderSystem(Engine.Engine engine) => _engine = engine;

    public RenderFrame LastFrame { get; } = new();

    internal void Render(IRenderBackend backend)
    {
        var frame = LastFrame;
        frame.Clear();
        frame.FrameNumber = _engine.Time.FrameCount;
        backend.Render(frame);
    }
}
