using App.Players.Avatars;

namespace App.Players.Items.Inventories.Holders;

/// <summary>
/// The camera holder's link to the inventory, made with the item side; the player states switch it. What it does with
/// the holder (following the owned camera) arrives with the holder; until then it only keeps its two collaborators.
/// </summary>
public sealed class PlayerCameraHolderManager : IDisposable
{
    public PlayerCameraHolderManager(PlayerItemInventory inventory, IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(avatarManager);
        Inventory = inventory;
        CameraHolder = avatarManager.Components.CameraHolder;
    }

    public PlayerItemInventory Inventory { get; }

    public PlayerCameraHolder? CameraHolder { get; }

    public bool IsActive { get; private set; }

    public void Activate() => IsActive = true;

    public void Deactivate() => IsActive = false;

    public void Dispose()
    {
    }
}
