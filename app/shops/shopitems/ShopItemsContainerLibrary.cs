using App.Items.MasterData;
using App.Items.Vevevads.Data;
using App.NorivaSkins.MasterData;
using App.Players.Equipments;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Shops.ShopItems;

/// <summary>
/// Loads shop containers by address and resolves their lines' ids against the item, equipment, drink and skin data,
/// once per address. A line that names nothing, a negative price, and a drink at a shop that does not pour drinks (or
/// anything else at the stand, which pours only drinks) are refused when the file loads, naming the line.
/// </summary>
public sealed class ShopItemsContainerLibrary
{
    private readonly AssetDatabase _assets;
    private readonly ItemDatabase _items;
    private readonly EquipmentDatabase _equipment;
    private readonly VevevadDatabase _vevevads;
    private readonly NorivaSkinDatabase _skins;
    private readonly Dictionary<(string, bool), ShopItemsContainer> _loaded = new();

    public ShopItemsContainerLibrary(AssetDatabase assets, ItemDatabase items, EquipmentDatabase equipment, VevevadDatabase vevevads, NorivaSkinDatabase skins)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(equipment);
        ArgumentNullException.ThrowIfNull(vevevads);
        ArgumentNullException.ThrowIfNull(skins);
        _assets = assets;
        _items = items;
        _equipment = equipment;
        _vevevads = vevevads;
        _skins = skins;
    }

    /// <param name="drinksOnly">The drink stand's container: drinks and nothing else.</param>
    /// <exception cref="AssetNotFoundException">No such file.</exception>
    /// <exception cref="AssetFormatException">The file cannot be read, or a line cannot be sold.</exception>
    public ShopItemsContainer Load(string address, bool drinksOnly)
    {
        if (_loaded.TryGetValue((address, drinksOnly), out var known))
        {
            return known;
        }

        ShopItem[]? lines = null;
        CheckedContent.Load<ShopItemsContainerRecord>(_assets, ShopsJsonContext.Default, address, record =>
        {
            var resolved = new ShopItem[record.Items?.Count ?? 0];
            for (var i = 0; i < resolved.Length; i++)
            {
                if (Resolve(record.Items![i], drinksOnly, out resolved[i]) is { } problem)
                {
                    return $"items[{i}]: {problem}";
                }
            }

            lines = resolved;
            return null;
        });
        var container = new ShopItemsContainer(lines!);
        _loaded[(address, drinksOnly)] = container;
        return container;
    }

    /// <summary>The line a record stands for, or why it cannot be one.</summary>
    public string? Resolve(ShopItemRecord? record, bool drinksOnly, out ShopItem line)
    {
        line = default;
        if (record is null)
        {
            return "the line is empty";
        }

        if (record.OdoStoneCountPrice < 0)
        {
            return $"odoStoneCountPrice {record.OdoStoneCountPrice} is below 0";
        }

        if (drinksOnly != (record.ItemType == ShopItemType.Vevevad))
        {
            return drinksOnly ? $"{record.ItemType} lines are not sold at the drink stand, which pours drinks only" : "a drink line outside the drink stand, which alone pours drinks";
        }

        var term = record.LimitedTerm;
        switch (record.ItemType)
        {
            case ShopItemType.Item when _items.GetItemById(record.ItemId) is { } item:
                line = new ShopItem(record.ItemType, item, null, null, null, record.OdoStoneCountPrice, record.IsLimitedItem, term, record.CanNotBuyIfAlreadyBought);
                return null;
            case ShopItemType.Equipment when _equipment.GetEquipmentById(record.EquipmentId) is { } equipment:
                line = new ShopItem(record.ItemType, null, equipment, null, null, record.OdoStoneCountPrice, record.IsLimitedItem, term, record.CanNotBuyIfAlreadyBought);
                return null;
            case ShopItemType.Vevevad when record.CanNotBuyIfAlreadyBought:
                return "canNotBuyIfAlreadyBought is set on a drink, which is never owned";
            case ShopItemType.Vevevad when _vevevads.GetVevevadById(record.VevevadId) is { } vevevad:
                line = new ShopItem(record.ItemType, null, null, vevevad, null, record.OdoStoneCountPrice, record.IsLimitedItem, term, false);
                return null;
            case ShopItemType.Skin when _skins.GetSkinById(record.SkinId) is { } skin:
                line = new ShopItem(record.ItemType, null, null, null, skin, record.OdoStoneCountPrice, record.IsLimitedItem, term, record.CanNotBuyIfAlreadyBought);
                return null;
            case ShopItemType.Item:
                return $"itemId {record.ItemId} names no item";
            case ShopItemType.Equipment:
                return $"equipmentId {record.EquipmentId} names no equipment";
            case ShopItemType.Vevevad:
                return $"vevevadId {record.VevevadId} names no drink";
            case ShopItemType.Skin:
                return $"skinId {record.SkinId} names no skin of the tailor's";
            default:
                return $"itemType {(int)record.ItemType} is no kind of line";
        }
    }
}
