using App.Attackers;
using App.Characters.Parameters;
using App.Chronos;
using App.Damages;
using App.Damages.Effects;
using App.Enchants;
using App.Enemies.AI;
using App.Enemies.Magics;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Enemies;

/// <summary>
/// The root of every enemy, and of every partner that fights beside the player. Injected, it builds the enemy's
/// parameters, magic, items, damage intake and status effects, takes its attacker identity, starts taking hits, hands
/// the parameters and the magic to its tree's gateway and signals that it is set up. <see cref="Kill"/> announces the
/// elimination (enemies only), signals the death and tears the enemy down.
/// </summary>
/// <remarks>
/// The record's time scale for the difficulty runs the enemy's own clock: its tree, animator and agent follow it, and
/// the time enchant returns the clock to it.
/// </remarks>
public sealed partial class EnemyCore : Behaviour, IPrefabComponent<EnemyCore>
{
    private ReplaySubject<TinyUnit> _dieAsyncSubject = new(1);
    private ReplaySubject<TinyUnit> _initializeAsyncSubject = new(1);
    private EnchantGrantablePoint?[] _enchantGrantablePoints = [];
    private EnemyEliminateMessageBus? _eliminateMessageBus;

    /// <summary>Enemy 0 hits on the enemy layers and is announced when killed; Partner 1 hits on the player's and is not.</summary>
    public enum EnemyAttackerType
    {
        Enemy = 0,
        Partner = 1,
    }

    public EnemyMagicManager? MagicManager { get; private set; }

    public EnemyParameterManagerController? ParameterManagerController { get; private set; }

    public EnemyItemManager? ItemManager { get; private set; }

    public EnemyDamageManager? DamageManager { get; private set; }

    public EnemyEnchantManager? EnchantManager { get; private set; }

    /// <summary>The enemy's identity in every damage it deals.</summary>
    public IAttacker? AttackerInfo { get; private set; }

    public CharacterParameterManager? ParameterManager => ParameterManagerController?.ParameterManager;

    /// <summary>The enemy's master record (authored).</summary>
    public EnemyMasterData? DataReference { get; set; }

    public EnemyAttackerType AttackerType { get; set; } = EnemyAttackerType.Enemy;

    public EnemyAvatarManager? AvatarManager { get; set; }

    public EnemyAIRootGateway? AIRootGateway { get; set; }

    public DamageablePointsManager? DamageablePointsManager { get; set; }

    public EnemyChronosManager? EnemyChronosManager { get; set; }

    /// <summary>The volumes through which status effects reach the enemy (authored).</summary>
    public IReadOnlyList<EnchantGrantablePoint?> EnchantGrantablePoints
    {
        get => _enchantGrantablePoints;
        set => _enchantGrantablePoints = value is null ? [] : [.. value];
    }

    /// <summary>Destroy the scene object when the enemy is torn down (true unless authored otherwise).</summary>
    public bool ShouldDestroyOnDispose { get; set; } = true;

    /// <summary>One per enemy, for the registries that know enemies by guid (who sees the player).</summary>
    public Guid InstanceGuid { get; private set; } = Guid.NewGuid();

    /// <summary>One value when the enemy is killed, then completes; a late subscriber still hears it.</summary>
    public Observable<TinyUnit> OnDieAsync => _dieAsyncSubject;

    /// <summary>One value when set-up is complete, then completes; a late subscriber still hears it.</summary>
    public Observable<TinyUnit> InitializeAsyncSubject => _initializeAsyncSubject;

    public bool IsInitialized { get; private set; }

    public bool IsDisposed { get; private set; }

    public static void DescribePrefabFields(PrefabFields<EnemyCore> fields) => fields
        .Asset<EnemyMasterData>("dataReference", static (c, v) => c.DataReference = Checked(v))
        .Enum<EnemyAttackerType>("attackerType", static (c, v) => c.AttackerType = v)
        .Reference<EnemyAvatarManager>("avatarManager", static (c, v) => c.AvatarManager = v)
        .Reference<EnemyAIRootGateway>("aiRootGateway", static (c, v) => c.AIRootGateway = v)
        .Reference<DamageablePointsManager>("damageablePointsManager", static (c, v) => c.DamageablePointsManager = v)
        .Reference<EnemyChronosManager>("enemyChronosManager", static (c, v) => c.EnemyChronosManager = v)
        .References<EnchantGrantablePoint>("enchantGrantablePoints", static (c, v) => c._enchantGrantablePoints = v)
        .Bool("shouldDestroyOnDispose", static (c, v) => c.ShouldDestroyOnDispose = v);

    /// <summary>Takes the game's elimination bus and the scene's hit-effect pools, and sets the enemy up.</summary>
    [Inject]
    public void Contract(EnemyEliminateMessageBus eliminateMessageBus, DamageInformationEffectPool damageInformationEffectPool, DamageEffectPool damageEffectPool)
    {
        ArgumentNullException.ThrowIfNull(eliminateMessageBus);
        _eliminateMessageBus = eliminateMessageBus;
        Initialize(damageInformationEffectPool, damageEffectPool);
    }

    protected override void OnCloned(Component original)
    {
        _dieAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _initializeAsyncSubject = new ReplaySubject<TinyUnit>(1);
        _enchantGrantablePoints = [.. _enchantGrantablePoints];
        InstanceGuid = Guid.NewGuid();
        MagicManager = null;
        ParameterManagerController = null;
        ItemManager = null;
        DamageManager = null;
        EnchantManager = null;
        AttackerInfo = null;
        IsInitialized = false;
        IsDisposed = false;
    }

    // A record that cannot be played fails the prefab that names it, with the prefab's field.
    private static EnemyMasterData Checked(EnemyMasterData data)
        => EnemyMasterDataCheck.FindProblem(data) is { } problem ? throw new ArgumentException($"{data}: {problem}", nameof(data)) : data;
}
