using App.Items.Repositories;

namespace App.Players.Items;

public static class PlayerItemInventoryColumnExtensions
{
    /// <summary>A new list with one saved column (item id, count) per line, in the same order.</summary>
    public static List<ItemRepositoryColumn> ConvertToRepositoryColumns(this IReadOnlyList<IPlayerItemInventoryColumn> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        var result = new List<ItemRepositoryColumn>(columns.Count);
        foreach (var column in columns)
        {
            result.Add(new ItemRepositoryColumn(column.MasterDataId, column.Count));
        }

        return result;
    }
}

public static class PlayerItemInventoryExtensions
{
    /// <summary>A new list of the active store's lines of <paramref name="category"/>, in the store's order.</summary>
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
