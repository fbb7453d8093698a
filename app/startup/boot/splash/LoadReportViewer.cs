using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Systems.Boot.Splash;

/// <summary>The count display: it fades in when a load starts and out when the count reaches the load's total.</summary>
public sealed class LoadReportViewer : Behaviour, IReportViewer
{
    public const float FadeSecond = 1f;

    private int _maxCount;

    public CanvasGroup? CanvasGroup { get; set; }

    public void Initialize(int maxCount)
    {
        ShowFade();
        _maxCount = maxCount;
    }

    public void UpdateCount(int currentCount)
    {
        if (currentCount == _maxCount)
        {
            HideFade();
        }
    }

    public void ShowFade() => Fade(0f, 1f);

    public void HideFade() => Fade(1f, 0f);

    private void Fade(float from, float to)
    {
        if (CanvasGroup is { } group)
        {
            group.FadeAsync<LinearEasing>(from, to, FadeSecond, DestroyCancellationToken).Forget();
        }
    }
}
