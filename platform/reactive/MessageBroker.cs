using Platform.Engine;
using R3;

namespace Platform.Reactive;

/// <summary>
/// Publish and subscribe by message type, for senders and receivers that do not know each other. <see cref="Default"/>
/// is the running engine's broker; a message published with no receiver of its type is lost.
/// </summary>
public sealed class MessageBroker : IDisposable
{
    // One default per engine: a game runs one, and tests that run several side by side must not hear each other.
    private static readonly PerEngine<MessageBroker> Defaults = new(static () => new MessageBroker());

    private readonly Dictionary<Type, object> _subjects = new();
    private readonly Lock _lock = new();
    private bool _disposed;

    /// <summary>The broker of the engine running on this thread, else the process's; it is never disposed.</summary>
    public static MessageBroker Default => Defaults.Current;

    /// <summary>Hands <paramref name="message"/> to every receiver of <typeparamref name="T"/>, in the order they subscribed.</summary>
    public void Publish<T>(T message)
    {
        Subject<T>? subject;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            subject = _subjects.TryGetValue(typeof(T), out var found) ? (Subject<T>)found : null;
        }

        subject?.OnNext(message);
    }

    /// <summary>The messages of <typeparamref name="T"/> published from now on.</summary>
    public Observable<T> Receive<T>()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_subjects.TryGetValue(typeof(T), out var subject))
            {
                subject = new Subject<T>();
                _subjects.Add(typeof(T), subject);
            }

            return (Subject<T>)subject;
        }
    }

    /// <summary>Ends every stream; the broker takes no more messages.</summary>
    public void Dispose()
    {
        List<IDisposable> subjects;
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            subjects = _subjects.Values.Cast<IDisposable>().ToList();
            _subjects.Clear();
        }

        foreach (var subject in subjects)
        {
            subject.Dispose();
        }
    }
}
