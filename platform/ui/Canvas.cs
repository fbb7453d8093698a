using System.Numerics;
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
    private UISystem? _system;
    private int _collectedStamp = -1;

    /// <summary>Higher orders draw over lower ones, and win pointer rays between canvases in the same plane.</summary>
    public int SortingOrder { get; set; }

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

    /// <summary>What this canvas drew in the last frame; the same object every frame.</summary>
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

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable()
    {
        _system = Engine.GetUISystem();
        _system.AddCanvas(this);
    }

    protected internal override void OnDisable() => _system?.RemoveCanvas(this);

    protected internal override void OnCloned(Component original)
    {
        _drawList = new CanvasDrawList();
        _elements = new List<CanvasElement>();
        _system = null;
        _collectedStamp = -1;
    }

    /// <summary>Lays out the canvas once per layout pass: every drawn graphic with its rect and what its groups allow.</summary>
    internal void EnsureCollected(int stamp)
    {
        if (_collectedStamp == stamp)
        {
            return;
        }

        _collectedStamp = stamp;
        _elements.Clear();
        Visit(GameObject, RectTransform.RootRect(), CanvasGroupState.Of(Transform.Parent), root: true);
    }

    internal void FillDrawList()
    {
        var list = _drawList;
        list.Clear();
        list.World = Transform.LocalToWorldMatrix;
        var size = Size;
        list.Width = size.X;
        list.Height = size.Y;
        list.SortingOrder = SortingOrder;
        list.Layer = GameObject.Layer;
        for (var i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            try
            {
                e.Graphic.Populate(list.Commands, e.Rect, e.Graphic.DrawColor(e.Alpha));
            }
            catch (Exception ex)
            {
                Engine.Console.LogException(ex, $"{e.Graphic.GetType().Name} on '{e.Graphic.GameObject.Name}'");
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
            if (e.BlocksRaycasts && e.Graphic.RaycastTarget && e.Graphic.IsActiveAndEnabled && e.Rect.Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    private void Visit(GameObject gameObject, in CanvasRect parentRect, CanvasGroupState groups, bool root)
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
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                _elements.Add(new CanvasElement(g, rect, groups.Alpha, groups.BlocksRaycasts));
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, rect, groups, root: false);
        }
    }
}

/// <summary>A graphic as laid out for this frame.</summary>
internal readonly record struct CanvasElement(Graphic Graphic, CanvasRect Rect, float Alpha, bool BlocksRaycasts);
