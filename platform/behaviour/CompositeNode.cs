namespace Platform.BehaviourTrees;

/// <summary>A node that runs children: the sequence, the selector, the random selector and the parallel.</summary>
public abstract class CompositeNode : BehaviourNode
{
    private BehaviourNode[] _children = [];

    private protected CompositeNode()
    {
    }

    public IReadOnlyList<BehaviourNode> Children => _children;

    /// <summary>What its conditional children may interrupt while later work runs.</summary>
    public AbortType AbortType
    {
        get;
        internal set
        {
            field = value;
            WatchesLowerPriority = value is AbortType.LowerPriority or AbortType.Both;
        }
    }

    private protected BehaviourNode[] ChildArray => _children;

    private protected bool AbortsSelf => (AbortType & AbortType.Self) != 0;

    internal virtual void SetChildren(BehaviourNode[] children) => _children = children;

    /// <summary>
    /// Asked by an ancestor while a branch after this one runs: whether this composite's conditional children now
    /// answer so that it would get further than it did on its last run, which it then takes over.
    /// </summary>
    internal abstract bool LowerPriorityTriggered();

    internal sealed override void CollectTasks(List<BehaviourTask> tasks)
    {
        foreach (var child in _children)
        {
            child.CollectTasks(tasks);
        }
    }
}

/// <summary>
/// Runs its children one after another, in order, until one gives the stop answer (failure for a sequence, success
/// for a selector), which is then its own; when none does, it answers the other.
/// </summary>
public abstract class OrderedCompositeNode : CompositeNode
{
    private NodeStatus[] _recorded = [];
    private int _position;
    private int _reached = -1;

    private protected OrderedCompositeNode()
    {
    }

    /// <summary>The answer of a child that ends this composite at once.</summary>
    private protected abstract NodeStatus StopStatus { get; }

    private NodeStatus PassStatus => StopStatus == NodeStatus.Success ? NodeStatus.Failure : NodeStatus.Success;

    internal override void SetChildren(BehaviourNode[] children)
    {
        base.SetChildren(children);
        _recorded = new NodeStatus[children.Length];
    }

    /// <summary>The child run at a position of this run: the position itself, or a shuffled one.</summary>
    private protected virtual int IndexAt(int position) => position;

    private protected virtual void OnBegin()
    {
    }

    internal sealed override NodeStatus Tick()
    {
        if (!IsRunning)
        {
            IsRunning = true;
            _position = 0;
            _reached = -1;
            OnBegin();
            return Run();
        }

        var children = ChildArray;
        for (var q = 0; q < _position; q++)
        {
            var child = children[IndexAt(q)];
            if (AbortsSelf && child.IsConditional)
            {
                var now = Reevaluate(child, _recorded[q]);
                if (now == _recorded[q])
                {
                    continue;
                }

                children[IndexAt(_position)].Abort();
                _recorded[q] = now;
                _reached = q;
                if (now == StopStatus)
                {
                    return Finish(now);
                }

                _position = q + 1;
                return Run();
            }

            if (child.WatchesLowerPriority && ((CompositeNode)child).LowerPriorityTriggered())
            {
                children[IndexAt(_position)].Abort();
                _position = q;
                _reached = q - 1;
                return Run();
            }
        }

        return Run();
    }

    internal sealed override void Abort()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        if (_position < ChildArray.Length)
        {
            ChildArray[IndexAt(_position)].Abort();
        }
    }

    internal sealed override bool LowerPriorityTriggered()
    {
        var children = ChildArray;
        var stoppedBefore = false;
        for (var r = 0; r < children.Length; r++)
        {
            var child = children[IndexAt(r)];
            if (!child.IsConditional)
            {
                break;
            }

            var ran = r <= _reached;
            var recorded = ran ? _recorded[r] : PassStatus;
            stoppedBefore |= ran && recorded == StopStatus;
            var now = Reevaluate(child, recorded);
            if (now == StopStatus)
            {
                // A selector that would now succeed earlier than it did takes over; a sequence that would fail does not.
                return StopStatus == NodeStatus.Success && recorded != NodeStatus.Success;
            }
        }

        // A sequence whose conditions now all hold, where one failed before, takes over.
        return StopStatus == NodeStatus.Failure && stoppedBefore;
    }

    private NodeStatus Run()
    {
        var children = ChildArray;
        while (_position < children.Length)
        {
            if (_position > _reached)
            {
                _reached = _position;
            }

            var status = children[IndexAt(_position)].Tick();
            if (status == NodeStatus.Running)
            {
                return KeepRunning();
            }

            _recorded[_position] = status;
            if (status == StopStatus)
            {
                return Finish(status);
            }

            _position++;
        }

        return Finish(PassStatus);
    }
}

/// <summary>Runs its children in order until one fails; succeeds when all have succeeded.</summary>
public sealed class SequenceNode : OrderedCompositeNode
{
    private protected override NodeStatus StopStatus => NodeStatus.Failure;
}

/// <summary>Runs its children in order until one succeeds; fails when all have failed.</summary>
public sealed class SelectorNode : OrderedCompositeNode
{
    private protected override NodeStatus StopStatus => NodeStatus.Success;
}

/// <summary>A selector that tries its children in a new random order (from the tree's seeded random) each time it starts.</summary>
public sealed class RandomSelectorNode : OrderedCompositeNode
{
    private int[] _order = [];

    private protected override NodeStatus StopStatus => NodeStatus.Success;

    internal override void SetChildren(BehaviourNode[] children)
    {
        base.SetChildren(children);
        _order = new int[children.Length];
        for (var i = 0; i < _order.Length; i++)
        {
            _order[i] = i;
        }
    }

    private protected override int IndexAt(int position) => _order[position];

    private protected override void OnBegin()
    {
        var random = Tree.Random;
        for (var i = _order.Length - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
    }
}

/// <summary>
/// Runs all its children each tick until they have all answered: it fails as soon as one fails (interrupting the
/// rest) and succeeds when all have succeeded.
/// </summary>
public sealed class ParallelNode : CompositeNode
{
    private NodeStatus[] _recorded = [];

    internal override void SetChildren(BehaviourNode[] children)
    {
        base.SetChildren(children);
        _recorded = new NodeStatus[children.Length];
    }

    internal override NodeStatus Tick()
    {
        var children = ChildArray;
        if (!IsRunning)
        {
            IsRunning = true;
            Array.Fill(_recorded, NodeStatus.Running);
        }
        else if (AbortsSelf)
        {
            for (var i = 0; i < children.Length; i++)
            {
                if (_recorded[i] == NodeStatus.Success && children[i].IsConditional
                    && Reevaluate(children[i], NodeStatus.Success) == NodeStatus.Failure)
                {
                    _recorded[i] = NodeStatus.Failure;
                    AbortRunning();
                    return Finish(NodeStatus.Failure);
                }
            }
        }

        var running = false;
        for (var i = 0; i < children.Length; i++)
        {
            if (_recorded[i] != NodeStatus.Running)
            {
                continue;
            }

            var status = children[i].Tick();
            _recorded[i] = status;
            if (status == NodeStatus.Failure)
            {
                AbortRunning();
                return Finish(NodeStatus.Failure);
            }

            running |= status == NodeStatus.Running;
        }

        return running ? KeepRunning() : Finish(NodeStatus.Success);
    }

    internal override void Abort()
    {
        if (IsRunning)
        {
            IsRunning = false;
            AbortRunning();
        }
    }

    internal override bool LowerPriorityTriggered()
    {
        var flipped = false;
        var children = ChildArray;
        for (var i = 0; i < children.Length; i++)
        {
            if (!children[i].IsConditional)
            {
                continue;
            }

            if (Reevaluate(children[i], _recorded[i]) != NodeStatus.Success)
            {
                return false;
            }

            flipped |= _recorded[i] == NodeStatus.Failure;
        }

        return flipped;
    }

    private void AbortRunning()
    {
        var children = ChildArray;
        for (var i = 0; i < children.Length; i++)
        {
            if (children[i].IsRunning)
            {
                children[i].Abort();
            }
        }
    }
}
