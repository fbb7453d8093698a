using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// Clips everything drawn below its object (and on it) to its object's rect: the parts outside are neither drawn nor
/// hit by pointer rays. Masks below masks clip to where both allow.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => RectTransform.Require(GameObject);

    protected internal override void Awake() => RectTransform.Require(GameObject);

    protected internal override void OnEnable() => Canvas.MarkDirty(this, layout: true);

    protected internal override void OnDisable() => Canvas.MarkDirty(this, layout: true);
}
