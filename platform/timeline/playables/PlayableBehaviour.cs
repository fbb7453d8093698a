namespace Platform.Playables;

/// <summary>
/// The logic of a script node. A graph calls it at fixed moments: once when the node is made, when the graph starts
/// and stops, when the node starts and stops playing, before each frame (children after parents) and to process each
/// frame (children before parents, once per output that reaches it, with that output's bound object), and when the node
/// is destroyed. Frame calls reach only nodes that play under playing parents.
/// </summary>
/// <remarks>Run-time state belongs here, on the node's own behaviour, never on the shared asset the node was made from.</remarks>
public abstract class PlayableBehaviour
{
    public virtual void OnPlayableCreate(Playable playable)
    {
    }

    public virtual void OnGraphStart(Playable playable)
    {
    }

    public virtual void OnGraphStop(Playable playable)
    {
    }

    public virtual void OnBehaviourPlay(Playable playable, in FrameData info)
    {
    }

    public virtual void OnBehaviourPause(Playable playable, in FrameData info)
    {
    }

    public virtual void PrepareFrame(Playable playable, in FrameData info)
    {
    }

    /// <param name="playerData">The object bound to the output the call came through (its target), or none.</param>
    public virtual void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
    }

    public virtual void OnPlayableDestroy(Playable playable)
    {
    }
}

/// <summary>What an evaluation tells a behaviour about the frame.</summary>
public readonly struct FrameData
{
    internal FrameData(long frameId, double deltaTime, float weight, float effectiveWeight, double effectiveSpeed, FrameEvaluationType evaluationType, PlayState effectivePlayState, PlayableOutput output)
    {
        FrameId = frameId;
        DeltaTime = deltaTime;
        Weight = weight;
        EffectiveWeight = effectiveWeight;
        EffectiveSpeed = effectiveSpeed;
        EvaluationType = evaluationType;
        EffectivePlayState = effectivePlayState;
        Output = output;
    }

    /// <summary>The graph's count of evaluations.</summary>
    public long FrameId { get; }

    /// <summary>Seconds this node's time moves in this frame (the frame's step times the speeds above it); 0 when it stands.</summary>
    public double DeltaTime { get; }

    /// <summary>The weight of the input this node was reached by.</summary>
    public float Weight { get; }

    /// <summary>The product of the weights from the output down to this node.</summary>
    public float EffectiveWeight { get; }

    /// <summary>The product of the speeds from the output down to this node, its own included.</summary>
    public double EffectiveSpeed { get; }

    public FrameEvaluationType EvaluationType { get; }

    /// <summary>Playing when the node and everything above it play and the graph plays.</summary>
    public PlayState EffectivePlayState { get; }

    /// <summary>The output the walk came from.</summary>
    public PlayableOutput Output { get; }
}
