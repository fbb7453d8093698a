using App.Items.ConsumableItems;
using App.Players.Avatars;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.Pockets.Avatars;
using Platform.Engine;
using R3;

namespace App.Players.Items.Inventories.Pockets;

/// <summary>
/// The headset's pocket: while active it shows the selected consumable as an object in the avatar's pocket. The first
/// grab takes it out and reserves one item of its line, freezing the selection; let go unused, it goes back into the
/// pocket and the item onto its line; used up, a fresh object of the same item (or of the next line) takes its place.
/// </summary>
public sealed class VRPlayerItemInventoryPocketManager : IPlayerItemInventoryPocketManager, IDisposable
{
    private readonly PlayerItemInventory _inventory;
    private readonly PlayerItemInventoryPocketSelector _selector;
    private readonly PlayerItemInventoryAvatarPocket? _inventoryAvatarPocket;
    private readonly Lock _updatePocketLock = new();
    private readonly CompositeDisposable _displayingItemDisposables = new();
    private readonly CompositeDisposable _disposables = new();
    private DisplayingItemInfo? _displayingItemInfo;

    public VRPlayerItemInventoryPocketManager(PlayerItemInventory inventory, PlayerItemInventoryPocketSelector selector, IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(selector);
        ArgumentNullException.ThrowIfNull(avatarManager);
        _inventory = inventory;
        _selector = selector;
        _inventoryAvatarPocket = avatarManager.Components.ItemInventoryPocket;
    }

    public IPlayerItemInventoryPocketSelector InventoryPocketSelector => _selector;

    /// <summary>The item object in the pocket (or in a hand), or none.</summary>
    public DisplayingItemInfo? DisplayingItemInfo => _displayingItemInfo;

    public void Activate()
    {
        _disposables.Clear();
        _selector.Activate();
        lock (_updatePocketLock)
        {
            UpdateAvatarPocket(_selector.SelectingColumn);
        }

        _selector.OnUpdateSelectingObject.Subscribe(this, static (_, self) =>
        {
            lock (self._updatePocketLock)
            {
                self.UpdateAvatarPocket(self._selector.SelectingColumn);
            }
        }).AddTo(_disposables);
    }

    public void DeActivate()
    {
        _disposables.Clear();
        _selector.DeActivate();
        RemovePocketDisplayingItem();
    }

    public void ForceUpdateVisual()
    {
        RemovePocketDisplayingItem();
        lock (_updatePocketLock)
        {
            UpdateAvatarPocket(_selector.SelectingColumn);
        }
    }

    /// <summary>Destroys the object in the pocket (an open reservation goes back first) and frees the selection.</summary>
    public void RemovePocketDisplayingItem()
    {
        lock (_updatePocketLock)
        {
            _displayingItemDisposables.Clear();
            if (_displayingItemInfo is { } info)
            {
                info.Item.Remove();
                _displayingItemInfo = null;
            }

            _selector.UpdateCanSelectNextItemStatus(true);
        }
    }

    /// <summary>Shows <paramref name="column"/>'s item in the pocket, keeping an unused object of the same item; under the pocket lock.</summary>
    public void UpdateAvatarPocket(IPlayerItemInventoryColumn? column)
    {
        if (_displayingItemInfo is { } shown && shown.Item.IsAlive() && !shown.Item.IsConsumed
            && column is not null && column.BaseMasterDataRef.Id == shown.ItemInventoryColumn.BaseMasterDataRef.Id)
        {
            return;
        }

        _selector.UpdateCanSelectNextItemStatus(true);
        _displayingItemDisposables.Clear();
        if (_displayingItemInfo is { } old)
        {
            if (old.Item.IsAlive())
            {
                old.Item.RemoveIfNotConsumed();
            }

            _displayingItemInfo = null;
        }

        if (column is not ConsumableItemInventoryColumn consumable || !_inventory.CanReserve(consumable, 1) || _inventoryAvatarPocket is not { } pocket || !pocket.IsAlive())
        {
            return;
        }

        var item = pocket.GenerateItemObjectBy(consumable.MasterDataRef);
        var info = new DisplayingItemInfo(item, consumable);
        _displayingItemInfo = info;
        RegisterGrabbingObjectEvent(info);
    }

    public void Dispose() => _disposables.Dispose();

    private void RegisterGrabbingObjectEvent(DisplayingItemInfo info)
    {
        var item = info.Item;
        item.OnGrabObservable.Subscribe((Manager: this, Info: info), static (_, s) => s.Manager.OnGrabItem(s.Info)).AddTo(_displayingItemDisposables);
        item.OnUnGrabObservable.Subscribe((Manager: this, Info: info), static (_, s) => s.Manager.OnUnGrabItem(s.Info)).AddTo(_displayingItemDisposables);
    }

    private void OnGrabItem(DisplayingItemInfo info)
    {
        lock (_updatePocketLock)
        {
            var item = info.Item;
            if (item.IsConsumed)
            {
                return;
            }

            _selector.UpdateCanSelectNextItemStatus(false);
            item.Transform.SetParent(null, worldPositionStays: true);
            if (item.InventoryColumnEntityReserver is null)
            {
                item.OnTakeByInventory(_inventory.ReserveItem(info.ItemInventoryColumn, 1));
            }
        }
    }

    private void OnUnGrabItem(DisplayingItemInfo info)
    {
        lock (_updatePocketLock)
        {
            var item = info.Item;
            if (item.IsConsumed || !item.IsAlive() || item.GrabbableObject.IsGrabbing.CurrentValue)
            {
                return;
            }

            _selector.UpdateCanSelectNextItemStatus(true);
            item.ReturnToInventory();
            _inventoryAvatarPocket?.SetChildWithMoveSamePlace(item.Transform);
        }
    }
}

/// <summary>The keyboard-only build's pocket: nothing is shown, and the selection is never moved by the input.</summary>
public sealed class PCPlayerItemInventoryPocketManager : IPlayerItemInventoryPocketManager, IDisposable
{
    private readonly PlayerItemInventory _inventory;
    private readonly PlayerItemInventoryPocketSelector _selector;

    public PCPlayerItemInventoryPocketManager(PlayerItemInventory inventory, PlayerItemInventoryPocketSelector selector)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(selector);
        _inventory = inventory;
        _selector = selector;
    }

    public IPlayerItemInventoryPocketSelector InventoryPocketSelector => _selector;

    public PlayerItemInventory Inventory => _inventory;

    public void Activate()
    {
    }

    public void DeActivate()
    {
    }

    public void ForceUpdateVisual()
    {
    }

    public void Dispose()
    {
    }
}
