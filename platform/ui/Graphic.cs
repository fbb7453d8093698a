using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Something a canvas draws in its object's rect. Graphics draw in hierarchy order: later siblings on top.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether pointer rays can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Require(GameObject);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour a selectable's transition multiplies in; white when nothing tints the graphic.</summary>
    public Color Tint
    {
        get => _tint;
        internal set
        {
            if (_tint != value)
            {
                _tint = value;
                SetVerticesDirty();
            }
        }
    }

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable() => SetLayoutDirty();

    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>Adds this graphic's commands for <paramref name="rect"/>, drawn in <paramref name="color"/> (tint and group alpha applied).</summary>
    protected internal abstract void Populate(List<UiDrawCommand> commands, in CanvasRect rect, Color color);

    /// <summary>What the graphic draws changed, not where: its canvas fills its draw list again.</summary>
    protected void SetVerticesDirty() => Canvas.MarkDirty(this, layout: false);

    /// <summary>Its size or place may have changed: its canvas lays out again.</summary>
    protected void SetLayoutDirty() => Canvas.MarkDirty(this, layout: true);

    internal Color DrawColor(float groupAlpha)
    {
        var c = _color * _tint;
        return c with { A = c.A * groupAlpha };
    }
}
