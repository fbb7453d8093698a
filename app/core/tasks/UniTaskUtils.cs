using Platform.Tasks;

namespace App.Utilities;

public static class UniTaskUtils
{
    /// <summary>
    /// Waits <paramref name="timeoutSecond"/> seconds of scaled game time, or until <paramref name="ct"/> is cancelled when
    /// the time is 0 or less, then gives the default value. Cancellation is raised.
    /// </summary>
    public static async ValueTask<T> SafetyDelay<T>(CancellationToken ct, float timeoutSecond)
    {
        if (timeoutSecond > 0f)
        {
            await Frame.Delay(timeoutSecond, ignoreTimeScale: false, FramePhase.Update, ct);
            return default!;
        }

        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using (ct.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), never))
        {
            await never.Task;
        }

        return default!;
    }
}
