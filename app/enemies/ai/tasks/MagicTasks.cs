using App.Enemies.Magics;
using App.Magics;
using Platform.BehaviourTrees;

namespace App.Enemies.AI.Tasks;

/// <summary>The enemy's gateway for the magic tasks: the one the file names, else the tree object's own.</summary>
public abstract class EnemyGatewayTask : ActionTask
{
    /// <summary>The gateway the file names (a path from the tree's object); none takes the tree object's.</summary>
    protected EnemyAIRootGateway? AiGateway { get; set; }

    /// <summary>The selected trigger, when the enemy is set up and a magic is prepared.</summary>
    protected BaseNPCMagicInputEventProxy? SelectedProxy => AiGateway?.MagicGateWay?.SelectingMagicInputEventProxy;

    protected static TaskFields<T> DescribeGatewayField<T>(TaskFields<T> fields)
        where T : EnemyGatewayTask
        => fields.Reference<EnemyAIRootGateway>("AiGateway", static (t, v) => ((EnemyGatewayTask)t).AiGateway = v);

    protected override void OnAwake() => AiGateway ??= GameObject.GetComponent<EnemyAIRootGateway>();
}

/// <summary>
/// Prepares <c>UseMagic</c> (a magic id) on <c>MagicMuzzles</c> (none: the magic's own muzzle group) at the gateway's
/// magic level and readies it: the trigger is pressed and the charge begins. Fails when it cannot be prepared.
/// </summary>
public sealed class EnemyReadyMagicAction : EnemyGatewayTask, IBehaviourTask<EnemyReadyMagicAction>
{
    private SharedVariable<int> _useMagicId = new(0);
    private MagicMuzzle?[] _magicMuzzles = [];
    private MagicMuzzle[] _muzzles = [];
    private MagicMasterData? _useMagic;
    private int _foundId;

    public static void DescribeTaskFields(TaskFields<EnemyReadyMagicAction> fields) => DescribeGatewayField(fields)
        .Int("UseMagic", static (t, v) => t._useMagicId = v.Value >= 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), v.Value, "A magic id is 1 or more, or 0 for none."))
        .References<MagicMuzzle>("MagicMuzzles", static (t, v) => t._magicMuzzles = v);

    protected override void OnAwake()
    {
        base.OnAwake();
        _muzzles = [.. _magicMuzzles.OfType<MagicMuzzle>()];
    }

    protected override NodeStatus OnUpdate()
    {
        var gateway = AiGateway?.MagicGateWay;
        if (gateway is null)
        {
            return NodeStatus.Failure;
        }

        // Looked up again only when the id changes: the database is read once per magic, not per cast.
        if (_foundId != _useMagicId.Value)
        {
            _foundId = _useMagicId.Value;
            _useMagic = _foundId > 0 ? AiGateway!.FindMagic(_foundId) : null;
        }

        if (!gateway.TryPreparationForUseMagic(_useMagic, _muzzles, AiGateway!.MagicLevel))
        {
            return NodeStatus.Failure;
        }

        gateway.SelectingMagicInputEventProxy!.Ready();
        return NodeStatus.Success;
    }
}

/// <summary>Calls the selected trigger once; fails when no magic is prepared.</summary>
public abstract class EnemyTriggerTask : EnemyGatewayTask
{
    protected override NodeStatus OnUpdate()
    {
        if (SelectedProxy is not { } proxy)
        {
            return NodeStatus.Failure;
        }

        Pull(proxy);
        return NodeStatus.Success;
    }

    protected abstract void Pull(BaseNPCMagicInputEventProxy proxy);
}

/// <summary>Charges the prepared magic; fails when none is prepared.</summary>
public sealed class EnemyChargeMagicAction : EnemyTriggerTask, IBehaviourTask<EnemyChargeMagicAction>
{
    public static void DescribeTaskFields(TaskFields<EnemyChargeMagicAction> fields) => DescribeGatewayField(fields);

    protected override void Pull(BaseNPCMagicInputEventProxy proxy) => proxy.Charge();
}

/// <summary>Fires the prepared magic (the trigger's release); fails when none is prepared.</summary>
public sealed class EnemyEmitMagicAction : EnemyTriggerTask, IBehaviourTask<EnemyEmitMagicAction>
{
    public static void DescribeTaskFields(TaskFields<EnemyEmitMagicAction> fields) => DescribeGatewayField(fields);

    protected override void Pull(BaseNPCMagicInputEventProxy proxy) => proxy.Emit();
}

/// <summary>Drops the charge under way without firing it, when a magic is prepared; succeeds.</summary>
public sealed class EnemyCancelMagicAction : EnemyGatewayTask, IBehaviourTask<EnemyCancelMagicAction>
{
    public static void DescribeTaskFields(TaskFields<EnemyCancelMagicAction> fields) => DescribeGatewayField(fields);

    protected override NodeStatus OnUpdate()
    {
        if (SelectedProxy is not null)
        {
            AiGateway!.MagicGateWay!.CancelEmitMagic();
        }

        return NodeStatus.Success;
    }
}
