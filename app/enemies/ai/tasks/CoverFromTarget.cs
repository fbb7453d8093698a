using System.Numerics;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Physics;

namespace App.Enemies.AI.Tasks;

/// <summary>
/// Walks the enemy to a spot behind an obstacle as seen from <c>target</c>, and optionally turns it to face the
/// obstacle there. Rays go out from the target, first along the enemy's forward, then sweeping round the target's
/// yaw by <c>rayStep</c> degrees, up to <c>maxRaycasts</c> of them, each <c>maxCoverDistance</c> long against
/// <c>availableLayerCovers</c>; the first obstacle met is crossed by a second ray against it alone, from beyond it
/// back towards the target, which finds its far face. The spot is <c>coverOffset</c> out from that face. Fails when
/// no ray meets cover; runs while walking and turning; succeeds on arrival.
/// </summary>
public sealed class CoverFromTarget : NavMeshMovementTask, IBehaviourTask<CoverFromTarget>
{
    private SharedVariable<float> _maxCoverDistance = new(1000f);
    private int _availableLayerCovers;
    private SharedVariable<int> _maxRaycasts = new(100);
    private SharedVariable<float> _rayStep = new(1f);
    private SharedVariable<float> _coverOffset = new(2f);
    private SharedVariable<bool> _lookAtCoverPoint = new(false);
    private SharedVariable<float> _rotationEpsilon = new(0.5f);
    private SharedVariable<float> _maxLookAtRotationDelta = new(10f);
    private SharedVariable<GameObject?> _target = new(null);
    private Vector3 _coverPoint;
    private Vector3 _coverTarget;
    private bool _foundCover;
    private Transform? _transform;
    private PhysicsWorld? _physics;

    public static void DescribeTaskFields(TaskFields<CoverFromTarget> fields) => DescribeMovementFields(fields)
        .Float("maxCoverDistance", static (t, v) => t._maxCoverDistance = v)
        .LayerMask("availableLayerCovers", static (t, v) => t._availableLayerCovers = v)
        .Int("maxRaycasts", static (t, v) => t._maxRaycasts = v)
        .Float("rayStep", static (t, v) => t._rayStep = v)
        .Float("coverOffset", static (t, v) => t._coverOffset = v)
        .Bool("lookAtCoverPoint", static (t, v) => t._lookAtCoverPoint = v)
        .Float("rotationEpsilon", static (t, v) => t._rotationEpsilon = v)
        .Float("maxLookAtRotationDelta", static (t, v) => t._maxLookAtRotationDelta = v)
        .Object("target", static (t, v) => t._target = v);

    /// <summary>The far face found, while <see cref="FoundCover"/>.</summary>
    public Vector3 CoverPoint => _coverPoint;

    /// <summary>Where the enemy walks to.</summary>
    public Vector3 CoverTarget => _coverTarget;

    public bool FoundCover => _foundCover;

    protected override void OnAwake()
    {
        base.OnAwake();
        _physics = GameObject.Engine.GetPhysics();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _transform = _target.Value is { IsDestroyed: false } target ? target.Transform : null;
        var direction = Transform.Forward;
        _coverTarget = Transform.Position;
        _foundCover = false;
        var angle = 0f;
        if (_transform is not null)
        {
            var from = _transform.Position;
            var reach = _maxCoverDistance.Value;
            var yaw = _transform.EulerAngles.Y;
            for (var i = 0; i < _maxRaycasts.Value; i++)
            {
                if (_physics!.Raycast(from, direction, out var hit, reach, _availableLayerCovers, QueryTriggerInteraction.Ignore)
                    && _physics.Raycast(hit.Collider, hit.Point - (hit.Normal * reach), hit.Normal, out var far))
                {
                    _coverPoint = far.Point;
                    _coverTarget = far.Point + (far.Normal * _coverOffset.Value);

                    // A spot the agent cannot reach is no cover: arriving there would never happen.
                    _foundCover = SetDestination(_coverTarget);
                    return;
                }

                angle += _rayStep.Value;
                direction = Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEulerDegrees(0f, yaw + angle, 0f));
            }
        }
    }

    protected override NodeStatus OnUpdate()
    {
        if (!_foundCover)
        {
            return NodeStatus.Failure;
        }

        if (!HasArrived())
        {
            return NodeStatus.Running;
        }

        if (!_lookAtCoverPoint.Value)
        {
            return NodeStatus.Success;
        }

        var toCover = _coverPoint - Transform.Position;
        if (MathUtil.Angle(Transform.Rotation, MathUtil.LookRotation(toCover, Vector3.UnitY)) < _rotationEpsilon.Value)
        {
            return NodeStatus.Success;
        }

        Facing.TurnTowards(Transform, toCover, _maxLookAtRotationDelta.Value, onlyY: false);
        return NodeStatus.Running;
    }
}
