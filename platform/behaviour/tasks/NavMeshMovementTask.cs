using System.Numerics;
using Platform.Navigation;

namespace Platform.BehaviourTrees;

/// <summary>
/// The base of tasks that walk the tree's object with its <see cref="NavMeshAgent"/>: it gives the agent its speed,
/// its turning speed (<c>angularSpeed</c>) and whether it turns the object along its way (<c>updateRotation</c>) when
/// the task starts, holds the agent while the tree is paused, and drops the path when the task ends (with
/// <c>stopOnTaskEnd</c>). Arrival is the agent's remaining distance within <c>arriveDistance</c> (or its stopping
/// distance, if larger), once its path is worked out. Subclasses describe these fields with
/// <see cref="DescribeMovementFields{T}"/> before their own; without an agent they fail.
/// </summary>
public abstract class NavMeshMovementTask : ActionTask
{
    private SharedVariable<float> _speed = new(10f);
    private SharedVariable<float> _angularSpeed = new(120f);
    private SharedVariable<float> _arriveDistance = new(0.2f);
    private SharedVariable<bool> _stopOnTaskEnd = new(true);
    private SharedVariable<bool> _updateRotation = new(true);

    /// <summary>The object's agent, found when the tree is built.</summary>
    protected NavMeshAgent? Agent { get; private set; }

    protected SharedVariable<float> Speed => _speed;

    protected SharedVariable<float> AngularSpeed => _angularSpeed;

    protected SharedVariable<float> ArriveDistance => _arriveDistance;

    /// <summary>The point last handed to the agent.</summary>
    protected Vector3 Destination { get; private set; }

    protected bool HasDestination { get; private set; }

    public static TaskFields<T> DescribeMovementFields<T>(TaskFields<T> fields)
        where T : NavMeshMovementTask
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields
            .Float("speed", static (t, v) => ((NavMeshMovementTask)t)._speed = v)
            .Float("angularSpeed", static (t, v) => ((NavMeshMovementTask)t)._angularSpeed = v)
            .Float("arriveDistance", static (t, v) => ((NavMeshMovementTask)t)._arriveDistance = v)
            .Bool("stopOnTaskEnd", static (t, v) => ((NavMeshMovementTask)t)._stopOnTaskEnd = v)
            .Bool("updateRotation", static (t, v) => ((NavMeshMovementTask)t)._updateRotation = v);
    }

    protected internal override void OnAwake() => Agent = GameObject.GetComponent<NavMeshAgent>();

    protected internal override void OnStart()
    {
        HasDestination = false;
        if (Agent is not null)
        {
            Steer();
        }
    }

    protected internal override void OnPause(bool paused)
    {
        if (IsRunning && Agent is { } agent)
        {
            agent.IsStopped = paused;
        }
    }

    protected internal override void OnEnd()
    {
        if (_stopOnTaskEnd.Value && Agent is { } agent && !agent.IsDestroyed)
        {
            agent.ResetPath();
        }
    }

    /// <summary>Sends the agent to <paramref name="destination"/>; false when there is no agent or it cannot go there.</summary>
    protected bool SetDestination(Vector3 destination)
    {
        if (Agent is not { } agent)
        {
            return false;
        }

        Steer();
        if (!agent.SetDestination(destination))
        {
            return false;
        }

        Destination = destination;
        HasDestination = true;
        return true;
    }

    /// <summary>Whether the agent has come within the arrive distance of its destination (a path still being worked out has not).</summary>
    protected bool HasArrived()
        => Agent is { PathPending: false } agent && agent.RemainingDistance <= MathF.Max(_arriveDistance.Value, agent.StoppingDistance) + 1e-4f;

    // The fields may be bound to variables the game changes while the task runs; the agent takes them as they stand.
    private void Steer()
    {
        var agent = Agent!;
        agent.Speed = _speed.Value;
        agent.AngularSpeed = _angularSpeed.Value;
        agent.UpdateRotation = _updateRotation.Value;
        agent.IsStopped = false;
    }
}
