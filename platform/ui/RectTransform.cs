using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The layout of a UI object inside its parent's rect, in canvas units, with y upwards in these fields (anchor 0 is the
/// parent's bottom or left edge). The object's <see cref="Transform"/> pose is not used by the layout; only the canvas
/// root's transform places the UI in the world.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Where the lower-left corner is anchored, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Where the upper-right corner is anchored, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the rect that <see cref="AnchoredPosition"/> places, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the distance between the anchors; the whole size when the anchors meet. For a canvas root, the canvas size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>
    /// The rect in coordinates of the enclosing canvas. A canvas root (or a rect with no rect above it) spans
    /// (0, 0, <see cref="SizeDelta"/>).
    /// </summary>
    public CanvasRect GetCanvasRect()
    {
        var parent = FindParentRect();
        return parent is null || GameObject.GetComponent<Canvas>() is not null ? RootRect() : GetRectIn(parent.GetCanvasRect());
    }

    /// <summary>
    /// The rect's four corners in world space, in the order bottom-left, top-left, top-right, bottom-right, written into
    /// <paramref name="corners"/> (four long at least) so that a caller each frame can reuse one buffer. Outside a canvas
    /// they are the rect's canvas corners as they stand.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need a buffer of four.", nameof(corners));
        }

        var rect = GetCanvasRect();
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        corners[0] = ToWorld(canvas, new Vector2(rect.X, rect.YMax));
        corners[1] = ToWorld(canvas, new Vector2(rect.X, rect.Y));
        corners[2] = ToWorld(canvas, new Vector2(rect.XMax, rect.Y));
        corners[3] = ToWorld(canvas, new Vector2(rect.XMax, rect.YMax));
    }

    private static Vector3 ToWorld(Canvas? canvas, Vector2 point) => canvas is null ? new Vector3(point.X, -point.Y, 0f) : canvas.CanvasToWorld(point);

    /// <summary>The rect this layout gives inside <paramref name="parent"/> (both in canvas coordinates, y down).</summary>
    public CanvasRect GetRectIn(in CanvasRect parent)
    {
        var anchorMin = _anchorMin;
        var anchorMax = _anchorMax;
        var pivot = _pivot;
        var width = MathF.Max(0f, ((anchorMax.X - anchorMin.X) * parent.Width) + _sizeDelta.X);
        var height = MathF.Max(0f, ((anchorMax.Y - anchorMin.Y) * parent.Height) + _sizeDelta.Y);

        // Work y-up from the parent's bottom edge as the fields do, then flip.
        var pivotX = (parent.Width * Lerp(anchorMin.X, anchorMax.X, pivot.X)) + _anchoredPosition.X;
        var pivotY = (parent.Height * Lerp(anchorMin.Y, anchorMax.Y, pivot.Y)) + _anchoredPosition.Y;
        var left = pivotX - (width * pivot.X);
        var top = pivotY - (height * pivot.Y) + height;
        return new CanvasRect(parent.X + left, parent.Y + parent.Height - top, width, height);
    }

    /// <summary>Makes the rect <paramref name="size"/> wide (axis 0) or tall (axis 1) within its parent as it is now, keeping its anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentCanvasRect() is { } p ? (axis == 0 ? p.Width : p.Height) : 0f;
        var span = axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        var delta = size - (span * parentSize);
        SizeDelta = axis == 0 ? _sizeDelta with { X = delta } : _sizeDelta with { Y = delta };
    }

    /// <summary>
    /// Along one axis (0 across, 1 down), places the rect <paramref name="inset"/> from its parent's left (or top) edge
    /// and makes it <paramref name="size"/> long, anchored to that edge; the other axis stays as it is.
    /// </summary>
    public void SetInsetAndSizeFromParentStart(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            AnchorMin = _anchorMin with { X = 0f };
            AnchorMax = _anchorMax with { X = 0f };
            AnchoredPosition = _anchoredPosition with { X = inset + (_pivot.X * size) };
            SizeDelta = _sizeDelta with { X = size };
        }
        else
        {
            AnchorMin = _anchorMin with { Y = 1f };
            AnchorMax = _anchorMax with { Y = 1f };
            AnchoredPosition = _anchoredPosition with { Y = -(inset + ((1f - _pivot.Y) * size)) };
            SizeDelta = _sizeDelta with { Y = size };
        }
    }

    internal CanvasRect RootRect() => new(0f, 0f, MathF.Max(0f, _sizeDelta.X), MathF.Max(0f, _sizeDelta.Y));

    /// <summary>The object's rect transform, added when it has none (every UI component needs one).</summary>
    internal static RectTransform Require(GameObject gameObject)
        => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => Canvas.MarkDirty(this, layout: true);

    protected internal override void OnDestroy() => Canvas.MarkDirty(this, layout: true);

    private CanvasRect? ParentCanvasRect() => GameObject.GetComponent<Canvas>() is null ? FindParentRect()?.GetCanvasRect() : null;

    private RectTransform? FindParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.GameObject.GetComponent<RectTransform>();
            if (rect is not null)
            {
                return rect;
            }
        }

        return null;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            Canvas.MarkDirty(this, layout: true);
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
