/*
 * Drives a character's alpha from a flag. Awake checks that the flag and the fader are set, then
 * subscribes; each delivered value reaches Fade, which replaces the running tween with a new one.
 * OnDestroy ends the subscription first, then cancels the last tween.
 */
using App.Stages.Flags;
using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;
using R3;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes;

namespace App.Dungeons.StageParts.Flags;

/// <summary>
/// Fades a character in while its flag is active (out, inverted), from the moment it is created. Each fade starts
/// from the far end of the opposite one, and a new value cancels the fade running.
/// </summary>
public sealed class CharacterFaderByFlag : Behaviour
{
    private readonly Lock _deliveryLock = new();
    private CancellationTokenSource? _fadeCts;
    private IDisposable? _subscription;
    private float _fadeDuration = 0.5f;

    public Flag? Flag { get; set; }

    public bool InvertValue { get; set; }

    public KiruneCharacterFader? CharacterFader { get; set; }

    public float FadeDuration
    {
        get => _fadeDuration;
        // NaN fails the comparison and infinity fails IsFinite, so both throw as a negative value
        // does. A change applies from the next fade on.
        set => _fadeDuration = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A fade lasts 0 s or more.");
    }

    protected override void Awake()
    {
        var flag = Flag ?? throw new InvalidOperationException($"The character fader on '{GameObject.Name}' has no flag.");
        _ = CharacterFader ?? throw new InvalidOperationException($"The character fader on '{GameObject.Name}' has no fader.");
        _subscription = flag.IsActive.Subscribe(this, static (value, self) =>
        {
            lock (self._deliveryLock)
            {
                // With InvertValue set, an active flag gives true != true, which is false and
                // fades out.
                self.Fade(value != self.InvertValue);
            }
        });
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _fadeCts?.Cancel();
        _fadeCts?.Dispose();
    }

    private void Fade(bool fadeIn)
    {
        // Cancel comes before Dispose because disposing a source does not cancel its token, and
        // the old tween would keep writing alpha beside the new one.
        _fadeCts?.Cancel();
        _fadeCts?.Dispose();
        _fadeCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var fader = CharacterFader!;
        var (from, to) = fadeIn ? (0f, 1f) : (1f, 0f);
        Tween.Float(from, to, _fadeDuration, fader.SetCharacterAlphaTo, Ease.Linear, cancellationToken: _fadeCts.Token).SuppressCancellationThrow().Forget();
    }
}
