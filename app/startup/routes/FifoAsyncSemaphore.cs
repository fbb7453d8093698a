namespace App.Systems.SceneRoutes;

/// <summary>
/// A one-at-a-time async semaphore whose waiters go on in the order in which they began to wait.
/// A released waiter resumes through its own context, never inside the releaser's call.
/// </summary>
internal sealed class FifoAsyncSemaphore
{
    private readonly Queue<TaskCompletionSource> _waiters = new();
    private readonly object _gate = new();
    private bool _isHeld;

    public Task WaitAsync()
    {
        lock (_gate)
        {
            if (!_isHeld)
            {
                _isHeld = true;
                return Task.CompletedTask;
            }

            var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Enqueue(waiter);
            return waiter.Task;
        }
    }

    /// <summary>Hands the semaphore to the longest waiter, or frees it.</summary>
    public void Release()
    {
        TaskCompletionSource? next;
        lock (_gate)
        {
            if (!_isHeld)
            {
                throw new InvalidOperationException("The semaphore is released without being held.");
            }

            if (!_waiters.TryDequeue(out next))
            {
                _isHeld = false;
                return;
            }
        }

        next.SetResult();
    }
}
