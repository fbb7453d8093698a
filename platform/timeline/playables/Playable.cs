namespace Platform.Playables;

/// <summary>
/// A handle to one node of a <see cref="PlayableGraph"/>: its inputs and their weights, its local time, speed,
/// duration, done flag and play state, and the behaviour of a script node. The default handle is the null node;
/// a handle to a destroyed node is no longer valid, and any use but the checks throws.
/// </summary>
public readonly struct Playable : IEquatable<Playable>
{
    internal Playable(PlayableNode node) => Node = node;

    public static Playable Null => default;

    /// <summary>True for the null node.</summary>
    public bool IsNull => Node is null;

    /// <summary>True while the node exists in a graph that exists.</summary>
    public bool IsValid => Node is { Destroyed: false } node && node.Graph.IsValid;

    public PlayableGraph Graph => Live.Graph;

    public int InputCount => Live.InputCount;

    public int OutputCount => Live.Outputs.Length;

    public PlayableTraversalMode TraversalMode
    {
        get => Live.Traversal;
        set => Live.Traversal = value;
    }

    internal PlayableNode? Node { get; }

    private PlayableNode Live => Node is { Destroyed: false } node
        ? node
        : throw new InvalidOperationException(Node is null ? "The null playable has no inputs, time or state." : "The playable was destroyed.");

    /// <summary>A plain node with <paramref name="inputCount"/> empty inputs, which passes its inputs on by their weights.</summary>
    public static Playable Create(PlayableGraph graph, int inputCount = 0)
    {
        ArgumentNullException.ThrowIfNull(graph);
        return graph.CreateNode(null, inputCount);
    }

    /// <summary>The node's behaviour, for script nodes; none for plain nodes.</summary>
    public PlayableBehaviour? GetBehaviour() => Live.Behaviour;

    /// <summary>The type of the node: its behaviour's type, or <see cref="Playable"/> for a plain node.</summary>
    public Type GetPlayableType() => Live.Behaviour?.GetType() ?? typeof(Playable);

    /// <summary>Whether the node is a script node whose behaviour is a <typeparamref name="T"/>.</summary>
    public bool IsPlayableOfType<T>()
        where T : PlayableBehaviour
        => Node is { Destroyed: false, Behaviour: T };

    public void SetInputCount(int count) => Live.SetInputCount(count);

    public void SetOutputCount(int count) => Live.SetOutputCount(count);

    /// <summary>The node connected to input <paramref name="inputPort"/>; the null node for an empty one.</summary>
    public Playable GetInput(int inputPort)
    {
        var node = Live;
        CheckInput(node, inputPort);
        return node.Inputs[inputPort].Node is { } source ? new Playable(source) : Null;
    }

    /// <summary>The output port of the source node that feeds input <paramref name="inputPort"/>.</summary>
    public int GetInputSourcePort(int inputPort)
    {
        var node = Live;
        CheckInput(node, inputPort);
        return node.Inputs[inputPort].Port;
    }

    /// <summary>The node that output port <paramref name="outputPort"/> feeds; the null node when it feeds none.</summary>
    public Playable GetOutput(int outputPort)
    {
        var node = Live;
        if ((uint)outputPort >= (uint)node.Outputs.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(outputPort), outputPort, $"The playable has {node.Outputs.Length} output port(s).");
        }

        return node.Outputs[outputPort].Node is { } consumer ? new Playable(consumer) : Null;
    }

    public float GetInputWeight(int inputPort)
    {
        var node = Live;
        CheckInput(node, inputPort);
        return node.Inputs[inputPort].Weight;
    }

    public void SetInputWeight(int inputPort, float weight)
    {
        var node = Live;
        CheckInput(node, inputPort);
        if (!float.IsFinite(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "An input weight must be a finite number.");
        }

        node.Inputs[inputPort].Weight = weight;
    }

    /// <summary>Connects output <paramref name="sourceOutputPort"/> of <paramref name="source"/> to a new input; returns its index.</summary>
    public int AddInput(Playable source, int sourceOutputPort, float weight = 0f)
    {
        var node = Live;
        var port = node.InputCount;
        node.SetInputCount(port + 1);
        ConnectInput(port, source, sourceOutputPort, weight);
        return port;
    }

    /// <summary>Connects output <paramref name="sourceOutputPort"/> of <paramref name="source"/> to input <paramref name="inputPort"/>.</summary>
    public void ConnectInput(int inputPort, Playable source, int sourceOutputPort, float weight = 0f)
    {
        Graph.Connect(source, sourceOutputPort, this, inputPort);
        SetInputWeight(inputPort, weight);
    }

    public void DisconnectInput(int inputPort)
    {
        var node = Live;
        CheckInput(node, inputPort);
        node.Disconnect(inputPort);
    }

    /// <summary>Seconds of the node's own time.</summary>
    public double GetTime() => Live.Time;

    /// <summary>The node's time before the last change: the start of the step the last evaluation made.</summary>
    public double GetPreviousTime() => Live.PreviousTime;

    /// <summary>
    /// Sets the node's time. Set while its graph evaluates (by a parent preparing the frame), the node keeps it for
    /// that evaluation instead of advancing by the frame's step.
    /// </summary>
    public void SetTime(double time)
    {
        var node = Live;
        if (!double.IsFinite(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A playable's time must be a finite number of seconds.");
        }

        node.PreviousTime = time;
        node.Time = time;
        node.TimeSetIn = node.Graph.EvaluationId;
    }

    /// <summary>Seconds the node lasts; without one it lasts for ever.</summary>
    public double GetDuration() => Live.Duration;

    public void SetDuration(double duration)
    {
        if (!(duration >= 0d))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A playable's duration is zero or more seconds.");
        }

        Live.Duration = duration;
    }

    public double GetSpeed() => Live.Speed;

    /// <summary>How fast the node's time runs against its parent's; its inputs run at this speed too.</summary>
    public void SetSpeed(double speed)
    {
        if (!double.IsFinite(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A playable's speed must be a finite number.");
        }

        Live.Speed = speed;
    }

    /// <summary>True once the node's time has reached its duration while playing, or once it was told so.</summary>
    public bool IsDone() => Live.Done;

    public void SetDone(bool done) => Live.Done = done;

    public PlayState GetPlayState() => Live.State;

    /// <summary>Lets the node run; its play callback follows at the next evaluation that reaches it.</summary>
    public void Play() => Live.State = PlayState.Playing;

    /// <summary>Stops the node's time; an evaluation neither advances nor prepares it or what lies below it.</summary>
    public void Pause() => Live.State = PlayState.Paused;

    /// <summary>Destroys this node alone: its connections go, its behaviour hears of it.</summary>
    public void Destroy() => Graph.DestroyPlayable(this);

    public bool Equals(Playable other) => ReferenceEquals(Node, other.Node);

    public override bool Equals(object? obj) => obj is Playable other && Equals(other);

    public override int GetHashCode() => Node?.GetHashCode() ?? 0;

    public static bool operator ==(Playable left, Playable right) => left.Equals(right);

    public static bool operator !=(Playable left, Playable right) => !left.Equals(right);

    public override string ToString() => Node is null ? "Playable (null)" : $"Playable {GetPlayableTypeName()}{(Node.Destroyed ? " (destroyed)" : string.Empty)}";

    private static void CheckInput(PlayableNode node, int inputPort)
    {
        if ((uint)inputPort >= (uint)node.InputCount)
        {
            throw new ArgumentOutOfRangeException(nameof(inputPort), inputPort, $"The playable has {node.InputCount} input(s).");
        }
    }

    private string GetPlayableTypeName() => Node!.Behaviour?.GetType().Name ?? "node";
}
