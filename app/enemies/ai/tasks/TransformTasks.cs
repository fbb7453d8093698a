using System.Numerics;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace App.Enemies.AI.Tasks;

/// <summary>
/// Turns an object (<c>targetGameObject</c>; empty: the tree's own) to face <c>targetLookAt</c>, or, without one, the
/// point <c>worldPosition</c> with the position of <c>worldUpTransform</c> as its up (world up while that is unset).
/// Fails when the object to turn is gone.
/// </summary>
public sealed class LookAtWithTransform : ActionTask, IBehaviourTask<LookAtWithTransform>
{
    private SharedVariable<GameObject?> _targetGameObject = new(null);
    private SharedVariable<GameObject?> _targetLookAt = new(null);
    private SharedVariable<Vector3> _worldPosition = new(Vector3.UnitY);
    private SharedVariable<Transform?> _worldUpTransform = new(null);
    private Transform? _targetTransform;
    private GameObject? _prevGameObject;

    public static void DescribeTaskFields(TaskFields<LookAtWithTransform> fields) => fields
        .Object("targetGameObject", static (t, v) => t._targetGameObject = v)
        .Object("targetLookAt", static (t, v) => t._targetLookAt = v)
        .Vector3("worldPosition", static (t, v) => t._worldPosition = v)
        .Transform("worldUpTransform", static (t, v) => t._worldUpTransform = v);

    protected override void OnStart()
    {
        var current = _targetGameObject.Value ?? GameObject;
        if (!ReferenceEquals(current, _prevGameObject))
        {
            _prevGameObject = current;
            _targetTransform = current.IsDestroyed ? null : current.Transform;
        }
    }

    protected override NodeStatus OnUpdate()
    {
        if (_targetTransform is not { IsDestroyed: false } transform)
        {
            return NodeStatus.Failure;
        }

        if (_targetLookAt.Value is { IsDestroyed: false } lookAt)
        {
            transform.LookAt(lookAt.Transform.Position);
        }
        else
        {
            // An unset up would leave the turn undefined; the world's up is what an author means by leaving it out.
            var up = _worldUpTransform.Value is { IsDestroyed: false } upTransform ? upTransform.Position : Vector3.UnitY;
            transform.LookAt(_worldPosition.Value, up);
        }

        return NodeStatus.Success;
    }
}

/// <summary>
/// <c>resultVector3</c> := <c>vector3</c> turned by the tree object's rotation, or by its yaw alone with
/// <c>isOnlyY</c>; succeeds. Gives an offset in the enemy's own frame as a world direction.
/// </summary>
public sealed class Vector3MultiQuaternion : ActionTask, IBehaviourTask<Vector3MultiQuaternion>
{
    private SharedVariable<Vector3> _vector3 = new(Vector3.Zero);
    private SharedVariable<Vector3> _resultVector3 = new(Vector3.Zero);
    private SharedVariable<bool> _isOnlyY = new(false);

    public static void DescribeTaskFields(TaskFields<Vector3MultiQuaternion> fields) => fields
        .Vector3("vector3", static (t, v) => t._vector3 = v)
        .Vector3("resultVector3", static (t, v) => t._resultVector3 = v, FieldBinding.Variable)
        .Bool("isOnlyY", static (t, v) => t._isOnlyY = v);

    protected override NodeStatus OnUpdate()
    {
        var rotation = Transform.Rotation;
        if (_isOnlyY.Value)
        {
            rotation = MathUtil.FromEulerDegrees(0f, MathUtil.ToEulerDegrees(rotation).Y, 0f);
        }

        _resultVector3.Value = Vector3.Transform(_vector3.Value, rotation);
        return NodeStatus.Success;
    }
}
