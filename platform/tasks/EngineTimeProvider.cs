/*
 * Derives timestamps, UTC times and timers from one unscaled clock; timers fire only when Run is
 * called. CreateTimer lists a timer and arms it, while Run copies out the due ones and fires them
 * after releasing the lock, so callbacks may create or dispose timers. A timer leaves the list
 * only when disposed: a spent one-shot stays, unarmed, until Change arms it again.
 */
using Platform.Engine;

namespace Platform.Tasks;

/// <summary>
/// Time for R3's time-based operators: the engine's unscaled time, with timers that fire on the main thread
/// in the update phase. A stepped test host therefore controls them exactly.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly ITime _time;
    private readonly DateTimeOffset _start;
    private readonly List<EngineTimer> _timers = new();
    private readonly object _gate = new();

    internal EngineTimeProvider(ITime time, DateTimeOffset start)
    {
        _time = time;
        _start = start;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>
    /// Counts in ticks to match TimestampFrequency: 1.5 s gives 15,000,000.
    /// </summary>
    public override long GetTimestamp() => (long)(_time.UnscaledTime * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(_time.UnscaledTime);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new EngineTimer(this, callback, state);
        lock (_gate)
        {
            _timers.Add(timer);
        }

        // Until this call the due time is infinite, so a Run that comes in between passes the
        // timer over.
        timer.Change(dueTime, period);
        return timer;
    }

    internal void Run(Action<Exception> onError)
    {
        lock (_gate)
        {
            if (_timers.Count == 0)
            {
                return;
            }
        }

        FireDue(onError);
    }

    private void FireDue(Action<Exception> onError)
    {
        var now = _time.UnscaledTime;
        EngineTimer[] due;
        lock (_gate)
        {
            due = _timers.Where(t => t.IsDue(now)).ToArray();
        }

        foreach (var timer in due)
        {
            // A throwing callback is reported and the remaining due timers still fire.
            try
            {
                timer.Fire(_time.UnscaledTime);
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }

    private void Remove(EngineTimer timer)
    {
        lock (_gate)
        {
            _timers.Remove(timer);
        }
    }

    private sealed class EngineTimer : ITimer
    {
        private readonly EngineTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private double _dueAt = double.PositiveInfinity;
        private double _period = -1;
        private bool _disposed;

        public EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        /// <summary>
        /// The small slack keeps rounding in the clock from pushing a timer to a later run.
        /// </summary>
        public bool IsDue(double now) => !_disposed && now + 1e-9 >= _dueAt;

        public void Fire(double now)
        {
            // An earlier callback of the same pass may have disposed this timer after the due list
            // was copied.
            if (_disposed)
            {
                return;
            }

            // Set before the callback, so a Change made inside it is kept. Counted from now, with
            // no catching up: a 0.1 s period due at 0.2 but fired at 0.25 is next due at 0.35.
            _dueAt = _period > 0 ? now + _period : double.PositiveInfinity;
            _callback(_state);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed)
            {
                return false;
            }

            var now = _owner._time.UnscaledTime;
            _dueAt = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : now + Math.Max(0, dueTime.TotalSeconds);
            // A zero, negative or infinite period makes a one-shot, held as -1.
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.TotalSeconds;
            return true;
        }

        public void Dispose()
        {
            _disposed = true;
            _owner.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
