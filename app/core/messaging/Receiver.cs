namespace App.Utilities;

/// <summary>
/// One subscribed receiver, with the waiter that follows its task when a publish finds it still running. The waiter is
/// kept for the next publish, so a receiver that takes time costs no closure or delegate per message.
/// </summary>
internal abstract class ReceiverSlot
{
    private ReceiverWait? _spare;

    public ReceiverWait RentWait() => Interlocked.Exchange(ref _spare, null) ?? new ReceiverWait(this);

    // A receiver pending for two publishes at once made a second waiter; one of them is kept.
    public void Return(ReceiverWait wait) => Volatile.Write(ref _spare, wait);
}

internal sealed class Receiver<T> : ReceiverSlot
{
    public Receiver(Func<T, ValueTask> receive) => Receive = receive;

    public Func<T, ValueTask> Receive { get; }
}

/// <summary>Waits for one running receiver's task on behalf of one publish.</summary>
internal sealed class ReceiverWait
{
    private readonly ReceiverSlot _owner;
    private readonly Action _onCompleted;
    private WhenAllPromise? _promise;
    private ValueTask _task;

    public ReceiverWait(ReceiverSlot owner)
    {
        _owner = owner;
        _onCompleted = OnCompleted;
    }

    public void Start(WhenAllPromise promise, ValueTask task)
    {
        _promise = promise;
        _task = task;

        // Resumes on the captured context, and inline when the task completes on that same context (the main thread).
        task.GetAwaiter().UnsafeOnCompleted(_onCompleted);
    }

    private void OnCompleted()
    {
        var promise = _promise!;
        var task = _task;
        _promise = null;
        _task = default;
        _owner.Return(this);
        promise.OnTaskCompleted(task);
    }
}
