using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;

namespace App.Animations;

/// <summary>
/// Fades a whole character in or out over <see cref="FadeDuration"/>: through its Kirune character fader when it has
/// one, otherwise by the "_MasterAlpha" of every renderer under it, each slot's material kept as it is. A new toggle
/// stops the running fade and starts again from 0 (in) or 1 (out).
/// </summary>
public sealed class CharacterFaderUtil : Behaviour, IPrefabComponent<CharacterFaderUtil>
{
    public const float DefaultFadeDuration = 0.2f;

    private readonly List<MeshRenderer> _renderers = new();
    private MaterialPropertyBlock _block = new();
    private CancellationTokenSource? _cts;

    public KiruneCharacterFader? Fader { get; set; }

    public float FadeDuration { get; set; } = DefaultFadeDuration;

    /// <summary>The alpha last given to the character.</summary>
    public float Alpha { get; private set; } = 1f;

    public static void DescribePrefabFields(PrefabFields<CharacterFaderUtil> fields) => fields
        .Reference<KiruneCharacterFader>("fader", static (c, v) => c.Fader = v)
        .Float("fadeDuration", static (c, v) => c.FadeDuration = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A fade lasts 0 seconds or more."));

    /// <summary>Starts a fade in (true) or out (false) and returns at once.</summary>
    public void ToggleFade(bool active)
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        Fade(active ? 0f : 1f, active ? 1f : 0f, _cts.Token).Forget();
    }

    protected override void Awake() => GameObject.GetComponentsInChildren(_renderers, includeInactive: true);

    protected override void OnCloned(Component original)
    {
        _block = new MaterialPropertyBlock();
        _cts = null;
    }

    protected override void OnDestroy()
    {
        _cts?.Cancel();
        _cts?.Dispose();
    }

    private async ValueTask Fade(float from, float to, CancellationToken ct)
    {
        var elapsed = 0f;
        Apply(from);
        while (elapsed < FadeDuration)
        {
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += Engine.Time.DeltaTime;
            Apply(from + ((to - from) * Math.Clamp(elapsed / FadeDuration, 0f, 1f)));
        }

        Apply(to);
    }

    private void Apply(float alpha)
    {
        Alpha = alpha;
        if (Fader is { IsDestroyed: false } fader)
        {
            fader.SetCharacterAlphaTo(alpha);
            return;
        }

        _block.SetFloat(ShaderLibrary.MasterAlphaProperty, alpha);
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsDestroyed)
            {
                renderer.SetPropertyBlock(alpha >= 1f ? null : _block);
            }
        }
    }
}
