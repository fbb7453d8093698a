using System.Runtime.CompilerServices;

namespace Platform.Engine;

/// <summary>
/// A value of each engine, made at its first use there, for what the game keeps once per process: the game runs one
/// engine, and tests that run several side by side must not share it. Code that runs where no engine does shares one.
/// </summary>
public sealed class PerEngine<T>
    where T : class
{
    private readonly ConditionalWeakTable<Engine, T> _values = new();
    private readonly ConditionalWeakTable<Engine, T>.CreateValueCallback _create;
    private readonly T _processWide;

    public PerEngine(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = _ => create();
        _processWide = create();
    }

    /// <summary>The value of the engine running on this thread, else the process-wide one.</summary>
    public T Current => EngineContext.TryGetCurrent(out var engine) ? _values.GetValue(engine, _create) : _processWide;
}
