using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Utilities.Extensions;

public static class CanvasGroupExtensions
{
    /// <summary>
    /// Animates the group's alpha from <paramref name="start"/> to <paramref name="end"/> over <paramref name="duration"/> seconds of
    /// scaled time, one step per update. Cancelling leaves the alpha of the last step and raises the cancellation.
    /// </summary>
    public static async ValueTask FadeAsync<T>(this CanvasGroup canvasGroup, float start, float end, float duration, CancellationToken ct)
        where T : IEasingCurve
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        ct.ThrowIfCancellationRequested();
        var time = EngineContext.Current.Time;
        canvasGroup.Alpha = start;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            await Frame.Next(FramePhase.Update, ct);
            elapsed += time.DeltaTime;
            var t = duration > 0f ? Math.Min(1f, elapsed / duration) : 1f;
            canvasGroup.Alpha = start + ((end - start) * T.Evaluate(t));
        }

        canvasGroup.Alpha = end;
    }
}
