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
