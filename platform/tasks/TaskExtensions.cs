using Platform.Engine;

namespace Platform.Tasks;

public static class TaskExtensions
{
    /// <summary>Awaits the task and reports its cancellation as <c>true</c>; other failures still throw.</summary>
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
    // (test runners wait for those), and a loop that only ends with its owner would then never let it finish.
    private static void Observe(ValueTask task) => _ = ObserveAsync(task);

    private static async Task ObserveAsync(ValueTask task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            UnobservedExceptions.Report(e);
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
