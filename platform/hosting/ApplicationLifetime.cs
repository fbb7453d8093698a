namespace Platform.Hosting;

/// <summary>How game code asks the running application to end.</summary>
public interface IApplicationLifetime
{
    /// <summary>True once <see cref="Quit"/> has been called; the runner stops after the frame in progress.</summary>
    bool QuitRequested { get; }

    void Quit();
}

/// <summary>The engine's lifetime flag; the runner reads it after every frame, a test host only reports it.</summary>
public sealed class ApplicationLifetime : IApplicationLifetime
{
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    public void Quit() => _quitRequested = true;
}
