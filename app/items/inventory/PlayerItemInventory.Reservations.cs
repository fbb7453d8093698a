using App.Items.MasterData;
using App.Players.Items.Inventories.Columns;
using R3;

namespace App.Players.Items.Inventories;

public sealed partial class PlayerItemInventory
{
    private readonly List<IDisposable> _reservationSubscriptions = [];

    /// <summary>Reserves items of the item's line; none for a count below 1, no line, or fewer items than asked.</summary>
    public ItemInventoryColumnEntityReserver? ReserveItem(BaseItemMasterData masterData, int count)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        if (count < 1)
        {
            return null;
        }

        lock (_updateColumnsLock)
        {
            return SearchItemBy(masterData) is { } column ? GetReserverBy(column, count) : null;
        }
    }

    /// <summary>Reserves items of <paramref name="targetColumn"/> (not looked for in the store); none for a count below 1 or too few items.</summary>
    public ItemInventoryColumnEntityReserver? ReserveItem(IPlayerItemInventoryColumn? targetColumn, int count)
    {
        if (count < 1)
        {
            return null;
        }

        lock (_updateColumnsLock)
        {
            return targetColumn is null ? null : GetReserverBy(targetColumn, count);
        }
    }

    /// <summary>Whether <paramref name="count"/> items of the line could be reserved; always for a count below 1.</summary>
    public bool CanReserve(IPlayerItemInventoryColumn targetColumn, int count)
    {
        ArgumentNullException.ThrowIfNull(targetColumn);
        if (count < 1)
        {
            return true;
        }

        lock (_updateColumnsLock)
        {
            return targetColumn.CanDecreaseCount(count);
        }
    }

    // Inside the lock. The end of the reservation, spent or returned, drops an emptied line and announces the change.
    private ItemInventoryColumnEntityReserver? GetReserverBy(IPlayerItemInventoryColumn targetColumn, int count)
    {
        if (ItemInventoryColumnEntityReserver.TryCreate(targetColumn, count) is not { } reserver)
        {
            return null;
        }

        IDisposable? subscription = null;
        subscription = reserver.OnUsedAsync.Subscribe(this, (column, self) => self.OnReservationEnded(column, subscription));
        _reservationSubscriptions.Add(subscription);
        Signal();
        return reserver;
    }

    private void OnReservationEnded(IPlayerItemInventoryColumn column, IDisposable? subscription)
    {
        lock (_updateColumnsLock)
        {
            if (subscription is not null)
            {
                _reservationSubscriptions.Remove(subscription);
            }

            if (column.Count < 1)
            {
                ActiveColumnStore.Columns.Remove(column);
            }

            Signal();
        }
    }
}
