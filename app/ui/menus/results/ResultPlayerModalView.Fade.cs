using Platform.Engine;
using Platform.Tasks;

namespace App.UI;

public sealed partial class ResultPlayerModalView
{
    // A row holds for its wait, then fades over its duration on the scaled clock, and lands exactly on its target the
    // frame after its progress passes 1. A zero wait or duration is over on the first frame, even while time stands
    // still: dividing a zero frame time by it would leave the row waiting for ever.
    private async ValueTask PlayResultFadeBy(ResultFadeEffectQueue queue, CancellationToken token)
    {
        var group = queue.ResultViewer?.CanvasGroup;
        var wait = 1f;
        var progress = 0f;
        var startAlpha = group?.Alpha ?? 0f;
        _isRequestedSkipCurrentCanvasFade = false;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            var deltaTime = Time.DeltaTime;
            if (progress > 1f || _isRequestedSkipCurrentCanvasFade)
            {
                SetAlpha(group, queue.TargetAlpha);
                return;
            }

            if (wait < 0f)
            {
                progress += queue.DurationSecond > 0f ? deltaTime / queue.DurationSecond : float.PositiveInfinity;
                SetAlpha(group, Math.Clamp(startAlpha + ((queue.TargetAlpha - startAlpha) * Math.Min(progress, 1f)), 0f, 1f));
            }
            else
            {
                wait -= queue.WaitSecond > 0f ? deltaTime / queue.WaitSecond : float.PositiveInfinity;
            }
        }
    }

    private static void SetAlpha(Platform.UI.CanvasGroup? group, float alpha)
    {
        if (group is { IsDestroyed: false })
        {
            group.Alpha = alpha;
        }
    }

    /// <summary>How one result row fades in: its target alpha, the fade time and the wait before it, in seconds.</summary>
    public sealed record ResultFadeEffectQueue
    {
        public ResultViewer? ResultViewer { get; init; }

        public float TargetAlpha { get; init; } = 1f;

        public float DurationSecond { get; init; }

        public float WaitSecond { get; init; }
    }
}
