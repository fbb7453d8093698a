/*
 * Adapts PlayerCore to the narrow interface the shops work with, forwarding each call to the
 * player's stone counter, inventories or buff manager. The private properties look the part up and
 * cast it on every access, so nothing is resolved at construction and a part replaced later is
 * picked up by the next call.
 */
using App.Items.MasterData;
using App.Items.Vevevads;
using App.Players;
using App.Players.Equipments;
using App.Players.Items.Inventories;
using App.Players.Vevevads;
using R3;

namespace App.Shops;

/// <summary>The player's own parts behind the shops' view of her; a part the scene did not bind fails when a shop first needs it, naming it.</summary>
public sealed class PlayerCoreShopPlayer : IShopPlayer
{
    private readonly PlayerCore _playerCore;

    public PlayerCoreShopPlayer(PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _playerCore = playerCore;
    }

    /// <summary>
    /// Read without the cast that Info makes, so showing the balance does not depend on the
    /// concrete manager type; only taking stones does.
    /// </summary>
    public ReadOnlyReactiveProperty<int> OdoStoneCount => _playerCore.InfoManager.OdoStoneCount;

    public bool HasDrink => Buffs.HasDrink;

    /// <summary>
    /// The cast yields null both for an absent manager and for one of another type, so either case
    /// ends in the exception from Missing. The three properties below follow the same pattern.
    /// </summary>
    private PlayerInfoManager Info => _playerCore.InfoManager as PlayerInfoManager ?? throw Missing("odo-stone counter");

    private PlayerItemInventory Items => _playerCore.ItemManager.Inventory as PlayerItemInventory ?? throw Missing("item inventory");

    private PlayerEquipmentInventory Equipment => _playerCore.EquipmentSystem.Inventory as PlayerEquipmentInventory ?? throw Missing("equipment inventory");

    private PlayerVevevadBuffManager Buffs => _playerCore.VevevadBuffManager as PlayerVevevadBuffManager ?? throw Missing("drink buff");

    public void DecreaseOdoStoneCount(int value) => Info.DecreaseOdoStoneCount(value);

    /// <summary>
    /// A search that finds no line gives null, which becomes a count of 0.
    /// </summary>
    public int GetItemCount(BaseItemMasterData item) => Items.SearchItemBy(item)?.Count ?? 0;

    public void AddItem(BaseItemMasterData item, int count) => Items.AddItem(item, count);

    public bool HasEquipment(BaseEquipmentMasterData equipment) => Equipment.SearchItemBy(equipment) is not null;

    public void AddEquipment(BaseEquipmentMasterData equipment) => Equipment.AddItem(equipment);

    public void ApplyVevevad(IVevevad vevevad) => Buffs.ApplyVevevad(vevevad);

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write it after "?? throw"; the
    /// player's name in the text helps find the scene concerned.
    /// </summary>
    private InvalidOperationException Missing(string part) => new($"The shops need the player's {part}, which '{_playerCore.Name}' does not have in this scene.");
}
