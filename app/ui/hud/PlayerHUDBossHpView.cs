using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;
using Platform.UI;

namespace App.UI.HUD;

/// <summary>
/// One boss's bar: the name and a front fill that animates to each new value on the unscaled clock, with a trail that
/// follows it in a third of the time. It fades in and out as a whole.
/// </summary>
public sealed class PlayerHUDBossHpView : Behaviour
{
    private readonly Lock _fadeLock = new();
    private CancellationTokenSource _fadeCts = new();
    private CancellationTokenSource? _updateHpValueCts;
    private CancellationToken _ownDestroyCt;
    private float _currentHpValue;
    private float _backHpValue;

    /// <summary>The bar's own object, switched on while it shows.</summary>
    public GameObject? RootObject { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public float FadeDurationTime { get; set; } = 0.4f;

    public float ChangeHpValueDurationTime { get; set; } = 0.5f;

    public Image? FrontHpImage { get; set; }

    /// <summary>The damage trail: it shows the trailing value, and only once a fade-in has finished.</summary>
    public Image? BackHpImage { get; set; }

    public Text? BossNameText { get; set; }

    public float CurrentHpValue => _currentHpValue;

    public float BackHpValue => _backHpValue;

    /// <summary>Names the bar, empties it, fades it in and grows it to <paramref name="initialHpBarValue"/>.</summary>
    public void Initialize(float initialHpBarValue, string? bossName)
    {
        _ownDestroyCt = DestroyCancellationToken;
        if (BossNameText is { } name)
        {
            name.Content = bossName;
        }

        UpdateFrontHpBar(0f, false);
        UpdateBackHpBar(0f);
        ToggleShowBarAnimationTask(true, false);

        // Replaces the growth to full that the fade-in started.
        HpBarAnimationTaskBy(initialHpBarValue, ChangeHpValueDurationTime, _ownDestroyCt, useUnscaledTime: true).Forget();
    }

    /// <summary>Starts a fade in or out, cancelling the running one; an immediate show or hide is done at once.</summary>
    public void ToggleShowBarAnimationTask(bool isShow, bool shouldImmediate)
    {
        lock (_fadeLock)
        {
            _fadeCts.Cancel();
            _fadeCts.Dispose();
            _fadeCts = new CancellationTokenSource();
            var token = _fadeCts.Token;
            (isShow ? FadeIn(shouldImmediate, token) : FadeOut(shouldImmediate, token)).Forget();
        }
    }

    /// <summary>
    /// Moves the front fill linearly from where it is to <paramref name="toValue"/>, then the trail after it in a third
    /// of the time; a newer animation cancels this one, which then stops quietly where it was.
    /// </summary>
    public async ValueTask HpBarAnimationTaskBy(float toValue, float durationSecond, CancellationToken cancellation, bool useUnscaledTime)
    {
        _updateHpValueCts?.Cancel();
        _updateHpValueCts?.Dispose();
        var source = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        _updateHpValueCts = source;
        var token = source.Token;
        if (await Tween.Float(_currentHpValue, toValue, durationSecond, v => UpdateFrontHpBar(v, v > _currentHpValue), ignoreTimeScale: useUnscaledTime, cancellationToken: token)
                .SuppressCancellationThrow())
        {
            return;
        }

        await Tween.Float(_backHpValue, toValue, durationSecond / 3f, UpdateBackHpBar, ignoreTimeScale: useUnscaledTime, cancellationToken: token)
            .SuppressCancellationThrow();
    }

    /// <summary>The same animation as an update message gives; nothing in the game calls it.</summary>
    public void OnUpdateHpTo(float value)
        => HpBarAnimationTaskBy(value, ChangeHpValueDurationTime, _ownDestroyCt, useUnscaledTime: true).Forget();

    public void ResetBarValue()
    {
        UpdateFrontHpBar(0f, false);
        UpdateBackHpBar(0f);
    }

    public void ToggleDisplay(bool isActive) => RootObject?.SetActive(isActive);

    public void UpdateFrontHpBar(float amount, bool isAdd)
    {
        _currentHpValue = amount;
        PlayerHUDGraphics.Fill(FrontHpImage, amount);
    }

    public void UpdateBackHpBar(float amount)
    {
        _backHpValue = amount;
        PlayerHUDGraphics.Fill(BackHpImage, amount);
    }

    protected override void OnDestroy()
    {
        lock (_fadeLock)
        {
            _fadeCts.Cancel();
            _fadeCts.Dispose();
        }

        _updateHpValueCts?.Cancel();
        _updateHpValueCts?.Dispose();
    }

    private async ValueTask FadeIn(bool shouldImmediate, CancellationToken token)
    {
        PlayerHUDGraphics.Show(BackHpImage, false);
        ToggleDisplay(true);
        if (shouldImmediate)
        {
            SetAlpha(1f);
            PlayerHUDGraphics.Show(BackHpImage, true);
            return;
        }

        var fill = HpBarAnimationTaskBy(1f, FadeDurationTime, token, useUnscaledTime: false);
        var alpha = Tween.Float(0f, 1f, FadeDurationTime, SetAlpha, cancellationToken: token).SuppressCancellationThrow();
        await fill;
        await alpha;
        if (!token.IsCancellationRequested)
        {
            PlayerHUDGraphics.Show(BackHpImage, true);
        }
    }

    private async ValueTask FadeOut(bool shouldImmediate, CancellationToken token)
    {
        if (shouldImmediate)
        {
            SetAlpha(0f);
            ToggleDisplay(false);
            return;
        }

        if (!await Tween.Float(1f, 0f, FadeDurationTime, SetAlpha, cancellationToken: token).SuppressCancellationThrow())
        {
            ToggleDisplay(false);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (CanvasGroup is { } group)
        {
            group.Alpha = alpha;
        }
    }
}
