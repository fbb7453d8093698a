using System.Diagnostics.CodeAnalysis;

namespace Platform.Engine;

/// <summary>
/// The engine whose frame runs on this thread. Set by the host for its main thread, so frame awaits,
/// new objects and the console find their engine without a global.
/// </summary>
public static class EngineContext
{
    [ThreadStatic]
    private static Engine? _current;

    public static Engine Current => _current ?? throw new InvalidOperationException(
        "No engine runs on this thread: frame awaits and new objects belong on the engine's main thread.");

    /// <summary>
    /// The random source that helpers draw from when given none: the current engine's (bound in its container, seeded
    /// by <c>--seed</c>), or the thread-safe shared one on a thread without an engine.
    /// </summary>
    public static Random Random => _current?.Random ?? System.Random.Shared;

    public static bool TryGetCurrent([NotNullWhen(true)] out Engine? engine)
    {
        engine = _current;
        return engine is not null;
    }

    /// <summary>Makes <paramref name="engine"/> current on this thread until the returned scope is disposed.</summary>
    public static Scope Enter(Engine engine)
    {
        var previous = _current;
        var previousContext = SynchronizationContext.Current;
        _current = engine;
        SynchronizationContext.SetSynchronizationContext(engine.SynchronizationContext);
        return new Scope(previous, previousContext);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly Engine? _previous;
        private readonly SynchronizationContext? _previousContext;

        internal Scope(Engine? previous, SynchronizationContext? previousContext)
        {
            _previous = previous;
            _previousContext = previousContext;
        }

        public void Dispose()
        {
            _current = _previous;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }
}
