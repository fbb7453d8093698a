namespace Platform.Rendering;

/// <summary>A render backend that draws with graphics settings of its own (made before the window opened).</summary>
public interface IGraphicsSettingsBackend
{
    GraphicsSettings Graphics { get; }
}

public sealed partial class RenderSystem
{
    private GraphicsSettings? _ownGraphics;
    private RecordingShaderWarmup? _ownWarmup;

    /// <summary>The engine's graphics settings: the backend's when it draws with them, else kept here (headless).</summary>
    public GraphicsSettings Graphics
        => _engine.Backend.Renderer is IGraphicsSettingsBackend backend ? backend.Graphics : _ownGraphics ??= new GraphicsSettings();

    /// <summary>The backend's warm-up of its programs; a backend that draws nothing gets an instant, recording one.</summary>
    public IShaderWarmup ShaderWarmup
        => _engine.Backend.Renderer as IShaderWarmup ?? (_ownWarmup ??= new RecordingShaderWarmup());
}
