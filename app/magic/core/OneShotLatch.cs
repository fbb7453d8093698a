using System.Threading.Tasks.Sources;
using App.Utilities;
using R3;

namespace App.Magics;

/// <summary>
/// A stream that sends one value and completes when fired, and to anyone who subscribes after that at once, until it
/// is re-armed. Unlike a replay subject it can be used again, and a subscription costs nothing: an observer that
/// disposes itself is skipped and dropped at the next fire. <see cref="Wait"/> awaits the fire without any observer.
/// </summary>
public sealed class OneShotLatch : Observable<TinyUnit>, IValueTaskSource<bool>
{
    private readonly List<Observer<TinyUnit>> _observers = [];
    private readonly List<Observer<TinyUnit>> _firing = [];
    private ManualResetValueTaskSourceCore<bool> _wait;
    private CancellationTokenRegistration _waitRegistration;
    private bool _isWaiting;
    private bool _isFired;

    public bool IsFired => _isFired;

    public void Fire()
    {
        if (_isFired)
        {
            return;
        }

        _isFired = true;

        // An observer may subscribe or dispose others while it is told; tell the ones listening now, from a copy.
        _firing.AddRange(_observers);
        _observers.Clear();
        try
        {
            foreach (var observer in _firing)
            {
                if (!observer.IsDisposed)
                {
                    observer.OnNext(TinyUnit.Default);
                    observer.OnCompleted();
                }
            }
        }
        finally
        {
            _firing.Clear();
        }

        // The waiter goes on after the observers, as the last one to have subscribed would.
        EndWait(true);
    }

    /// <summary>
    /// Waits for the fire: true when fired (at once when fired already), false when <paramref name="cancellationToken"/>
    /// is cancelled first. A magic waits for its particles' end at every launch: the wait makes no task, observer or
    /// subscription. Await it with <c>ConfigureAwait(false)</c>, so that the waiter goes on at once at the fire, on its
    /// thread, as an observer is told. A second wait while one is pending waits through an observer of its own.
    /// </summary>
    public ValueTask<bool> Wait(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return new ValueTask<bool>(false);
        }

        if (_isFired)
        {
            return new ValueTask<bool>(true);
        }

        if (_isWaiting)
        {
            return WaitThroughObserver(cancellationToken);
        }

        _wait.Reset();
        _isWaiting = true;
        _waitRegistration = cancellationToken.UnsafeRegister(static s => ((OneShotLatch)s!).EndWait(false), this);
        return new ValueTask<bool>(this, _wait.Version);
    }

    bool IValueTaskSource<bool>.GetResult(short token) => _wait.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource<bool>.GetStatus(short token) => _wait.GetStatus(token);

    void IValueTaskSource<bool>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        => _wait.OnCompleted(continuation, state, token, flags);

    /// <summary>Fires for the listeners left, then waits for the next fire.</summary>
    public void Rearm()
    {
        Fire();
        _isFired = false;
    }

    protected override IDisposable SubscribeCore(Observer<TinyUnit> observer)
    {
        if (_isFired)
        {
            observer.OnNext(TinyUnit.Default);
            observer.OnCompleted();
            return Disposable.Empty;
        }

        _observers.RemoveAll(static o => o.IsDisposed);
        _observers.Add(observer);
        return Disposable.Empty;
    }

    private async ValueTask<bool> WaitThroughObserver(CancellationToken cancellationToken)
    {
        try
        {
            await this.FirstAsync(cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private void EndWait(bool fired)
    {
        if (!_isWaiting)
        {
            return;
        }

        _isWaiting = false;
        _waitRegistration.Dispose();
        _wait.SetResult(fired);
    }
}
