using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// A leaf of a tree: the game's own work, and the stock tasks. The tree calls its hooks: <see cref="OnAwake"/> once
/// when the tree is built, <see cref="OnStart"/> each time the task begins to run, <see cref="OnUpdate"/> once a tick
/// while it runs, <see cref="OnEnd"/> when it has answered or is interrupted, <see cref="OnPause"/> when the tree is
/// paused or resumed, and <see cref="OnReset"/> right after construction, before the file's fields are set, to give
/// the inputs their defaults. Fields are described once per type (see <see cref="IBehaviourTask{TSelf}"/>).
/// </summary>
public abstract class BehaviourTask : BehaviourNode
{
    /// <summary>The object the tree runs on.</summary>
    protected GameObject GameObject => Tree.GameObject;

    protected Transform Transform => Tree.Transform;

    /// <summary>The tree clock's time of this tick: the object's timeline, so slow motion and time stops apply.</summary>
    protected float DeltaTime => Tree.DeltaTime;

    protected TreeVariables Variables => Tree.Variables;

    /// <summary>The variables every tree of the scene shares.</summary>
    protected BehaviourGlobals Globals => Tree.Globals;

    /// <summary>The tree's own random numbers, seeded, so that runs repeat.</summary>
    protected Random Random => Tree.Random;

    /// <summary>Once, when the tree is built: find components, make what the task keeps.</summary>
    protected internal virtual void OnAwake()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal abstract NodeStatus OnUpdate();

    protected internal virtual void OnEnd()
    {
    }

    protected internal virtual void OnPause(bool paused)
    {
    }

    protected internal virtual void OnReset()
    {
    }

    internal sealed override NodeStatus Tick()
    {
        if (!IsRunning)
        {
            IsRunning = true;
            OnStart();
        }

        var status = OnUpdate();
        if (status is not (NodeStatus.Running or NodeStatus.Success or NodeStatus.Failure))
        {
            throw new InvalidOperationException($"The task '{Path}' answered {(int)status}, which is not running, success or failure.");
        }

        LastStatus = status;
        if (status != NodeStatus.Running)
        {
            IsRunning = false;
            OnEnd();
        }

        return status;
    }

    internal sealed override void Abort()
    {
        if (IsRunning)
        {
            IsRunning = false;
            OnEnd();
        }
    }

    internal sealed override void CollectTasks(List<BehaviourTask> tasks) => tasks.Add(this);
}

/// <summary>A task that acts: moves, casts, sets a variable.</summary>
public abstract class ActionTask : BehaviourTask
{
}

/// <summary>
/// A task that tests something and answers success or failure at once. Composites with conditional aborts run their
/// conditional children again while later work runs, so a conditional should not change what it does not report.
/// </summary>
public abstract class ConditionalTask : BehaviourTask
{
    internal sealed override bool IsConditional => true;
}
