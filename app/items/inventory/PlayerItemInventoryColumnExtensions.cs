using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Items.Repositories;
using App.Players.Items.Inventories.Columns;

namespace App.Players.Items;

public static class PlayerItemInventoryColumnExtensions
{
    /// <summary>A new line for the item: a consumable or an important line by the item's exact kind, none for any other kind.</summary>
    public static IPlayerItemInventoryColumn? GenerateBy(BaseItemMasterData? masterData, int count) => masterData switch
    {
        ConsumableItemMasterData consumable => new ConsumableItemInventoryColumn(consumable, count),
        ImportantItemMasterData important => new ImportantItemInventoryColumn(important, count),
        _ => null,
    };

    /// <summary>A new list with one save record (item id, count) per line, in the same order; empty lines are kept.</summary>
    public static List<ItemRepositoryColumn> ConvertToRepositoryColumns(this IReadOnlyList<IPlayerItemInventoryColumn> inventoryColumns)
    {
        ArgumentNullException.ThrowIfNull(inventoryColumns);
        var result = new List<ItemRepositoryColumn>(inventoryColumns.Count);
        foreach (var column in inventoryColumns)
        {
            result.Add(new ItemRepositoryColumn(column.BaseMasterDataRef.Id, column.Count));
        }

        return result;
    }

    /// <summary>A new list of the lines of <paramref name="category"/>, in order; the lines themselves are shared.</summary>
    public static List<IPlayerItemInventoryColumn> FetchItemInventoryColumnsBy(this IPlayerItemInventory inventory, ItemCategory category)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        var result = new List<IPlayerItemInventoryColumn>();
        foreach (var column in inventory.Columns)
        {
            if (column is not null && column.Category == category)
            {
                result.Add(column);
            }
        }

        return result;
    }
}
