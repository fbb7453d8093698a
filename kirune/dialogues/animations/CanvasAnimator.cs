using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace Tolvane.Kirunes.Dialogues.Animations;

/// <summary>Fades a canvas group's alpha in steps of 1/<see cref="Resolution"/>, once a frame.</summary>
public static class CanvasAnimator
{
    /// <summary>Alpha steps per unit: every alpha the window sets is a whole number of 1/1024ths.</summary>
    public const int Resolution = 1024;

    /// <summary>
    /// Runs the group's alpha from where it stands to <paramref name="lastAlpha"/> over <paramref name="durationSecond"/>
    /// of game time. A cancelled fade is not an error: the group jumps to <paramref name="lastAlpha"/> at the next frame.
    /// </summary>
    public static async ValueTask WaitFadeCanvasTo(CanvasGroup targetCanvasGroup, float lastAlpha, float durationSecond, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(targetCanvasGroup);
        var time = EngineContext.Current.Time;
        var startAlpha = targetCanvasGroup.Alpha;
        var progress = 0f;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                if (targetCanvasGroup.IsAlive())
                {
                    ApplyCommonCanvasAlpha(targetCanvasGroup, lastAlpha);
                }

                return;
            }

            // The test comes before the step, so the fade ends a frame or two after it has reached its alpha.
            if (progress > 1f || !targetCanvasGroup.IsAlive())
            {
                return;
            }

            progress += durationSecond > 0f ? time.DeltaTime / durationSecond : float.PositiveInfinity;
            var t = Math.Clamp(progress, 0f, 1f);
            ApplyCommonCanvasAlpha(targetCanvasGroup, startAlpha + ((lastAlpha - startAlpha) * t));
        }
    }

    /// <summary>Sets the alpha cut down to a whole number of 1/1024ths (0.9999 gives 1023/1024).</summary>
    public static void ApplyCommonCanvasAlpha(CanvasGroup canvasGroup, float alpha)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        canvasGroup.Alpha = (int)(alpha * Resolution) / (float)Resolution;
    }
}
