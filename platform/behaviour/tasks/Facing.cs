using System.Numerics;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>Turning an object towards a direction by a bounded angle, for the movement and rotate tasks.</summary>
public static class Facing
{
    /// <summary>
    /// Turns <paramref name="transform"/> so its forward goes towards <paramref name="direction"/> (on the ground plane
    /// with <paramref name="onlyY"/>) by at most <paramref name="maxDegrees"/>; returns the degrees left to turn.
    /// </summary>
    public static float TurnTowards(Transform transform, Vector3 direction, float maxDegrees, bool onlyY)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (onlyY)
        {
            direction.Y = 0f;
        }

        if (direction.LengthSquared() < 1e-10f)
        {
            return 0f;
        }

        var target = MathUtil.LookRotation(direction, Vector3.UnitY);
        var current = transform.Rotation;
        var angle = MathUtil.Angle(current, target);
        if (angle <= maxDegrees)
        {
            transform.Rotation = target;
            return 0f;
        }

        transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(current, target, MathF.Max(maxDegrees, 0f) / angle));
        return angle - MathF.Max(maxDegrees, 0f);
    }
}

/// <summary>
/// Turns the tree's object towards <c>target</c> (or <c>targetPosition</c> when the file gives one and the target is
/// empty) at <c>angularSpeed</c> degrees a second of the tree's clock, about the vertical only with <c>onlyY</c>;
/// succeeds once within <c>rotationEpsilon</c> degrees, fails with nothing to face.
/// </summary>
public sealed class RotateTowardsTask : ActionTask
{
    private SharedVariable<GameObject?> _target = new(null);
    private SharedVariable<Vector3> _targetPosition = new(Vector3.Zero);
    private SharedVariable<bool> _onlyY = new(true);
    private SharedVariable<float> _angularSpeed = new(120f);
    private SharedVariable<float> _rotationEpsilon = new(0.5f);
    private bool _hasPosition;

    public static void DescribeTaskFields(TaskFields<RotateTowardsTask> fields) => fields
        .Object("target", static (t, v) => t._target = v)
        .Vector3("targetPosition", static (t, v) =>
        {
            t._targetPosition = v;
            t._hasPosition = true;
        })
        .Bool("onlyY", static (t, v) => t._onlyY = v)
        .Float("angularSpeed", static (t, v) => t._angularSpeed = v)
        .Float("rotationEpsilon", static (t, v) => t._rotationEpsilon = v);

    protected internal override NodeStatus OnUpdate()
    {
        if (!Targets.TryPoint(_target, _hasPosition, _targetPosition, out var point))
        {
            return NodeStatus.Failure;
        }

        var left = Facing.TurnTowards(Transform, point - Transform.Position, _angularSpeed.Value * DeltaTime, _onlyY.Value);
        return left < _rotationEpsilon.Value ? NodeStatus.Success : NodeStatus.Running;
    }
}
