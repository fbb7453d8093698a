namespace Platform.Rendering;

/// <summary>Draws what the engine collected for a frame; the headless backend only records it.</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);

    /// <summary>Saves the last drawn frame as PNG; false with a reason when it cannot.</summary>
    bool TrySaveScreenshot(string path, out string? error);
}
