namespace Platform.Tasks;

/// <summary>
/// What an engine has running on other threads (file reads, the boot's read-ahead), counted until each awaiter has been
/// handed its result. A host that steps frames by hand lets it come back before the next frame, as a fast disk would, so
/// that what a frame sees does not hang on how busy the machine is. The game's own loop waits for it only in a run with
/// a fixed step.
/// </summary>
public sealed class BackgroundWork
{
    private int _running;
    private bool _stuck;

    /// <summary>Whether nothing counted runs now.</summary>
    public bool IsIdle => Volatile.Read(ref _running) == 0;

    /// <summary>The same outcome as <paramref name="work"/>, counted until its awaiters have been given it.</summary>
    public Task<T> Track<T>(Task<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted)
        {
            return work;
        }

        Interlocked.Increment(ref _running);
        var relay = new TaskCompletionSource<T>();
        work.ContinueWith(
            static (done, state) =>
            {
                var (self, relay) = ((BackgroundWork, TaskCompletionSource<T>))state!;
                try
                {
                    // Posts (or runs) the awaiters' continuations before the count drops.
                    relay.SetFromTask(done);
                }
                finally
                {
                    Interlocked.Decrement(ref self._running);
                }
            },
            (this, relay),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return relay.Task;
    }

    /// <inheritdoc cref="Track{T}(Task{T})"/>
    public Task Track(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return work.IsCompleted ? work : Track(Relay(work));
    }

    /// <summary>
    /// Before a stepped frame (a test host's, or a run with a fixed delta): lets what runs on other threads come back
    /// first, as from a fast disk, so that what the frame sees does not hang on how busy the machine is. Work still
    /// running after <paramref name="limit"/> is not waited for again until it has ended: the run's own waits fail
    /// instead of every frame taking that long.
    /// </summary>
    public void CatchUpBeforeStep(TimeSpan limit)
    {
        if (!_stuck)
        {
            _stuck = !WaitIdle(limit);
        }
        else if (IsIdle)
        {
            _stuck = false;
        }
    }

    /// <summary>Waits until nothing counted runs, at most <paramref name="limit"/>; whether it came to that.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        if (IsIdle)
        {
            return true;
        }

        var started = Environment.TickCount64;
        var spinner = default(SpinWait);
        while (!IsIdle)
        {
            if (Environment.TickCount64 - started > limit.TotalMilliseconds)
            {
                return false;
            }

            spinner.SpinOnce(sleep1Threshold: 30);
        }

        return true;
    }

    private static async Task<bool> Relay(Task work)
    {
        await work.ConfigureAwait(false);
        return true;
    }
}
