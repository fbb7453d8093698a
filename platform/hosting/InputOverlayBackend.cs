using Platform.Input;
using Platform.Rendering;

namespace Platform.Hosting;

/// <summary>A backend whose input device is wrapped (timed presses laid over the real one); the rest is the inner backend's.</summary>
public sealed class InputOverlayBackend : IPlatformBackend
{
    private readonly IPlatformBackend _inner;

    public InputOverlayBackend(IPlatformBackend inner, Func<IInputBackend, IInputBackend> wrapInput)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(wrapInput);
        _inner = inner;
        Input = wrapInput(inner.Input);
    }

    public IWindow Window => _inner.Window;

    public IInputBackend Input { get; }

    public IRenderBackend Renderer => _inner.Renderer;

    public void BeginFrame() => _inner.BeginFrame();

    public void Dispose() => _inner.Dispose();
}
