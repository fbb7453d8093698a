using App.Players.Avatars;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace App.Enemies.AI.Tasks;

/// <summary>
/// Writes the player's body to <c>returnedObject</c>: the hit volume her reflected attacks home to (what forced
/// casts aim at too), else the avatar's own object. Succeeds once she is found; fails while there is no player, and
/// then looks again at most every <c>searchInterval</c> seconds (1) of the tree's clock, as a look walks the scenes.
/// </summary>
public sealed class FindPlayerTarget : ActionTask, IBehaviourTask<FindPlayerTarget>
{
    private SharedVariable<GameObject?> _returnedObject = new(null);
    private SharedVariable<float> _searchInterval = new(1f);
    private GameObject? _found;
    private float _untilSearch;

    public static void DescribeTaskFields(TaskFields<FindPlayerTarget> fields) => fields
        .Object("returnedObject", static (t, v) => t._returnedObject = v, FieldBinding.Variable)
        .Float("searchInterval", static (t, v) => t._searchInterval = v);

    protected override NodeStatus OnUpdate()
    {
        if (_found is not { IsDestroyed: false, ActiveInHierarchy: true })
        {
            _found = null;
            _untilSearch -= DeltaTime;
            if (_untilSearch > 0f)
            {
                return NodeStatus.Failure;
            }

            _untilSearch = _searchInterval.Value;
            if (SceneLookup.First<PlayerAvatarComponentsManager>(GameObject) is not { } avatar)
            {
                return NodeStatus.Failure;
            }

            _found = avatar.DamageablePointsManager?.ReflectDamageHomingTo is { IsDestroyed: false } body ? body.GameObject : avatar.GameObject;
        }

        _returnedObject.Value = _found;
        return NodeStatus.Success;
    }
}

/// <summary>
/// Tells the dungeon's music that this enemy has found the player (<c>isFound</c>) or lost her, so the battle music
/// plays while any enemy sees her. An enemy that dies is taken off the list by the watcher itself. Succeeds, also in
/// a scene without the watcher.
/// </summary>
public sealed class ReportFoundByEnemy : ActionTask, IBehaviourTask<ReportFoundByEnemy>
{
    private SharedVariable<bool> _isFound = new(true);
    private EnemyCore? _enemyCore;
    private FoundByEnemyEventManager? _manager;

    public static void DescribeTaskFields(TaskFields<ReportFoundByEnemy> fields) => fields
        .Bool("isFound", static (t, v) => t._isFound = v)
        .Reference<EnemyCore>("enemyCore", static (t, v) => t._enemyCore = v);

    protected override void OnAwake() => _enemyCore ??= GameObject.GetComponent<EnemyCore>();

    protected override NodeStatus OnUpdate()
    {
        if (_enemyCore is null)
        {
            return NodeStatus.Success;
        }

        if (_manager is not { IsDestroyed: false })
        {
            _manager = SceneLookup.First<FoundByEnemyEventManager>(GameObject);
        }

        if (_manager is { } manager)
        {
            if (_isFound.Value)
            {
                manager.OnFound(_enemyCore);
            }
            else
            {
                manager.OnLost(_enemyCore);
            }
        }

        return NodeStatus.Success;
    }
}
