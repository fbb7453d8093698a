using App.Attackers;
using App.Characters.Parameters;
using App.Damages.Effects;
using App.Enchants;
using App.Enemies.Magics;
using App.Systems;
using App.Systems.Telemetries;
using App.Utilities;
using R3;

namespace App.Enemies;

public sealed partial class EnemyCore
{
    /// <summary>
    /// Sets the enemy up, in this order: attacker identity, the muzzles' reticles, parameters (and the clock's scale),
    /// magic, items, damage intake, status effects and their volumes, hits, the tree's gateway, the hit telemetry,
    /// then the initialise signal.
    /// </summary>
    /// <exception cref="InvalidOperationException">An authored reference the set-up needs is missing.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The attacker type or the difficulty in force is not one of its values.</exception>
    public void Initialize(DamageInformationEffectPool damageInformationEffectPool, DamageEffectPool damageEffectPool)
    {
        ArgumentNullException.ThrowIfNull(damageInformationEffectPool);
        ArgumentNullException.ThrowIfNull(damageEffectPool);
        if (IsInitialized)
        {
            throw new InvalidOperationException($"The enemy '{Name}' is set up once.");
        }

        var data = Required(DataReference, "dataReference");
        var avatar = Required(AvatarManager, "avatarManager");
        var gateway = Required(AIRootGateway, "aiRootGateway");
        var points = Required(DamageablePointsManager, "damageablePointsManager");
        var clock = Required(EnemyChronosManager, "enemyChronosManager");
        var firstPoint = points.DamageablePoints.Length > 0 && points.DamageablePoints[0] is { } point
            ? point
            : throw new InvalidOperationException($"The enemy '{Name}' has no hit volume: its points manager lists none.");

        InitializeAttackerBy(AttackerType);
        avatar.MagicMuzzleManager?.InitializeReticleManagers(null);

        ParameterManagerController = new EnemyParameterManagerController(data);
        var timeScale = ParameterManagerController.TimeScaleManager.EnemyTimeScale;
        clock.DefaultTimeScale = timeScale;
        clock.ChangeLocalTimeScaleTo(timeScale);
        var parameters = ParameterManagerController.ParameterManager;

        MagicManager = new EnemyMagicManager(parameters, avatar, AttackerInfo!);
        ItemManager = new EnemyItemManager();
        DamageManager = new EnemyDamageManager(parameters, points, damageInformationEffectPool, damageEffectPool);
        EnchantManager = new EnemyEnchantManager(parameters, DamageManager, clock, firstPoint);
        foreach (var grantable in _enchantGrantablePoints)
        {
            grantable?.Initialize(EnchantManager);
        }

        DamageManager.SetDamageablePointsEvent();
        gateway.Initialize(ParameterManagerController, MagicManager);
        DamageManager.OnDamaged
            .Subscribe(static damage => Analytics.EnemyHit(damage.Attacker?.ToString() ?? string.Empty, damage.ParameterEffects.GetHealthDamageSum()))
            .RegisterTo(DestroyCancellationToken);

        IsInitialized = true;
        _initializeAsyncSubject.OnNext(TinyUnit.Default);
        _initializeAsyncSubject.OnCompleted();
    }

    /// <summary>The identity the enemy deals its damage as: on the enemy's layers, or on the player's for a partner.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Neither of the two kinds.</exception>
    public void InitializeAttackerBy(EnemyAttackerType type)
    {
        var homing = DamageablePointsManager?.ReflectDamageHomingTo;
        AttackerInfo = type switch
        {
            EnemyAttackerType.Enemy => new EnemyAttacker(LayerNumber.Enemy, LayerNumber.EnemyEquipment, homing),
            EnemyAttackerType.Partner => new PartnerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, homing),
            _ => throw new ArgumentOutOfRangeException("attackerType", type, "An enemy is an Enemy or a Partner."),
        };
    }

    private T Required<T>(T? value, string field)
        where T : class
        => value ?? throw new InvalidOperationException($"The enemy '{Name}' has no {field}.");
}
