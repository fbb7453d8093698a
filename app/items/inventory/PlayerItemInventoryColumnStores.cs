using App.Players.Items.Inventories.Columns;

namespace App.Players.Items.Inventories.ColumnStore;

public enum PlayerItemInventoryColumnStoreType
{
    Standard = 0,
    Temporary = 1,
}

/// <summary>A holder of one list of inventory lines: the saved store, or a run's store set in its place.</summary>
public interface IPlayerItemInventoryColumnStore
{
    List<IPlayerItemInventoryColumn> Columns { get; set; }
}

/// <summary>The player's own lines, the store that is saved.</summary>
public sealed class StandardPlayerItemInventoryColumnStore : IPlayerItemInventoryColumnStore
{
    public List<IPlayerItemInventoryColumn> Columns { get; set; } = [];
}
