namespace App.Players.Equipments;

public static class PlayerEquipmentInventoryColumnExtensions
{
    /// <summary>A new list with one saved column per line, in the same order.</summary>
    public static List<EquipmentRepositoryColumn> ConvertToRepositoryColumns(this IReadOnlyList<IPlayerEquipmentInventoryColumn> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        var result = new List<EquipmentRepositoryColumn>(columns.Count);
        foreach (var column in columns)
        {
            result.Add(new EquipmentRepositoryColumn(column.MasterDataId));
        }

        return result;
    }
}
