using Platform.Engine;
using Platform.Hosting;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Storage;

namespace Bench.Rendering;

/// <summary>
/// The engine on the desktop backend, uncapped, for frame costs measured against bare Raylib loops in the same window.
/// Needs a display (run under xvfb-run).
/// </summary>
internal sealed class WindowedEngine : IDisposable
{
    private readonly string _data;
    private readonly EngineContext.Scope _scope;
    private readonly SceneSwitch _scenes;

    /// <summary>Loads every scene of <paramref name="scenes"/>, side by side, each switched off until shown.</summary>
    public WindowedEngine(GraphicsSettings graphics, SceneRegistry scenes, IReadOnlyList<string> names)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        Backend = new RaylibBackend(new WindowSettings("render bench", 1280, 720, content) { Uncapped = true }, graphics: graphics);
        _data = Path.Combine(Path.GetTempPath(), "vorlen-render-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Engine = new Platform.Engine.Engine(new EngineOptions { ContentRoot = content, Paths = new DataPaths(_data, Path.Combine(_data, "Pictures")) }, Backend, scenes, []);
        _scope = EngineContext.Enter(Engine);
        Engine.SynchronizationContext.BindToCurrentThread();
        _scenes = new SceneSwitch(Engine, names, Frame);
    }

    /// <summary>Switches <paramref name="scene"/> on and every other off.</summary>
    public void Show(string scene) => _scenes.Show(scene);

    public RaylibBackend Backend { get; }

    public Platform.Engine.Engine Engine { get; }

    public void Frame() => Engine.RunFrame(1.0 / 72.0);

    public void Dispose()
    {
        Engine.Dispose();
        _scope.Dispose();
        Backend.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}

/// <summary>
/// Bench scenes loaded side by side in one engine, each under its root "bench" and switched off until shown, so that
/// rounds can go from one to the next without loading.
/// </summary>
internal sealed class SceneSwitch
{
    private readonly Dictionary<string, GameObject> _roots = new();
    private readonly Action _frame;

    public SceneSwitch(Platform.Engine.Engine engine, IReadOnlyList<string> names, Action frame)
    {
        _frame = frame;
        foreach (var name in names)
        {
            var load = engine.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
            while (!load.IsCompleted)
            {
                frame();
            }

            var root = load.GetAwaiter().GetResult().GetRootGameObjects().Single(g => g.Name == "bench");
            root.SetActive(false);
            _roots.Add(name, root);
        }
    }

    /// <summary>Switches <paramref name="scene"/> on and every other off, and draws one frame of it.</summary>
    public void Show(string scene)
    {
        foreach (var (name, root) in _roots)
        {
            root.SetActive(name == scene);
        }

        _frame();
    }
}
