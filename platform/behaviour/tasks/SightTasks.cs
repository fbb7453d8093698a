using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.BehaviourTrees;

/// <summary>Where targets stand for the stock tests: only live, active objects count.</summary>
internal static class Targets
{
    public static bool IsLive(GameObject? target) => target is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Where a task goes or looks: the target while it is live, else the position when the file gave one.</summary>
    public static bool TryPoint(SharedVariable<GameObject?> target, bool hasPosition, SharedVariable<Vector3> position, out Vector3 point)
    {
        if (IsLive(target.Value))
        {
            point = target.Value!.Transform.Position;
            return true;
        }

        point = position.Value;
        return hasPosition;
    }

    /// <summary>The angle in degrees between two directions; 0 when either has no length.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-12f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * MathUtil.Rad2Deg;
    }
}

/// <summary>Succeeds when <c>target</c> is within <c>distance</c> of the tree's object (on the ground plane with <c>ignoreHeight</c>); fails without a live target.</summary>
public sealed class WithinDistanceTask : ConditionalTask
{
    private SharedVariable<GameObject?> _target = new(null);
    private SharedVariable<float> _distance = new(5f);
    private SharedVariable<bool> _ignoreHeight = new(false);

    public static void DescribeTaskFields(TaskFields<WithinDistanceTask> fields) => fields
        .Object("target", static (t, v) => t._target = v)
        .Float("distance", static (t, v) => t._distance = v)
        .Bool("ignoreHeight", static (t, v) => t._ignoreHeight = v);

    protected internal override NodeStatus OnUpdate()
    {
        var target = _target.Value;
        if (!Targets.IsLive(target))
        {
            return NodeStatus.Failure;
        }

        var offset = target!.Transform.Position - Transform.Position;
        if (_ignoreHeight.Value)
        {
            offset.Y = 0f;
        }

        var distance = _distance.Value;
        return offset.LengthSquared() <= distance * distance ? NodeStatus.Success : NodeStatus.Failure;
    }
}

/// <summary>
/// Succeeds when the tree's object sees <c>target</c> (or the first of <c>targets</c> it sees), which it then writes
/// to <c>returnedObject</c>. Seen means: the aim point (the target, or its <c>targetBone</c> as the game's sight cache
/// finds it, moved by <c>targetOffset</c> in its own space) is within <c>viewDistance</c> of the eye (the object moved
/// by <c>offset</c> in its own space), within half of <c>fieldOfViewAngle</c> of the object's forward, and the line
/// from the eye to it meets nothing on <c>lineOfSightMask</c> before the target. Line results go through the sight cache.
/// </summary>
public sealed class CanSeeObjectTask : ConditionalTask
{
    private SharedVariable<GameObject?> _target = new(null);
    private SharedVariable<List<GameObject>> _targets = new([]);
    private SharedVariable<float> _viewDistance = new(1000f);
    private SharedVariable<float> _fieldOfViewAngle = new(90f);
    private SharedVariable<Vector3> _offset = new(Vector3.Zero);
    private SharedVariable<Vector3> _targetOffset = new(Vector3.Zero);
    private SharedVariable<GameObject?> _returnedObject = new(null);
    private string? _targetBone;
    private int _lineOfSightMask = PhysicsWorld.AllLayers;
    private ISightCache _sight = NoSightCache.Instance;
    private PhysicsWorld? _physics;

    public static void DescribeTaskFields(TaskFields<CanSeeObjectTask> fields) => fields
        .Object("target", static (t, v) => t._target = v)
        .ObjectList("targets", static (t, v) => t._targets = v)
        .Float("viewDistance", static (t, v) => t._viewDistance = v)
        .Float("fieldOfViewAngle", static (t, v) => t._fieldOfViewAngle = v)
        .Vector3("offset", static (t, v) => t._offset = v)
        .Vector3("targetOffset", static (t, v) => t._targetOffset = v)
        .String("targetBone", static (t, v) => t._targetBone = string.IsNullOrEmpty(v) ? null : v)
        .LayerMask("lineOfSightMask", static (t, v) => t._lineOfSightMask = v)
        .Object("returnedObject", static (t, v) => t._returnedObject = v);

    protected internal override void OnAwake()
    {
        _sight = GameObject.Engine.BehaviourTrees.Sight;
        _physics = GameObject.Engine.GetPhysics();
    }

    protected internal override NodeStatus OnUpdate()
    {
        var seen = Sees(_target.Value) ? _target.Value : null;
        if (seen is null)
        {
            var targets = _targets.Value;
            for (var i = 0; i < targets.Count; i++)
            {
                if (Sees(targets[i]))
                {
                    seen = targets[i];
                    break;
                }
            }
        }

        if (seen is null)
        {
            return NodeStatus.Failure;
        }

        _returnedObject.Value = seen;
        return NodeStatus.Success;
    }

    private bool Sees(GameObject? target)
    {
        if (!Targets.IsLive(target))
        {
            return false;
        }

        var aim = _sight.AimObjectFor(target!, _targetBone);
        var eye = Transform.TransformPoint(_offset.Value);
        var at = aim.Transform.TransformPoint(_targetOffset.Value);
        var toTarget = at - eye;
        var distance = toTarget.Length();
        if (distance > _viewDistance.Value)
        {
            return false;
        }

        if (distance > 1e-5f && Targets.AngleBetween(Transform.Forward, toTarget) > _fieldOfViewAngle.Value * 0.5f)
        {
            return false;
        }

        if (!_sight.TryFindLine(eye, at, out var hit))
        {
            hit = _physics!.Raycast(eye, toTarget, out var found, distance, _lineOfSightMask, QueryTriggerInteraction.Ignore) ? found.Transform : null;
            _sight.StoreLine(eye, at, hit);
        }

        // A cached hit whose object has gone counts as nothing in the way.
        if (hit is null || hit.IsDestroyed)
        {
            return true;
        }

        var body = target!.Transform;
        return hit.IsChildOf(body) || body.IsChildOf(hit);
    }
}
