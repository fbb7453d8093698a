using System.Threading.Tasks.Sources;

namespace App.Utilities.Tasks;

/// <summary>
/// The plumbing of a reusable awaitable: the completion core and the three calls an await makes. Reading the result
/// hands the object back to its pool.
/// </summary>
public abstract class PooledValueTaskSource : IValueTaskSource, IValueTaskSource<bool>
{
    private ManualResetValueTaskSourceCore<bool> _core;

    public short Version => _core.Version;

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        => _core.OnCompleted(continuation, state, token, flags);

    public bool GetResult(short token)
    {
        try
        {
            return _core.GetResult(token);
        }
        finally
        {
            ReturnToPool();
        }
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    protected void Complete(bool result, Exception? failure)
    {
        if (failure is not null)
        {
            _core.SetException(failure);
        }
        else
        {
            _core.SetResult(result);
        }
    }

    protected void ResetCore() => _core.Reset();

    /// <summary>Clears the object for its next use and puts it back in its pool.</summary>
    protected abstract void ReturnToPool();
}

/// <summary>
/// A reusable awaitable that someone completes by hand: a pooled effect plays, and whoever started it awaits the end.
/// It goes back to its pool when the awaiting side reads the result, so each one handed out must be awaited once.
/// </summary>
public sealed class PooledCompletion : PooledValueTaskSource
{
    private static readonly Stack<PooledCompletion> Pool = new();
    private static readonly Lock PoolLock = new();

    private PooledCompletion()
    {
    }

    /// <summary>The awaitable of this use.</summary>
    public ValueTask Task => new(this, Version);

    public static PooledCompletion Rent()
    {
        lock (PoolLock)
        {
            return Pool.TryPop(out var completion) ? completion : new PooledCompletion();
        }
    }

    public void SetResult() => Complete(false, null);

    public void SetCanceled() => Complete(false, new OperationCanceledException());

    protected override void ReturnToPool()
    {
        ResetCore();
        lock (PoolLock)
        {
            Pool.Push(this);
        }
    }
}
