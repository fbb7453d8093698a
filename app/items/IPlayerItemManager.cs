namespace App.Players.Items;

/// <summary>The player's items, as the save service reads them.</summary>
public interface IPlayerItemManager
{
    IPlayerItemInventory Inventory { get; }
}

public interface IPlayerItemInventory
{
    /// <summary>The lines of the standard store; the temporary store is never saved.</summary>
    IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns { get; }
}

/// <summary>One inventory line.</summary>
public interface IPlayerItemInventoryColumn
{
    int MasterDataId { get; }

    int Count { get; }
}
