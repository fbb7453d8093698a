using App.Characters.Parameters;
using Platform.BehaviourTrees;
using Platform.Clocks;

namespace App.Enemies.AI.Tasks;

/// <summary>Kills the enemy (the one the file names, else the tree object's): announced, signalled, torn down. Succeeds.</summary>
public sealed class Dead : ActionTask, IBehaviourTask<Dead>
{
    private EnemyCore? _enemyCore;

    public static void DescribeTaskFields(TaskFields<Dead> fields) => fields
        .Reference<EnemyCore>("enemyCore", static (t, v) => t._enemyCore = v);

    protected override void OnAwake() => _enemyCore ??= GameObject.GetComponent<EnemyCore>();

    protected override NodeStatus OnUpdate()
    {
        _enemyCore?.Kill();
        return NodeStatus.Success;
    }
}

/// <summary>Stands where the game once looked its managers up; does nothing and succeeds.</summary>
public sealed class EnemyFindManager : ActionTask
{
    protected override NodeStatus OnUpdate() => NodeStatus.Success;
}

/// <summary>
/// Reads the enemy's health into the tree: <c>hp</c>, <c>maxHp</c> (the maximum health) and <c>hpPercent</c> (0 to
/// 100; 0 at no health). Runs until the enemy is set up, then succeeds each time it is run.
/// </summary>
/// <remarks>
/// The maximum is the enemy's maximum parameter, read each time: taking the health first seen instead would count a
/// boss hit before its tree first ran as whole, and its phases by health would come late.
/// </remarks>
public sealed class EnemyParameterUpdater : EnemyGatewayTask, IBehaviourTask<EnemyParameterUpdater>
{
    private SharedVariable<float> _hp = new(100f);
    private SharedVariable<float> _maxHp = new(100f);
    private SharedVariable<float> _hpPercent = new(100f);
    private CharacterParameterManager? _enemyParameterManager;

    public static void DescribeTaskFields(TaskFields<EnemyParameterUpdater> fields) => DescribeGatewayField(fields)
        .Float("hp", static (t, v) => t._hp = v, FieldBinding.Variable)
        .Float("maxHp", static (t, v) => t._maxHp = v, FieldBinding.Variable)
        .Float("hpPercent", static (t, v) => t._hpPercent = v, FieldBinding.Variable);

    protected override void OnAwake()
    {
        base.OnAwake();
        _hp.Value = 100f;
        _maxHp.Value = 100f;
        _hpPercent.Value = 100f;
    }

    protected override NodeStatus OnUpdate()
    {
        if (AiGateway is not { IsInitialized: true } gateway)
        {
            return NodeStatus.Running;
        }

        var parameters = _enemyParameterManager ??= gateway.ParameterManagerController!.ParameterManager;
        var hp = parameters.CurrentParameter.Health;
        var max = parameters.MaxParameter.Health;
        _hp.Value = hp;
        _maxHp.Value = max;
        _hpPercent.Value = hp == 0f || max <= 0f ? 0f : hp / max * 100f;
        return NodeStatus.Success;
    }
}

/// <summary>Succeeds while the enemy may walk the navigation mesh (its area is ready), fails otherwise.</summary>
public sealed class IsSceneLoaded : ActionTask, IBehaviourTask<IsSceneLoaded>
{
    private EnemyAIRootGateway? _enemyAIRootGateway;

    public static void DescribeTaskFields(TaskFields<IsSceneLoaded> fields) => fields
        .Reference<EnemyAIRootGateway>("enemyAIRootGateway", static (t, v) => t._enemyAIRootGateway = v);

    protected override void OnAwake() => _enemyAIRootGateway ??= GameObject.GetComponent<EnemyAIRootGateway>();

    protected override NodeStatus OnUpdate()
        => _enemyAIRootGateway is { IsEnableNavMeshSystem: true } ? NodeStatus.Success : NodeStatus.Failure;
}

/// <summary>
/// Waits <c>waitTime</c> seconds (1) of the enemy's clock (the <c>timeline</c> the file names, else the tree's), so
/// slow motion stretches it and a time stop holds it; succeeds once more than that has passed, counting from its start.
/// A paused tree does not count.
/// </summary>
public sealed class WaitWithChronos : ActionTask, IBehaviourTask<WaitWithChronos>
{
    private SharedVariable<float> _waitTime = new(1f);
    private Timeline? _timeline;
    private float _waitDuration;
    private bool _isPaused;

    public static void DescribeTaskFields(TaskFields<WaitWithChronos> fields) => fields
        .Float("waitTime", static (t, v) => t._waitTime = v)
        .Reference<Timeline>("timeline", static (t, v) => t._timeline = v);

    protected override void OnAwake() => _timeline ??= Tree.Timeline;

    protected override void OnStart() => _waitDuration = 0f;

    protected override NodeStatus OnUpdate()
    {
        if (!_isPaused)
        {
            _waitDuration += _timeline is { IsDestroyed: false } timeline ? timeline.DeltaTime : DeltaTime;
        }

        return _waitTime.Value < _waitDuration ? NodeStatus.Success : NodeStatus.Running;
    }

    protected override void OnPause(bool paused) => _isPaused = paused;
}
