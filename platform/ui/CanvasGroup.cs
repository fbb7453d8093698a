using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// Fades, disables or lets rays through a whole UI subtree. Groups multiply down the hierarchy until one that ignores
/// its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>0 to 1; multiplies the alpha of every graphic below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>When false, selectables below ignore pointers (they still block rays).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>When false, graphics below are not hit and rays pass on to what lies behind.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => Set(ref _blocksRaycasts, value);
    }

    /// <summary>When true, groups above this one have no effect on it or below.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => Set(ref _ignoreParentGroups, value);
    }

    protected internal override void OnEnable() => MarkCanvases();

    protected internal override void OnDisable() => MarkCanvases();

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkCanvases();
        }
    }

    // A group reaches into its own canvas and into every canvas below it, nested ones and those it sits above.
    private void MarkCanvases()
    {
        if (!IsAttached || IsDestroyed)
        {
            return;
        }

        Canvas.MarkDirty(this, layout: true);
        MarkBelow(Transform);
    }

    private static void MarkBelow(Transform transform)
    {
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.GameObject.GetComponent<Canvas>()?.MarkLayoutDirty();
            MarkBelow(child);
        }
    }
}

/// <summary>What the canvas groups above an object allow, combined.</summary>
internal readonly record struct CanvasGroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly CanvasGroupState None = new(1f, true, true);

    /// <summary>The state from the groups on <paramref name="start"/> and above it.</summary>
    public static CanvasGroupState Of(Transform? start)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    stop |= g.IgnoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return new CanvasGroupState(alpha, interactable, blocks);
    }

    /// <summary>This state with the groups on <paramref name="gameObject"/> applied beneath it.</summary>
    public CanvasGroupState Enter(GameObject gameObject)
    {
        var components = gameObject.Components;
        var found = false;
        var ignoreParents = false;
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                found = true;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                ignoreParents |= g.IgnoreParentGroups;
            }
        }

        if (!found)
        {
            return this;
        }

        return ignoreParents
            ? new CanvasGroupState(alpha, interactable, blocks)
            : new CanvasGroupState(Alpha * alpha, Interactable && interactable, BlocksRaycasts && blocks);
    }
}
