namespace Platform.Tasks;

/// <summary>
/// A one-slot gate for asynchronous sequences: one holder at a time, the others queue in order. A waiter whose token
/// is cancelled leaves the queue at once, on the thread that cancels, so a slot given up later never goes to it.
/// </summary>
public sealed class AsyncGate
{
    private readonly object _lock = new();
    private readonly LinkedList<Waiter> _waiters = new();
    private bool _held;

    /// <summary>True while someone holds the slot.</summary>
    public bool IsHeld
    {
        get
        {
            lock (_lock)
            {
                return _held;
            }
        }
    }

    /// <summary>Completes once the caller holds the slot; cancelled while it waits, it ends cancelled and holds nothing.</summary>
    public ValueTask EnterAsync(CancellationToken cancellationToken = default)
    {
        lock (_lock)
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (!_held)
            {
                _held = true;
                return ValueTask.CompletedTask;
            }

            var waiter = new Waiter();
            var node = _waiters.AddLast(waiter);
            if (cancellationToken.CanBeCanceled)
            {
                waiter.Registration = cancellationToken.Register(() => Abandon(node, cancellationToken));
            }

            return new ValueTask(waiter.Completion.Task);
        }
    }

    /// <summary>Gives the slot to the next waiter, or frees it.</summary>
    public void Exit()
    {
        Waiter? next = null;
        lock (_lock)
        {
            if (!_held)
            {
                throw new InvalidOperationException("The gate is left without being held.");
            }

            if (_waiters.First is { } first)
            {
                _waiters.RemoveFirst();
                next = first.Value;
            }
            else
            {
                _held = false;
            }
        }

        if (next is not null)
        {
            next.Registration.Dispose();
            next.Completion.SetResult();
        }
    }

    private void Abandon(LinkedListNode<Waiter> node, CancellationToken cancellationToken)
    {
        lock (_lock)
        {
            if (node.List is null)
            {
                return;
            }

            _waiters.Remove(node);
        }

        node.Value.Completion.TrySetCanceled(cancellationToken);
    }

    private sealed class Waiter
    {
        public TaskCompletionSource Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public CancellationTokenRegistration Registration { get; set; }
    }
}
