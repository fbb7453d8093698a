using App.Characters.Parameters;
using App.Players.Avatars;
using App.Players.Equipments.Shields;
using App.Players.Parameters;
using App.Players.Repositories.Equipments;
using App.Utilities;
using R3;

namespace App.Players.Equipments;

/// <summary>
/// What the player wears: one cloak, one gauntlet and one shield. It equips and unequips them with their views on the
/// avatar, says when the gauntlet or the shield changes, keeps an equipped piece's level in step after an enhancement,
/// and adds the pieces' level bonuses to the player's maximum parameters as one of its decorators.
/// </summary>
/// <remarks>
/// Equipping and the battle-mode flag share one re-entrant lock, and the change notices are published while it is
/// held, so a listener that equips again on the same thread runs nested. While a temporary store is set (the Endless
/// Dungeon) every equip and read goes to it; the saved ids always come from the standard store.
/// </remarks>
public sealed partial class PlayerCurrentEquipmentManager : IParameterDecorator, IPlayerCurrentEquipmentManager, IDisposable
{
    private readonly IPlayerAvatarManager _avatarManager;
    private readonly IPlayerEquipmentRepository _repository;
    private readonly PlayerEquipmentLevelManager _equipmentLevelManager;
    private readonly CharacterParameterManager _playerParameterManager;
    private readonly StandardPlayerCurrentEquipmentStore _standardCurrentEquipmentStore = new();
    private readonly Subject<TinyUnit> _changeGauntletSubject = new();
    private readonly Subject<TinyUnit> _changeShieldSubject = new();
    private readonly Lock _updateBattleModeLock = new();
    private ShieldBuildData _shieldBuildData;
    private PlayerCurrentEquipmentStoreType _activeCurrentEquipmentStoreType = PlayerCurrentEquipmentStoreType.Standard;
    private IPlayerCurrentEquipmentStore? _temporaryCurrentEquipmentStore;
    private bool _isBattleMode;

    public PlayerCurrentEquipmentManager(
        IPlayerAvatarManager avatarManager,
        PlayerEquipmentInventory equipmentInventory,
        IPlayerEquipmentRepository repository,
        PlayerParameterManagerController parameterManagerController,
        PlayerEquipmentLevelManager equipmentLevelManager)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(equipmentInventory);
        ArgumentNullException.ThrowIfNull(repository);
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        ArgumentNullException.ThrowIfNull(equipmentLevelManager);
        _avatarManager = avatarManager;
        EquipmentInventory = equipmentInventory;
        _repository = repository;
        _playerParameterManager = parameterManagerController.ParameterManager;
        _equipmentLevelManager = equipmentLevelManager;
    }

    public PlayerEquipmentInventory EquipmentInventory { get; }

    /// <summary>The player's parameters, which this manager decorates once the player core registers it.</summary>
    public CharacterParameterManager PlayerParameterManager => _playerParameterManager;

    public ICloak? Cloak => ActiveEquipmentStore.Cloak;

    public IGauntlet? Gauntlet => ActiveEquipmentStore.Gauntlet;

    public IShield? Shield => ActiveEquipmentStore.Shield;

    /// <summary>Whether the battle system is active, as last told.</summary>
    public bool IsBattleMode => _isBattleMode;

    /// <summary>One item after every gauntlet change, also to none.</summary>
    public Observable<TinyUnit> OnChangeGauntlet => _changeGauntletSubject;

    /// <summary>One item after every shield change, also to none.</summary>
    public Observable<TinyUnit> OnChangeShield => _changeShieldSubject;

    private IPlayerCurrentEquipmentStore ActiveEquipmentStore
        => _activeCurrentEquipmentStoreType == PlayerCurrentEquipmentStoreType.Temporary && _temporaryCurrentEquipmentStore is { } temporary
            ? temporary
            : _standardCurrentEquipmentStore;

    /// <summary>Makes <paramref name="equipmentStore"/> the active one; nothing is moved, built or removed.</summary>
    public void SetTemporaryEquipmentStore(IPlayerCurrentEquipmentStore equipmentStore)
    {
        ArgumentNullException.ThrowIfNull(equipmentStore);
        _temporaryCurrentEquipmentStore = equipmentStore;
        _activeCurrentEquipmentStoreType = PlayerCurrentEquipmentStoreType.Temporary;
    }

    public void RemoveTemporaryEquipmentStore()
    {
        _temporaryCurrentEquipmentStore = null;
        _activeCurrentEquipmentStoreType = PlayerCurrentEquipmentStoreType.Standard;
    }

    /// <summary>The owner and processors every shield is built with from now on.</summary>
    public void ProvideShieldBuildData(ShieldBuildData shieldBuildData) => _shieldBuildData = shieldBuildData;

    /// <summary>Empties the slots, loads the levels, then equips the saved pieces that are owned and of their slot's kind.</summary>
    public async Task LoadByProvider()
    {
        UpdateCloakTo(null);
        UpdateGauntletTo(null);
        UpdateShieldTo(null);
        await _equipmentLevelManager.LoadByProvider();
        var ids = await _repository.FetchCurrentEquipmentIdInfo();
        if (EquipmentInventory.SearchItemBy(ids.CloakId) is CloakPlayerEquipmentInventoryColumn cloak)
        {
            UpdateCloakTo(cloak);
        }

        if (EquipmentInventory.SearchItemBy(ids.GauntletId) is GauntletPlayerEquipmentInventoryColumn gauntlet)
        {
            UpdateGauntletTo(gauntlet);
        }

        if (EquipmentInventory.SearchItemBy(ids.ShieldId) is ShieldPlayerEquipmentInventoryColumn shield)
        {
            UpdateShieldTo(shield);
        }
    }

    /// <summary>Stores the flag and passes it to the equipped shield's body.</summary>
    public void UpdateIsBattleModeStatus(bool value)
    {
        lock (_updateBattleModeLock)
        {
            _isBattleMode = value;
            Shield?.ViewManager?.BodyView?.UpdateIsBattleModeStatus(value);
        }
    }

    public void ChangeEquipmentBy(IPlayerEquipmentInventoryColumn? column) => UpdateEquipmentTo(column);

    /// <summary>Equips the column in the slot of its kind; no column changes nothing.</summary>
    public void UpdateEquipmentTo(IPlayerEquipmentInventoryColumn? inventoryColumn)
    {
        switch (inventoryColumn)
        {
            case CloakPlayerEquipmentInventoryColumn cloak:
                UpdateCloakTo(cloak);
                break;
            case GauntletPlayerEquipmentInventoryColumn gauntlet:
                UpdateGauntletTo(gauntlet);
                break;
            case ShieldPlayerEquipmentInventoryColumn shield:
                UpdateShieldTo(shield);
                break;
        }
    }

    public void UpdateCloakByMasterData(CloakMasterData masterData) => UpdateCloakTo(new CloakPlayerEquipmentInventoryColumn(masterData));

    public void UpdateGauntletByMasterData(GauntletMasterData masterData) => UpdateGauntletTo(new GauntletPlayerEquipmentInventoryColumn(masterData));

    public void UpdateShieldByMasterData(ShieldMasterData masterData) => UpdateShieldTo(new ShieldPlayerEquipmentInventoryColumn(masterData));

    public void RemoveAllEquipment()
    {
        UpdateCloakTo(null);
        UpdateGauntletTo(null);
        UpdateShieldTo(null);
    }

    /// <summary>The source with the cloak's, then the gauntlet's, then the shield's level bonus applied; empty slots add nothing.</summary>
    public CharacterParameter Decorate(CharacterParameter sourceParameter)
    {
        var store = ActiveEquipmentStore;
        var result = sourceParameter;
        if (store.Cloak is { } cloak)
        {
            result = cloak.DataReference.Decorate(result, cloak.Level);
        }

        if (store.Gauntlet is { } gauntlet)
        {
            result = gauntlet.DataReference.Decorate(result, gauntlet.Level);
        }

        if (store.Shield is { } shield)
        {
            result = shield.DataReference.Decorate(result, shield.Level);
        }

        return result;
    }

    /// <summary>After a level-up: brings the equipped piece of the column to the level manager's level. Nothing is published.</summary>
    public void EnhanceEquipmentTo(IPlayerEquipmentInventoryColumn? inventoryColumn)
    {
        switch (inventoryColumn)
        {
            case GauntletPlayerEquipmentInventoryColumn column when Gauntlet is { } gauntlet && gauntlet.DataReference.Id == column.MasterDataRef.Id:
                var gauntletLevel = _equipmentLevelManager.GauntletLevel;
                if (gauntlet.Level != gauntletLevel)
                {
                    gauntlet.UpdateLevelTo(gauntletLevel);
                }

                break;
            case ShieldPlayerEquipmentInventoryColumn column when Shield is { } shield && shield.DataReference.Id == column.MasterDataRef.Id:
                var shieldLevel = _equipmentLevelManager.GetShieldLevelBy(column.ShieldType);
                if (shield.Level != shieldLevel)
                {
                    shield.UpdateLevelTo(shieldLevel);
                }

                break;
        }
    }

    /// <summary>The standard store's ids, whichever store is active; 0 for an empty slot.</summary>
    public PlayerCurrentEquipmentIdInfo BuildCurrentEquipmentIdInfo()
    {
        var store = _standardCurrentEquipmentStore;
        return new PlayerCurrentEquipmentIdInfo(store.Cloak?.DataReference.Id ?? 0, store.Gauntlet?.DataReference.Id ?? 0, store.Shield?.DataReference.Id ?? 0);
    }

    /// <summary>Whether the piece worn in the column's category is the column's piece.</summary>
    public bool IsEquipping(IPlayerEquipmentInventoryColumn col)
    {
        ArgumentNullException.ThrowIfNull(col);
        int? equippedId = col.Category switch
        {
            EquipmentCategory.Cloak => Cloak?.DataReference.Id,
            EquipmentCategory.Gauntlet => Gauntlet?.DataReference.Id,
            EquipmentCategory.Shield => Shield?.DataReference.Id,
            _ => throw new InvalidOperationException($"Unknown equipment category: {col.Category}"),
        };
        return equippedId == col.MasterDataRef.Id;
    }

    public void Dispose()
    {
        _changeShieldSubject.Dispose();
        if (Shield is IDisposable shield)
        {
            shield.Dispose();
        }
    }
}
