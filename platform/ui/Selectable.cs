using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control that follows the pointer: highlighted while hovered, pressed while held, and tinting its target graphic to
/// match. When it or a canvas group above it is not interactable it shows as disabled and ignores the pointer; its
/// graphics still block rays.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private int _hovering;
    private int _pressing;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the transition tints; when unset, the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => RectTransform.Require(GameObject);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_pressing > 0)
            {
                return SelectionState.Pressed;
            }

            return _hovering > 0 ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and under groups that all allow interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroupState.Of(Transform).Interactable;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovering++;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovering = Math.Max(0, _hovering - 1);
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressing++;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressing = Math.Max(0, _pressing - 1);
        ApplyTint();
    }

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // Pointers that left while it was off never told it so.
        _hovering = 0;
        _pressing = 0;
        if (TargetGraphic is { } g && !g.IsDestroyed)
        {
            g.Tint = Colors.Normal;
        }
    }

    /// <summary>Keeps the tint right when interactability changes without a pointer event (a group turned off).</summary>
    protected internal override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic is { } g && !g.IsDestroyed)
        {
            g.Tint = Colors.For(State);
        }
    }

    /// <summary>True when the pointer should have an effect now.</summary>
    protected bool CanRespond() => IsActiveAndEnabled && IsInteractable();
}
