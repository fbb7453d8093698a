using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Tasks;

/// <summary>
/// Awaits on the frame loop of the engine running on this thread. Every continuation resumes on the main thread,
/// at the phase it asked for.
/// </summary>
public static class Frame
{
    /// <summary>Completes at <paramref name="phase"/> of the next frame.</summary>
    public static FrameAwaitable Next(FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
        => new(CurrentLoop, new FrameWaitRequest(phase, FrameWaitKind.NextFrame, cancellationToken));

    public static FrameAwaitable Next(CancellationToken cancellationToken)
        => Next(FramePhase.Update, cancellationToken);

    /// <summary>Completes at the next run of <paramref name="phase"/>: later in this frame when that phase is still ahead.</summary>
    public static FrameAwaitable Yield(FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
        => new(CurrentLoop, new FrameWaitRequest(phase, FrameWaitKind.Yield, cancellationToken));

    public static FrameAwaitable Yield(CancellationToken cancellationToken)
        => Yield(FramePhase.Update, cancellationToken);

    /// <summary>Completes when <paramref name="seconds"/> of scaled (or unscaled) time have passed, counted from the next frame.</summary>
    public static FrameAwaitable Delay(double seconds, bool ignoreTimeScale = false, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay needs a number of seconds.");
        }

        return new(CurrentLoop, new FrameWaitRequest(phase, FrameWaitKind.Seconds, cancellationToken, seconds: Math.Max(0, seconds), unscaled: ignoreTimeScale));
    }

    public static FrameAwaitable Delay(double seconds, CancellationToken cancellationToken)
        => Delay(seconds, false, FramePhase.Update, cancellationToken);

    public static FrameAwaitable Delay(TimeSpan delay, bool ignoreTimeScale = false, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
        => Delay(delay.TotalSeconds, ignoreTimeScale, phase, cancellationToken);

    /// <summary>Completes at <paramref name="phase"/> after <paramref name="frames"/> frames; 0 is the next run of the phase.</summary>
    public static FrameAwaitable DelayFrames(int frames, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new(CurrentLoop, new FrameWaitRequest(phase, frames == 0 ? FrameWaitKind.Yield : FrameWaitKind.Frames, cancellationToken, frames: frames));
    }

    /// <summary>Waits for the first frame, from the next one on, in which <paramref name="predicate"/> holds.</summary>
    public static async ValueTask WaitUntil(Func<bool> predicate, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        while (!predicate())
        {
            await Yield(phase, cancellationToken);
        }
    }

    public static async ValueTask WaitWhile(Func<bool> predicate, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        while (predicate())
        {
            await Yield(phase, cancellationToken);
        }
    }

    /// <summary>Completes when every task has; failures are gathered as Task.WhenAll gathers them.</summary>
    public static ValueTask WhenAll(params ValueTask[] tasks) => WhenAll((IEnumerable<ValueTask>)tasks);

    public static ValueTask WhenAll(IEnumerable<ValueTask> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var list = tasks.Select(t => t.AsTask()).ToArray();
        return list.Length == 0 ? ValueTask.CompletedTask : new ValueTask(Task.WhenAll(list));
    }

    public static ValueTask<T[]> WhenAll<T>(params ValueTask<T>[] tasks) => WhenAll((IEnumerable<ValueTask<T>>)tasks);

    public static ValueTask<T[]> WhenAll<T>(IEnumerable<ValueTask<T>> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var list = tasks.Select(t => t.AsTask()).ToArray();
        return list.Length == 0 ? ValueTask.FromResult(Array.Empty<T>()) : new ValueTask<T[]>(Task.WhenAll(list));
    }

    public static ValueTask WhenAll(params Task[] tasks) => new(Task.WhenAll(tasks));

    /// <summary>Completes with the index of the first task to finish.</summary>
    public static async ValueTask<int> WhenAny(params ValueTask[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0)
        {
            throw new ArgumentException("WhenAny needs at least one task.", nameof(tasks));
        }

        var list = tasks.Select(t => t.AsTask()).ToArray();
        var first = await Task.WhenAny(list);
        return Array.IndexOf(list, first);
    }

    public static async ValueTask<(int Index, T Result)> WhenAny<T>(params ValueTask<T>[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0)
        {
            throw new ArgumentException("WhenAny needs at least one task.", nameof(tasks));
        }

        var list = tasks.Select(t => t.AsTask()).ToArray();
        var first = await Task.WhenAny(list);
        return (Array.IndexOf(list, first), await first);
    }

    public static async ValueTask<int> WhenAny(params Task[] tasks)
    {
        var first = await Task.WhenAny(tasks);
        return Array.IndexOf(tasks, first);
    }

    /// <summary>Hops back to the main thread from a thread-pool continuation.</summary>
    public static MainThreadAwaitable SwitchToMainThread()
    {
        var engine = EngineContext.Current;
        return new MainThreadAwaitable(engine.SynchronizationContext);
    }

    private static PlayerLoop CurrentLoop
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => EngineContext.Current.Loop;
    }
}

public readonly struct MainThreadAwaitable : ICriticalNotifyCompletion
{
    private readonly MainThreadSynchronizationContext _context;

    internal MainThreadAwaitable(MainThreadSynchronizationContext context) => _context = context;

    public MainThreadAwaitable GetAwaiter() => this;

    public bool IsCompleted => _context.IsMainThread;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => _context.Post(static s => ((Action)s!)(), continuation);

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}
