using Platform.Engine;

namespace Platform.Tasks;

/// <summary>R3's default time: the engine on the calling thread, or the system clock off the main thread.</summary>
internal sealed class CurrentEngineTimeProvider : TimeProvider
{
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
        => EngineContext.TryGetCurrent(out var e) ? e.TimeProvider.GetTimestamp() : System.GetTimestamp() * TimeSpan.TicksPerSecond / System.TimestampFrequency;

    public override DateTimeOffset GetUtcNow()
        => EngineContext.TryGetCurrent(out var e) ? e.TimeProvider.GetUtcNow() : System.GetUtcNow();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        => EngineContext.TryGetCurrent(out var e) ? e.TimeProvider.CreateTimer(callback, state, dueTime, period) : System.CreateTimer(callback, state, dueTime, period);
}
