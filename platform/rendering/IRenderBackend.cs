namespace Platform.Rendering;

/// <summary>Draws what the engine collected for a frame; the headless backend only records it.</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);

    /// <summary>
    /// In place of <see cref="Render"/> for a frame the run steps but does not draw: a window takes in its events all
    /// the same (keys, the pointer, resizing, the close button), which drawing would have, so what the game reads
    /// never hangs on which frames are drawn.
    /// </summary>
    void SkipFrame()
    {
    }

    /// <summary>Saves the last drawn frame as PNG; false with a reason when it cannot.</summary>
    bool TrySaveScreenshot(string path, out string? error);
}
