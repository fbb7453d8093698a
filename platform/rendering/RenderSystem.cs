namespace Platform.Rendering;

/// <summary>Collects the frame's drawables from the loaded scenes and hands them to the backend.</summary>
public sealed class RenderSystem
{
    private readonly Engine.Engine _engine;
    private readonly List<Action<RenderFrame>> _contributors = new();

    internal RenderSystem(Engine.Engine engine) => _engine = engine;

    private readonly List<Camera> _cameras = new();

    public RenderFrame LastFrame { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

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

    /// <summary>Adds a collector that fills part of each frame (the UI system adds its canvases through one).</summary>
    public IDisposable AddContributor(Action<RenderFrame> collect)
    {
        ArgumentNullException.ThrowIfNull(collect);
        _contributors.Add(collect);
        return new Removal(_contributors, collect);
    }

    internal void Render(IRenderBackend backend)
    {
        var frame = LastFrame;
        frame.Clear();
        frame.FrameNumber = _engine.Time.FrameCount;
        foreach (var collect in _contributors)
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

        backend.Render(frame);
    }

    private sealed class Removal : IDisposable
    {
        private readonly List<Action<RenderFrame>> _list;
        private readonly Action<RenderFrame> _item;

        public Removal(List<Action<RenderFrame>> list, Action<RenderFrame> item)
        {
            _list = list;
            _item = item;
        }

        public void Dispose() => _list.Remove(_item);
    }
}
