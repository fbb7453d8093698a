using Platform.Hosting;
using Platform.Input;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The desktop backend: one resizable Raylib window (4× multisampling unless the graphics ask for none), keyboard, mouse and the first gamepad,
/// and the renderer. Frames wait for vsync and the frame cap unless the settings ask for an uncapped window.
/// Escape is the game's key, not a way out: only closing the window asks to quit.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    public const int DefaultTargetFps = 60;

    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private bool _disposed;

    /// <param name="graphics">What to draw with; its multisampling is taken when the window opens.</param>
    public RaylibBackend(WindowSettings settings, int targetFps = DefaultTargetFps, GraphicsSettings? graphics = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        graphics ??= new GraphicsSettings();
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.Width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.Height, 1);
        // Raylib crashes inside InitWindow when there is no display to open on, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("there is no display to open it on (DISPLAY is not set); run under xvfb-run, or with --headless");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLogCallbacks.HookRaylib();
        var sync = settings.Uncapped ? 0 : ConfigFlags.VSyncHint;
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | sync | RaylibGraphicsSettings.WindowFlags(graphics));
        RL.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("Raylib could not open it (--headless runs without a window)");
        }

        try
        {
            RaylibWindow.Settle(settings.Width, settings.Height);
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(settings.Uncapped ? 0 : targetFps);
            _window = new RaylibWindow(settings.Title);
            graphics.WindowMsaaSamples = RaylibGraphicsSettings.WindowSamples(graphics);
            _renderer = new RaylibRenderer(settings.ContentRoot, graphics);
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
    }

    public IWindow Window => _window;

    public IInputBackend Input { get; } = new RaylibInput();

    public IRenderBackend Renderer => _renderer;

    public void BeginFrame() => _window.Poll();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.Dispose();
        RL.CloseWindow();
    }
}
