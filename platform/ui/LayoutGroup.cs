using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Space kept free inside a rect's edges, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static RectOffset All(float value) => new(value, value, value, value);

    internal float Start(int axis) => axis == 0 ? Left : Top;

    internal float Total(int axis) => axis == 0 ? Left + Right : Top + Bottom;
}

/// <summary>Something the canvas runs in its layout pass, across first (axis 0) and then down (axis 1), parents before children.</summary>
internal interface ILayoutController
{
    /// <summary>Fitters size themselves before the groups on the same object place the children.</summary>
    int Order { get; }

    void SetLayout(int axis);
}

/// <summary>
/// Places its active children one after another, across (<see cref="HorizontalLayoutGroup"/>) or down
/// (<see cref="VerticalLayoutGroup"/>), inside its padding and with spacing between them; children marked
/// <see cref="LayoutElement.IgnoreLayout"/> are left where they are. Where it controls a child's size it gives it its
/// preferred size, shrinking toward the least sizes when room is short and sharing room left over by flexible size.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutSource, ILayoutController
{
    private List<RectTransform> _children = new();
    private RectOffset _padding;
    private float _spacing;
    private TextAlignment _childAlignment = TextAlignment.UpperLeft;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;

    public RectOffset Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Room between two children, in canvas units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAlignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    /// <summary>Children take the room left over across as if flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    public RectTransform RectTransform => RectTransform.Require(GameObject);

    int ILayoutSource.LayoutPriority => 0;

    int ILayoutController.Order => 1;

    /// <summary>The axis the children follow one another along: 0 across, 1 down.</summary>
    private protected abstract int MainAxis { get; }

    float ILayoutSource.GetMin(int axis) => Measure(axis).Min;

    float ILayoutSource.GetPreferred(int axis) => Measure(axis).Preferred;

    float ILayoutSource.GetFlexible(int axis) => Measure(axis).Flexible;

    void ILayoutController.SetLayout(int axis)
    {
        var children = Children();
        if (children.Count == 0)
        {
            return;
        }

        var rect = RectTransform.GetCanvasRect();
        var inner = (axis == 0 ? rect.Width : rect.Height) - _padding.Total(axis);
        var fraction = AlignmentFraction(axis);
        if (axis == MainAxis)
        {
            PlaceAlong(children, rect, axis, inner, fraction);
        }
        else
        {
            PlaceAcross(children, rect, axis, inner, fraction);
        }
    }

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable() => Canvas.MarkDirty(this, layout: true);

    protected internal override void OnDisable() => Canvas.MarkDirty(this, layout: true);

    private void PlaceAlong(List<RectTransform> children, in CanvasRect rect, int axis, float inner, float fraction)
    {
        float sumMin = 0f, sumPreferred = 0f, sumFlexible = 0f;
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, rect, axis);
            sumMin += min;
            sumPreferred += preferred;
            sumFlexible += flexible;
        }

        var spacing = _spacing * (children.Count - 1);
        var room = inner - spacing;

        // Short of room: every child between its least and preferred size alike; room over: shared by flexibility.
        var shrink = room < sumPreferred && sumPreferred > sumMin ? Math.Clamp((room - sumMin) / (sumPreferred - sumMin), 0f, 1f) : 1f;
        var extra = room > sumPreferred && sumFlexible > 0f ? room - sumPreferred : 0f;
        var total = spacing;
        Span<float> sizes = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            var (min, preferred, flexible) = ChildSizes(children[i], rect, axis);
            sizes[i] = min + ((preferred - min) * shrink) + (sumFlexible > 0f ? extra * flexible / sumFlexible : 0f);
            total += sizes[i];
        }

        var position = _padding.Start(axis) + (MathF.Max(0f, inner - total) * fraction);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SetInsetAndSizeFromParentStart(axis, position, sizes[i]);
            position += sizes[i] + _spacing;
        }
    }

    private void PlaceAcross(List<RectTransform> children, in CanvasRect rect, int axis, float inner, float fraction)
    {
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, rect, axis);
            var size = flexible > 0f ? MathF.Max(min, inner) : Math.Clamp(inner, min, MathF.Max(min, preferred));
            if (!Controls(axis))
            {
                size = preferred;
            }

            child.SetInsetAndSizeFromParentStart(axis, _padding.Start(axis) + ((inner - size) * fraction), size);
        }
    }

    private (float Min, float Preferred, float Flexible) Measure(int axis)
    {
        var children = Children();
        var rect = RectTransform.GetCanvasRect();
        float min = 0f, preferred = 0f, flexible = 0f;
        foreach (var child in children)
        {
            var (childMin, childPreferred, childFlexible) = ChildSizes(child, rect, axis);
            if (axis == MainAxis)
            {
                min += childMin;
                preferred += childPreferred;
                flexible += childFlexible;
            }
            else
            {
                min = MathF.Max(min, childMin);
                preferred = MathF.Max(preferred, childPreferred);
                flexible = MathF.Max(flexible, childFlexible);
            }
        }

        var gaps = axis == MainAxis && children.Count > 1 ? _spacing * (children.Count - 1) : 0f;
        var padding = _padding.Total(axis);
        return (min + gaps + padding, preferred + gaps + padding, flexible);
    }

    // A child whose size the group does not control keeps it, and neither shrinks nor grows.
    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, in CanvasRect groupRect, int axis)
    {
        if (!Controls(axis))
        {
            var own = child.GetRectIn(groupRect);
            var size = axis == 0 ? own.Width : own.Height;
            return (size, size, 0f);
        }

        var min = LayoutUtility.GetMinSize(child, axis);
        var preferred = LayoutUtility.GetPreferredSize(child, axis);
        var flexible = LayoutUtility.GetFlexibleSize(child, axis);
        if (axis == 0 ? _childForceExpandWidth : _childForceExpandHeight)
        {
            flexible = MathF.Max(flexible, 1f);
        }

        return (min, preferred, flexible);
    }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private List<RectTransform> Children()
    {
        _children.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.ActiveInHierarchy && go.GetComponent<RectTransform>() is { } rect && !LayoutUtility.IsIgnored(go))
            {
                _children.Add(rect);
            }
        }

        return _children;
    }

    private float AlignmentFraction(int axis) => (_childAlignment, axis) switch
    {
        (TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft, 0) => 0f,
        (TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter, 0) => 0.5f,
        (_, 0) => 1f,
        (TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight, _) => 0f,
        (TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight, _) => 0.5f,
        _ => 1f,
    };

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Canvas.MarkDirty(this, layout: true);
        }
    }

    protected internal override void OnCloned(Component original) => _children = new List<RectTransform>();
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override int MainAxis => 0;
}

/// <summary>Children one below another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override int MainAxis => 1;
}

public enum FitMode
{
    /// <summary>The size stays as set.</summary>
    Unconstrained,

    /// <summary>The least size of the content.</summary>
    MinSize,

    /// <summary>The preferred size of the content: what it takes laid out in full.</summary>
    PreferredSize,
}

/// <summary>Sizes its own rect to its content (a layout group or a text on the same object), across, down or both.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    int ILayoutController.Order => 0;

    void ILayoutController.SetLayout(int axis)
    {
        var fit = axis == 0 ? _horizontalFit : _verticalFit;
        if (fit == FitMode.Unconstrained)
        {
            return;
        }

        var rect = RectTransform.Require(GameObject);
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable() => Canvas.MarkDirty(this, layout: true);

    protected internal override void OnDisable() => Canvas.MarkDirty(this, layout: true);

    private void Set(ref FitMode field, FitMode value)
    {
        if (field != value)
        {
            field = value;
            Canvas.MarkDirty(this, layout: true);
        }
    }
}
