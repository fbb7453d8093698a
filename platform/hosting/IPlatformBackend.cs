using Platform.Input;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>The window as the game sees it: its size, its focus, and whether the player asked to close it.</summary>
public interface IWindow
{
    string Title { get; }
    int Width { get; }
    int Height { get; }
    bool HasFocus { get; }
    bool CloseRequested { get; }
}

/// <summary>What a desktop (or headless) backend gives the engine.</summary>
public interface IPlatformBackend : IDisposable
{
    IWindow Window { get; }
    IInputBackend Input { get; }
    IRenderBackend Renderer { get; }

    /// <summary>Called at the start of each frame, before input is polled (the window pumps its events here).</summary>
    void BeginFrame();
}
