/*
 * Joins the player's inventory, pocket manager and camera holder manager behind one object. The
 * first two are passed in, while the third is built here over the same inventory. Loading is
 * forwarded to the inventory, whose task the caller must await.
 */
using App.Players.Avatars;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Holders;
using App.Players.Items.Inventories.Pockets;

namespace App.Players.Items;

/// <summary>The player's item side: the inventory, the pocket on the avatar and the camera holder.</summary>
public sealed class PlayerItemManager : IPlayerItemManager, IDisposable
{
    public PlayerItemManager(PlayerItemInventory inventory, IPlayerItemInventoryPocketManager inventoryPocketManager, IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(inventoryPocketManager);
        ArgumentNullException.ThrowIfNull(avatarManager);
        Inventory = inventory;
        InventoryPocketManager = inventoryPocketManager;
        CameraHolderManager = new PlayerCameraHolderManager(inventory, avatarManager);
    }

    public PlayerItemInventory Inventory { get; }

    public IPlayerItemInventoryPocketManager InventoryPocketManager { get; }

    public PlayerCameraHolderManager CameraHolderManager { get; }

    /// <summary>
    /// Callers holding the interface get the inventory as IPlayerItemInventory; those holding the
    /// class get the concrete type.
    /// </summary>
    IPlayerItemInventory IPlayerItemManager.Inventory => Inventory;

    /// <summary>Restores the saved item lines.</summary>
    public Task LoadByProvider() => Inventory.LoadByProvider();

    /// <summary>
    /// Disposes just the manager built in the constructor; the inventory and pocket manager stay
    /// with whoever passed them in.
    /// </summary>
    public void Dispose() => CameraHolderManager.Dispose();
}
