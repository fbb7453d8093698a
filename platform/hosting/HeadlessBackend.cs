using Platform.Input;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>A backend without a window: scripted input, a window whose focus tests can change, and a renderer that records.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(int width = 1280, int height = 720, string title = "headless")
    {
        Window = new HeadlessWindow(title, width, height);
    }

    public HeadlessWindow Window { get; }

    IWindow IPlatformBackend.Window => Window;

    public ScriptedInput Input { get; } = new();

    IInputBackend IPlatformBackend.Input => Input;

    public RecordingRenderBackend Renderer { get; } = new();

    IRenderBackend IPlatformBackend.Renderer => Renderer;

    public void BeginFrame()
    {
    }

    public void Dispose()
    {
    }
}

public sealed class HeadlessWindow : IWindow
{
    public HeadlessWindow(string title, int width, int height)
    {
        Title = title;
        Width = width;
        Height = height;
    }

    public string Title { get; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool HasFocus { get; set; } = true;
    public bool CloseRequested { get; set; }
}

/// <summary>Keeps the count of frames it was asked to draw; the collected frame stays readable on the render system.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    public int FramesRendered { get; private set; }

    public RenderFrame? LastFrame { get; private set; }

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastFrame = frame;
    }

    public bool TrySaveScreenshot(string path, out string? error)
    {
        error = "the headless backend draws nothing to save";
        return false;
    }
}
