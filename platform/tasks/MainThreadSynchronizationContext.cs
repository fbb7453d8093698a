using System.Collections.Concurrent;

namespace Platform.Tasks;

/// <summary>
/// Runs posted continuations on the engine's main thread, at the next phase pump.
/// Installed as the current context while the engine runs a frame, so every await in game code comes back here.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Action<Exception> _onError;
    private int _mainThreadId;
    private Thread _mainThread;

    public MainThreadSynchronizationContext(Action<Exception> onError)
    {
        _onError = onError;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _mainThread = Thread.CurrentThread;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>The thread that runs the frames.</summary>
    public Thread MainThread => Volatile.Read(ref _mainThread);

    public int PendingCount => _queue.Count;

    /// <summary>Makes the calling thread the main thread (a host may be created on one thread and run on another).</summary>
    public void BindToCurrentThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        Volatile.Write(ref _mainThread, Thread.CurrentThread);
    }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("A callback sent to the main thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the callbacks queued before this call. Callbacks they post run at the next pump,
    /// so a loop of yields cannot starve the frame.
    /// </summary>
    public void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _onError(e);
            }
        }
    }
}
