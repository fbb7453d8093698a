/*
 * Defines the states the item list moves through and turns a state into the item category to
 * fetch. The two tab states map to one category each.
 */
using App.Items.MasterData;
using App.Players.Items;

namespace App.Players.UI.ModalViews.ItemInventoryMenu;

public enum ItemInventoryListModalState
{
    ConsumableItem = 0,
    ImportantItem = 1,
    /// <summary>
    /// Ends the list's loop. It has no category, so ToItemCategory throws on it and callers must
    /// test for it first.
    /// </summary>
    ShouldExit = 2,
}

public static class ItemInventoryListModalStateExtensionMethods
{
    /// <exception cref="ArgumentOutOfRangeException">The state shows no category.</exception>
    public static ItemCategory ToItemCategory(this ItemInventoryListModalState itemInventoryListModalState) => itemInventoryListModalState switch
    {
        ItemInventoryListModalState.ConsumableItem => ItemCategory.Consumable,
        ItemInventoryListModalState.ImportantItem => ItemCategory.Important,
        _ => throw new ArgumentOutOfRangeException(nameof(itemInventoryListModalState), itemInventoryListModalState, "The state shows no item category."),
    };
}
