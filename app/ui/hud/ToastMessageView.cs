using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Tweening;
using Platform.UI;

namespace App.UI.HUD;

/// <summary>How toasts move and fade: the spacing of each move up, the extra of the first, the visible time, the shrunk scale and a move's length.</summary>
public readonly record struct ToastMessageViewAnimationParameter(float BaseSpacing, float OptionalSpacing, float FadeOutDurationSecond, float EndScale, float ScrollDurationSecond)
{
    /// <summary>The same parameter with another visible time.</summary>
    public ToastMessageViewAnimationParameter WithFadeOutDuration(float fadeOutDurationSecond) => this with { FadeOutDurationSecond = fadeOutDurationSecond };
}

/// <summary>
/// Moves and fades one toast. Every move goes up from where the last one ends; a toast's first move also shrinks it.
/// A toast is transparent for 0.2 s, fades in over 0.2 s, holds, and fades out over the last 0.8 s of its visible time.
/// </summary>
public sealed class ToastMessageViewAnimator
{
    public const float WaitBeforeFadeInSecond = 0.2f;
    public const float FadeInSecond = 0.2f;
    public const float FadeOutSecond = 0.8f;

    private readonly Transform _target;
    private readonly CanvasGroup _canvasGroup;
    private readonly Vector3 _initialLocalPosition;
    private readonly Vector3 _initialLocalScale;
    private ToastMessageViewAnimationParameter _parameter;
    private Vector3 _currentEndPosition;
    private CancellationTokenSource? _moveCts;
    private CancellationTokenSource? _fadeCts;

    public ToastMessageViewAnimator(Transform target, CanvasGroup canvasGroup)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(canvasGroup);
        _target = target;
        _canvasGroup = canvasGroup;
        _initialLocalPosition = target.LocalPosition;
        _initialLocalScale = target.LocalScale;
        _currentEndPosition = _initialLocalPosition;
    }

    /// <summary>Where the toast stands, or will stand when its running move ends.</summary>
    public Vector3 CurrentEndPosition => _currentEndPosition;

    public ToastMessageViewAnimationParameter Parameter => _parameter;

    /// <summary>The seconds at full alpha: the visible time less the fade-out, never below none.</summary>
    public static float HoldSecond(float fadeOutDurationSecond) => MathF.Max(0f, fadeOutDurationSecond - FadeOutSecond);

    public void Initialize(ToastMessageViewAnimationParameter parameter)
    {
        _parameter = parameter;
        _currentEndPosition = _target.LocalPosition;
    }

    /// <summary>Up by the base spacing (plus the extra when <paramref name="withScaling"/>), scaling to the end scale, from where the last move ends.</summary>
    public async ValueTask PlayScrollAnimation(bool withScaling, CancellationToken cancellation)
    {
        var start = _currentEndPosition;
        var spacing = _parameter.BaseSpacing + (withScaling ? _parameter.OptionalSpacing : 0f);
        var end = start + (Vector3.UnitY * spacing);
        _currentEndPosition = end;
        var token = Restart(ref _moveCts, cancellation);
        var fromScale = _target.LocalScale.X;
        var move = Tween.Vector3(start, end, _parameter.ScrollDurationSecond, p => _target.LocalPosition = p, cancellationToken: token);
        var scale = Tween.Float(fromScale, _parameter.EndScale, _parameter.ScrollDurationSecond, s => _target.LocalScale = new Vector3(s), cancellationToken: token);
        await move;
        await scale;
    }

    /// <summary>The alpha through its four stretches; yields true when the fade ran to its end.</summary>
    public async ValueTask<bool> StartFadeLifeCycle(CancellationToken cancellation)
    {
        var token = Restart(ref _fadeCts, cancellation);
        var cancelled = await FadeStretches(HoldSecond(_parameter.FadeOutDurationSecond), token).SuppressCancellationThrow();
        if (cancelled)
        {
            return false;
        }

        _canvasGroup.Alpha = 0f;
        return true;
    }

    /// <summary>Back to the initial place and size, with the running move and fade cancelled.</summary>
    public void ResetAnimation()
    {
        _target.LocalScale = _initialLocalScale;
        _target.LocalPosition = _initialLocalPosition;
        _currentEndPosition = _initialLocalPosition;
        Cancel(ref _moveCts);
        Cancel(ref _fadeCts);
    }

    private static CancellationToken Restart(ref CancellationTokenSource? source, CancellationToken linked)
    {
        Cancel(ref source);
        source = CancellationTokenSource.CreateLinkedTokenSource(linked);
        return source.Token;
    }

    private static void Cancel(ref CancellationTokenSource? source)
    {
        source?.Cancel();
        source?.Dispose();
        source = null;
    }

    private async ValueTask FadeStretches(float holdSecond, CancellationToken token)
    {
        await Tween.Float(0f, 0f, WaitBeforeFadeInSecond, SetAlpha, cancellationToken: token);
        await Tween.Float(0f, 1f, FadeInSecond, SetAlpha, cancellationToken: token);
        await Tween.Float(1f, 1f, holdSecond, SetAlpha, cancellationToken: token);
        await Tween.Float(1f, 0f, FadeOutSecond, SetAlpha, cancellationToken: token);
    }

    private void SetAlpha(float alpha) => _canvasGroup.Alpha = alpha;
}

/// <summary>
/// One toast: a title, contents, an icon and a strip in the message's colour, on a canvas of its own that its
/// animator moves, shrinks and fades.
/// </summary>
public sealed class ToastMessageView : Behaviour
{
    private ToastMessageViewAnimator? _animator;
    private bool _isFirstScroll = true;

    public Text? TitleText { get; set; }

    public Text? ContentsText { get; set; }

    public Image? IconImage { get; set; }

    /// <summary>The icon's backing, shown with the icon.</summary>
    public Graphic? IconFrame { get; set; }

    /// <summary>Where the message's colour shows.</summary>
    public Image? ColorImage { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>True from <see cref="Show"/> to <see cref="Hide"/>.</summary>
    public bool IsDisplaying { get; private set; }

    public bool IsFirstScroll => _isFirstScroll;

    public ToastMessageViewAnimator Animator => _animator ??= new ToastMessageViewAnimator(Transform, CanvasGroup ?? throw new InvalidOperationException($"The toast '{GameObject.Name}' has no canvas group."));

    public void Initialize(ToastMessageViewAnimationParameter parameter, string? title, string? contents, string? iconSprite, Color textColor)
    {
        ResetContents();
        Animator.Initialize(parameter);
        if (TitleText is { } titleText)
        {
            titleText.Content = title;
        }

        if (ContentsText is { } contentsText)
        {
            contentsText.Content = contents;
        }

        PlayerHUDGraphics.SetPicture(IconImage, iconSprite);
        PlayerHUDGraphics.Show(IconImage, !string.IsNullOrEmpty(iconSprite));
        PlayerHUDGraphics.Show(IconFrame, !string.IsNullOrEmpty(iconSprite));
        if (ColorImage is { } strip)
        {
            strip.Color = textColor;
        }
    }

    public void ResetContents()
    {
        if (TitleText is { } title)
        {
            title.Content = string.Empty;
        }

        if (ContentsText is { } contents)
        {
            contents.Content = string.Empty;
        }

        _isFirstScroll = true;
    }

    public void Show()
    {
        IsDisplaying = true;
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        IsDisplaying = false;
        Animator.ResetAnimation();
    }

    public void ClearContents()
    {
        Hide();
        ResetContents();
    }

    /// <summary>Moves the toast up one place; its first move also shrinks it.</summary>
    public void ScrollUp()
    {
        Animator.PlayScrollAnimation(_isFirstScroll, DestroyCancellationToken).Forget();
        _isFirstScroll = false;
    }

    /// <summary>Shows the toast for its visible time, then hides it, unless it was hidden, cleared or taken over meanwhile.</summary>
    public async ValueTask StartFadeLifeCycle()
    {
        Show();
        if (await Animator.StartFadeLifeCycle(DestroyCancellationToken))
        {
            Hide();
        }
    }

    // The animator takes the toast's initial place and size as the template made them.
    protected override void Awake()
    {
        if (CanvasGroup is not null)
        {
            _ = Animator;
        }
    }
}
