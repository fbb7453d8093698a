using Platform.Input;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>
/// A window that draws only the frames a run saves (--shots-only): every other frame is stepped and made ready to draw
/// as ever, only not drawn, so a long scripted screenshot run spends its time on the shots. What the game does never
/// hangs on what is drawn: a frame not drawn still takes in the window's events, and the fonts asked for reach the
/// window, so the saved frames draw each language's text in its own font.
/// </summary>
public sealed class ShotFramesBackend : IPlatformBackend
{
    private readonly IPlatformBackend _inner;
    private readonly ShotFramesRenderer _renderer;

    public ShotFramesBackend(IPlatformBackend inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        _renderer = new ShotFramesRenderer(inner.Renderer);
    }

    /// <summary>Whether the coming frame is drawn; the runner sets it before each frame.</summary>
    public bool DrawsNextFrame
    {
        get => _renderer.Draws;
        set => _renderer.Draws = value;
    }

    public IWindow Window => _inner.Window;

    public IInputBackend Input => _inner.Input;

    public IRenderBackend Renderer => _renderer;

    public void BeginFrame() => _inner.BeginFrame();

    public void Dispose() => _inner.Dispose();

    private sealed class ShotFramesRenderer(IRenderBackend inner) : IRenderBackend, IFontBackend
    {
        private readonly IFontBackend _fonts = inner as IFontBackend ?? new RecordingFontBackend();

        public bool Draws { get; set; } = true;

        public FontRequest CurrentFont => _fonts.CurrentFont;

        public void UseFont(FontRequest request) => _fonts.UseFont(request);

        public void Render(RenderFrame frame)
        {
            if (Draws)
            {
                inner.Render(frame);
            }
            else
            {
                inner.SkipFrame();
            }
        }

        public void SkipFrame() => inner.SkipFrame();

        public bool TrySaveScreenshot(string path, out string? error) => inner.TrySaveScreenshot(path, out error);
    }
}
