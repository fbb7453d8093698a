using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Stories.Animations;

/// <summary>Sets or fades one float property of the materials of its target renderers; each renderer gets its own material copy.</summary>
public sealed class MaterialEffector : Behaviour, IPrefabComponent<MaterialEffector>
{
    private MeshRenderer?[] _targetRenderers = [];
    private Material[]? _materials;

    public MeshRenderer?[] TargetRenderers
    {
        get => _targetRenderers;
        set => _targetRenderers = value ?? [];
    }

    public static void DescribePrefabFields(PrefabFields<MaterialEffector> fields) => fields
        .References<MeshRenderer>("targetRenderers", static (c, v) => c._targetRenderers = v);

    /// <summary>Sets the property at once on every target; does nothing before the effector has woken.</summary>
    public void FadeForce(string shaderProperty, float toValue)
    {
        if (_materials is not { } materials)
        {
            return;
        }

        foreach (var material in materials)
        {
            material.SetFloat(shaderProperty, toValue);
        }
    }

    /// <summary>Fades the property from its current value to <paramref name="toValue"/>; the token or the effector's destruction ends it where it is.</summary>
    public async ValueTask WaitCompleteFadeByCurrentValue(string shaderProperty, float toValue, float durationTime, CancellationToken cancellationToken)
    {
        if (_materials is not { Length: > 0 } materials)
        {
            return;
        }

        var from = materials[0].GetFloat(shaderProperty);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        var elapsed = 0f;
        while (elapsed < durationTime)
        {
            if (await Frame.Next(FramePhase.Update, linked.Token).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += Time.DeltaTime;
            FadeForce(shaderProperty, float.Lerp(from, toValue, Math.Clamp(elapsed / durationTime, 0f, 1f)));
        }

        FadeForce(shaderProperty, toValue);
    }

    /// <summary>
    /// Fades every fader on every target over <paramref name="durationTime"/>: the rate grows by frame time ÷ duration
    /// each frame until it reaches 1 (at once for a duration of 0 or less). A cancelled fade ends with the cancellation.
    /// </summary>
    public async ValueTask WaitCompleteFade(MaterialPropertyBlockValueFader[] faders, float durationTime, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(faders);
        var rate = 0f;
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            rate = durationTime > 0f ? Math.Min(1f, rate) : 1f;
            Apply(faders, rate);
            if (rate >= 1f)
            {
                return;
            }

            await Frame.Next(FramePhase.Update, cancellationToken);
            rate += Time.DeltaTime / durationTime;
        }
    }

    protected override void Awake()
    {
        var materials = new List<Material>(_targetRenderers.Length);
        foreach (var renderer in _targetRenderers)
        {
            if (renderer.IsAlive() && renderer.Material is { } material)
            {
                materials.Add(material);
            }
        }

        _materials = [.. materials];
    }

    protected override void OnCloned(Component original) => _materials = null;

    private void Apply(MaterialPropertyBlockValueFader[] faders, float rate)
    {
        foreach (var material in _materials ?? [])
        {
            foreach (var fader in faders)
            {
                fader.ApplyTo(material, rate);
            }
        }
    }
}
