using App.Systems.Pause;
using App.UI.Modals;
using Platform.Engine;

namespace App.Players.UI.ModalViews.ItemInventoryMenu;

/// <summary>The item list as the pause menu opens it in a dungeon: on the consumable items.</summary>
public sealed class PauseItemListMenu(ItemInventoryMenuModalController items) : IPauseItemListMenu
{
    public async ValueTask ShowConsumableItemsTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride)
        => await items.ItemInventoryMenuModalTask(viewController, ct, positionOverride, ItemInventoryListModalState.ConsumableItem);
}
