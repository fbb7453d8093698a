using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Tasks;

public static class TaskExtensions
{
    /// <summary>Awaits the task and reports its cancellation as <c>true</c>; other failures still throw.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder<>))]
    public static async ValueTask<bool> SuppressCancellationThrow(this ValueTask task)
    {
        try
        {
            await task;
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder<>))]
    public static async ValueTask<(bool IsCanceled, T Result)> SuppressCancellationThrow<T>(this ValueTask<T> task)
    {
        try
        {
            return (false, await task);
        }
        catch (OperationCanceledException)
        {
            return (true, default!);
        }
    }

    public static ValueTask<bool> SuppressCancellationThrow(this Task task) => new ValueTask(task).SuppressCancellationThrow();

    public static ValueTask<(bool IsCanceled, T Result)> SuppressCancellationThrow<T>(this Task<T> task) => new ValueTask<T>(task).SuppressCancellationThrow();

    /// <summary>
    /// Starts the task without awaiting it. A failure other than cancellation goes to the engine's unobserved-exception handler.
    /// </summary>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        Observe(task);
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        Observe(new ValueTask(task.AsTask()));
    }

    public static void Forget(this Task task) => Observe(new ValueTask(task));

    public static void Forget<T>(this Task<T> task) => Observe(new ValueTask(task));

    // Not async void: a void method would count as an outstanding operation on the caller's synchronization context
    // (test runners wait for those), and a loop that only ends with its owner would then never let it finish. Nor an
    // async method: its state machine and its task would be made anew for every task forgotten.
    private static void Observe(ValueTask task)
    {
        var awaiter = task.GetAwaiter();
        if (awaiter.IsCompleted)
        {
            ForgottenTask.Finish(awaiter);
            return;
        }

        ForgottenTask.Watch(awaiter);
    }

    /// <summary>
    /// Waits for one forgotten task and reports how it failed, then waits for the next: kept in a small pool per thread,
    /// so forgetting tasks in every frame makes no state machine once the pool holds as many as are out at once. It
    /// resumes as an await of the task would, on the synchronization context it was forgotten on.
    /// </summary>
    private sealed class ForgottenTask
    {
        private const int MaxPooled = 256;

        [ThreadStatic]
        private static Stack<ForgottenTask>? _pool;

        private readonly Action _onCompleted;
        private ValueTaskAwaiter _awaiter;

        private ForgottenTask() => _onCompleted = OnCompleted;

        public static void Watch(ValueTaskAwaiter awaiter)
        {
            var watch = _pool is { Count: > 0 } pool ? pool.Pop() : new ForgottenTask();
            watch._awaiter = awaiter;
            awaiter.UnsafeOnCompleted(watch._onCompleted);
        }

        public static void Finish(ValueTaskAwaiter awaiter)
        {
            try
            {
                awaiter.GetResult();
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                UnobservedExceptions.Report(e);
            }
        }

        private void OnCompleted()
        {
            var awaiter = _awaiter;
            _awaiter = default;
            var pool = _pool ??= new Stack<ForgottenTask>();
            if (pool.Count < MaxPooled)
            {
                pool.Push(this);
            }

            Finish(awaiter);
        }
    }
}

/// <summary>Where failures of fire-and-forget tasks end up: the running engine's handler, else standard error.</summary>
public static class UnobservedExceptions
{
    public static void Report(Exception exception)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.ReportUnobservedException(exception);
        }
        else
        {
            System.Console.Error.WriteLine($"[Unobserved] {exception}");
        }
    }
}
