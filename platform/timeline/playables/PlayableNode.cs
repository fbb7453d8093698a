namespace Platform.Playables;

/// <summary>
/// One node of a graph with its inputs (a source node, the source's output port and a weight each), its consumers
/// (the node and input port each output port feeds), its local time and its play state. Handles to it are
/// <see cref="Playable"/>s; a destroyed node stays allocated so that old handles read as invalid.
/// </summary>
internal sealed class PlayableNode
{
    private static readonly NodeInput[] NoInputs = [];
    private static readonly NodeOutput[] NoOutputs = [];

    public PlayableNode(PlayableGraph graph, PlayableBehaviour? behaviour)
    {
        Graph = graph;
        Behaviour = behaviour;
    }

    public PlayableGraph Graph { get; }

    public PlayableBehaviour? Behaviour { get; }

    public NodeInput[] Inputs = NoInputs;

    public NodeOutput[] Outputs = NoOutputs;

    public double Time;

    public double PreviousTime;

    /// <summary>Unbounded until set, so a node without a length is never done by time alone.</summary>
    public double Duration = double.MaxValue;

    public double Speed = 1d;

    public PlayState State = PlayState.Playing;

    public bool Done;

    public PlayableTraversalMode Traversal;

    public bool Destroyed;

    /// <summary>Its time is set by its owner before each evaluation and never advanced by the graph (a timeline's root).</summary>
    public bool OwnerDrivesTime;

    /// <summary>The evaluation that prepared it last: a node reached by several outputs is prepared once.</summary>
    public long PreparedIn;

    /// <summary>The evaluation in which its time was set: that evaluation does not advance it again.</summary>
    public long TimeSetIn = -1;

    /// <summary>Whether the last evaluation that reached it found it playing (its play callback ran).</summary>
    public bool WasPlaying;

    /// <summary>The evaluation that last reached it while it played.</summary>
    public long PlayingIn = -1;

    public int InputCount => Inputs.Length;

    public void SetInputCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == Inputs.Length)
        {
            return;
        }

        for (var i = count; i < Inputs.Length; i++)
        {
            Disconnect(i);
        }

        Array.Resize(ref Inputs, count);
    }

    public void SetOutputCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == Outputs.Length)
        {
            return;
        }

        for (var i = count; i < Outputs.Length; i++)
        {
            if (Outputs[i].Node is { } consumer)
            {
                consumer.Disconnect(Outputs[i].Port);
            }
        }

        Array.Resize(ref Outputs, count);
    }

    /// <summary>Frees input <paramref name="port"/>; its weight stays, as a slot keeps its weight for the next source.</summary>
    public void Disconnect(int port)
    {
        var input = Inputs[port];
        if (input.Node is { } source && source.Outputs.Length > input.Port && ReferenceEquals(source.Outputs[input.Port].Node, this))
        {
            source.Outputs[input.Port] = default;
        }

        Inputs[port] = input with { Node = null, Port = 0 };
    }
}

internal struct NodeInput
{
    public PlayableNode? Node;

    public int Port;

    public float Weight;
}

internal struct NodeOutput
{
    public PlayableNode? Node;

    public int Port;
}
