using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Platform.Tasks;

namespace App.Utilities.Tasks;

/// <summary>
/// Fire-and-forget for the hit path. A pooled awaitable must be awaited once to go back to its pool, and the usual
/// forget wraps it in a task; here a reused observer awaits it instead, so a hit started and dropped allocates nothing
/// once the observers exist. A failure other than cancellation goes to the engine's unobserved-exception handler.
/// </summary>
public static class PooledForget
{
    public static void ForgetPooled(this ValueTask task)
    {
        if (task.IsCompleted)
        {
            Observe<bool>(task.ConfigureAwait(false), default, false);
            return;
        }

        Observer<bool>.Rent().Watch(task.ConfigureAwait(false), default, false);
    }

    public static void ForgetPooled<T>(this ValueTask<T> task)
    {
        if (task.IsCompleted)
        {
            Observe(default, task.ConfigureAwait(false), true);
            return;
        }

        Observer<T>.Rent().Watch(default, task.ConfigureAwait(false), true);
    }

    // Ends the task so its pooled box goes back; only failures that are not cancellations are worth a report.
    private static void Observe<T>(ConfiguredValueTaskAwaitable untyped, ConfiguredValueTaskAwaitable<T> typed, bool isTyped)
    {
        try
        {
            if (isTyped)
            {
                typed.GetAwaiter().GetResult();
            }
            else
            {
                untyped.GetAwaiter().GetResult();
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            UnobservedExceptions.Report(e);
        }
    }

    // Resumed where the task completes, without posting: the observer only ends the task and goes back to its pool.
    private sealed class Observer<T>
    {
        private static readonly Stack<Observer<T>> Pool = new();
        private static readonly Lock PoolLock = new();
        private readonly Action _onCompleted;
        private ConfiguredValueTaskAwaitable _untyped;
        private ConfiguredValueTaskAwaitable<T> _typed;
        private bool _isTyped;

        private Observer() => _onCompleted = OnCompleted;

        public static Observer<T> Rent()
        {
            lock (PoolLock)
            {
                return Pool.TryPop(out var observer) ? observer : new Observer<T>();
            }
        }

        public void Watch(ConfiguredValueTaskAwaitable untyped, ConfiguredValueTaskAwaitable<T> typed, bool isTyped)
        {
            (_untyped, _typed, _isTyped) = (untyped, typed, isTyped);
            if (isTyped)
            {
                typed.GetAwaiter().UnsafeOnCompleted(_onCompleted);
            }
            else
            {
                untyped.GetAwaiter().UnsafeOnCompleted(_onCompleted);
            }
        }

        private void OnCompleted()
        {
            var (untyped, typed, isTyped) = (_untyped, _typed, _isTyped);
            (_untyped, _typed) = (default, default);
            Observe(untyped, typed, isTyped);
            lock (PoolLock)
            {
                Pool.Push(this);
            }
        }
    }
}

/// <summary>Awaiting a set of started awaitables without a task per set: the caller rents the array and starts them.</summary>
public static class PooledWhenAll
{
    /// <summary>A pooled array for <paramref name="count"/> awaitables, to be handed to <see cref="AwaitAndReturn"/>.</summary>
    public static ValueTask[] Rent(int count) => ArrayPool<ValueTask>.Shared.Rent(count);

    /// <summary>
    /// Awaits the first <paramref name="count"/> entries in order, then gives the array back; the first failure is thrown
    /// once all have ended. The entries must be completed on the main thread (by frame waits or by other awaitables that
    /// are), since each wait resumes where its awaitable completes.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public static async ValueTask AwaitAndReturn(ValueTask[] started, int count)
    {
        ExceptionDispatchInfo? failure = null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    await started[i].ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    failure ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }
        finally
        {
            Array.Clear(started, 0, count);
            ArrayPool<ValueTask>.Shared.Return(started);
        }

        failure?.Throw();
    }
}
