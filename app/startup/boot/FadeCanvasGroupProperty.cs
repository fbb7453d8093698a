using Platform.UI;

namespace App.Systems.Boot;

/// <summary>One start-up logo: how it fades in, how long it stays, how it fades out, or that it stays shown (designer data).</summary>
public sealed class FadeCanvasGroupProperty
{
    public FadeCanvasGroupProperty(float showFadeDurationSecond, float holdDurationSecond, float hideFadeDurationSecond, CanvasGroup canvasGroup, bool isShowHold)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        ShowFadeDurationSecond = showFadeDurationSecond;
        HoldDurationSecond = holdDurationSecond;
        HideFadeDurationSecond = hideFadeDurationSecond;
        CanvasGroup = canvasGroup;
        IsShowHold = isShowHold;
    }

    public float ShowFadeDurationSecond { get; }

    public float HoldDurationSecond { get; }

    public float HideFadeDurationSecond { get; }

    public CanvasGroup CanvasGroup { get; }

    /// <summary>True: the logo stays shown after its hold and is never faded out.</summary>
    public bool IsShowHold { get; }
}
