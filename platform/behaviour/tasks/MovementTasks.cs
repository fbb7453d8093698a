using System.Numerics;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// Walks to <c>target</c> (following it as it moves), or to <c>targetPosition</c> when the file gives one and the
/// target is empty; succeeds on arrival, fails with nowhere to go or when the agent cannot get there.
/// </summary>
public sealed class SeekTask : NavMeshMovementTask
{
    // A target that moved less than this keeps the path asked for.
    private const float RepathDistance = 0.25f;

    private SharedVariable<GameObject?> _target = new(null);
    private SharedVariable<Vector3> _targetPosition = new(Vector3.Zero);
    private bool _hasPosition;

    public static void DescribeTaskFields(TaskFields<SeekTask> fields) => DescribeMovementFields(fields)
        .Object("target", static (t, v) => t._target = v)
        .Vector3("targetPosition", static (t, v) =>
        {
            t._targetPosition = v;
            t._hasPosition = true;
        });

    protected internal override NodeStatus OnUpdate()
    {
        if (!Targets.TryPoint(_target, _hasPosition, _targetPosition, out var goal))
        {
            return NodeStatus.Failure;
        }

        if (!HasDestination || Vector3.DistanceSquared(goal, Destination) > RepathDistance * RepathDistance)
        {
            if (!SetDestination(goal))
            {
                return NodeStatus.Failure;
            }
        }

        if (HasArrived())
        {
            return NodeStatus.Success;
        }

        return NodeStatus.Running;
    }
}

/// <summary>
/// Walks from point to point of <c>waypoints</c> for as long as it runs: in list order from the nearest, or to a
/// random other point each time with <c>randomPatrol</c>, resting <c>waypointPauseDuration</c> seconds of the tree's
/// clock at each. Empty or destroyed points are passed over; it fails when none is left or there is no agent.
/// </summary>
public sealed class PatrolTask : NavMeshMovementTask
{
    private SharedVariable<List<GameObject>> _waypoints = new([]);
    private SharedVariable<bool> _randomPatrol = new(false);
    private SharedVariable<float> _waypointPauseDuration = new(0f);
    private int _index = -1;
    private float _rested;

    public static void DescribeTaskFields(TaskFields<PatrolTask> fields) => DescribeMovementFields(fields)
        .ObjectList("waypoints", static (t, v) => t._waypoints = v)
        .Bool("randomPatrol", static (t, v) => t._randomPatrol = v)
        .Float("waypointPauseDuration", static (t, v) => t._waypointPauseDuration = v);

    protected internal override void OnStart()
    {
        base.OnStart();
        _rested = 0f;
        _index = _randomPatrol.Value ? RandomPoint(-1) : NearestPoint();
        if (_index >= 0)
        {
            SetDestination(_waypoints.Value[_index].Transform.Position);
        }
    }

    protected internal override NodeStatus OnUpdate()
    {
        var points = _waypoints.Value;
        if (Agent is null || _index < 0 || _index >= points.Count)
        {
            return NodeStatus.Failure;
        }

        if (!Targets.IsLive(points[_index]) || !HasDestination)
        {
            return GoToNext() ? NodeStatus.Running : NodeStatus.Failure;
        }

        if (!HasArrived())
        {
            return NodeStatus.Running;
        }

        _rested += DeltaTime;
        if (_rested < _waypointPauseDuration.Value)
        {
            return NodeStatus.Running;
        }

        return GoToNext() ? NodeStatus.Running : NodeStatus.Failure;
    }

    private bool GoToNext()
    {
        _rested = 0f;
        var points = _waypoints.Value;
        var next = _randomPatrol.Value ? RandomPoint(_index) : NextInOrder(_index);
        _index = next;
        return next >= 0 && SetDestination(points[next].Transform.Position);
    }

    private int NearestPoint()
    {
        var points = _waypoints.Value;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < points.Count; i++)
        {
            if (!Targets.IsLive(points[i]))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(points[i].Transform.Position, Transform.Position);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    private int NextInOrder(int from)
    {
        var points = _waypoints.Value;
        for (var step = 1; step <= points.Count; step++)
        {
            var i = (from + step) % points.Count;
            if (Targets.IsLive(points[i]))
            {
                return i;
            }
        }

        return -1;
    }

    // Another live point than the current one, when there is one.
    private int RandomPoint(int current)
    {
        var points = _waypoints.Value;
        var live = 0;
        for (var i = 0; i < points.Count; i++)
        {
            if (i != current && Targets.IsLive(points[i]))
            {
                live++;
            }
        }

        if (live == 0)
        {
            return current >= 0 && current < points.Count && Targets.IsLive(points[current]) ? current : -1;
        }

        var pick = Random.Next(live);
        for (var i = 0; i < points.Count; i++)
        {
            if (i != current && Targets.IsLive(points[i]) && pick-- == 0)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// Walks away from <c>target</c>, <c>lookAheadDistance</c> at a time, until it is farther than <c>fleedDistance</c>
/// (success); fails without a live target, without an agent, or when the agent cannot go that way.
/// </summary>
public sealed class FleeTask : NavMeshMovementTask
{
    private SharedVariable<GameObject?> _target = new(null);
    private SharedVariable<float> _fleedDistance = new(20f);
    private SharedVariable<float> _lookAheadDistance = new(5f);

    public static void DescribeTaskFields(TaskFields<FleeTask> fields) => DescribeMovementFields(fields)
        .Object("target", static (t, v) => t._target = v)
        .Float("fleedDistance", static (t, v) => t._fleedDistance = v)
        .Float("lookAheadDistance", static (t, v) => t._lookAheadDistance = v);

    protected internal override NodeStatus OnUpdate()
    {
        var target = _target.Value;
        if (Agent is null || !Targets.IsLive(target))
        {
            return NodeStatus.Failure;
        }

        var away = Transform.Position - target!.Transform.Position;
        if (away.LengthSquared() > _fleedDistance.Value * _fleedDistance.Value)
        {
            return NodeStatus.Success;
        }

        if (!HasDestination || HasArrived())
        {
            away.Y = 0f;
            var direction = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Transform.Back;
            if (!SetDestination(Transform.Position + (direction * _lookAheadDistance.Value)))
            {
                return NodeStatus.Failure;
            }
        }

        return NodeStatus.Running;
    }
}
