using Platform.Engine;
using Platform.Playables;
using R3;

namespace Platform.Timelines;

/// <summary>What a director does when its time reaches the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays at the end, still playing, holding the last frame.</summary>
    Hold = 0,

    /// <summary>Goes on from the start.</summary>
    Loop = 1,

    /// <summary>Plays the end, then stops: the graph goes and the time returns to the initial time.</summary>
    None = 2,
}

/// <summary>
/// Plays a timeline on its object: it builds the timeline's graph (a mixer and an output per track, a node per clip),
/// advances its time by its clock once a frame after the updates, wraps at the end as its wrap mode says, and sends
/// the markers passed to the notification receivers. Each track's output feeds the object bound to it (by track name,
/// in the prefab or level). Pausing keeps the graph; stopping destroys it, so the next play starts afresh.
/// </summary>
public sealed partial class PlayableDirector : Behaviour, IPlayableTicker
{
    // More laps than this in one frame are a timeline far shorter than a frame: its markers go once a lap, up to this.
    private const int MaxLapsPerFrame = 16;

    private Subject<PlayableDirector> _played = new();
    private Subject<PlayableDirector> _paused = new();
    private Subject<PlayableDirector> _stopped = new();
    private TimelineAsset? _asset;
    private PlayableGraph? _graph;
    private Playable _root;
    private TimelinePlayable? _timeline;
    private DirectorWrapMode _wrapMode = DirectorWrapMode.Hold;
    private DirectorUpdateMode _timeUpdateMode = DirectorUpdateMode.GameTime;
    private double _time;
    private double _initialTime;
    private double _lastDspTime;
    private bool _startPending;
    private bool _seeked;
    private double _shownTime;

    /// <summary>The timeline played; changing it stops the director and drops its graph.</summary>
    public TimelineAsset? PlayableAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value))
            {
                return;
            }

            Stop();
            _asset = value;
        }
    }

    public DirectorWrapMode ExtrapolationMode
    {
        get => _wrapMode;
        set => _wrapMode = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(ExtrapolationMode), value, "Not a wrap mode.");
    }

    /// <summary>The clock the time advances by; in <see cref="DirectorUpdateMode.Manual"/> only <see cref="Step"/> and the time's setter move it.</summary>
    public DirectorUpdateMode TimeUpdateMode
    {
        get => _timeUpdateMode;
        set
        {
            _timeUpdateMode = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(TimeUpdateMode), value, "Not a time update mode.");
            _lastDspTime = Engine.Playables.DspTime;
        }
    }

    /// <summary>Plays when its object first becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Where a play from stopped starts, and where a stop returns the time to.</summary>
    public double InitialTime
    {
        get => _initialTime;
        set => _initialTime = CheckTime(value, nameof(InitialTime));
    }

    /// <summary>
    /// Seconds into the timeline. Setting it moves the play there without passing the markers between; the next frame
    /// shows the new time, while the graph's nodes that keep a time of their own still run by the frame's step. Setting
    /// it each frame to the time it shows holds the timeline still without sending its markers there again.
    /// </summary>
    public new double Time
    {
        get => _time;
        set
        {
            var time = CheckTime(value, nameof(Time));
            if (!_seeked)
            {
                _shownTime = _time;
            }

            _time = time;
            _seeked = true;
        }
    }

    public double Duration => _asset?.Duration ?? 0d;

    public PlayState State { get; private set; } = PlayState.Paused;

    /// <summary>The graph of the timeline, from the first play or evaluation until a stop; none before.</summary>
    public PlayableGraph? PlayableGraph => _graph is { IsValid: true } ? _graph : null;

    /// <summary>After each play (a resume included).</summary>
    public Observable<PlayableDirector> Played => _played;

    /// <summary>After each pause.</summary>
    public Observable<PlayableDirector> Paused => _paused;

    /// <summary>After each stop, the one at the end of a <see cref="DirectorWrapMode.None"/> play included.</summary>
    public Observable<PlayableDirector> Stopped => _stopped;

    /// <summary>Plays from where it stands: from the initial time after a stop, from the paused time after a pause.</summary>
    public void Play()
    {
        if (State == PlayState.Playing || _asset is null || IsDestroyed)
        {
            return;
        }

        EnsureGraph();
        State = PlayState.Playing;
        _lastDspTime = Engine.Playables.DspTime;
        _graph!.Play();
        Engine.Playables.Add(this);
        _played.OnNext(this);
    }

    /// <summary>Plays <paramref name="asset"/> from its start.</summary>
    public void Play(TimelineAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        PlayableAsset = asset;
        Play();
    }

    /// <summary>Holds the time where it is; the graph stays, its nodes hear that it stopped playing.</summary>
    public void Pause()
    {
        if (State != PlayState.Playing)
        {
            return;
        }

        State = PlayState.Paused;
        Engine.Playables.Remove(this);
        _graph?.Stop();
        _paused.OnNext(this);
    }

    /// <summary>Plays on from a pause.</summary>
    public void Resume() => Play();

    /// <summary>Ends the play: the graph is destroyed and the time returns to the initial time. Does nothing when nothing was built.</summary>
    public void Stop()
    {
        var hadGraph = _graph is not null;
        State = PlayState.Paused;
        Engine.Playables.Remove(this);
        DestroyGraph();
        _time = _initialTime;
        _startPending = false;
        _seeked = false;
        if (hadGraph && !IsDestroyed)
        {
            _stopped.OnNext(this);
        }
    }

    /// <summary>Shows the timeline at the time that stands, now, building the graph if there is none; no marker is sent.</summary>
    public void Evaluate()
    {
        if (_asset is null || IsDestroyed)
        {
            return;
        }

        EnsureGraph();
        EvaluateAt(0d, FrameEvaluationType.Evaluate);
    }

    /// <summary>Advances a playing director by <paramref name="deltaSeconds"/> as a frame would: its owner's step in manual mode.</summary>
    public void Step(double deltaSeconds)
    {
        if (!(deltaSeconds >= 0d) || double.IsInfinity(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A step is zero or more seconds.");
        }

        if (State == PlayState.Playing)
        {
            Advance(deltaSeconds);
        }
    }

    /// <summary>Drops the graph and builds it again (after bindings changed, say), keeping the time and the state.</summary>
    public void RebuildGraph()
    {
        if (_graph is null)
        {
            return;
        }

        var playing = State == PlayState.Playing;
        DestroyGraph();
        EnsureGraph();
        if (playing)
        {
            _graph!.Play();
        }
    }

    void IPlayableTicker.Tick(PlayableSystem system)
    {
        if (State != PlayState.Playing || IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        var step = system.StepOf(_timeUpdateMode, ref _lastDspTime);
        try
        {
            // Manual play moves only by its owner; a start or a time set meanwhile still shows.
            if (_timeUpdateMode != DirectorUpdateMode.Manual)
            {
                Advance(step);
            }
            else if (_startPending || _seeked)
            {
                Advance(0d);
            }
        }
        catch (Exception e)
        {
            // A timeline that fails is reported and stopped; the frame goes on.
            Engine.Console.LogException(e, $"playing {_asset} on '{Name}'");
            Stop();
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDestroy()
    {
        Engine.Playables.Remove(this);
        DestroyGraph();
        State = PlayState.Paused;
        _played.Dispose();
        _paused.Dispose();
        _stopped.Dispose();
    }

    // A copy plays on its own: it shares the asset and bindings (remapped into its tree), never the graph.
    protected internal override void OnCloned(Component original)
    {
        _graph = null;
        _root = default;
        _timeline = null;
        State = PlayState.Paused;
        _played = new Subject<PlayableDirector>();
        _paused = new Subject<PlayableDirector>();
        _stopped = new Subject<PlayableDirector>();
        CloneBindings();
    }

    private void Advance(double delta)
    {
        if (_graph is null || _timeline is null)
        {
            return;
        }

        var from = _time;
        var fromIncluded = _startPending || (_seeked && from != _shownTime);

        // A start shows the start itself; a jump moves the timeline's time but not the clocks of nodes that run on their own.
        var graphStep = _startPending ? 0d : delta;
        if (_startPending || _seeked)
        {
            delta = 0d;
            _startPending = false;
            _seeked = false;
        }

        var duration = Duration;
        var raw = from + delta;
        var laps = 0;
        var ends = false;
        double to;
        switch (_wrapMode)
        {
            case DirectorWrapMode.Loop when duration > 0d && raw >= duration:
                laps = (int)Math.Min(Math.Floor(raw / duration), MaxLapsPerFrame);
                to = raw % duration;
                break;
            case DirectorWrapMode.Loop:
                to = duration > 0d ? raw : 0d;
                break;
            case DirectorWrapMode.None when raw >= duration:
                to = duration;
                ends = true;
                break;
            case DirectorWrapMode.None:
                to = raw;
                break;
            default:
                to = Math.Min(raw, duration);
                break;
        }

        _time = to;
        EvaluateAt(delta == 0d ? graphStep : delta, FrameEvaluationType.Playback);
        if (_timeline is { } timeline && _graph is { IsValid: true })
        {
            timeline.SendPassed(from, to, fromIncluded, laps);
        }

        if (ends && !IsDestroyed)
        {
            Stop();
        }
    }

    private void EvaluateAt(double delta, FrameEvaluationType type)
    {
        _root.Node!.Time = _time;
        _graph!.Evaluate(delta, type);
    }

    // A new graph shows its start time, markers there included, at its first frame of play.
    private void EnsureGraph()
    {
        if (_graph is { IsValid: true })
        {
            return;
        }

        var graph = Playables.PlayableGraph.Create($"{Name} ({_asset!.Name})");
        graph.TimeUpdateMode = DirectorUpdateMode.Manual;
        _graph = graph;
        try
        {
            var root = TimelinePlayable.Create(graph, _asset, GameObject);
            _root = root;
            _timeline = root.GetBehaviour();
            _startPending = true;
        }
        catch
        {
            DestroyGraph();
            throw;
        }
    }

    private void DestroyGraph()
    {
        var graph = _graph;
        _graph = null;
        _root = default;
        _timeline = null;
        graph?.Destroy();
    }

    private static double CheckTime(double value, string name)
        => value >= 0d && double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "A director's time is a finite number of seconds, 0 or more.");
}
