using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Brontal;

namespace App.Stories.Animations;

/// <summary>
/// Sets or fades shader properties on its target renderers through a property block of each renderer's own, so no
/// material is copied or changed. A fade follows game time and ends where it is on a cancellation or the effector's
/// destruction; a duration of 0 or less, or one that is not a number, sets the end values at once.
/// </summary>
public sealed class MaterialEffector : Behaviour, IPrefabComponent<MaterialEffector>
{
    private MeshRenderer?[] _targetRenderers = [];
    private MaterialPropertyBlock[] _propertyBlocks = [];
    private bool _isInitialized;

    /// <summary>The renderers acted on; set after the effector woke, their blocks are built again from what they hold.</summary>
    public MeshRenderer?[] TargetRenderers
    {
        get => _targetRenderers;
        set
        {
            _targetRenderers = value ?? [];
            if (_isInitialized)
            {
                BuildBlocks();
            }
        }
    }

    public static void DescribePrefabFields(PrefabFields<MaterialEffector> fields) => fields
        .References<MeshRenderer>("targetRenderers", static (c, v) => c._targetRenderers = v);

    /// <summary>Sets one float property on every target at once; does nothing before the effector has woken.</summary>
    public void FadeForce(int shaderPropertyId, float toValue)
    {
        if (!_isInitialized || _propertyBlocks.Length == 0)
        {
            return;
        }

        UpdatePropertyValueBy(MaterialPropertyBlockValueFader.BuildFloatFader(shaderPropertyId, toValue, toValue), 1f);
    }

    public void FadeForce(string shaderProperty, float toValue) => FadeForce(ShaderPropertyIdCacheManager.Instance.GetPropertyIdBy(shaderProperty), toValue);

    /// <summary>Fades every fader on every target over <paramref name="durationTime"/> seconds of game time; a later fader wins a shared property.</summary>
    public async ValueTask WaitCompleteFade(MaterialPropertyBlockValueFader[] valueFaders, float durationTime, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(valueFaders);
        if (IsInstant(durationTime))
        {
            UpdatePropertyValueBy(valueFaders, 1f);
            return;
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        var progress = 0f;
        do
        {
            progress += Time.DeltaTime / durationTime;
            UpdatePropertyValueBy(valueFaders, progress);
            if (await Frame.Next(FramePhase.Update, linked.Token).SuppressCancellationThrow())
            {
                return;
            }
        }
        while (progress < 1f);
    }

    public async ValueTask WaitCompleteFade(MaterialPropertyBlockValueFader valueFader, float durationTime, CancellationToken cancellationToken)
    {
        // Zero, negative or no duration at all: the end value now, never a fade that divides by it.
        if (IsInstant(durationTime))
        {
            UpdatePropertyValueBy(valueFader, 1f);
            return;
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        var progress = 0f;
        do
        {
            progress += Time.DeltaTime / durationTime;
            UpdatePropertyValueBy(valueFader, progress);
            if (await Frame.Next(FramePhase.Update, linked.Token).SuppressCancellationThrow())
            {
                return;
            }
        }
        while (progress < 1f);
    }

    /// <summary>Fades one float property from its present value on the first target to <paramref name="toValue"/>.</summary>
    public ValueTask WaitCompleteFadeByCurrentValue(int shaderPropertyId, float toValue, float durationTime, CancellationToken cancellationToken)
    {
        if (!_isInitialized || _propertyBlocks.Length == 0)
        {
            return ValueTask.CompletedTask;
        }

        var from = PresentFloat(0, ShaderPropertyIds.NameOf(shaderPropertyId));
        return WaitCompleteFade(MaterialPropertyBlockValueFader.BuildFloatFader(shaderPropertyId, from, toValue), durationTime, cancellationToken);
    }

    public ValueTask WaitCompleteFadeByCurrentValue(string shaderProperty, float toValue, float durationTime, CancellationToken cancellationToken)
        => WaitCompleteFadeByCurrentValue(ShaderPropertyIdCacheManager.Instance.GetPropertyIdBy(shaderProperty), toValue, durationTime, cancellationToken);

    /// <summary>Applies the faders at <paramref name="fadeRate"/> to every target, renderer by renderer, in array order.</summary>
    public void UpdatePropertyValueBy(MaterialPropertyBlockValueFader[] valueFaders, float fadeRate)
    {
        ArgumentNullException.ThrowIfNull(valueFaders);
        for (var i = 0; i < _propertyBlocks.Length; i++)
        {
            var block = _propertyBlocks[i];
            foreach (var fader in valueFaders)
            {
                fader.SetFadedValueTo(block, fadeRate);
            }

            Write(i, block);
        }
    }

    public void UpdatePropertyValueBy(MaterialPropertyBlockValueFader valueFader, float fadeRate)
    {
        for (var i = 0; i < _propertyBlocks.Length; i++)
        {
            valueFader.SetFadedValueTo(_propertyBlocks[i], fadeRate);
            Write(i, _propertyBlocks[i]);
        }
    }

    /// <summary>The value a target shows now: its block's, else its material's.</summary>
    public float PresentFloat(int rendererIndex, string shaderProperty)
    {
        var block = _propertyBlocks[rendererIndex];
        if (block.HasProperty(shaderProperty))
        {
            return block.GetFloat(shaderProperty);
        }

        return _targetRenderers[rendererIndex] is { IsDestroyed: false, Material: { } material } ? material.GetFloat(shaderProperty) : 0f;
    }

    protected override void Awake() => BuildBlocks();

    private void BuildBlocks()
    {
        _propertyBlocks = new MaterialPropertyBlock[_targetRenderers.Length];
        for (var i = 0; i < _targetRenderers.Length; i++)
        {
            var block = new MaterialPropertyBlock();
            if (_targetRenderers[i] is { IsDestroyed: false } renderer)
            {
                renderer.GetPropertyBlock(block);
            }

            _propertyBlocks[i] = block;
        }

        _isInitialized = true;
    }

    protected override void OnCloned(Component original)
    {
        _propertyBlocks = [];
        _isInitialized = false;
    }

    private static bool IsInstant(float durationTime) => !(durationTime > 0f) || !float.IsFinite(durationTime);

    private void Write(int index, MaterialPropertyBlock block)
    {
        if (_targetRenderers[index] is { IsDestroyed: false } renderer)
        {
            renderer.SetPropertyBlock(block);
        }
    }
}
