using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Utilities;

/// <summary>Waits for an input to be held for a time, reporting the progress; a release starts the count again.</summary>
public static class InputLongPressTask
{
    public delegate void OnUpdateProgress(float progress);

    /// <summary>
    /// True when the input was held for <paramref name="waitSeconds"/> of scaled time; false when cancelled.
    /// An input already held at the start must be released before a press counts.
    /// </summary>
    public static async ValueTask<bool> WaitLongPress(ReadOnlyReactiveProperty<bool> source, float waitSeconds, OnUpdateProgress? onUpdateProgress, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(source);
        var time = EngineContext.Current.Time;
        var waited = 0f;
        var pressing = false;
        var waitRelease = source.CurrentValue;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return false;
            }

            if (!source.CurrentValue)
            {
                if (waitRelease)
                {
                    waitRelease = false;
                    onUpdateProgress?.Invoke(0f);
                    continue;
                }

                if (pressing)
                {
                    pressing = false;
                    waited = 0f;
                    onUpdateProgress?.Invoke(0f);
                    continue;
                }
            }
            else
            {
                if (waitRelease)
                {
                    continue;
                }

                pressing = true;
                waited += time.DeltaTime;
                onUpdateProgress?.Invoke(waited / waitSeconds);
            }

            if (waited >= waitSeconds)
            {
                onUpdateProgress?.Invoke(1f);
                return true;
            }
        }
    }
}
