/*
 * Each call to Process first retires pointers whose source is no longer listed, then polls every
 * source and hands its reading to Step. Step raycasts, updates the hover list, and compares the
 * press with that of the previous step to choose between Press, Release and Drag. PointerState
 * carries what must survive between calls: the hover list, the last press and the drag canvas.
 * Handlers receive the pointer's one reused PointerEventData, so its fields are set before each
 * dispatch.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Logging;

namespace Platform.UI;

/// <summary>
/// Turns each pointer's ray and press into events, once per frame: exit and enter as the hovered object changes, then down
/// on a press, up and click on a release, and drags while held.
/// </summary>
internal sealed class PointerEventProcessor
{
    /// <summary>Presses of the same object closer together than this count up as a double (or longer) click.</summary>
    public const double ClickCountSeconds = 0.3;

    private readonly UIRaycaster _raycaster;
    private readonly ITime _time;
    private readonly EventDispatcher _dispatch;
    private readonly EngineConsole _console;
    private readonly List<PointerState> _pointers = new();

    public PointerEventProcessor(UIRaycaster raycaster, ITime time, EngineConsole console)
    {
        _raycaster = raycaster;
        _time = time;
        _console = console;
        _dispatch = new EventDispatcher(console);
    }

    public GameObject? GetHoverTarget(int pointerId) => Find(pointerId)?.Data.PointerEnter;

    /// <summary>
    /// Returns the live object that later steps overwrite, or null for an id that has no state.
    /// </summary>
    public PointerEventData? GetPointerData(int pointerId) => Find(pointerId)?.Data;

    public void Process(IReadOnlyList<IPointerRaySource> sources)
    {
        // A pointer whose source went away first leaves what it hovered and lets go of what it held.
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            var state = _pointers[i];
            if (!IsListed(sources, state.Data.PointerId))
            {
                // With no ray the target is null, so everything hovered gets its exit, and a press
                // still held takes the release path.
                Step(state, hasRay: false, default, pressed: false, tapped: false, float.PositiveInfinity, state.Data.Button, doublePressSeconds: 0);
                // The backward loop keeps the indices still to visit valid. Removal also forgets
                // the last press, so a source returning with this id starts fresh.
                _pointers.RemoveAt(i);
            }
        }

        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var state = Find(source.PointerId);
            if (state is null)
            {
                state = new PointerState(source.PointerId);
                _pointers.Add(state);
            }

            bool hasRay;
            bool pressed;
            bool tapped;
            float maxDistance;
            double doublePressSeconds;
            Ray ray;
            try
            {
                hasRay = source.TryGetRay(out ray);
                pressed = source.IsPressed;
                tapped = source.WasTapped;
                maxDistance = source.MaxDistance;
                doublePressSeconds = source.DoublePressSeconds;
            }
            catch (Exception e)
            {
                // A source that throws counts as having no ray and no press for this call, which
                // ends its hover and any hold while the other sources still run. Each local is
                // reset because the exception may come after some were already read.
                _console.LogException(e, $"pointer source {source.PointerId}");
                hasRay = false;
                pressed = false;
                tapped = false;
                maxDistance = float.PositiveInfinity;
                doublePressSeconds = 0;
                ray = default;
            }

            Step(state, hasRay, ray, pressed, tapped, maxDistance, source.Button, doublePressSeconds);
        }
    }

    private static bool IsListed(IReadOnlyList<IPointerRaySource> sources, int pointerId)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].PointerId == pointerId)
            {
                return true;
            }
        }

        return false;
    }

    private void Step(PointerState state, bool hasRay, in Ray ray, bool pressed, bool tapped, float maxDistance, MouseButton button, double doublePressSeconds)
    {
        var data = state.Data;
        data.Button = button;
        data.Ray = ray;
        GameObject? target = null;
        // A hit must be strictly nearer than the source's limit: with a limit of 2, a hit at 2 is
        // dropped and the pointer is over nothing.
        if (hasRay && _raycaster.RaycastLaidOut(ray, out var hit) && hit.Distance < maxDistance)
        {
            data.SetHit(hit);
            target = hit.GameObject;
        }
        else
        {
            data.ClearHit();
        }

        // Hover goes first, so enter handlers have run and PointerEnter is current before a down
        // or click is sent.
        UpdateHover(state, target);
        if (tapped && !pressed && !state.WasPressed)
        {
            // Down and up within one frame: a click with no held state between.
            Press(state, target, doublePressSeconds);
            Release(state, target);
        }
        else if (pressed && !state.WasPressed)
        {
            Press(state, target, doublePressSeconds);
        }
        else if (!pressed && state.WasPressed)
        {
            Release(state, target);
        }
        else if (pressed && hasRay)
        {
            // Reached only while the press continues from the previous step. The target is not
            // consulted, so a drag goes on after the pointer leaves the object.
            Drag(state, ray);
        }

        state.WasPressed = pressed;
    }

    private void UpdateHover(PointerState state, GameObject? target)
    {
        var data = state.Data;
        data.PointerEnter = target;
        // For example, with Label, Button, Panel hovered and the target now an Icon directly under
        // Panel, Label and Button get exits, Panel stays untouched, and Icon is entered at index
        // 0, giving Icon, Panel.
        var hovered = state.Hovered;

        // Leave everything that is no longer the target or above it, deepest first.
        for (var i = 0; i < hovered.Count;)
        {
            var h = hovered[i];
            if (target is not null && !h.IsDestroyed && target.Transform.IsChildOf(h.Transform))
            {
                i++;
                continue;
            }

            // Removal shifts the next entry into this index, so i does not advance here.
            hovered.RemoveAt(i);
            _dispatch.Execute<IPointerExitHandler>(h, data, static (x, d) => x.OnPointerExit(d));
        }

        // Enter the target and the objects above it that were not hovered yet; keep the list deepest first.
        var insertAt = 0;
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (hovered.Contains(go))
            {
                continue;
            }

            hovered.Insert(insertAt++, go);
            _dispatch.Execute<IPointerEnterHandler>(go, data, static (x, d) => x.OnPointerEnter(d));
        }
    }

    private void Press(PointerState state, GameObject? target, double doublePressSeconds)
    {
        var data = state.Data;
        var down = _dispatch.FindHandler<IPointerDownHandler>(target);

        // Without a down handler, a click handler still takes the press so that it can be clicked.
        var handler = down ?? _dispatch.FindHandler<IPointerClickHandler>(target);
        var now = _time.UnscaledTime;
        // With a window of 0.35, a press on A at 10.0 makes one on B at 10.2 do nothing, while one
        // at 10.4 counts. The ignored press returns before LastPressAt is updated, so the window
        // runs from the last accepted press. A window of 0 turns this off, as does a last press
        // that found no handler.
        if (state.LastPressHandler is not null && handler != state.LastPressHandler && now - state.LastPressAt < doublePressSeconds)
        {
            // The second half of a double click whose first half changed what is under the pointer: it presses nothing.
            data.PointerPress = null;
            data.PointerDrag = null;
            state.DragCanvas = null;
            state.EligibleForClick = false;
            return;
        }

        // Presses of one object at 1.0, 1.2 and 1.6 count 1, 2, 1, since the last gap of 0.4 is
        // not under 0.3. A press that finds no handler counts 1.
        data.ClickCount = handler is not null && handler == state.LastPressHandler && now - state.LastPressAt < ClickCountSeconds ? data.ClickCount + 1 : 1;
        state.LastPressAt = now;
        state.LastPressHandler = handler;
        data.PointerPress = handler;
        data.PointerDrag = _dispatch.FindHandler<IDragHandler>(target);
        state.DragCanvas = data.PointerDrag?.GetComponentInParent<Canvas>();
        // Starting from the press point means that holding still on the same canvas sends no drag.
        state.LastDragPoint = data.CanvasPosition;
        state.EligibleForClick = data.PointerPress is not null;
        // Goes to the down handler alone, not to a click handler that took the press in its place.
        // It comes last so that the handler sees the finished press state.
        _dispatch.Execute<IPointerDownHandler>(down, data, static (x, d) => x.OnPointerDown(d));
    }

    private void Release(PointerState state, GameObject? target)
    {
        var data = state.Data;
        var pressed = data.PointerPress;
        _dispatch.Execute<IPointerUpHandler>(pressed, data, static (x, d) => x.OnPointerUp(d));
        // The click needs the release to resolve to the very object that took the press; up has
        // already been sent, wherever the pointer is.
        if (state.EligibleForClick && pressed is not null && pressed == _dispatch.FindHandler<IPointerClickHandler>(target))
        {
            _dispatch.Execute<IPointerClickHandler>(pressed, data, static (x, d) => x.OnPointerClick(d));
        }

        // Cleared only after dispatch, so up and click handlers can still read PointerPress and
        // PointerDrag.
        data.PointerPress = null;
        data.PointerDrag = null;
        state.DragCanvas = null;
        state.EligibleForClick = false;
    }

    private void Drag(PointerState state, in Ray ray)
    {
        var data = state.Data;
        var canvas = state.DragCanvas;
        // The ray is measured against the drag canvas rather than the raycast hit, so other
        // graphics in front do not disturb the drag. An unchanged point sends nothing.
        if (data.PointerDrag is null || canvas is null || !canvas.IsActiveAndEnabled
            || !canvas.TryGetCanvasPoint(ray, out var point, out var world, out var distance)
            || point == state.LastDragPoint)
        {
            return;
        }

        state.LastDragPoint = point;
        // Replaces the hit that Step stored, so the position fields all describe the drag canvas;
        // PointerEnter keeps the object under the pointer.
        data.Canvas = canvas;
        data.CanvasPosition = point;
        data.WorldPosition = world;
        data.Distance = distance;
        _dispatch.Execute<IDragHandler>(data.PointerDrag, data, static (x, d) => x.OnDrag(d));
    }

    private PointerState? Find(int pointerId)
    {
        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Data.PointerId == pointerId)
            {
                return _pointers[i];
            }
        }

        return null;
    }

    private sealed class PointerState
    {
        public PointerState(int pointerId) => Data = new PointerEventData(pointerId);

        public PointerEventData Data { get; }

        /// <summary>What received enter and not yet exit, deepest first.</summary>
        public List<GameObject> Hovered { get; } = new(8);

        public bool WasPressed { get; set; }

        public bool EligibleForClick { get; set; }

        /// <summary>
        /// Negative infinity makes the first press infinitely late, outside any finite double-press
        /// or click-count window.
        /// </summary>
        public double LastPressAt { get; set; } = double.NegativeInfinity;

        /// <summary>
        /// Kept after the release, because the next press is compared with it.
        /// </summary>
        public GameObject? LastPressHandler { get; set; }

        public Canvas? DragCanvas { get; set; }

        public Vector2 LastDragPoint { get; set; }
    }
}
