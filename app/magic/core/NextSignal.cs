using System.Threading.Tasks.Sources;
using R3;

namespace App.Magics;

/// <summary>
/// The next value of a stream, awaited again and again without a new task, observer or subscription each time (an
/// emitter waits for a press and a release at every cast): it listens to the stream from its first wait until it is
/// disposed or given another stream, and a wait ends true at the first value after it began, false when its token is
/// cancelled or the stream completes. One wait at a time; await it with <c>ConfigureAwait(false)</c> so the waiter
/// goes on at once on the thread that sent the value, as the stream's own subscribers do.
/// </summary>
public sealed class NextSignal<T> : IValueTaskSource<bool>, IDisposable
{
    private ManualResetValueTaskSourceCore<bool> _core;
    private Observable<T>? _source;
    private IDisposable? _subscription;
    private CancellationTokenRegistration _registration;
    private bool _isWaiting;

    /// <summary>Waits for the next value of <paramref name="source"/>; a token cancelled already ends it false at once.</summary>
    /// <exception cref="InvalidOperationException">A wait is already pending.</exception>
    public ValueTask<bool> Next(Observable<T> source, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (cancellationToken.IsCancellationRequested)
        {
            return new ValueTask<bool>(false);
        }

        if (_isWaiting)
        {
            throw new InvalidOperationException("A wait for the next value is already pending.");
        }

        Listen(source);
        _core.Reset();
        _isWaiting = true;
        _registration = cancellationToken.UnsafeRegister(static s => ((NextSignal<T>)s!).Complete(false), this);
        return new ValueTask<bool>(this, _core.Version);
    }

    /// <summary>Listens to <paramref name="source"/> from now, as a first wait on it would; values before a wait are let pass.</summary>
    public void Listen(Observable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!ReferenceEquals(source, _source))
        {
            _subscription?.Dispose();
            _source = source;
            _subscription = source.Subscribe(this, static (_, self) => self.Complete(true), static (_, self) => self.Complete(false));
        }
    }

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
        _source = null;
        Complete(false);
    }

    bool IValueTaskSource<bool>.GetResult(short token) => _core.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource<bool>.GetStatus(short token) => _core.GetStatus(token);

    void IValueTaskSource<bool>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        => _core.OnCompleted(continuation, state, token, flags);

    private void Complete(bool value)
    {
        if (!_isWaiting)
        {
            return;
        }

        _isWaiting = false;
        _registration.Dispose();
        _core.SetResult(value);
    }
}
