using System.Runtime.CompilerServices;
using Platform.Clocks;
using Platform.Engine;
using Platform.Tasks;

namespace Tolvane.ChronosTask;

/// <summary>
/// Delays measured on a clock or a timeline rather than on engine time: a paused or slowed clock holds or slows the
/// wait. Each step runs once a frame at the chosen phase; the frame of the call never counts. The awaitable is pooled,
/// so a delay allocates nothing in steady play, and it may be awaited once.
/// </summary>
public static class ChronosTask
{
    public static ValueTask DelayWithClock(TimeSpan delayTimeSpan, IClock? clock, FramePhase delayTiming = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        // A missing or destroyed clock has no time to wait for.
        if (clock is null || clock is Component { IsDestroyed: true })
        {
            return ValueTask.CompletedTask;
        }

        return Delay(delayTimeSpan, clock, null, delayTiming, cancellationToken);
    }

    public static ValueTask DelayWithTimeline(TimeSpan delayTimeSpan, Timeline? timeline, FramePhase delayTiming = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        if (timeline is null || timeline.IsDestroyed)
        {
            return ValueTask.CompletedTask;
        }

        return Delay(delayTimeSpan, null, timeline, delayTiming, cancellationToken);
    }

    // Pooled by our own builder: the runtime's pooling builder posts every completion to the main thread's context
    // (a new box of the continuation each time) even when it completes there; ours resumes the waiter in place.
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private static async ValueTask Delay(TimeSpan delayTimeSpan, IClock? clock, Timeline? timeline, FramePhase timing, CancellationToken cancellationToken)
    {
        var time = EngineContext.Current.Time;
        var initialFrame = time.FrameCount;
        var delay = (float)delayTimeSpan.TotalSeconds;
        var elapsed = 0f;
        while (true)
        {
            await Frame.Yield(timing, cancellationToken);
            if (elapsed == 0f && initialFrame == time.FrameCount)
            {
                continue;
            }

            elapsed += clock?.DeltaTime ?? timeline!.DeltaTime;
            if (elapsed >= delay)
            {
                return;
            }
        }
    }
}
