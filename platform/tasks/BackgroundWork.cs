using System.Diagnostics;

namespace Platform.Tasks;

/// <summary>
/// What an engine has running on other threads (file reads, the boot's read-ahead), counted until each awaiter has been
/// handed its result. In real-time play a result is handed back as soon as its worker ends. A stepped run (a test host,
/// or a run with a fixed delta) hands results back only at two points of a frame: its end, for the work started in it,
/// and its start, for the work started between frames. Each point waits for that work and hands the results back in
/// the order the work was started, so that what a frame sees does not hang on how busy the machine is: the run goes as
/// on a machine whose disk is always fast.
/// </summary>
public sealed class BackgroundWork : IDisposable
{
    // Two looks this far apart that both find the main thread blocked mean it waits on a held result (see Watch).
    private const int WatchMilliseconds = 10;

    private readonly object _gate = new();
    private readonly List<IHeldResult> _held = new();
    private readonly Func<Thread?> _mainThread;
    private readonly TimeSpan _stepWaitLimit;
    private Timer? _watch;
    private bool _stepped;
    private long _started;
    private int _running;
    private int _blockedLooks;
    private int _handingOver;
    private volatile bool _mainWaitsHere;
    private bool _stuck;
    private long _waitedTimestampTicks;

    /// <summary>Work whose results are handed back as soon as they are there (real-time play).</summary>
    public BackgroundWork()
        : this(null, static () => null)
    {
    }

    /// <summary>
    /// With <paramref name="stepWaitLimit"/>, a stepped run's: results are held to a frame's end or start, each of which
    /// waits for running work at most that long. <paramref name="mainThread"/> names the thread that steps the frames.
    /// </summary>
    public BackgroundWork(TimeSpan? stepWaitLimit, Func<Thread?> mainThread)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _stepped = stepWaitLimit is not null;
        _stepWaitLimit = stepWaitLimit ?? TimeSpan.Zero;
        _mainThread = mainThread;
    }

    /// <summary>Whether results are held to a frame's end or start.</summary>
    public bool IsStepped => Volatile.Read(ref _stepped);

    /// <summary>Whether nothing counted runs now (work whose result is held has finished running).</summary>
    public bool IsIdle => Volatile.Read(ref _running) == 0;

    /// <summary>
    /// How long the main thread has waited here for work to end, in all. Real-time play runs on beside that work, so a
    /// measure of a stepped frame's own cost leaves this out.
    /// </summary>
    public TimeSpan Waited => TimeSpan.FromSeconds((double)Volatile.Read(ref _waitedTimestampTicks) / Stopwatch.Frequency);

    /// <summary>The same outcome as <paramref name="work"/>, counted until its awaiters have been given it.</summary>
    public Task<T> Track<T>(Task<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var stepped = IsStepped;
        if (work.IsCompleted && !stepped)
        {
            return work;
        }

        // Held results are handed back on the main thread: their awaiters are posted to their own context from there,
        // never run inside the hand-back.
        var held = new HeldResult<T>(this, Interlocked.Increment(ref _started), stepped ? TaskCreationOptions.RunContinuationsAsynchronously : TaskCreationOptions.None);
        Interlocked.Increment(ref _running);
        work.ContinueWith(
            static (done, state) => ((HeldResult<T>)state!).Finished(done),
            held,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return held.Task;
    }

    /// <inheritdoc cref="Track{T}(Task{T})"/>
    public Task Track(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return work.IsCompleted && !IsStepped ? work : Track(Relay(work));
    }

    /// <summary>Waits until nothing counted runs, at most <paramref name="limit"/>; whether it came to that.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        if (IsIdle)
        {
            return true;
        }

        return MainWaitsUntil(static self => self.IsIdle, limit);
    }

    /// <summary>
    /// At a stepped frame's start or end, on the main thread: waits for what still runs, then hands back every result
    /// held, in the order the work was started (their awaiters are posted to the main thread's queue, which the frame's
    /// phase then runs).
    /// </summary>
    public void HandBack()
    {
        if (!IsStepped)
        {
            return;
        }

        CatchUp(_stepWaitLimit);
        HandBackAll();
    }

    /// <summary>
    /// At a stepped frame's end, after the main thread's queue has run: what the results handed back started on other
    /// threads comes back in the same frame, round after round (each round runs the queue with
    /// <paramref name="runQueue"/>), as a chain of reads on a fast disk would.
    /// </summary>
    public void SettleStartedWork(Action runQueue)
    {
        ArgumentNullException.ThrowIfNull(runQueue);
        for (var round = 0; IsStepped && round < 1000 && !_stuck && HasWork(); round++)
        {
            CatchUp(_stepWaitLimit);
            HandBackAll();
            runQueue();
        }
    }

    /// <summary>Ends the holding: what is held is handed back now, and later results as soon as they are there.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stepped = false;
            _watch?.Dispose();
            _watch = null;
        }

        HandBackHeld();
    }

    private static async Task<bool> Relay(Task work)
    {
        await work.ConfigureAwait(false);
        return true;
    }

    private bool MainWaitsUntil(Func<BackgroundWork, bool> done, TimeSpan limit)
    {
        _mainWaitsHere = true;
        var timestamp = Stopwatch.GetTimestamp();
        try
        {
            var started = Environment.TickCount64;
            var spinner = default(SpinWait);
            while (!done(this))
            {
                if (Environment.TickCount64 - started > limit.TotalMilliseconds)
                {
                    return false;
                }

                spinner.SpinOnce(sleep1Threshold: 30);
            }

            return true;
        }
        finally
        {
            _mainWaitsHere = false;
            Interlocked.Add(ref _waitedTimestampTicks, Stopwatch.GetTimestamp() - timestamp);
        }
    }

    // A blocked main thread handed its result by the watch wakes as soon as the result is set, before the watch's thread
    // has posted the awaiters' continuations; the frame's point of hand-back waits for those posts, so that the awaiters
    // run in its phase at the latest, however long the watch's thread is kept off the processor.
    private void HandBackAll()
    {
        HandBackHeld();
        if (Volatile.Read(ref _handingOver) != 0)
        {
            MainWaitsUntil(static self => Volatile.Read(ref self._handingOver) == 0, _stepWaitLimit);
        }
    }

    // Lets what runs on other threads end first, as on a fast disk. Work still running after the limit is not waited for
    // again until it has ended: the run's own waits fail instead of every frame taking that long.
    private void CatchUp(TimeSpan limit)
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

    private bool HasWork()
    {
        lock (_gate)
        {
            return _held.Count > 0 || !IsIdle;
        }
    }

    private void HandBackHeld()
    {
        IHeldResult[] ready;
        lock (_gate)
        {
            if (_held.Count == 0)
            {
                return;
            }

            ready = [.. _held];
            _held.Clear();
            _blockedLooks = 0;
            Interlocked.Increment(ref _handingOver);
        }

        try
        {
            Array.Sort(ready, static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var result in ready)
            {
                result.HandBack();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _handingOver);
        }
    }

    // On the worker that ran the work: held in a stepped run (counted as running no more), else handed back at once.
    private void Finished(IHeldResult result)
    {
        var now = false;
        lock (_gate)
        {
            if (_stepped)
            {
                _held.Add(result);
                _watch ??= new Timer(static self => ((BackgroundWork)self!).Watch(), this, Timeout.Infinite, Timeout.Infinite);
                if (_held.Count == 1)
                {
                    _watch.Change(WatchMilliseconds, WatchMilliseconds);
                }
            }
            else
            {
                now = true;
            }
        }

        try
        {
            if (now)
            {
                // Posts (or runs) the awaiters' continuations before the count drops.
                result.HandBack();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    // A main thread blocked on a held result (its Wait or GetResult) would never reach the point of the frame that hands
    // it back: found blocked at two looks in a row, and not in this class's own waits, it is handed what is held. What it
    // waits on cannot be seen from here, so a main thread asleep for another reason is handed the results early too:
    // they come in the same frame a phase sooner, never lost, and only in a stepped run; holding them would hang it.
    private void Watch()
    {
        var main = _mainThread();
        var blocked = main is not null && !_mainWaitsHere && (main.ThreadState & System.Threading.ThreadState.WaitSleepJoin) != 0;
        lock (_gate)
        {
            if (_held.Count == 0)
            {
                _watch?.Change(Timeout.Infinite, Timeout.Infinite);
                _blockedLooks = 0;
                return;
            }

            _blockedLooks = blocked ? _blockedLooks + 1 : 0;
            if (_blockedLooks < 2)
            {
                return;
            }
        }

        HandBackHeld();
    }

    private interface IHeldResult
    {
        long Order { get; }

        void HandBack();
    }

    private sealed class HeldResult<T> : TaskCompletionSource<T>, IHeldResult
    {
        private readonly BackgroundWork _owner;
        private Task<T>? _done;

        public HeldResult(BackgroundWork owner, long order, TaskCreationOptions options)
            : base(options)
        {
            _owner = owner;
            Order = order;
        }

        public long Order { get; }

        public void Finished(Task<T> done)
        {
            _done = done;
            _owner.Finished(this);
        }

        public void HandBack() => SetFromTask(_done!);
    }
}
