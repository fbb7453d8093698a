using Platform.Tasks;
using R3;

namespace Platform.Engine;

/// <summary>
/// One frame: each phase runs its early systems, its frame waits, its R3 work items, the main-thread queue, then its late systems.
/// </summary>
public sealed class PlayerLoop
{
    private readonly Engine _engine;
    private readonly FrameWaiters[] _waiters = new FrameWaiters[FramePhases.Count];
    private readonly EngineFrameProvider[] _providers = new EngineFrameProvider[FramePhases.Count];
    private readonly List<PhaseSystem>[] _systems = new List<PhaseSystem>[FramePhases.Count];

    // What each phase runs this frame; rebuilt after a change, so a system added or removed mid-phase takes effect next run.
    private readonly PhaseSystem[]?[] _snapshots = new PhaseSystem[FramePhases.Count][];

    internal PlayerLoop(Engine engine)
    {
        _engine = engine;
        for (var i = 0; i < FramePhases.Count; i++)
        {
            _waiters[i] = new FrameWaiters(engine.ReportLoopException);
            _providers[i] = new EngineFrameProvider((FramePhase)i, () => engine.Time.FrameCount, engine.Console);
            _systems[i] = new List<PhaseSystem>();
        }
    }

    /// <summary>The phase running now, or null between frames.</summary>
    public FramePhase? CurrentPhase { get; private set; }

    public FrameProvider GetFrameProvider(FramePhase phase) => _providers[(int)phase];

    public int WaiterCount(FramePhase phase) => _waiters[(int)phase].Count;

    /// <summary>
    /// Adds a per-frame system to a phase. Systems with a negative order run before the phase's waits; the others after.
    /// Dispose the result to remove it.
    /// </summary>
    public IDisposable AddSystem(FramePhase phase, int order, string name, Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var system = new PhaseSystem(order, name, run);
        var list = _systems[(int)phase];
        var index = list.FindLastIndex(s => s.Order <= order) + 1;
        list.Insert(index, system);
        _snapshots[(int)phase] = null;
        return new SystemHandle(this, phase, system);
    }

    internal void AddWaiter(Action continuation, in FrameWaitRequest request)
    {
        if (!_engine.SynchronizationContext.IsMainThread)
        {
            throw new InvalidOperationException("Frame awaits are made on the engine's main thread.");
        }

        _waiters[(int)request.Phase].Add(continuation, request, _engine.Time.FrameCount);
    }

    /// <summary>Runs one phase. <paramref name="advance"/> false only sweeps cancelled waits (a frame without fixed steps).</summary>
    internal void RunPhase(FramePhase phase, bool advance = true)
    {
        CurrentPhase = phase;
        var systems = _snapshots[(int)phase] ??= [.. _systems[(int)phase]];
        var i = 0;
        if (advance)
        {
            for (; i < systems.Length && systems[i].Order < 0; i++)
            {
                Run(systems[i]);
            }
        }

        _waiters[(int)phase].Run(_engine.Time, advance);
        if (!advance)
        {
            return;
        }

        _providers[(int)phase].Run();
        _engine.SynchronizationContext.Pump();
        for (; i < systems.Length; i++)
        {
            if (!systems[i].Removed)
            {
                Run(systems[i]);
            }
        }
    }

    internal void EndFrame() => CurrentPhase = null;

    internal void ClearWaiters()
    {
        foreach (var w in _waiters)
        {
            w.Clear();
        }
    }

    private void Run(PhaseSystem system)
    {
        try
        {
            system.Run();
        }
        catch (Exception e)
        {
            _engine.Console.LogException(e, $"system '{system.Name}'");
        }
    }

    private void Remove(FramePhase phase, PhaseSystem system)
    {
        system.Removed = true;
        _systems[(int)phase].Remove(system);
        _snapshots[(int)phase] = null;
    }

    private sealed record PhaseSystem(int Order, string Name, Action Run)
    {
        public bool Removed { get; set; }
    }

    private sealed class SystemHandle : IDisposable
    {
        private readonly PlayerLoop _loop;
        private readonly FramePhase _phase;
        private readonly PhaseSystem _system;

        public SystemHandle(PlayerLoop loop, FramePhase phase, PhaseSystem system)
        {
            _loop = loop;
            _phase = phase;
            _system = system;
        }

        public void Dispose() => _loop.Remove(_phase, _system);
    }
}
