using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;

namespace App.Scenes.TutorialInDungeon.Effector;

/// <summary>
/// Fades a tutorial area's character in or out through its materials' master alpha; faded out to nothing its renderers
/// are switched off, and its colliders can be switched apart from its look.
/// </summary>
public sealed class CharacterFaderHelper : Behaviour
{
    private MaterialPropertyKeyValuePair[]? _changeAlphaKeyPairs;

    /// <summary>The alpha last asked for; the authored value is the starting alpha.</summary>
    public float CurrentAlphaValue { get; set; } = 1f;

    public KiruneMaterialEffector? MaterialEffector { get; set; }

    public Collider?[] TargetColliders { get; set; } = [];

    public MeshRenderer?[] TargetRenderers { get; set; } = [];

    public void Initialize()
        => _changeAlphaKeyPairs = [MaterialPropertyKeyValuePair.FloatKeyValuePair(ShaderPropertyIds.PropertyToId(ShaderLibrary.MasterAlphaProperty), CurrentAlphaValue)];

    public async ValueTask SetCharacterAlphaTo(float alpha, float durationSecond)
    {
        SetEnableToTargetRenderers(true);
        CurrentAlphaValue = alpha;
        if (_changeAlphaKeyPairs is not { Length: > 0 })
        {
            Initialize();
        }

        var pairs = _changeAlphaKeyPairs!;
        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = pairs[i] with { ValueX = alpha };
        }

        if (MaterialEffector is { } effector)
        {
            await effector.ChangePropertiesValueTo(pairs, durationSecond);
        }

        if (alpha == 0f && !IsDestroyed)
        {
            SetEnableToTargetRenderers(false);
        }
    }

    public void SetEnableToTargetColliders(bool isEnable)
    {
        foreach (var collider in TargetColliders)
        {
            if (collider is { IsDestroyed: false })
            {
                collider.Enabled = isEnable;
            }
        }
    }

    public void SetEnableToTargetRenderers(bool isEnable)
    {
        foreach (var renderer in TargetRenderers)
        {
            if (renderer is { IsDestroyed: false })
            {
                renderer.Enabled = isEnable;
            }
        }
    }

    public void ResetMaterialProperties() => MaterialEffector?.ResetMaterialChanger();

    protected override void Start() => Initialize();
}
