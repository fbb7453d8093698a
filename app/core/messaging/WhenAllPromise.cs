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

    /// <summary>Adds the task of <paramref name="receiver"/>, which follows it with its own kept waiter.</summary>
    public void Add(ValueTask task, ReceiverSlot receiver)
    {
        Interlocked.Increment(ref _pending);
        if (task.IsCompleted)
        {
            OnTaskCompleted(task);
            return;
        }

        receiver.RentWait().Start(this, task);
    }

    /// <summary>Ends the adding; the task completes once the added ones have.</summary>
    public ValueTask Arm()
    {
        Decrement();
        return new ValueTask(_completion.Task);
    }

    public void OnTaskCompleted(ValueTask task)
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
