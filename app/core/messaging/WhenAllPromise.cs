namespace App.Utilities;

/// <summary>
/// Completes when every added task has, or at once with the first failure or cancellation among them;
/// the tasks still running then go on unobserved.
/// </summary>
internal sealed class WhenAllPromise
{
    // Continuations run where the promise completes: on the main thread a waiting publisher resumes in the same step.
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.None);

    // One for the walk that is still adding, plus one per task still running.
    private int _pending = 1;

    public void Add(ValueTask task)
    {
        Interlocked.Increment(ref _pending);
        if (task.IsCompleted)
        {
            OnTaskCompleted(task);
            return;
        }

        // Resumes on the captured context, and inline when the task completes on that same context (the main thread).
        var awaiter = task.GetAwaiter();
        awaiter.UnsafeOnCompleted(() => OnTaskCompleted(task));
    }

    /// <summary>Ends the adding; the task completes once the added ones have.</summary>
    public ValueTask Arm()
    {
        Decrement();
        return new ValueTask(_completion.Task);
    }

    private void OnTaskCompleted(ValueTask task)
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException e)
        {
            _completion.TrySetCanceled(e.CancellationToken);
            return;
        }
        catch (Exception e)
        {
            _completion.TrySetException(e);
            return;
        }

        Decrement();
    }

    private void Decrement()
    {
        if (Interlocked.Decrement(ref _pending) == 0)
        {
            _completion.TrySetResult();
        }
    }
}
