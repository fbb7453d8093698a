using App.Utilities;
using R3;

namespace App.Magics;

/// <summary>
/// A stream that sends one value and completes when fired, and to anyone who subscribes after that at once, until it
/// is re-armed. Unlike a replay subject it can be used again, and a subscription costs nothing: an observer that
/// disposes itself is skipped and dropped at the next fire.
/// </summary>
public sealed class OneShotLatch : Observable<TinyUnit>
{
    private readonly List<Observer<TinyUnit>> _observers = [];
    private readonly List<Observer<TinyUnit>> _firing = [];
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
    }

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
}
