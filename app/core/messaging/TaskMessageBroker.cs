namespace App.Utilities;

/// <summary>
/// Typed asynchronous publish/subscribe. A publish calls every receiver of exactly the message's type argument, in
/// subscription order, and its task completes when all of theirs have; the first failure or cancellation ends it early.
/// </summary>
public class TaskMessageBroker : ITaskMessageBroker, IDisposable
{
    /// <summary>The process-wide broker of the HUD messages; it is never disposed.</summary>
    public static readonly ITaskMessageBroker Default = new TaskMessageBroker();

    private bool _isDisposed;

    // Message type to its receivers. The arrays are replaced on every change, so a publish can walk one without the lock.
    private readonly Dictionary<Type, Delegate[]> _notifiers = new();

    public virtual ValueTask PublishAsync<T>(T message)
    {
        Delegate[] snapshot;
        lock (_notifiers)
        {
            ThrowIfDisposed();
            if (!_notifiers.TryGetValue(typeof(T), out var receivers) || receivers.Length == 0)
            {
                return default;
            }

            snapshot = receivers;
        }

        WhenAllPromise? promise = null;
        foreach (var receiver in snapshot)
        {
            // A receiver that throws instead of returning a task ends the walk: the later ones are not called.
            var task = ((Func<T, ValueTask>)receiver)(message);
            if (task.IsCompletedSuccessfully)
            {
                // Lets a pooled task source go back to its pool.
                task.GetAwaiter().GetResult();
                continue;
            }

            promise ??= new WhenAllPromise();
            promise.Add(task);
        }

        return promise is null ? default : promise.Arm();
    }

    public virtual IDisposable Subscribe<T>(Func<T, ValueTask> asyncMessageReceiver)
    {
        ArgumentNullException.ThrowIfNull(asyncMessageReceiver);
        lock (_notifiers)
        {
            ThrowIfDisposed();
            _notifiers[typeof(T)] = _notifiers.TryGetValue(typeof(T), out var receivers)
                ? [.. receivers, asyncMessageReceiver]
                : [asyncMessageReceiver];
        }

        return new Subscription<T>(this, asyncMessageReceiver);
    }

    public virtual void Dispose()
    {
        lock (_notifiers)
        {
            if (_isDisposed)
            {
                return;
            }

            _isDisposed = true;
            _notifiers.Clear();
        }

        GC.SuppressFinalize(this);
    }

    private void ThrowIfDisposed()
    {
        if (_isDisposed)
        {
            throw new ObjectDisposedException(nameof(TaskMessageBroker));
        }
    }

    private void Remove<T>(Func<T, ValueTask> asyncMessageReceiver)
    {
        lock (_notifiers)
        {
            if (!_notifiers.TryGetValue(typeof(T), out var receivers))
            {
                return;
            }

            // Delegates are equal when they are the same method bound to the same target.
            var index = Array.FindIndex(receivers, r => r.Equals(asyncMessageReceiver));
            if (index < 0)
            {
                return;
            }

            // An emptied list stays, so a later publish of the type completes at once.
            _notifiers[typeof(T)] = [.. receivers.AsSpan(0, index), .. receivers.AsSpan(index + 1)];
        }
    }

    /// <summary>One subscription; disposing it removes the first equal receiver of its type. Later disposals do nothing.</summary>
    public sealed class Subscription<T> : IDisposable
    {
        private readonly TaskMessageBroker _parent;
        private readonly Func<T, ValueTask> _asyncMessageReceiver;
        private int _isDisposed;

        public Subscription(TaskMessageBroker parent, Func<T, ValueTask> asyncMessageReceiver)
        {
            ArgumentNullException.ThrowIfNull(parent);
            ArgumentNullException.ThrowIfNull(asyncMessageReceiver);
            _parent = parent;
            _asyncMessageReceiver = asyncMessageReceiver;
        }

        public void Dispose()
        {
            // Only once: a second dispose must not take away another subscription of the same receiver.
            if (Interlocked.Exchange(ref _isDisposed, 1) == 0)
            {
                _parent.Remove(_asyncMessageReceiver);
            }
        }
    }
}
