using App.EndlessDungeon.Standbys.Items;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.ColumnStore;

namespace App.EndlessDungeon.Standbys.Loadouts;

/// <summary>
/// The run's inventory: while a run lasts it is the player's item store, starting empty and filled with the default
/// items and what the item shop sells. Its lines never reach her own inventory.
/// </summary>
public sealed class EndlessDungeonPlayerItemManager : IPlayerItemInventoryColumnStore
{
    private readonly PlayerItemInventory _inventory;
    private readonly EndlessDungeonPlayerDefaultStatus _defaultStatus;

    public EndlessDungeonPlayerItemManager(PlayerItemInventory inventory, EndlessDungeonPlayerDefaultStatus defaultStatus)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(defaultStatus);
        _inventory = inventory;
        _defaultStatus = defaultStatus;
    }

    public List<IPlayerItemInventoryColumn> Columns { get; set; } = [];

    /// <summary>An empty run inventory in place of hers.</summary>
    public void OnEnterToEndlessDungeon()
    {
        Columns.Clear();
        _inventory.SetTemporaryColumnStore(this);
    }

    /// <summary>Her own inventory again; the run's leftovers stay here until the next run clears them.</summary>
    public void OnExitFromEndlessDungeon() => _inventory.RemoveTemporaryColumnStore();

    public void SetDefaultItems()
    {
        foreach (var column in _defaultStatus.Items)
        {
            AddItem(column);
        }
    }

    /// <summary>Adds to the item's line or appends one; a count below 1 adds nothing.</summary>
    public void AddItem(EndlessDungeonItemSetColumn endlessDungeonItemSetColumn)
    {
        if (endlessDungeonItemSetColumn.ItemMasterData is { } item)
        {
            _inventory.AddItem(item, endlessDungeonItemSetColumn.Count);
        }
    }
}
