namespace Platform.BehaviourTrees;

/// <summary>A node of one running tree: a task, a decorator or a composite. Every tree instance has nodes of its own.</summary>
public abstract class BehaviourNode
{
    private BehaviourTree? _tree;

    private protected BehaviourNode()
    {
    }

    /// <summary>The tree the node runs in; a node being checked at load has none, so reset hooks must not ask for it.</summary>
    public BehaviourTree Tree => _tree ?? throw new InvalidOperationException($"The node '{Path}' belongs to no running tree.");

    /// <summary>Where the node stands in its tree file: "Selector/Sequence[0](Chase)/CanSeeObject[1]".</summary>
    public string Path { get; internal set; } = string.Empty;

    /// <summary>The name the file gave it, if any.</summary>
    public string? Name { get; internal set; }

    /// <summary>Started and not yet ended.</summary>
    public bool IsRunning { get; private protected set; }

    /// <summary>What it answered on its last tick.</summary>
    public NodeStatus LastStatus { get; private protected set; }

    /// <summary>A conditional task, or a decorator that passes one's answer on: what conditional aborts watch.</summary>
    internal virtual bool IsConditional => false;

    /// <summary>
    /// A composite whose conditional children may take over from later branches. The composites before it ask every
    /// tick, so it is kept with the abort type rather than found by testing the node's kind.
    /// </summary>
    internal bool WatchesLowerPriority { get; private protected set; }

    internal void Attach(BehaviourTree tree) => _tree = tree;

    /// <summary>Starts the node if it is not running, runs it once, and ends it when it answers other than running.</summary>
    internal abstract NodeStatus Tick();

    /// <summary>Ends the node and everything running below it, without an answer.</summary>
    internal abstract void Abort();

    internal abstract void CollectTasks(List<BehaviourTask> tasks);

    private protected NodeStatus Finish(NodeStatus status)
    {
        IsRunning = false;
        LastStatus = status;
        return status;
    }

    private protected NodeStatus KeepRunning()
    {
        IsRunning = true;
        LastStatus = NodeStatus.Running;
        return NodeStatus.Running;
    }

    /// <summary>Runs a conditional child afresh to see whether its answer changed; one that keeps running counts as unchanged.</summary>
    private protected static NodeStatus Reevaluate(BehaviourNode child, NodeStatus recorded)
    {
        var now = child.Tick();
        if (now != NodeStatus.Running)
        {
            return now;
        }

        child.Abort();
        return recorded;
    }
}
