using System.Runtime.CompilerServices;
using App.Utilities.Extensions;
using Platform.Tasks;

namespace App.Magics;

// The time-out: one pending at a time; destroying the magic cancels it. A registration or a cancel moves the count of
// time-outs on, so a wait that belongs to an earlier one wakes to nothing; the source is made again only once it has
// been cancelled, so a pooled copy's casts make none.
public abstract partial class BaseMagic
{
    private int _timeOut;

    /// <summary>The source the pending time-out waits on; none before the first registration. Cancelling it calls the pending one off.</summary>
    protected CancellationTokenSource? TimeOutCts { get; private set; }

    /// <summary>After <paramref name="timeoutSecond"/> seconds of scaled game time, <see cref="OnTimeout"/> then <see cref="Dispose"/>; replaces a pending one.</summary>
    public void RegisterTimeOutEventBy(float timeoutSecond) => WaitTimeOut(timeoutSecond).Forget();

    public void CancelTimeOutTask() => _timeOut++;

    protected virtual void OnTimeout()
    {
    }

    // The source a time-out waits on, made at the first registration (or when the pool makes the copy) and again
    // only once it has been cancelled.
    private CancellationTokenSource KeepTimeOutSource()
    {
        if (TimeOutCts is not { IsCancellationRequested: false } cts)
        {
            TimeOutCts?.Dispose();
            cts = new CancellationTokenSource();
            cts.CancelWith(this);
            TimeOutCts = cts;
        }

        return cts;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask WaitTimeOut(float timeoutSecond)
    {
        var timeOut = ++_timeOut;
        var cts = KeepTimeOutSource();
        if (await Frame.Delay(timeoutSecond, false, FramePhase.Update, cts.Token).SuppressCancellationThrow() || timeOut != _timeOut)
        {
            return;
        }

        OnTimeout();
        Dispose();
    }
}
