using System.Numerics;
using App.Enemies.AI;
using App.Magics;
using Platform.Animation;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Injection;

namespace App.Enemies.Magics;

/// <summary>
/// Casting from the enemy's attack animations: their events call <see cref="MagicCharge"/> with the index of the attack
/// (its magic and muzzles) and then <see cref="MagicEmit"/>, which turns the muzzles to the target and fires. The
/// magic goes through the enemy's magic gateway; the body's look-at follows the tree's "Target".
/// </summary>
/// <remarks>
/// An emit fires only what the charge before it readied: after a charge that could not ready its magic, the emit
/// fires nothing, rather than releasing whatever the gateway happens to hold (a charge the tree is holding, say).
/// </remarks>
public class EnemyMagicEmitter : Behaviour, IAnimationEventReceiver, IAnimatorIKHandler, IPrefabComponent<EnemyMagicEmitter>
{
    public const string MagicChargeEvent = "MagicCharge";
    public const string MagicEmitEvent = "MagicEmit";

    private EnemyMagicSet?[] _enemyMagicSets = [];
    private MagicMasterData?[] _magics = [];
    private MagicMuzzle[]?[] _setMuzzles = [];
    private MagicMuzzle?[] _magicMuzzles = [];
    private Transform?[] _lookAtMuzzle = [];
    private Transform?[] _perfectLookAtMuzzle = [];
    private SharedVariable<GameObject?>? _target;
    private SharedVariable<GameObject?>? _magicTarget;
    private bool _lastChargeFailed;

    public EnemyAIRootGateway? AiRootGateway { get; set; }

    public Animator? Animator { get; set; }

    public BehaviourTree? BehaviorTree { get; set; }

    /// <summary>The enemy's attacks, by the index its animation events give.</summary>
    public IReadOnlyList<EnemyMagicSet?> EnemyMagicSets
    {
        get => _enemyMagicSets;
        set => _enemyMagicSets = value is null ? [] : [.. value];
    }

    /// <summary>Every muzzle of the body; the sets name them by position here.</summary>
    public IReadOnlyList<MagicMuzzle?> MagicMuzzles
    {
        get => _magicMuzzles;
        set => _magicMuzzles = value is null ? [] : [.. value];
    }

    /// <summary>Turned to the target on emit, keeping their parent's roll.</summary>
    public IReadOnlyList<Transform?> LookAtMuzzle
    {
        get => _lookAtMuzzle;
        set => _lookAtMuzzle = value is null ? [] : [.. value];
    }

    /// <summary>Turned fully to the target on emit.</summary>
    public IReadOnlyList<Transform?> PerfectLookAtMuzzle
    {
        get => _perfectLookAtMuzzle;
        set => _perfectLookAtMuzzle = value is null ? [] : [.. value];
    }

    public float IkWeight { get; set; } = 1f;

    public float IkBodyWeight { get; set; } = 0.25f;

    public float IkHandWeight { get; set; } = 0.5f;

    public float IkEyesWeight { get; set; } = 0.75f;

    public float IkClampWeight { get; set; } = 0.3f;

    /// <summary>
    /// How many casts' copies each attack readies when the enemy first runs: the most its rhythm has out at once, for a
    /// magic that outlives the next casts (a fire bottle burning on), so that no cast of a long fight copies anything.
    /// </summary>
    public int CastsAhead { get; set; } = 1;

    public static void DescribePrefabFields(PrefabFields<EnemyMagicEmitter> fields) => DescribeEmitterFields(fields);

    /// <summary>Finds each attack's magic, when the context has the magic database.</summary>
    [Inject]
    public void Contract([InjectOptional] MagicDatabase? magicDatabase) => ResolveMagics(magicDatabase);

    /// <summary>Readies the magic of attack <paramref name="magicIndex"/> on its muzzles, at the gateway's magic level.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The enemy has no attack of that index (an authoring error).</exception>
    public void MagicCharge(int magicIndex)
    {
        if ((uint)magicIndex >= (uint)_enemyMagicSets.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(magicIndex), magicIndex, $"'{Name}' has {_enemyMagicSets.Length} magic sets.");
        }

        var gateway = AiRootGateway?.MagicGateWay;
        if (gateway is null || !gateway.TryPreparationForUseMagic(MagicOf(magicIndex), MuzzlesOf(magicIndex), AiRootGateway!.MagicLevel))
        {
            _lastChargeFailed = true;
            return;
        }

        _lastChargeFailed = false;
        gateway.SelectingMagicInputEventProxy?.Ready();
    }

    /// <summary>Turns the muzzles to the target, if there is one, and fires what the last charge readied.</summary>
    public void MagicEmit()
    {
        if (GetTarget() is { } target)
        {
            var at = target.Transform.Position;
            foreach (var muzzle in _lookAtMuzzle)
            {
                if (muzzle.IsAlive())
                {
                    LookKeepingRoll(muzzle!, at);
                }
            }

            foreach (var muzzle in _perfectLookAtMuzzle)
            {
                if (muzzle.IsAlive())
                {
                    muzzle!.Rotation = MathUtil.LookRotation(at - muzzle.Position, Vector3.UnitY);
                }
            }
        }

        if (_lastChargeFailed)
        {
            _lastChargeFailed = false;
            return;
        }

        AiRootGateway?.MagicGateWay?.SelectingMagicInputEventProxy?.Emit();
    }

    /// <summary>What the muzzles aim at: the tree's "MagicTarget" while it holds a live object.</summary>
    public virtual GameObject? GetTarget() => Live(MagicTargetVariable()?.Value);

    public bool OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        switch (animationEvent.FunctionName)
        {
            case MagicChargeEvent:
                MagicCharge(animationEvent.IntParameter);
                return true;
            case MagicEmitEvent:
                MagicEmit();
                return true;
            default:
                return false;
        }
    }

    public void OnAnimatorIK(Animator animator, int layerIndex)
    {
        if (Live(TargetVariable()?.Value) is { } target)
        {
            (Animator ?? animator).SetLookAtPosition(target.Transform.Position);
        }
    }

    protected static PrefabFields<T> DescribeEmitterFields<T>(PrefabFields<T> fields)
        where T : EnemyMagicEmitter
        => fields
            .Reference<EnemyAIRootGateway>("aiRootGateway", static (c, v) => c.AiRootGateway = v)
            .Reference<Animator>("animator", static (c, v) => c.Animator = v)
            .Reference<BehaviourTree>("behaviorTree", static (c, v) => c.BehaviorTree = v)
            .Field("enemyMagicSets", PrefabValue.ArrayOf(PrefabValue.Asset<EnemyMagicSet>()), static (c, v) => c._enemyMagicSets = Checked(v))
            .References<MagicMuzzle>("magicMuzzles", static (c, v) => c._magicMuzzles = v)
            .References<Transform>("lookAtMuzzle", static (c, v) => c._lookAtMuzzle = v)
            .References<Transform>("perfectLookAtMuzzle", static (c, v) => c._perfectLookAtMuzzle = v)
            .Float("ikWeight", static (c, v) => c.IkWeight = v)
            .Float("ikBodyWeight", static (c, v) => c.IkBodyWeight = v)
            .Float("ikHandWeight", static (c, v) => c.IkHandWeight = v)
            .Float("ikEyesWeight", static (c, v) => c.IkEyesWeight = v)
            .Float("ikClampWeight", static (c, v) => c.IkClampWeight = v)
            .Int("castsAhead", static (c, v) => c.CastsAhead = v >= 1 ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "castsAhead is 1 or more"));

    /// <summary>Looks the attacks' magics up in <paramref name="magicDatabase"/>; a magic it lacks stays empty and its charge readies nothing.</summary>
    public void ResolveMagics(MagicDatabase? magicDatabase)
    {
        _magics = new MagicMasterData?[_enemyMagicSets.Length];
        for (var i = 0; i < _magics.Length; i++)
        {
            _magics[i] = _enemyMagicSets[i] is { } set ? magicDatabase?.GetItemById(set.MagicMasterDataId) : null;
        }
    }

    protected override void Start()
    {
        var animator = Animator ?? GetComponent<Animator>();
        animator?.SetLookAtWeight(IkWeight, IkBodyWeight, IkHandWeight, IkEyesWeight, IkClampWeight);

        // The attacks' animator binds its pose now too: an enemy kept out of view (its animator stopped) until deep in a
        // fight makes nothing when it is first seen and casts.
        animator?.PrepareBindings();
        PrepareAttacksAhead();
    }

    protected override void OnCloned(Component original)
    {
        _enemyMagicSets = [.. _enemyMagicSets];
        _magicMuzzles = [.. _magicMuzzles];
        _lookAtMuzzle = [.. _lookAtMuzzle];
        _perfectLookAtMuzzle = [.. _perfectLookAtMuzzle];
        _magics = [];
        _setMuzzles = [];
        _target = null;
        _magicTarget = null;
        _lastChargeFailed = false;
    }

    // Each attack's magic is built on its muzzles when the enemy first runs, so one that first casts late in a fight
    // copies nothing then.
    private void PrepareAttacksAhead()
    {
        if (AiRootGateway is not { MagicGateWay: { } gateway } root)
        {
            return;
        }

        for (var i = 0; i < _enemyMagicSets.Length; i++)
        {
            if (MagicOf(i) is { } magic)
            {
                gateway.PrepareAhead(magic, MuzzlesOf(i), root.MagicLevel, CastsAhead);
            }
        }
    }

    private static GameObject? Live(GameObject? go) => go is { IsDestroyed: false } ? go : null;

    private static EnemyMagicSet?[] Checked(EnemyMagicSet[] sets)
    {
        foreach (var set in sets)
        {
            if (set is not null && EnemyMagicSet.FindProblem(set) is { } problem)
            {
                throw new ArgumentException(problem, nameof(sets));
            }
        }

        return sets;
    }

    // The set's own: an emitter made in code, never injected, has none found yet.
    private MagicMasterData? MagicOf(int index) => index < _magics.Length ? _magics[index] : null;

    // Each set's muzzles, in the order of the body's list, gathered once; positions it lacks are passed over.
    private MagicMuzzle[] MuzzlesOf(int index)
    {
        if (_setMuzzles.Length != _enemyMagicSets.Length)
        {
            _setMuzzles = new MagicMuzzle[]?[_enemyMagicSets.Length];
        }

        if (_setMuzzles[index] is { } gathered)
        {
            return gathered;
        }

        var indices = _enemyMagicSets[index]?.MagicMuzzleIndices ?? [];
        var muzzles = new List<MagicMuzzle>();
        for (var i = 0; i < _magicMuzzles.Length; i++)
        {
            if (_magicMuzzles[i] is { } muzzle && indices.Contains(i))
            {
                muzzles.Add(muzzle);
            }
        }

        return _setMuzzles[index] = [.. muzzles];
    }

    private SharedVariable<GameObject?>? TargetVariable() => _target ??= Variable(EnemyAiParameter.TargetVariable);

    private SharedVariable<GameObject?>? MagicTargetVariable() => _magicTarget ??= Variable(EnemyAiParameter.MagicTargetVariable);

    private SharedVariable<GameObject?>? Variable(string name)
        => BehaviorTree is { Asset: not null } tree && tree.Variables.TryGet<GameObject?>(name, out var variable) ? variable : null;

    // Pitch and yaw toward the point, the roll of the parent as it stands.
    private static void LookKeepingRoll(Transform muzzle, Vector3 at)
    {
        var look = MathUtil.ToEulerDegrees(MathUtil.LookRotation(at - muzzle.Position, Vector3.UnitY));
        var roll = muzzle.Parent is { } parent ? parent.EulerAngles.Z : 0f;
        muzzle.EulerAngles = new Vector3(look.X, look.Y, roll);
    }
}
