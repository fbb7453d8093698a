using System.Threading.Tasks.Sources;

namespace Platform.Tasks;

/// <summary>
/// A task that is made only when it is first awaited (or first asked whether it is done): for callers that hand a task
/// to a sequence whose steps decide when it should begin, such as a wait that must count from that step.
/// </summary>
public static class DeferredTask
{
    public static ValueTask Create(Func<ValueTask> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        return new ValueTask(new Source(factory), 0);
    }

    private sealed class Source(Func<ValueTask> factory) : IValueTaskSource
    {
        private ManualResetValueTaskSourceCore<bool> _core;
        private int _started;

        public ValueTaskSourceStatus GetStatus(short token)
        {
            Start();
            return _core.GetStatus(token);
        }

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        {
            Start();
            _core.OnCompleted(continuation, state, token, flags);
        }

        public void GetResult(short token)
        {
            Start();
            _core.GetResult(token);
        }

        private void Start()
        {
            if (Interlocked.Exchange(ref _started, 1) == 0)
            {
                _ = Run();
            }
        }

        // Never throws: the factory's failure goes to whoever awaits.
        private async Task Run()
        {
            try
            {
                await factory();
                _core.SetResult(true);
            }
            catch (Exception e)
            {
                _core.SetException(e);
            }
        }
    }
}
