using App.Items.Repositories;
using App.Magics.Players;
using App.Players;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Items.Inventories;
using App.UltimateAbilities;

namespace App.Quests;

/// <summary>Where a quest's reward goes: the player's stone counters and her four inventories.</summary>
public interface IQuestRewardTarget
{
    void IncreaseOdoStoneCount(int value);

    void IncreaseLowEnhancementOdoStoneCount(int value);

    void IncreaseHighEnhancementOdoStoneCount(int value);

    void AddItems(IReadOnlyList<ItemRepositoryColumn> itemRepositoryColumns);

    void AddEquipments(IReadOnlyList<int> equipmentIds);

    /// <summary>Owns the cloak (once) and wears it, whatever cloak she wore.</summary>
    void AddAndEquipCloak(CloakMasterData cloak);

    void AddMagics(IReadOnlyList<int> magicIds);

    void AddUltimateAbilities(IReadOnlyList<int> ultimateAbilityIds);
}

/// <summary>The game's player, each part taken when a reward first reaches it.</summary>
public sealed class PlayerQuestRewardTarget : IQuestRewardTarget
{
    private readonly Lazy<PlayerInfoManager> _playerInfoManager;
    private readonly Lazy<IPlayerItemManager> _playerItemManager;
    private readonly Lazy<PlayerEquipmentInventory> _playerEquipmentInventory;
    private readonly Lazy<PlayerCurrentEquipmentManager> _playerCurrentEquipmentManager;
    private readonly Lazy<PlayerMagicInventory> _playerMagicInventory;
    private readonly Lazy<PlayerUltimateAbilityInventory> _playerUltimateAbilityInventory;

    public PlayerQuestRewardTarget(
        Lazy<PlayerInfoManager> playerInfoManager,
        Lazy<IPlayerItemManager> playerItemManager,
        Lazy<PlayerEquipmentInventory> playerEquipmentInventory,
        Lazy<PlayerCurrentEquipmentManager> playerCurrentEquipmentManager,
        Lazy<PlayerMagicInventory> playerMagicInventory,
        Lazy<PlayerUltimateAbilityInventory> playerUltimateAbilityInventory)
    {
        _playerInfoManager = playerInfoManager;
        _playerItemManager = playerItemManager;
        _playerEquipmentInventory = playerEquipmentInventory;
        _playerCurrentEquipmentManager = playerCurrentEquipmentManager;
        _playerMagicInventory = playerMagicInventory;
        _playerUltimateAbilityInventory = playerUltimateAbilityInventory;
    }

    public void IncreaseOdoStoneCount(int value) => _playerInfoManager.Value.IncreaseOdoStoneCount(value);

    public void IncreaseLowEnhancementOdoStoneCount(int value) => _playerInfoManager.Value.IncreaseLowEnhancementOdoStoneCount(value);

    public void IncreaseHighEnhancementOdoStoneCount(int value) => _playerInfoManager.Value.IncreaseHighEnhancementOdoStoneCount(value);

    /// <summary>
    /// Adds each record in order, but no further than the item's most: what would go past it is not given, as the shop
    /// sells no further. A line already past it (from an older save) keeps its count.
    /// </summary>
    public void AddItems(IReadOnlyList<ItemRepositoryColumn> itemRepositoryColumns)
    {
        var inventory = WritableInventory(_playerItemManager.Value);
        foreach (var column in inventory.ConvertToInventoryColumnsBy(itemRepositoryColumns))
        {
            var item = column.BaseMasterDataRef;
            var owned = inventory.SearchItemBy(item)?.Count ?? 0;
            inventory.AddItem(item, Math.Min(column.Count, item.MaxInventoryCount - owned));
        }
    }

    // Rewards write to the inventory itself; the narrow face the menus read has no write side.
    private static PlayerItemInventory WritableInventory(IPlayerItemManager manager)
        => manager.Inventory as PlayerItemInventory ?? throw new InvalidOperationException("The player's items are not the game's own inventory, so a reward cannot be added to them.");

    public void AddEquipments(IReadOnlyList<int> equipmentIds) => _playerEquipmentInventory.Value.AddItems(equipmentIds);

    public void AddAndEquipCloak(CloakMasterData cloak)
    {
        var inventory = _playerEquipmentInventory.Value;
        inventory.AddItem(cloak);
        _playerCurrentEquipmentManager.Value.UpdateEquipmentTo(inventory.SearchItemBy(cloak));
    }

    public void AddMagics(IReadOnlyList<int> magicIds) => _playerMagicInventory.Value.AddMagics(magicIds);

    public void AddUltimateAbilities(IReadOnlyList<int> ultimateAbilityIds) => _playerUltimateAbilityInventory.Value.AddAbilities(ultimateAbilityIds);
}
