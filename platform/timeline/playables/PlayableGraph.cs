using Platform.Engine;

namespace Platform.Playables;

/// <summary>
/// A graph of nodes (<see cref="Playable"/>) feeding outputs (<see cref="PlayableOutput"/>). An evaluation walks from
/// each output's source down its inputs: first preparing every node it reaches once (parents before children, advancing
/// the times of playing nodes by the step), then processing them output by output (children before parents), then
/// letting each output write to its target. A graph that is played and not in <see cref="DirectorUpdateMode.Manual"/>
/// is evaluated once a frame by its engine; a director's graph is evaluated by its director.
/// </summary>
public sealed partial class PlayableGraph
{
    private readonly List<PlayableNode> _nodes = new();
    private readonly List<OutputNode> _outputs = new();
    private DirectorUpdateMode _timeUpdateMode = DirectorUpdateMode.GameTime;
    private bool _destroyed;
    private bool _playing;
    private bool _evaluating;

    private PlayableGraph(Engine.Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }

    public bool IsValid => !_destroyed;

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>: its nodes are told they play.</summary>
    public bool IsPlaying => _playing && !_destroyed;

    /// <summary>True when every output with a source has a done source.</summary>
    public bool IsDone
    {
        get
        {
            var any = false;
            foreach (var output in _outputs)
            {
                if (output is { Destroyed: false, Source: { Destroyed: false } source })
                {
                    any = true;
                    if (!source.Done)
                    {
                        return false;
                    }
                }
            }

            return any;
        }
    }

    /// <summary>The clock the engine evaluates a played graph by; <see cref="DirectorUpdateMode.Manual"/> leaves it to its owner.</summary>
    public DirectorUpdateMode TimeUpdateMode
    {
        get => _timeUpdateMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(TimeUpdateMode), value, "Not a time update mode.");
            }

            _timeUpdateMode = value;
            Engine.Playables.Refresh(this);
        }
    }

    /// <summary>How many evaluations the graph has run; a frame's calls carry it as their frame id.</summary>
    public long EvaluationId { get; private set; }

    public int PlayableCount
    {
        get
        {
            var n = 0;
            foreach (var node in _nodes)
            {
                n += node.Destroyed ? 0 : 1;
            }

            return n;
        }
    }

    public int OutputCount
    {
        get
        {
            var n = 0;
            foreach (var output in _outputs)
            {
                n += output.Destroyed ? 0 : 1;
            }

            return n;
        }
    }

    internal Engine.Engine Engine { get; }

    /// <summary>A new, empty graph of the engine running on this thread.</summary>
    public static PlayableGraph Create(string name = "PlayableGraph")
    {
        ArgumentNullException.ThrowIfNull(name);
        return new PlayableGraph(EngineContext.Current, name);
    }

    /// <summary>The <paramref name="index"/>-th live output, in the order they were made.</summary>
    public PlayableOutput GetOutput(int index)
    {
        var seen = 0;
        foreach (var output in _outputs)
        {
            if (!output.Destroyed && seen++ == index)
            {
                return new PlayableOutput(output);
            }
        }

        throw new ArgumentOutOfRangeException(nameof(index), index, $"The graph has {OutputCount} output(s).");
    }

    public int GetOutputCountByKind(PlayableOutputKind kind)
    {
        var n = 0;
        foreach (var output in _outputs)
        {
            n += !output.Destroyed && output.Kind == kind ? 1 : 0;
        }

        return n;
    }

    /// <summary>The <paramref name="index"/>-th live output of <paramref name="kind"/>, in the order they were made.</summary>
    public PlayableOutput GetOutputByKind(PlayableOutputKind kind, int index)
    {
        var seen = 0;
        foreach (var output in _outputs)
        {
            if (!output.Destroyed && output.Kind == kind && seen++ == index)
            {
                return new PlayableOutput(output);
            }
        }

        throw new ArgumentOutOfRangeException(nameof(index), index, $"The graph has {GetOutputCountByKind(kind)} {kind} output(s).");
    }

    /// <summary>Connects output port <paramref name="sourceOutputPort"/> of <paramref name="source"/> to input <paramref name="destinationInputPort"/> of <paramref name="destination"/>.</summary>
    public void Connect(Playable source, int sourceOutputPort, Playable destination, int destinationInputPort)
    {
        var from = Own(source, nameof(source));
        var to = Own(destination, nameof(destination));
        if ((uint)destinationInputPort >= (uint)to.InputCount)
        {
            throw new ArgumentOutOfRangeException(nameof(destinationInputPort), destinationInputPort, $"{destination} has {to.InputCount} input(s).");
        }

        if ((uint)sourceOutputPort >= (uint)from.Outputs.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(sourceOutputPort), sourceOutputPort, $"{source} has {from.Outputs.Length} output port(s).");
        }

        if (from.Outputs[sourceOutputPort].Node is not null)
        {
            throw new InvalidOperationException($"Output port {sourceOutputPort} of {source} feeds another node already; disconnect it first.");
        }

        if (to.Inputs[destinationInputPort].Node is not null)
        {
            throw new InvalidOperationException($"Input {destinationInputPort} of {destination} is connected already; disconnect it first.");
        }

        if (ReferenceEquals(from, to) || Reaches(from, to))
        {
            throw new InvalidOperationException($"Connecting {source} to {destination} would make a cycle.");
        }

        to.Inputs[destinationInputPort].Node = from;
        to.Inputs[destinationInputPort].Port = sourceOutputPort;
        from.Outputs[sourceOutputPort] = new NodeOutput { Node = to, Port = destinationInputPort };
    }

    public void Disconnect(Playable destination, int inputPort) => destination.DisconnectInput(inputPort);

    /// <summary>Lets the graph's nodes know they play (their graph-start and, at the next evaluation, their play calls).</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        if (_playing)
        {
            return;
        }

        _playing = true;
        for (var i = 0; i < _nodes.Count; i++)
        {
            if (!_nodes[i].Destroyed)
            {
                _nodes[i].Behaviour?.OnGraphStart(new Playable(_nodes[i]));
            }
        }

        Engine.Playables.Refresh(this);
    }

    /// <summary>Ends the play: nodes that played are paused, then every node hears that the graph stopped.</summary>
    public void Stop()
    {
        if (!_playing || _destroyed)
        {
            return;
        }

        _playing = false;
        Engine.Playables.Refresh(this);
        PauseNodesNotPlayingIn(long.MaxValue);
        for (var i = 0; i < _nodes.Count; i++)
        {
            if (!_nodes[i].Destroyed)
            {
                _nodes[i].Behaviour?.OnGraphStop(new Playable(_nodes[i]));
            }
        }
    }

    /// <summary>Stops the graph and destroys every node and output; the graph cannot be used again.</summary>
    public void Destroy()
    {
        if (_destroyed)
        {
            return;
        }

        Stop();
        foreach (var output in _outputs)
        {
            DestroyOutputNode(output);
        }

        for (var i = 0; i < _nodes.Count; i++)
        {
            DestroyNode(_nodes[i]);
        }

        _destroyed = true;
        _nodes.Clear();
        _outputs.Clear();
    }

    public void DestroyPlayable(Playable playable)
    {
        var node = Own(playable, nameof(playable));
        DestroyNode(node);
        _nodes.Remove(node);
    }

    /// <summary>Destroys <paramref name="playable"/> and everything below it that feeds nothing else.</summary>
    public void DestroySubgraph(Playable playable)
    {
        var node = Own(playable, nameof(playable));
        var inputs = node.Inputs.Select(i => i.Node).Where(n => n is not null).ToArray();
        DestroyPlayable(playable);
        foreach (var input in inputs)
        {
            if (input is { Destroyed: false } && input.Outputs.All(o => o.Node is null))
            {
                DestroySubgraph(new Playable(input));
            }
        }
    }

    public void DestroyOutput(PlayableOutput output)
    {
        if (output.Node is not { Destroyed: false } node || !ReferenceEquals(node.Graph, this))
        {
            throw new ArgumentException("The output is not a live output of this graph.", nameof(output));
        }

        DestroyOutputNode(node);
        _outputs.Remove(node);
    }

    public override string ToString() => $"PlayableGraph '{Name}'{(_destroyed ? " (destroyed)" : string.Empty)}";

    internal Playable CreateNode(PlayableBehaviour? behaviour, int inputCount)
    {
        ThrowIfDestroyed();
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        var node = new PlayableNode(this, behaviour);
        node.SetInputCount(inputCount);
        node.SetOutputCount(1);
        _nodes.Add(node);
        var playable = new Playable(node);
        behaviour?.OnPlayableCreate(playable);
        if (_playing)
        {
            behaviour?.OnGraphStart(playable);
        }

        return playable;
    }

    internal PlayableOutput CreateOutput(string name, PlayableOutputKind kind, IPlayableOutputWriter? writer)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        var node = new OutputNode(this, name, kind, writer);
        _outputs.Add(node);
        return new PlayableOutput(node);
    }

    /// <summary>Marks a node whose time its owner sets before each evaluation, which the graph never advances.</summary>
    internal static void SetTimeDrivenByOwner(Playable playable) => playable.Node!.OwnerDrivesTime = true;

    private static bool Reaches(PlayableNode from, PlayableNode target)
    {
        foreach (var input in from.Inputs)
        {
            if (input.Node is { } next && (ReferenceEquals(next, target) || Reaches(next, target)))
            {
                return true;
            }
        }

        return false;
    }

    private PlayableNode Own(Playable playable, string name)
    {
        ThrowIfDestroyed();
        if (playable.Node is not { Destroyed: false } node || !ReferenceEquals(node.Graph, this))
        {
            throw new ArgumentException($"{playable} is not a live node of {this}.", name);
        }

        return node;
    }

    private void DestroyNode(PlayableNode node)
    {
        if (node.Destroyed)
        {
            return;
        }

        for (var i = 0; i < node.InputCount; i++)
        {
            node.Disconnect(i);
        }

        for (var i = 0; i < node.Outputs.Length; i++)
        {
            if (node.Outputs[i].Node is { } consumer)
            {
                consumer.Disconnect(node.Outputs[i].Port);
            }
        }

        foreach (var output in _outputs)
        {
            if (ReferenceEquals(output.Source, node))
            {
                output.Source = null;
            }
        }

        var playable = new Playable(node);
        try
        {
            node.Behaviour?.OnPlayableDestroy(playable);
        }
        finally
        {
            node.Destroyed = true;
        }
    }

    private void DestroyOutputNode(OutputNode output)
    {
        if (output.Destroyed)
        {
            return;
        }

        output.Destroyed = true;
        output.Writer?.OnDestroyed(output.Target);
    }

    private void ThrowIfDestroyed() => ObjectDisposedException.ThrowIf(_destroyed, this);
}
