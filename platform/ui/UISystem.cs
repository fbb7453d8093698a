using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace Platform.UI;

/// <summary>
/// The world-space UI of one engine: its active canvases, the pointer sources that aim at them, the pointer events
/// (once per frame, before behaviours update) and the canvases' draw lists for each frame. Get it with
/// <see cref="UIEngineExtensions.GetUISystem"/>.
/// </summary>
public sealed class UISystem
{
    private readonly Engine.Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventProcessor _pointers;
    private List<IPointerRaySource> _sources;
    private IDisposable? _pointerStep;

    internal UISystem(Engine.Engine engine)
    {
        _engine = engine;
        Raycaster = new UIRaycaster(this);
        Mouse = new MousePointerSource(engine);
        _sources = [Mouse];
        _pointers = new PointerEventProcessor(Raycaster, engine.Time, engine.Console);
        engine.Rendering.AddContributor(CollectCanvases);
        engine.Objects.HierarchyChanged += OnHierarchyChanged;

        // Adding to the update phase while it runs would shift its systems under it; then join from the next draw.
        if (engine.Loop.CurrentPhase != FramePhase.Update)
        {
            JoinLoop();
        }
    }

    /// <summary>Active canvases, in the order they were enabled (the order their draw lists are handed on).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public UIRaycaster Raycaster { get; }

    /// <summary>The desktop mouse source, active by default.</summary>
    public MousePointerSource Mouse { get; }

    public IReadOnlyList<IPointerRaySource> PointerSources => _sources;

    /// <summary>
    /// Chooses which pointers aim at the UI from the next pointer step. A pointer that is no longer listed leaves what it
    /// hovered and releases what it held, without a click.
    /// </summary>
    public void SetPointerSources(IEnumerable<IPointerRaySource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var list = new List<IPointerRaySource>();
        foreach (var source in sources)
        {
            if (source is null)
            {
                throw new ArgumentException("A pointer source list holds a null source.", nameof(sources));
            }

            foreach (var other in list)
            {
                if (other.PointerId == source.PointerId)
                {
                    throw new ArgumentException($"Two pointer sources share the pointer id {source.PointerId}.", nameof(sources));
                }
            }

            list.Add(source);
        }

        _sources = list;
    }

    /// <summary>The object of the graphic the pointer is over, or null.</summary>
    public GameObject? GetHoverTarget(int pointerId) => _pointers.GetHoverTarget(pointerId);

    /// <summary>The pointer's event data as of its last step, or null for a pointer that has not been stepped.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetPointerData(pointerId);

    internal List<Canvas> CanvasList => _canvases;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private void JoinLoop() => _pointerStep = _engine.Loop.AddSystem(FramePhase.Update, -50, "ui pointers", StepPointers);

    private void StepPointers() => _pointers.Process(_sources);

    // UI objects all carry a rect; an object switched, moved or reordered outside any canvas costs one look at its components.
    private static void OnHierarchyChanged(GameObject gameObject)
    {
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect is not null)
        {
            Canvas.MarkDirty(rect, layout: true);
        }
    }

    private void CollectCanvases(RenderFrame frame)
    {
        if (_pointerStep is null)
        {
            JoinLoop();
        }

        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            canvas.EnsureLaidOut();
            canvas.FillDrawList();
            frame.Canvases.Add(canvas.DrawList);
        }
    }
}
