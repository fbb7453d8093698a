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

    /// <summary>Where the lower-left corner is anchored, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMin { get; set; } = Half;

    /// <summary>Where the upper-right corner is anchored, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point of the rect that <see cref="AnchoredPosition"/> places, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the distance between the anchors; the whole size when the anchors meet. For a canvas root, the canvas size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// The rect in coordinates of the enclosing canvas. A canvas root (or a rect with no rect above it) spans
    /// (0, 0, <see cref="SizeDelta"/>).
    /// </summary>
    public CanvasRect GetCanvasRect()
    {
        var parent = FindParentRect();
        return parent is null || GameObject.GetComponent<Canvas>() is not null ? RootRect() : GetRectIn(parent.GetCanvasRect());
    }

    /// <summary>The rect this layout gives inside <paramref name="parent"/> (both in canvas coordinates, y down).</summary>
    public CanvasRect GetRectIn(in CanvasRect parent)
    {
        var anchorMin = AnchorMin;
        var anchorMax = AnchorMax;
        var pivot = Pivot;
        var width = MathF.Max(0f, ((anchorMax.X - anchorMin.X) * parent.Width) + SizeDelta.X);
        var height = MathF.Max(0f, ((anchorMax.Y - anchorMin.Y) * parent.Height) + SizeDelta.Y);

        // Work y-up from the parent's bottom edge as the fields do, then flip.
        var pivotX = (parent.Width * Lerp(anchorMin.X, anchorMax.X, pivot.X)) + AnchoredPosition.X;
        var pivotY = (parent.Height * Lerp(anchorMin.Y, anchorMax.Y, pivot.Y)) + AnchoredPosition.Y;
        var left = pivotX - (width * pivot.X);
        var top = pivotY - (height * pivot.Y) + height;
        return new CanvasRect(parent.X + left, parent.Y + parent.Height - top, width, height);
    }

    internal CanvasRect RootRect() => new(0f, 0f, MathF.Max(0f, SizeDelta.X), MathF.Max(0f, SizeDelta.Y));

    /// <summary>The object's rect transform, added when it has none (every UI component needs one).</summary>
    internal static RectTransform Require(GameObject gameObject)
        => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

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

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
