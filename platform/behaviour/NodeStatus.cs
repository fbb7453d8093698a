namespace Platform.BehaviourTrees;

/// <summary>What a node answers each tick: still at it, done well, or done badly.</summary>
public enum NodeStatus
{
    Running = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>Where a tree stands: not started (or stopped), running, or ended with its root's result.</summary>
public enum TreeStatus
{
    Inactive = 0,
    Running = 1,
    Success = 2,
    Failure = 3,
}

/// <summary>
/// Which running work a composite's conditional children may interrupt when their answer changes: the composite's
/// own later children (<see cref="Self"/>), the branches after the composite (<see cref="LowerPriority"/>), or both.
/// </summary>
public enum AbortType
{
    None = 0,
    Self = 1,
    LowerPriority = 2,
    Both = 3,
}

/// <summary>How a compare task sets its variable against its value.</summary>
public enum Comparison
{
    LessThan,
    LessThanOrEqual,
    Equal,
    NotEqual,
    GreaterThanOrEqual,
    GreaterThan,
}
