using Platform.Logging;
using R3;

namespace Platform.Tasks;

/// <summary>R3's frame provider for one phase of one engine's loop. A failing work item is logged and dropped; the loop goes on.</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly Func<long> _frameCount;
    private readonly EngineConsole _console;
    private readonly object _gate = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();

    // Set under the gate by a registration, so a frame with nothing new takes no lock.
    private volatile bool _hasAdded;

    internal EngineFrameProvider(FramePhase phase, Func<long> frameCount, EngineConsole console)
    {
        Phase = phase;
        _frameCount = frameCount;
        _console = console;
    }

    public FramePhase Phase { get; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _items.Count + _added.Count;
            }
        }
    }

    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate)
        {
            _added.Add(callback);
            _hasAdded = true;
        }
    }

    internal void Run()
    {
        if (_hasAdded)
        {
            lock (_gate)
            {
                _items.AddRange(_added);
                _added.Clear();
                _hasAdded = false;
            }
        }

        if (_items.Count == 0)
        {
            return;
        }

        var frame = _frameCount();
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                _console.LogException(e, $"per-frame work item at {Phase}");
                keep = false;
            }

            if (keep)
            {
                _items[write++] = item;
            }
        }

        _items.RemoveRange(write, _items.Count - write);
    }
}

/// <summary>
/// The default provider R3 falls back on: it forwards to the loop of the engine running on the calling thread,
/// so library operators never tick on a loop of their own.
/// </summary>
internal sealed class CurrentEngineFrameProvider : FrameProvider
{
    private readonly FramePhase _phase;

    public CurrentEngineFrameProvider(FramePhase phase) => _phase = phase;

    public override long GetFrameCount() => Engine.EngineContext.Current.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback) => Engine.EngineContext.Current.Loop.GetFrameProvider(_phase).Register(callback);
}
