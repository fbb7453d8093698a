using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Clocks;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using Tolvane.ChronosTask;

namespace App.Enemies.HealthBars;

/// <summary>An enemy's world-space bar: a fill image inside a group that shows or hides it. It starts shown.</summary>
public sealed class EnemyHealthBarView : Behaviour, IPrefabComponent<EnemyHealthBarView>
{
    /// <summary>Seconds on the enemy's clock before a hide begins to fade.</summary>
    public const float HideDelaySecond = 3f;

    private float _duration = 1f;

    public Image? HealthGaugeImage { get; set; }

    /// <summary>The enemy's clock, which the hide delay runs on.</summary>
    public LocalClock? Clock { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The fade-out time of a hide, in seconds.</summary>
    public float Duration => _duration;

    public static void DescribePrefabFields(PrefabFields<EnemyHealthBarView> fields) => fields
        .Reference<Image>("healthGaugeImage", static (c, v) => c.HealthGaugeImage = v)
        .Reference<LocalClock>("clock", static (c, v) => c.Clock = v)
        .Reference<CanvasGroup>("canvasGroup", static (c, v) => c.CanvasGroup = v)
        .Float("duration", static (c, v) => c._duration = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A fade lasts 0 seconds or more."));

    public void UpdateHealthGauge(float percentage)
    {
        if (HealthGaugeImage is { } image)
        {
            image.FillAmount = percentage;
        }
    }

    /// <summary>The bar is always shown; nothing to do.</summary>
    public void DisplayHealthBar()
    {
    }

    /// <summary>
    /// Waits <see cref="HideDelaySecond"/> s on the enemy's clock (a slowed or stopped enemy stretches it), then fades
    /// the bar out. A cancelled token, or the bar's destruction, stops it where it is.
    /// </summary>
    public async ValueTask HideHealth(CancellationToken cancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken, cancellationToken);
        if (await ChronosTask.DelayWithClock(TimeSpan.FromSeconds(HideDelaySecond), Clock, FramePhase.Update, linked.Token).SuppressCancellationThrow()
            || CanvasGroup is not { } group)
        {
            return;
        }

        await group.FadeAsync<LinearEasing>(group.Alpha, 0f, _duration, linked.Token).SuppressCancellationThrow();
    }

    protected override void Start()
    {
        if (CanvasGroup is { } group)
        {
            group.Alpha = 1f;
        }
    }
}
