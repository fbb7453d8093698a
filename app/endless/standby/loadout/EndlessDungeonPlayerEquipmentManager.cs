using App.Players.Equipments;
using App.Players.Equipments.Shields;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys.Loadouts;

/// <summary>
/// The run's equipment: while a run lasts it is the player's equipment store and her level provider, so every piece
/// she equips lands here at the run's levels. It gives her the run cloak of its level, her own gauntlet and a standard
/// shield, draws a new shield between battles, raises the gauntlet, the cloak or a kind of shield by one level for
/// the enhancement price, and gives her own pieces back at her own levels when the run ends. A slot she entered with
/// empty stays empty in the run and after it.
/// </summary>
public sealed class EndlessDungeonPlayerEquipmentManager : IPlayerEquipmentLevelProvider, IPlayerCurrentEquipmentStore
{
    public const int MaxLevel = 3;
    public const int CloakLevel1Id = 20;
    public const int CloakLevel2Id = 21;
    public const int CloakLevel3Id = 22;

    private readonly EquipmentDatabase _equipmentDatabase;
    private readonly PlayerCurrentEquipmentManager _currentEquipmentManager;
    private readonly PlayerEquipmentLevelManager _levelManager;
    private readonly EndlessDungeonShopCounter _shopCounter;
    private int _cloakLevel = 1;
    private CloakMasterData? _preEnterDungeonCloak;
    private GauntletMasterData? _preEnterDungeonGauntlet;
    private ShieldMasterData? _preEnterDungeonShield;
    private Cost[] _costs = [];

    public EndlessDungeonPlayerEquipmentManager(EquipmentDatabase equipmentDatabase, PlayerCurrentEquipmentManager currentEquipmentManager, PlayerEquipmentLevelManager levelManager, EndlessDungeonShopCounter shopCounter)
    {
        ArgumentNullException.ThrowIfNull(equipmentDatabase);
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(levelManager);
        ArgumentNullException.ThrowIfNull(shopCounter);
        _equipmentDatabase = equipmentDatabase;
        _currentEquipmentManager = currentEquipmentManager;
        _levelManager = levelManager;
        _shopCounter = shopCounter;
    }

    public int GauntletLevel { get; private set; } = 1;

    public int StandardShieldLevel { get; private set; } = 1;

    public int EnergyShieldLevel { get; private set; } = 1;

    public int LargeShieldLevel { get; private set; } = 1;

    public ICloak? Cloak { get; set; }

    public IGauntlet? Gauntlet { get; set; }

    public IShield? Shield { get; set; }

    /// <summary>The shield draws' source; the game's own when none is set.</summary>
    public Random? Random { get; set; }

    /// <summary>Levels to 1, the player's pieces remembered and taken off, this store and its levels in their place, the level-1 run cloak and her gauntlet on.</summary>
    public void OnEnterToEndlessDungeon()
    {
        LargeShieldLevel = _cloakLevel = GauntletLevel = StandardShieldLevel = EnergyShieldLevel = 1;
        _levelManager.SetTemporaryLevelProvider(this);
        _preEnterDungeonCloak = _currentEquipmentManager.Cloak?.DataReference;
        _preEnterDungeonGauntlet = _currentEquipmentManager.Gauntlet?.DataReference;
        _preEnterDungeonShield = _currentEquipmentManager.Shield?.DataReference;
        _currentEquipmentManager.RemoveAllEquipment();
        _currentEquipmentManager.SetTemporaryEquipmentStore(this);
        OnUpdateCloakLevel(1);
        if (_preEnterDungeonGauntlet is { } gauntlet)
        {
            _currentEquipmentManager.UpdateGauntletByMasterData(gauntlet);
        }
    }

    /// <summary>The run's pieces off, the player's store and levels back, and the pieces she came in with on again.</summary>
    public void OnExitFromEndlessDungeon()
    {
        _levelManager.RemoveTemporaryLevelProvider();
        _currentEquipmentManager.RemoveAllEquipment();
        _currentEquipmentManager.RemoveTemporaryEquipmentStore();
        if (_preEnterDungeonCloak is { } cloak)
        {
            _currentEquipmentManager.UpdateCloakByMasterData(cloak);
        }

        if (_preEnterDungeonGauntlet is { } gauntlet)
        {
            _currentEquipmentManager.UpdateGauntletByMasterData(gauntlet);
        }

        if (_preEnterDungeonShield is { } shield)
        {
            _currentEquipmentManager.UpdateShieldByMasterData(shield);
        }
    }

    /// <summary>The enhancement price of the coming standby.</summary>
    public void OnGotoNextPhase() => _costs = _shopCounter.GetCosts(ProductCategory.EnhanceEquipment);

    /// <summary>A standard shield, in the customised form when she came in carrying that form.</summary>
    public void SetDefaultShield() => EquipShield(ShieldType.Standard);

    /// <summary>A shield of a kind drawn at random, each kind as likely (the one carried too).</summary>
    public void SetRandomShield() => EquipShield(ShieldTypeExtension.GetRandomShieldType(Random ?? EngineContext.Random));

    /// <summary>Puts on the run cloak of <paramref name="level"/>: records 20, 21 and 22 for levels 1 to 3.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a level of the run cloak.</exception>
    public void OnUpdateCloakLevel(int level)
    {
        var id = level switch
        {
            1 => CloakLevel1Id,
            2 => CloakLevel2Id,
            3 => CloakLevel3Id,
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "The run cloak has levels 1 to 3."),
        };
        var cloak = _equipmentDatabase.GetEquipmentById(id) as CloakMasterData;
        _currentEquipmentManager.ChangeEquipmentBy(cloak is null ? null : new CloakPlayerEquipmentInventoryColumn(cloak));
    }

    /// <summary>The id to equip of a kind's pair: the customised form when she came in carrying exactly it, else the plain one.</summary>
    public int GetCustomizedShieldId((int Id, int AlternativeSkinId) shieldIdSet)
        => _preEnterDungeonShield is { } carried && carried.Id == shieldIdSet.AlternativeSkinId ? shieldIdSet.AlternativeSkinId : shieldIdSet.Id;

    /// <summary>Whether the target can rise a level; a piece the run has none of cannot.</summary>
    public bool CanLevelUp(EndlessDungeonEnhanceTargetType targetType) => Exists(targetType) && LevelOf(targetType, nameof(targetType)) < MaxLevel;

    /// <summary>Whether the target's next level is its last, the mark the confirm step shows.</summary>
    public bool NextLevelIsMax(EndlessDungeonEnhanceTargetType targetType) => LevelOf(targetType, nameof(targetType)) + 1 >= MaxLevel;

    /// <summary>What the enhance page shows for the target: the piece worn, or the plain record of a shield kind; none for a missing piece.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the five targets.</exception>
    public BaseEquipmentMasterData? GetMasterDataBy(EndlessDungeonEnhanceTargetType enhanceTargetType) => enhanceTargetType switch
    {
        EndlessDungeonEnhanceTargetType.Gauntlet => Gauntlet?.DataReference,
        EndlessDungeonEnhanceTargetType.Cloak => Cloak?.DataReference,
        EndlessDungeonEnhanceTargetType.RoundShield or EndlessDungeonEnhanceTargetType.LargeShield or EndlessDungeonEnhanceTargetType.EnergyShield
            => _equipmentDatabase.GetEquipmentById(enhanceTargetType.ShieldTypeOf()!.Value.GetEquipmentIdSet().Id),
        _ => throw new ArgumentOutOfRangeException(nameof(enhanceTargetType), enhanceTargetType, "Not an enhance target."),
    };

    /// <summary>The run cloak one level up; none at its top level.</summary>
    public BaseEquipmentMasterData? GetNextLevelCloakMasterData() => _cloakLevel switch
    {
        1 => _equipmentDatabase.GetEquipmentById(CloakLevel2Id),
        2 => _equipmentDatabase.GetEquipmentById(CloakLevel3Id),
        _ => null,
    };

    public bool IsPayableLevelUpCost() => _shopCounter.IsPayableActionPoint(_costs);

    public string[] GetRequireCostMessage() => _shopCounter.RequireCostMessageBy(_costs);

    public string[] GetPayedCostMessage() => _shopCounter.PayedCostMessageBy(_costs);

    /// <summary>
    /// Pays the enhancement price and raises the target: the gauntlet worn takes its new level, the cloak is replaced by
    /// the next record, a shield kind's level rises and the shield carried takes it when it is of that kind. It does
    /// not ask whether the target can rise or the price be paid.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the five targets (after the payment).</exception>
    public void LevelUp(EndlessDungeonEnhanceTargetType targetType)
    {
        _shopCounter.PayCost(_costs);
        switch (targetType)
        {
            case EndlessDungeonEnhanceTargetType.Gauntlet:
                GauntletLevel++;
                Gauntlet?.UpdateLevelTo(GauntletLevel);
                break;
            case EndlessDungeonEnhanceTargetType.Cloak:
                _cloakLevel++;
                OnUpdateCloakLevel(_cloakLevel);
                break;
            case EndlessDungeonEnhanceTargetType.RoundShield or EndlessDungeonEnhanceTargetType.LargeShield or EndlessDungeonEnhanceTargetType.EnergyShield:
                var kind = targetType.ShieldTypeOf()!.Value;
                var level = kind switch
                {
                    ShieldType.Standard => ++StandardShieldLevel,
                    ShieldType.Large => ++LargeShieldLevel,
                    _ => ++EnergyShieldLevel,
                };
                if (Shield is { } shield && shield.DataReference.ShieldType == kind)
                {
                    shield.UpdateLevelTo(level);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(targetType), targetType, "Not an enhance target.");
        }
    }

    private void EquipShield(ShieldType kind)
    {
        var shield = _equipmentDatabase.GetEquipmentById(GetCustomizedShieldId(kind.GetEquipmentIdSet())) as ShieldMasterData;
        _currentEquipmentManager.ChangeEquipmentBy(shield is null ? null : new ShieldPlayerEquipmentInventoryColumn(shield));
    }

    private bool Exists(EndlessDungeonEnhanceTargetType targetType) => targetType switch
    {
        EndlessDungeonEnhanceTargetType.Gauntlet => Gauntlet is not null,
        EndlessDungeonEnhanceTargetType.Cloak => Cloak is not null,
        _ => true,
    };

    private int LevelOf(EndlessDungeonEnhanceTargetType targetType, string argument) => targetType switch
    {
        EndlessDungeonEnhanceTargetType.Gauntlet => GauntletLevel,
        EndlessDungeonEnhanceTargetType.Cloak => _cloakLevel,
        EndlessDungeonEnhanceTargetType.RoundShield => StandardShieldLevel,
        EndlessDungeonEnhanceTargetType.LargeShield => LargeShieldLevel,
        EndlessDungeonEnhanceTargetType.EnergyShield => EnergyShieldLevel,
        _ => throw new ArgumentOutOfRangeException(argument, targetType, "Not an enhance target."),
    };
}
