using System.Runtime.CompilerServices;
using Platform.Engine;

namespace App.Utilities;

/// <summary>
/// Typed asynchronous publish/subscribe. A publish calls every receiver of exactly the message's type argument, in
/// subscription order, and its task completes when all of theirs have; the first failure or cancellation ends it early.
/// </summary>
public class TaskMessageBroker : ITaskMessageBroker, IDisposable
{
    // One default broker per engine, as the game state is: the game runs one engine, and tests that run several side by
    // side must not hear each other's messages.
    private static readonly PerEngine<TaskMessageBroker> Defaults = new(static () => new TaskMessageBroker());

    /// <summary>The broker of the HUD messages of the engine running on this thread (else the process's); it is never disposed.</summary>
    public static ITaskMessageBroker Default => Defaults.Current;

    private readonly object _gate = new();
    private volatile bool _isDisposed;

    // Each message type's receivers at the index of its type. The arrays (this one and each type's list) are replaced on
    // every change, under the gate, so a publish reads a snapshot without taking the lock or looking the type up.
    private volatile ReceiverList?[] _byType = [];

    // Not virtual: a generic virtual call is resolved at run time on every call, and that alone cost more than the publish.
    public ValueTask PublishAsync<T>(T message)
    {
        ThrowIfDisposed();
        var byType = _byType;
        var index = MessageTypeIndex<T>.Value;
        if ((uint)index >= (uint)byType.Length || byType[index] is not { } entry)
        {
            return default;
        }

        // The slot of T's index holds T's list and nothing else.
        var list = Unsafe.As<ReceiverList<T>>(entry);

        WhenAllPromise? promise = null;
        foreach (var receiver in list.Receivers)
        {
            // A receiver that throws instead of returning a task ends the walk: the later ones are not called.
            var task = receiver.Receive(message);
            if (task.IsCompletedSuccessfully)
            {
                // Lets a pooled task source go back to its pool.
                task.GetAwaiter().GetResult();
                continue;
            }

            promise ??= WhenAllPromise.Rent();
            promise.Add(task, receiver);
        }

        return promise is null ? default : promise.Arm();
    }

    public virtual IDisposable Subscribe<T>(Func<T, ValueTask> asyncMessageReceiver)
    {
        ArgumentNullException.ThrowIfNull(asyncMessageReceiver);
        lock (_gate)
        {
            ThrowIfDisposed();
            var list = ListOf<T>();
            list.Receivers = [.. list.Receivers, new Receiver<T>(asyncMessageReceiver)];
        }

        return new Subscription<T>(this, asyncMessageReceiver);
    }

    public virtual void Dispose()
    {
        lock (_gate)
        {
            if (_isDisposed)
            {
                return;
            }

            _isDisposed = true;
            _byType = [];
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

    // Under the gate. An emptied list stays, so a later publish of the type completes at once.
    private ReceiverList<T> ListOf<T>()
    {
        var index = MessageTypeIndex<T>.Value;
        var byType = _byType;
        if (index < byType.Length && byType[index] is ReceiverList<T> existing)
        {
            return existing;
        }

        var list = new ReceiverList<T>();
        var grown = index < byType.Length ? (ReceiverList?[])byType.Clone() : new ReceiverList?[Math.Max(index + 1, byType.Length * 2)];
        Array.Copy(byType, grown, byType.Length);
        grown[index] = list;
        _byType = grown;
        return list;
    }

    private void Remove<T>(Func<T, ValueTask> asyncMessageReceiver)
    {
        lock (_gate)
        {
            var index = MessageTypeIndex<T>.Value;
            var byType = _byType;
            if (index >= byType.Length || byType[index] is not ReceiverList<T> list)
            {
                return;
            }

            // Delegates are equal when they are the same method bound to the same target.
            var receivers = list.Receivers;
            var at = Array.FindIndex(receivers, r => r.Receive.Equals(asyncMessageReceiver));
            if (at >= 0)
            {
                list.Receivers = [.. receivers.AsSpan(0, at), .. receivers.AsSpan(at + 1)];
            }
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

    private abstract class ReceiverList;

    private sealed class ReceiverList<T> : ReceiverList
    {
        private volatile Receiver<T>[] _receivers = [];

        public Receiver<T>[] Receivers
        {
            get => _receivers;
            set => _receivers = value;
        }
    }
}
