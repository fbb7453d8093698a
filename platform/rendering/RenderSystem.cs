using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Collects the frame's drawables from the loaded scenes and hands them to the backend. Cameras, renderers, lights
/// and texts register themselves while they are enabled, so a frame walks only what draws.
/// </summary>
public sealed partial class RenderSystem
{
    private readonly Engine.Engine _engine;
    private readonly List<Action<RenderFrame>> _contributors = new();
    private Action<RenderFrame>[]? _contributorSnapshot;

    internal RenderSystem(Engine.Engine engine) => _engine = engine;

    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new(64);
    private readonly List<Light> _lights = new();
    private readonly List<TextMesh> _worldTexts = new();
    private readonly List<ScreenText> _screenTexts = new();
    private readonly DrawBatcher _batcher = new();

    public RenderFrame LastFrame { get; } = new();

    private readonly List<SceneRenderSettings> _sceneSettings = new();

    /// <summary>The engine's own look (ambient light, sky, fog), in force while no scene gives its own.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>The look the frame is drawn with: the last enabled scene settings', else <see cref="Settings"/>.</summary>
    public RenderSettings ActiveSettings => _sceneSettings.Count > 0 ? _sceneSettings[^1].Settings : Settings;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled mesh renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddRenderer(MeshRenderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }

        renderer.RegistrySlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    // Swaps the last renderer into the hole: draw order among renderers carries no meaning.
    internal void RemoveRenderer(MeshRenderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0 || slot >= _renderers.Count || _renderers[slot] != renderer)
        {
            return;
        }

        SlotList.RemoveBySwap(_renderers, slot, static (moved, at) => moved.RegistrySlot = at);
        renderer.RegistrySlot = -1;
    }

    internal void PushSettings(SceneRenderSettings settings)
    {
        _sceneSettings.Remove(settings);
        _sceneSettings.Add(settings);
    }

    internal void RemoveSettings(SceneRenderSettings settings) => _sceneSettings.Remove(settings);

    internal void AddLight(Light light) => AddOnce(_lights, light);

    internal void RemoveLight(Light light) => _lights.Remove(light);

    internal void AddWorldText(TextMesh text) => AddOnce(_worldTexts, text);

    internal void RemoveWorldText(TextMesh text) => _worldTexts.Remove(text);

    internal void AddScreenText(ScreenText text) => AddOnce(_screenTexts, text);

    internal void RemoveScreenText(ScreenText text) => _screenTexts.Remove(text);

    /// <summary>Adds a collector that fills part of each frame (the UI system adds its canvases through one).</summary>
    public IDisposable AddContributor(Action<RenderFrame> collect)
    {
        ArgumentNullException.ThrowIfNull(collect);
        _contributors.Add(collect);
        _contributorSnapshot = null;
        return new Removal(this, collect);
    }

    internal void Render(IRenderBackend backend)
    {
        var frame = LastFrame;
        frame.Clear();
        frame.FrameNumber = _engine.Time.FrameCount;
        Collect(frame);
        foreach (var collect in _contributorSnapshot ??= [.. _contributors])
        {
            try
            {
                collect(frame);
            }
            catch (Exception e)
            {
                _engine.Console.LogException(e, "render collector");
            }
        }

        // After the collectors, which may still change what a mesh draws with (a video's still).
        _batcher.Build(frame, Graphics.Instancing);
        RunPasses(frame, afterRendering: false);
        backend.Render(frame);
        RunPasses(frame, afterRendering: true);
        RecordTargetDraws(frame, backend is Video.IRenderTargetReader);
    }

    // Without a device that draws them, a target holds its camera's clear colour: reads, encoding and files then run
    // the same code as with a window.
    private static void RecordTargetDraws(RenderFrame frame, bool drawnByDevice)
    {
        if (frame.TargetCameraCount == 0)
        {
            return;
        }

        foreach (var view in frame.Cameras)
        {
            view.Target?.RecordCameraDraw(frame.FrameNumber, drawnByDevice ? null : view.BackgroundColor.WithAlpha(1f));
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private sealed class Removal : IDisposable
    {
        private readonly RenderSystem _owner;
        private readonly Action<RenderFrame> _item;

        public Removal(RenderSystem owner, Action<RenderFrame> item)
        {
            _owner = owner;
            _item = item;
        }

        public void Dispose()
        {
            _owner._contributors.Remove(_item);
            _owner._contributorSnapshot = null;
        }
    }
}
