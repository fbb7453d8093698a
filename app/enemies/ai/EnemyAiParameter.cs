using System.Numerics;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Injection;

namespace App.Enemies.AI;

/// <summary>
/// The designer's tuning of one enemy's brain, copied into its tree's variables when the enemy is injected: its group,
/// the distances at which it wakes, searches and attacks, where it looks from, how it patrols and seeks, how long it
/// stays down. The tree must declare every one of the sixteen, with its kind.
/// </summary>
public sealed class EnemyAiParameter : Behaviour, IPrefabComponent<EnemyAiParameter>
{
    public const string GroupVariable = "Group";
    public const string ActiveDistanceVariable = "ActiveDistance";
    public const string SearchDistanceVariable = "SearchDistance";
    public const string SearchTimeVariable = "SearchTime";
    public const string Attack1DistanceVariable = "Attack1Distance";
    public const string Attack2DistanceVariable = "Attack2Distance";
    public const string Attack3DistanceVariable = "Attack3Distance";
    public const string Attack4DistanceVariable = "Attack4Distance";
    public const string SeeOffsetVariable = "SeeOffset";
    public const string PatrolMoveSpeedVariable = "PatrolMoveSpeed";
    public const string PatrolRotateSpeedVariable = "PatrolRotateSpeed";
    public const string IsRandomPatrolVariable = "IsRandomPatrol";
    public const string PatrolPointVariable = "PatrolPoint";
    public const string SeekMoveSpeedVariable = "SeekMoveSpeed";
    public const string SeekRotateSpeedVariable = "SeekRotateSpeed";
    public const string DownTimeVariable = "DownTime";

    /// <summary>Written by the tree's tasks; read by the casting for its look-at.</summary>
    public const string TargetVariable = "Target";

    /// <summary>Written by the tree's tasks; read by the casting for its aim.</summary>
    public const string MagicTargetVariable = "MagicTarget";

    private GameObject?[] _patrolPoint = [];

    public BehaviourTree? BehaviorTree { get; set; }

    public int Group { get; set; } = 1;

    public float ActiveDistance { get; set; } = 70f;

    public float SearchDistance { get; set; } = 12f;

    public float SearchTime { get; set; } = 5f;

    public float Attack1Distance { get; set; } = 12f;

    public float Attack2Distance { get; set; } = 20f;

    public float Attack3Distance { get; set; } = 30f;

    public float Attack4Distance { get; set; } = 40f;

    public Vector3 SeeOffset { get; set; } = new(0f, 0.4f, 0f);

    public float PatrolMoveSpeed { get; set; } = 10f;

    public float PatrolRotateSpeed { get; set; } = 120f;

    public bool IsRandomPatrol { get; set; }

    /// <summary>The points the enemy patrols, in order (placed in the level; a missing entry is passed over by the tree).</summary>
    public IReadOnlyList<GameObject?> PatrolPoint
    {
        get => _patrolPoint;
        set => _patrolPoint = value is null ? [] : [.. value];
    }

    public float SeekMoveSpeed { get; set; } = 10f;

    public float SeekRotateSpeed { get; set; } = 120f;

    public float DownTime { get; set; } = 10f;

    public static void DescribePrefabFields(PrefabFields<EnemyAiParameter> fields) => fields
        .Reference<BehaviourTree>("behaviorTree", static (c, v) => c.BehaviorTree = v)
        .Int("group", static (c, v) => c.Group = v)
        .Float("activeDistance", static (c, v) => c.ActiveDistance = v)
        .Float("searchDistance", static (c, v) => c.SearchDistance = v)
        .Float("searchTime", static (c, v) => c.SearchTime = v)
        .Float("attack1Distance", static (c, v) => c.Attack1Distance = v)
        .Float("attack2Distance", static (c, v) => c.Attack2Distance = v)
        .Float("attack3Distance", static (c, v) => c.Attack3Distance = v)
        .Float("attack4Distance", static (c, v) => c.Attack4Distance = v)
        .Vector3("seeOffset", static (c, v) => c.SeeOffset = v)
        .Float("patrolMoveSpeed", static (c, v) => c.PatrolMoveSpeed = v)
        .Float("patrolRotateSpeed", static (c, v) => c.PatrolRotateSpeed = v)
        .Bool("isRandomPatrol", static (c, v) => c.IsRandomPatrol = v)
        .References<GameObject>("patrolPoint", static (c, v) => c._patrolPoint = v)
        .Float("seekMoveSpeed", static (c, v) => c.SeekMoveSpeed = v)
        .Float("seekRotateSpeed", static (c, v) => c.SeekRotateSpeed = v)
        .Float("downTime", static (c, v) => c.DownTime = v);

    [Inject]
    public void Contract() => InitializeBehaviorTree();

    /// <summary>Writes the sixteen variables; a tree that lacks one, or has it as another kind, throws naming it.</summary>
    /// <exception cref="InvalidOperationException">No tree is set.</exception>
    /// <exception cref="BehaviourVariableException">The tree does not declare a variable, or declares it as another kind.</exception>
    public void InitializeBehaviorTree()
    {
        var variables = (BehaviorTree ?? throw new InvalidOperationException($"The AI parameters on '{Name}' have no behaviour tree to write to.")).Variables;
        variables.SetValue(GroupVariable, Group);
        variables.SetValue(ActiveDistanceVariable, ActiveDistance);
        variables.SetValue(SearchDistanceVariable, SearchDistance);
        variables.SetValue(SearchTimeVariable, SearchTime);
        variables.SetValue(Attack1DistanceVariable, Attack1Distance);
        variables.SetValue(Attack2DistanceVariable, Attack2Distance);
        variables.SetValue(Attack3DistanceVariable, Attack3Distance);
        variables.SetValue(Attack4DistanceVariable, Attack4Distance);
        variables.SetValue(SeeOffsetVariable, SeeOffset);
        variables.SetValue(PatrolMoveSpeedVariable, PatrolMoveSpeed);
        variables.SetValue(PatrolRotateSpeedVariable, PatrolRotateSpeed);
        variables.SetValue(IsRandomPatrolVariable, IsRandomPatrol);
        variables.SetValue(PatrolPointVariable, PatrolPointObjects());
        variables.SetValue(SeekMoveSpeedVariable, SeekMoveSpeed);
        variables.SetValue(SeekRotateSpeedVariable, SeekRotateSpeed);
        variables.SetValue(DownTimeVariable, DownTime);
    }

    protected override void OnCloned(Component original) => _patrolPoint = [.. _patrolPoint];

    // The tree gets a list of its own; empty entries are kept out of it.
    private List<GameObject> PatrolPointObjects()
    {
        var points = new List<GameObject>(_patrolPoint.Length);
        foreach (var point in _patrolPoint)
        {
            if (point is not null)
            {
                points.Add(point);
            }
        }

        return points;
    }
}
