using Platform.Engine;

namespace Platform.UI;

/// <summary>What a layout group or a fitter asks of an object: its least, preferred and flexible size along an axis (0 across, 1 down).</summary>
internal interface ILayoutSource
{
    /// <summary>Negative when this source says nothing.</summary>
    float GetMin(int axis);

    /// <summary>Negative when this source says nothing.</summary>
    float GetPreferred(int axis);

    /// <summary>Share of the room left over that the object takes; negative when this source says nothing.</summary>
    float GetFlexible(int axis);

    /// <summary>Among the sources on one object, the highest priority that says something wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>
/// Sizes an object for the layout groups and fitters above it: a least, preferred and flexible width and height
/// (negative leaves what the object's own content says), or leaves it out of its group's layout altogether.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutSource
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    /// <summary>When set, the group above neither places nor sizes this object, and it takes no room there.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    int ILayoutSource.LayoutPriority => 1;

    float ILayoutSource.GetMin(int axis) => axis == 0 ? _minWidth : _minHeight;

    float ILayoutSource.GetPreferred(int axis) => axis == 0 ? _preferredWidth : _preferredHeight;

    float ILayoutSource.GetFlexible(int axis) => axis == 0 ? _flexibleWidth : _flexibleHeight;

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable() => Canvas.MarkDirty(this, layout: true);

    protected internal override void OnDisable() => Canvas.MarkDirty(this, layout: true);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Canvas.MarkDirty(this, layout: true);
        }
    }
}

/// <summary>The least, preferred and flexible sizes of an object, from the layout sources on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Read(rect, axis, Property.Min, 0f);

    public static float GetPreferredSize(RectTransform rect, int axis)
        => MathF.Max(GetMinSize(rect, axis), Read(rect, axis, Property.Preferred, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Read(rect, axis, Property.Flexible, 0f);

    internal static bool IsIgnored(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return true;
            }
        }

        return false;
    }

    private static float Read(RectTransform rect, int axis, Property property, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var value = fallback;
        var priority = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutSource source || components[i] is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            var v = property switch
            {
                Property.Min => source.GetMin(axis),
                Property.Preferred => source.GetPreferred(axis),
                _ => source.GetFlexible(axis),
            };
            if (v < 0f || float.IsNaN(v))
            {
                continue;
            }

            if (source.LayoutPriority > priority)
            {
                priority = source.LayoutPriority;
                value = v;
            }
            else if (source.LayoutPriority == priority)
            {
                value = MathF.Max(value, v);
            }
        }

        return value;
    }

    private enum Property
    {
        Min,
        Preferred,
        Flexible,
    }
}
