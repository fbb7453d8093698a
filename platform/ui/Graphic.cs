using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Something a canvas draws in its object's rect. Graphics draw in hierarchy order: later siblings on top.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer rays can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Require(GameObject);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour a selectable's transition multiplies in; white when nothing tints the graphic.</summary>
    public Color Tint { get; internal set; } = Color.White;

    protected internal override void Awake() => RectTransform.Require(GameObject);

    /// <summary>Adds this graphic's commands for <paramref name="rect"/>, drawn in <paramref name="color"/> (tint and group alpha applied).</summary>
    protected internal abstract void Populate(List<UiDrawCommand> commands, in CanvasRect rect, Color color);

    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * groupAlpha };
    }
}
