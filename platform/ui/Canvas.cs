using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The root of a world-space UI. Its size in canvas units is its <see cref="RectTransform"/>'s size; its transform places
/// it in the world, with the transform's scale as world units per canvas unit. The canvas lies in the transform's local
/// XY plane and is read from the +Z side, looking along the canvas's forward (−Z); from behind it is not hit.
/// A canvas below another canvas is a canvas of its own, on its own plane.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasDrawList _drawList = new();
    private List<CanvasElement> _elements = new();
    private List<ILayoutController> _controllers = new();
    private UISystem? _system;
    private bool _layoutDirty = true;
    private bool _drawDirty = true;
    private bool _layingOut;
    private int _metricsVersion = int.MinValue;

    /// <summary>Higher orders draw over lower ones, and win pointer rays between canvases in the same plane.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// Drawn after the world without a depth test, so that nothing in the world can hide it (dialogs, the HUD). Overlay
    /// canvases draw over every canvas that is not one, among themselves by <see cref="SortingOrder"/>, and win pointer
    /// rays the same way.
    /// </summary>
    public bool Overlay { get; set; }

    public RectTransform RectTransform => RectTransform.Require(GameObject);

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var rect = RectTransform.RootRect();
            return new Vector2(rect.Width, rect.Height);
        }

        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(Size), value, "A canvas size is two finite, non-negative numbers of canvas units.");
            }

            RectTransform.SizeDelta = value;
        }
    }

    /// <summary>What this canvas drew in the last frame; the same object every frame, refilled only when something in it changed.</summary>
    public CanvasDrawList DrawList => _drawList;

    /// <summary>
    /// Where a ray meets the canvas plane from the front (point in canvas coordinates, y down from the top-left).
    /// False when the ray runs away from the plane, starts behind it, or would reach it from behind.
    /// </summary>
    public bool TryGetCanvasPoint(in Ray ray, out Vector2 canvasPoint, out Vector3 worldPoint, out float distance)
    {
        canvasPoint = default;
        worldPoint = default;
        distance = 0f;
        var world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return false;
        }

        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!(direction.Z < 0f) || !(origin.Z > 0f))
        {
            return false;
        }

        var t = -origin.Z / direction.Z;
        var local = new Vector3(origin.X + (direction.X * t), origin.Y + (direction.Y * t), 0f);
        worldPoint = Vector3.Transform(local, world);
        distance = Vector3.Distance(ray.Origin, worldPoint);
        var size = Size;
        canvasPoint = new Vector2(local.X + (size.X / 2f), (size.Y / 2f) - local.Y);
        return distance > 0f;
    }

    /// <summary>The world position of a point in canvas coordinates.</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        var size = Size;
        var local = new Vector3(canvasPoint.X - (size.X / 2f), (size.Y / 2f) - canvasPoint.Y, 0f);
        return Vector3.Transform(local, Transform.LocalToWorldMatrix);
    }

    internal List<CanvasElement> Elements => _elements;

    /// <summary>Something under <paramref name="from"/> changed: the canvas that owns it lays out again, or only refills its draw list.</summary>
    internal static void MarkDirty(Component from, bool layout)
    {
        if (!from.IsAttached)
        {
            return;
        }

        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                if (layout)
                {
                    canvas.MarkLayoutDirty();
                }
                else
                {
                    canvas._drawDirty = true;
                }

                return;
            }
        }
    }

    /// <summary>Lays out again before it is next drawn or pointed at. Changes made by the layout pass itself do not count.</summary>
    internal void MarkLayoutDirty()
    {
        if (!_layingOut)
        {
            _layoutDirty = true;
            _drawDirty = true;
        }
    }

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable()
    {
        MarkLayoutDirty();
        _system = Engine.GetUISystem();
        _system.AddCanvas(this);
    }

    protected internal override void OnDisable() => _system?.RemoveCanvas(this);

    protected internal override void OnCloned(Component original)
    {
        _drawList = new CanvasDrawList();
        _elements = new List<CanvasElement>();
        _controllers = new List<ILayoutController>();
        _system = null;
        _layoutDirty = true;
        _drawDirty = true;
        _layingOut = false;
        _metricsVersion = int.MinValue;
    }

    /// <summary>
    /// Runs the layout groups and fitters and collects every drawn graphic with its rect, clip and what its groups allow
    /// — only when something changed since the last time.
    /// </summary>
    internal void EnsureLaidOut()
    {
        var metrics = Engine.Rendering.FontMetrics.MetricsVersion;
        if (metrics != _metricsVersion)
        {
            _metricsVersion = metrics;
            _layoutDirty = true;
            _drawDirty = true;
        }

        if (!_layoutDirty)
        {
            return;
        }

        _layingOut = true;
        try
        {
            RunLayoutControllers();
            _elements.Clear();
            Visit(GameObject, RectTransform.RootRect(), CanvasGroupState.Of(Transform.Parent), clip: null, root: true);
        }
        finally
        {
            _layingOut = false;
        }

        _layoutDirty = false;
        _drawDirty = true;
    }

    /// <summary>Brings the draw list up to date: its placement every frame, its commands only when something changed.</summary>
    internal void FillDrawList()
    {
        var list = _drawList;
        list.World = Transform.LocalToWorldMatrix;
        var size = Size;
        list.Width = size.X;
        list.Height = size.Y;
        list.SortingOrder = SortingOrder;
        list.Layer = GameObject.Layer;
        list.Overlay = Overlay;
        if (!_drawDirty)
        {
            return;
        }

        _drawDirty = false;
        list.Clear();
        list.Version++;
        for (var i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            var first = list.Commands.Count;
            try
            {
                e.Graphic.Populate(list.Commands, e.Rect, e.Graphic.DrawColor(e.Alpha));
            }
            catch (Exception ex)
            {
                Engine.Console.LogException(ex, $"{e.Graphic.GetType().Name} on '{e.Graphic.GameObject.Name}'");
            }

            if (e.Clip is { } clip)
            {
                var added = CollectionsMarshal.AsSpan(list.Commands)[first..];
                for (var c = 0; c < added.Length; c++)
                {
                    added[c].HasClip = true;
                    added[c].Clip = clip.ToVector4();
                }
            }
        }
    }

    /// <summary>The top-most graphic at <paramref name="point"/> that rays can hit; its index in <see cref="Elements"/>, or −1.</summary>
    internal int HitTest(Vector2 point)
    {
        // Nothing is drawn outside the canvas, so nothing there can be pointed at.
        var size = Size;
        if (point.X < 0f || point.Y < 0f || point.X > size.X || point.Y > size.Y)
        {
            return -1;
        }

        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.BlocksRaycasts && e.Graphic.RaycastTarget && e.Graphic.IsActiveAndEnabled && e.Rect.Contains(point)
                && (e.Clip is not { } clip || clip.Contains(point)))
            {
                return i;
            }
        }

        return -1;
    }

    // Parents before children, across and then down, so that a group sizes a child before the child lays out its own.
    private void RunLayoutControllers()
    {
        _controllers.Clear();
        CollectControllers(GameObject, root: true);
        if (_controllers.Count == 0)
        {
            return;
        }

        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = 0; i < _controllers.Count; i++)
            {
                try
                {
                    _controllers[i].SetLayout(axis);
                }
                catch (Exception ex)
                {
                    var component = (Component)_controllers[i];
                    Engine.Console.LogException(ex, $"{component.GetType().Name} on '{component.GameObject.Name}'");
                }
            }
        }
    }

    private void CollectControllers(GameObject gameObject, bool root)
    {
        if (!gameObject.ActiveInHierarchy || (!root && gameObject.GetComponent<Canvas>() is not null))
        {
            return;
        }

        var components = gameObject.Components;
        for (var order = 0; order < 2; order++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController controller and Behaviour { IsActiveAndEnabled: true } && controller.Order == order)
                {
                    _controllers.Add(controller);
                }
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectControllers(children[i].GameObject, root: false);
        }
    }

    private void Visit(GameObject gameObject, in CanvasRect parentRect, CanvasGroupState groups, CanvasRect? clip, bool root)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        var rect = parentRect;
        if (!root)
        {
            if (gameObject.GetComponent<Canvas>() is not null)
            {
                return;
            }

            var layout = gameObject.GetComponent<RectTransform>();
            if (layout is not null)
            {
                rect = layout.GetRectIn(parentRect);
            }
        }

        groups = groups.Enter(gameObject);
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask { IsActiveAndEnabled: true })
            {
                clip = clip is { } outer ? Intersect(outer, rect) : rect;
                break;
            }
        }

        // A graphic wholly outside its mask draws nothing and takes no rays.
        var visible = clip is not { } c || Overlaps(rect, c);
        for (var i = 0; visible && i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                _elements.Add(new CanvasElement(g, rect, groups.Alpha, groups.BlocksRaycasts, clip));
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, rect, groups, clip, root: false);
        }
    }

    private static CanvasRect Intersect(in CanvasRect a, in CanvasRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new CanvasRect(x, y, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y));
    }

    private static bool Overlaps(in CanvasRect a, in CanvasRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

/// <summary>A graphic as laid out: its rect, the alpha and ray blocking of its groups, and the mask rect it is clipped to.</summary>
internal readonly record struct CanvasElement(Graphic Graphic, CanvasRect Rect, float Alpha, bool BlocksRaycasts, CanvasRect? Clip);
