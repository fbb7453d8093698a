using App.Enemies;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys.Partners;

/// <summary>
/// A partner's eyes: writes to <c>returnedObject</c> the body of the nearest living enemy (not another partner) in
/// the loaded scenes, the hit volume its reflected attacks home to, else its own object. Succeeds while there is one;
/// fails when every enemy is down. It looks again at most every <c>searchInterval</c> seconds (0.5) of the tree's
/// clock, and at once when the one it holds dies.
/// </summary>
public sealed class FindEnemyTarget : ActionTask, IBehaviourTask<FindEnemyTarget>
{
    private SharedVariable<GameObject?> _returnedObject = new(null);
    private SharedVariable<float> _searchInterval = new(0.5f);
    private EnemyCore? _found;
    private float _untilSearch;

    public static void DescribeTaskFields(TaskFields<FindEnemyTarget> fields) => fields
        .Object("returnedObject", static (t, v) => t._returnedObject = v, FieldBinding.Variable)
        .Float("searchInterval", static (t, v) => t._searchInterval = v);

    protected override NodeStatus OnUpdate()
    {
        if (!IsLiving(_found))
        {
            _found = null;
            _untilSearch = 0f;
        }

        _untilSearch -= DeltaTime;
        if (_untilSearch <= 0f)
        {
            _untilSearch = _searchInterval.Value;
            _found = Nearest();
        }

        if (_found is not { } enemy)
        {
            _returnedObject.Value = null;
            return NodeStatus.Failure;
        }

        _returnedObject.Value = enemy.DamageablePointsManager?.ReflectDamageHomingTo is { IsDestroyed: false } body ? body.GameObject : enemy.GameObject;
        return NodeStatus.Success;
    }

    private static bool IsLiving(EnemyCore? enemy)
        => enemy is { IsDestroyed: false, IsDisposed: false, AttackerType: EnemyCore.EnemyAttackerType.Enemy } && enemy.GameObject.ActiveInHierarchy
           && enemy.ParameterManager?.IsLowerThanMinHealth() != true;

    private EnemyCore? Nearest()
    {
        var from = GameObject.Transform.Position;
        EnemyCore? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var scene in GameObject.Engine.Scenes.LoadedScenes)
        {
            foreach (var enemy in scene.FindAll<EnemyCore>(includeInactive: false))
            {
                if (!IsLiving(enemy))
                {
                    continue;
                }

                var distance = System.Numerics.Vector3.DistanceSquared(enemy.Transform.Position, from);
                if (distance < best)
                {
                    best = distance;
                    nearest = enemy;
                }
            }
        }

        return nearest;
    }
}

/// <summary>The Endless Dungeon's own behaviour-tree tasks: the partners' search for enemies.</summary>
public sealed class EndlessBehaviourTaskTypes : IBehaviourTaskSource
{
    public void Register(BehaviourTaskTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<FindEnemyTarget>();
    }
}
