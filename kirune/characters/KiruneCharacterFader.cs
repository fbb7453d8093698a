using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;

/// <summary>
/// Fades a whole character in and out through "_MasterAlpha" on every renderer of its material effector. Callers set
/// a target at any time, as often as they like; once a frame, after every update, the fader writes it when it has
/// changed, so a fade driven by a tween, a timeline or both costs one write a frame at most. It starts by writing its
/// authored alpha when it wakes.
/// </summary>
public sealed class KiruneCharacterFader : Behaviour, IPrefabComponent<KiruneCharacterFader>
{
    private const string MasterAlphaProperty = ShaderLibrary.MasterAlphaProperty;

    private float _currentAlphaValue = 1f;
    private KiruneMaterialEffector? _materialEffector;
    private MaterialPropertyKeyValuePair[]? _changeAlphaKeyPairs;
    private bool _isInitialized;

    /// <summary>The alpha the character is to show, 0 to 1.</summary>
    public float CurrentAlphaValue => _currentAlphaValue;

    /// <summary>The alpha last written to the materials; none before the first write.</summary>
    public float? AppliedAlpha { get; private set; }

    public KiruneMaterialEffector? MaterialEffector
    {
        get => _materialEffector;
        set => _materialEffector = value;
    }

    public static void DescribePrefabFields(PrefabFields<KiruneCharacterFader> fields) => fields
        .Float("currentAlphaValue", static (c, v) => c._currentAlphaValue = CheckAlpha(v))
        .Reference<KiruneMaterialEffector>("materialEffector", static (c, v) => c._materialEffector = v);

    /// <summary>Builds the key value from the current alpha and, the first time, starts the write loop.</summary>
    public void Initialize()
    {
        _changeAlphaKeyPairs = [MaterialPropertyKeyValuePair.FloatKeyValuePair(ShaderPropertyIds.PropertyToId(MasterAlphaProperty), _currentAlphaValue)];
        if (!_isInitialized)
        {
            InvokeAlphaFadeUpdate(DestroyCancellationToken).Forget();
            _isInitialized = true;
        }
    }

    /// <summary>The alpha to show from the end of this frame's updates; several calls in one frame make one write, of the last.</summary>
    public void SetCharacterAlphaTo(float alpha)
    {
        if (_changeAlphaKeyPairs is not { Length: > 0 })
        {
            Initialize();
        }

        _currentAlphaValue = CheckAlpha(alpha);
    }

    public KiruneMaterialEffector? GetMaterialEffector() => _materialEffector;

    /// <summary>Asks the effector's changers to reset, which changes no material value.</summary>
    public void ResetMaterialProperties() => _materialEffector?.ResetMaterialChanger();

    /// <summary>The write loop: the alpha at once, then each frame after the updates when it has changed.</summary>
    public async ValueTask InvokeAlphaFadeUpdate(CancellationToken cancellationToken)
    {
        var lastAlpha = _currentAlphaValue;
        ApplyAlphaChange(lastAlpha);
        while (!await Frame.Next(FramePhase.LastUpdate, cancellationToken).SuppressCancellationThrow())
        {
            if (!Approximately(lastAlpha, _currentAlphaValue))
            {
                lastAlpha = _currentAlphaValue;
                ApplyAlphaChange(lastAlpha);
            }
        }
    }

    /// <summary>Writes the alpha to every renderer of the effector at once.</summary>
    public void ApplyAlphaChange(float alpha)
    {
        if (_changeAlphaKeyPairs is not { } pairs)
        {
            return;
        }

        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = pairs[i].With(pairs[i].MergedValue with { X = alpha });
        }

        _materialEffector?.ForceOverwriteMaterialPropertiesBy(pairs);
        AppliedAlpha = alpha;
    }

    protected override void Awake() => Initialize();

    // Within a millionth, relatively: the same alpha.
    internal static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private static float CheckAlpha(float alpha)
        => float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(alpha), alpha, "An alpha is a number from 0 to 1.");
}
