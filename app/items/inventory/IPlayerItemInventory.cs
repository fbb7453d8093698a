using App.Items.Repositories;
using App.Players.Items.Inventories.Columns;
using App.Utilities;
using R3;

namespace App.Players.Items;

/// <summary>The player's item lines as the HUD, the shield's display, the menus and the save read them.</summary>
public interface IPlayerItemInventory
{
    /// <summary>The lines of the standard store; the temporary store is never saved.</summary>
    IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns { get; }

    /// <summary>The lines of the active store, in order.</summary>
    IReadOnlyList<IPlayerItemInventoryColumn> Columns { get; }

    /// <summary>One signal after each change of the lines that is announced.</summary>
    Observable<TinyUnit> OnUpdate => Observable.Empty<TinyUnit>();

    /// <summary>What the save keeps: one record per line of the standard store, in order.</summary>
    List<ItemRepositoryColumn> BuildRepositoryColumns() => StandardStoreColumns.ConvertToRepositoryColumns();
}

/// <summary>The player's items: the inventory, the pocket and the camera holder.</summary>
public interface IPlayerItemManager
{
    IPlayerItemInventory Inventory { get; }

    /// <summary>The item pocket on the avatar with its selection.</summary>
    Inventories.Pockets.IPlayerItemInventoryPocketManager InventoryPocketManager { get; }
}
