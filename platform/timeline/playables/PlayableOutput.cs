namespace Platform.Playables;

/// <summary>What an output feeds: a script's object, an animator, a sound source.</summary>
public enum PlayableOutputKind
{
    /// <summary>Hands its target to the script nodes it reaches as their bound object.</summary>
    Script = 0,

    /// <summary>Poses its target animator's objects from the animation nodes it reaches.</summary>
    Animation = 1,

    /// <summary>Belongs to a sound source; its nodes play on it.</summary>
    Audio = 2,
}

/// <summary>
/// Writes what an output's nodes made into its target after each evaluation (the animation output poses its animator);
/// kinds of output that only hand their target to script nodes have none.
/// </summary>
internal interface IPlayableOutputWriter
{
    void OnTargetChanged(object? previous, object? target);

    void Write(PlayableOutput output, FrameEvaluationType evaluationType);

    void OnDestroyed(object? target);
}

internal sealed class OutputNode
{
    public OutputNode(PlayableGraph graph, string name, PlayableOutputKind kind, IPlayableOutputWriter? writer)
    {
        Graph = graph;
        Name = name;
        Kind = kind;
        Writer = writer;
    }

    public PlayableGraph Graph { get; }

    public string Name { get; }

    public PlayableOutputKind Kind { get; }

    public IPlayableOutputWriter? Writer { get; }

    public PlayableNode? Source;

    public int SourcePort;

    public float Weight = 1f;

    public object? Target;

    public bool Destroyed;
}

/// <summary>
/// A handle to one output of a graph: where an evaluation starts (a source node and the output port of it that is
/// walked), with what weight, and the object it feeds. Made by <see cref="ScriptPlayableOutput"/>,
/// <see cref="AudioPlayableOutput"/> or the animation output.
/// </summary>
public readonly struct PlayableOutput : IEquatable<PlayableOutput>
{
    internal PlayableOutput(OutputNode node) => Node = node;

    public static PlayableOutput Null => default;

    public bool IsNull => Node is null;

    public bool IsValid => Node is { Destroyed: false } node && node.Graph.IsValid;

    public string Name => Live.Name;

    public PlayableOutputKind Kind => Live.Kind;

    public PlayableGraph Graph => Live.Graph;

    internal OutputNode? Node { get; }

    private OutputNode Live => Node is { Destroyed: false } node
        ? node
        : throw new InvalidOperationException(Node is null ? "The null output has no source or target." : "The output was destroyed.");

    /// <summary>The node the output's walk starts from; the null node when it has none.</summary>
    public Playable GetSourcePlayable() => Live.Source is { Destroyed: false } source ? new Playable(source) : Playable.Null;

    /// <summary>The output port of the source node the walk goes in by (it decides the input of a passthrough node).</summary>
    public int GetSourceOutputPort() => Live.SourcePort;

    public void SetSourcePlayable(Playable source, int sourceOutputPort = 0)
    {
        var node = Live;
        ArgumentOutOfRangeException.ThrowIfNegative(sourceOutputPort);
        if (!source.IsNull && (!source.IsValid || !ReferenceEquals(source.Graph, node.Graph)))
        {
            throw new ArgumentException("An output's source must be a live node of the same graph.", nameof(source));
        }

        node.Source = source.Node;
        node.SourcePort = sourceOutputPort;
    }

    public float GetWeight() => Live.Weight;

    public void SetWeight(float weight)
    {
        if (!(weight >= 0f) || float.IsInfinity(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "An output's weight is zero or a positive number.");
        }

        Live.Weight = weight;
    }

    /// <summary>The object the output feeds: the script nodes' bound object, the animator, the sound source.</summary>
    public object? GetTarget() => Live.Target;

    public void SetTarget(object? target)
    {
        var node = Live;
        if (ReferenceEquals(node.Target, target))
        {
            return;
        }

        var previous = node.Target;
        node.Target = target;
        node.Writer?.OnTargetChanged(previous, target);
    }

    public bool Equals(PlayableOutput other) => ReferenceEquals(Node, other.Node);

    public override bool Equals(object? obj) => obj is PlayableOutput other && Equals(other);

    public override int GetHashCode() => Node?.GetHashCode() ?? 0;

    public static bool operator ==(PlayableOutput left, PlayableOutput right) => left.Equals(right);

    public static bool operator !=(PlayableOutput left, PlayableOutput right) => !left.Equals(right);

    public override string ToString() => Node is null ? "PlayableOutput (null)" : $"{Node.Kind} output '{Node.Name}'";
}

/// <summary>Outputs that hand their target to the script nodes they reach.</summary>
public static class ScriptPlayableOutput
{
    public static PlayableOutput Create(PlayableGraph graph, string name, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var output = graph.CreateOutput(name, PlayableOutputKind.Script, null);
        output.SetTarget(target);
        return output;
    }
}

/// <summary>Outputs that belong to a sound source; the script nodes they reach get the source as their bound object.</summary>
public static class AudioPlayableOutput
{
    public static PlayableOutput Create(PlayableGraph graph, string name, Audio.AudioSource? target = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var output = graph.CreateOutput(name, PlayableOutputKind.Audio, null);
        output.SetTarget(target);
        return output;
    }
}
