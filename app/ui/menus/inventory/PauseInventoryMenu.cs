using App.Systems.Pause;
using App.UI.Modals;

namespace App.Players.UI.ModalViews.Inventories;

/// <summary>The inventory hub as the pause menu's inventory page.</summary>
public sealed class PauseInventoryMenu(InventoryModalController inventory) : IPauseInventoryMenu
{
    public async ValueTask StartModalTask(PlayerModalViewController viewController, CancellationToken ct)
        => await inventory.StartModalTask(viewController, ct);
}
