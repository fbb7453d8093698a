namespace Platform.BehaviourTrees;

/// <summary>A node with one child whose answers it changes or repeats. A repeat starts the child again on the next tick, never in the same one.</summary>
public abstract class DecoratorNode : BehaviourNode
{
    private BehaviourNode? _child;

    private protected DecoratorNode()
    {
    }

    public BehaviourNode Child => _child ?? throw new InvalidOperationException($"The decorator '{Path}' has no child.");

    internal void SetChild(BehaviourNode child) => _child = child;

    internal sealed override void Abort()
    {
        if (IsRunning)
        {
            IsRunning = false;
            Child.Abort();
        }
    }

    internal sealed override void CollectTasks(List<BehaviourTask> tasks) => Child.CollectTasks(tasks);
}

/// <summary>Turns its child's success into failure and failure into success; a conditional child keeps it conditional.</summary>
public sealed class InverterNode : DecoratorNode
{
    internal override bool IsConditional => Child.IsConditional;

    internal override NodeStatus Tick() => Child.Tick() switch
    {
        NodeStatus.Running => KeepRunning(),
        NodeStatus.Success => Finish(NodeStatus.Failure),
        _ => Finish(NodeStatus.Success),
    };
}

/// <summary>
/// Runs its child <c>count</c> times, or for ever; with <c>endOnFailure</c> a failed run ends it with failure,
/// otherwise it succeeds after the last run.
/// </summary>
public sealed class RepeaterNode : DecoratorNode
{
    private int _runs;

    internal SharedVariable<int> Count { get; set; } = new(1);

    internal SharedVariable<bool> RepeatForever { get; set; } = new(false);

    internal SharedVariable<bool> EndOnFailure { get; set; } = new(false);

    internal override NodeStatus Tick()
    {
        if (!IsRunning)
        {
            _runs = 0;
            if (!RepeatForever.Value && Count.Value <= 0)
            {
                return Finish(NodeStatus.Success);
            }
        }

        var status = Child.Tick();
        if (status == NodeStatus.Running)
        {
            return KeepRunning();
        }

        _runs++;
        if (status == NodeStatus.Failure && EndOnFailure.Value)
        {
            return Finish(NodeStatus.Failure);
        }

        return !RepeatForever.Value && _runs >= Count.Value ? Finish(NodeStatus.Success) : KeepRunning();
    }
}

/// <summary>Runs its child again until it succeeds, then succeeds.</summary>
public sealed class UntilSuccessNode : DecoratorNode
{
    internal override NodeStatus Tick() => Child.Tick() == NodeStatus.Success ? Finish(NodeStatus.Success) : KeepRunning();
}

/// <summary>Runs its child again until it fails, then fails.</summary>
public sealed class UntilFailureNode : DecoratorNode
{
    internal override NodeStatus Tick() => Child.Tick() == NodeStatus.Failure ? Finish(NodeStatus.Failure) : KeepRunning();
}
