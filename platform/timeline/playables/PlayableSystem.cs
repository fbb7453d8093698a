namespace Platform.Playables;

/// <summary>Something the engine steps once a frame with the graphs, before the animators pose: a director.</summary>
internal interface IPlayableTicker
{
    void Tick(PlayableSystem system);
}

/// <summary>
/// Steps the engine's playing directors, then its played graphs, once a frame after every update and before the
/// animators and late updates. Each advances by its own clock: scaled or unscaled game time, or the sound clock.
/// </summary>
public sealed class PlayableSystem
{
    private readonly Engine.Engine _engine;
    private readonly List<IPlayableTicker> _tickers = new();
    private readonly List<PlayableGraph> _graphs = new();
    private readonly Dictionary<PlayableGraph, double> _graphClocks = new();
    private IPlayableTicker[] _tickerSnapshot = [];
    private PlayableGraph[] _graphSnapshot = [];

    internal PlayableSystem(Engine.Engine engine) => _engine = engine;

    /// <summary>Seconds the sound clock has run.</summary>
    public double DspTime => _engine.Audio.DspTime;

    internal Engine.ITime Time => _engine.Time;

    /// <summary>The step of <paramref name="mode"/> this frame; for the sound clock, since <paramref name="lastDspTime"/>, which it moves on.</summary>
    internal double StepOf(DirectorUpdateMode mode, ref double lastDspTime)
    {
        switch (mode)
        {
            case DirectorUpdateMode.GameTime:
                return _engine.Time.DeltaTime;
            case DirectorUpdateMode.UnscaledGameTime:
                return _engine.Time.UnscaledDeltaTime;
            case DirectorUpdateMode.DSPClock:
                var now = DspTime;
                var step = Math.Max(0d, now - lastDspTime);
                lastDspTime = now;
                return step;
            default:
                return 0d;
        }
    }

    internal void Add(IPlayableTicker ticker)
    {
        if (!_tickers.Contains(ticker))
        {
            _tickers.Add(ticker);
        }
    }

    internal void Remove(IPlayableTicker ticker) => _tickers.Remove(ticker);

    internal void Refresh(PlayableGraph graph)
    {
        var runs = graph is { IsPlaying: true } && graph.TimeUpdateMode != DirectorUpdateMode.Manual;
        var index = _graphs.IndexOf(graph);
        if (runs && index < 0)
        {
            _graphs.Add(graph);
            _graphClocks[graph] = DspTime;
        }
        else if (!runs && index >= 0)
        {
            _graphs.RemoveAt(index);
            _graphClocks.Remove(graph);
        }
    }

    internal void Update()
    {
        // Snapshots: a tick may start or stop others.
        var tickers = Snapshot(_tickers, ref _tickerSnapshot);
        for (var i = 0; i < tickers; i++)
        {
            _tickerSnapshot[i].Tick(this);
            _tickerSnapshot[i] = null!;
        }

        var graphs = Snapshot(_graphs, ref _graphSnapshot);
        for (var i = 0; i < graphs; i++)
        {
            var graph = _graphSnapshot[i];
            _graphSnapshot[i] = null!;
            if (!graph.IsPlaying || !_graphClocks.TryGetValue(graph, out var clock))
            {
                continue;
            }

            var step = StepOf(graph.TimeUpdateMode, ref clock);
            _graphClocks[graph] = clock;
            try
            {
                graph.Evaluate(step, FrameEvaluationType.Playback);
            }
            catch (Exception e)
            {
                // One broken graph is logged and stopped; the others and the frame go on.
                _engine.Console.LogException(e, $"playing {graph}");
                graph.Stop();
            }
        }
    }

    private static int Snapshot<T>(List<T> list, ref T[] snapshot)
    {
        if (snapshot.Length < list.Count)
        {
            snapshot = new T[Math.Max(list.Count, snapshot.Length * 2)];
        }

        list.CopyTo(snapshot);
        return list.Count;
    }
}
