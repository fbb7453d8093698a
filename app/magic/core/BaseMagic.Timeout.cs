using System.Runtime.CompilerServices;
using App.Utilities.Extensions;
using Platform.Tasks;

namespace App.Magics;

// The time-out: one pending at a time; destroying the magic cancels it.
public abstract partial class BaseMagic
{
    /// <summary>The pending time-out; none before the first registration.</summary>
    protected CancellationTokenSource? TimeOutCts { get; private set; }

    /// <summary>After <paramref name="timeoutSecond"/> seconds of scaled game time, <see cref="OnTimeout"/> then <see cref="Dispose"/>; replaces a pending one.</summary>
    public void RegisterTimeOutEventBy(float timeoutSecond) => WaitTimeOut(timeoutSecond).Forget();

    public void CancelTimeOutTask() => TimeOutCts?.Cancel();

    protected virtual void OnTimeout()
    {
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask WaitTimeOut(float timeoutSecond)
    {
        if (TimeOutCts is { } previous)
        {
            previous.Cancel();
            previous.Dispose();
        }

        var cts = new CancellationTokenSource();
        cts.CancelWith(this);
        TimeOutCts = cts;
        if (await Frame.Delay(timeoutSecond, false, FramePhase.Update, cts.Token).SuppressCancellationThrow())
        {
            return;
        }

        OnTimeout();
        Dispose();
    }
}
