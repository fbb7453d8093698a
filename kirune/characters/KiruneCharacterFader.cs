using Platform.Engine;
using Platform.Rendering;

namespace Tolvane.Kirunes;

/// <summary>
/// Sets the overall alpha of a character's materials. Callers give a target; the fader writes it to the renderers
/// under its object in its own update, so a fade driven from outside costs one write per frame at most.
/// </summary>
public sealed class KiruneCharacterFader : Behaviour
{
    private readonly List<MeshRenderer> _renderers = new();
    private float _targetAlpha = 1f;
    private float? _appliedAlpha;

    /// <summary>The alpha the character is given, 0 to 1.</summary>
    public float TargetAlpha => _targetAlpha;

    /// <summary>The alpha last written to the materials; none before the first update.</summary>
    public float? AppliedAlpha => _appliedAlpha;

    public void SetCharacterAlphaTo(float alpha)
    {
        if (!float.IsFinite(alpha))
        {
            throw new ArgumentOutOfRangeException(nameof(alpha), alpha, "The alpha is a number from 0 to 1.");
        }

        _targetAlpha = Math.Clamp(alpha, 0f, 1f);
    }

    protected override void Awake() => GameObject.GetComponentsInChildren(_renderers, includeInactive: true);

    protected override void Update()
    {
        if (_appliedAlpha == _targetAlpha)
        {
            return;
        }

        foreach (var renderer in _renderers)
        {
            if (!renderer.IsDestroyed && renderer.Material is { } material)
            {
                var color = material.Color;
                material.Color = new Color(color.R, color.G, color.B, _targetAlpha);
            }
        }

        _appliedAlpha = _targetAlpha;
    }
}
