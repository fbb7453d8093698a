using App.Items.MasterData;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.ColumnStore;
using App.Players.Repositories.Items;
using App.Utilities;
using R3;

namespace App.Players.Items.Inventories;

/// <summary>
/// The player's item inventory: one line per item she owns, in the order first added (or saved). Two stores: the
/// standard one, which is saved, and a temporary one that a run may set in its place; nearly everything works on the
/// active one. Changes to the lines run under one re-entrant lock and announce themselves on <see cref="OnUpdate"/>
/// while it is held, so the pocket's selection follows at once on the same thread.
/// </summary>
public sealed partial class PlayerItemInventory : IPlayerItemInventory, IDisposable
{
    private readonly ItemDatabase _itemDatabase;
    private readonly IPlayerItemRepository _repository;
    private readonly StandardPlayerItemInventoryColumnStore _standardColumnStore = new();
    private readonly Lock _updateColumnsLock = new();
    private readonly Subject<TinyUnit> _updateSubject = new();
    private IPlayerItemInventoryColumnStore? _temporaryColumnStore;
    private PlayerItemInventoryColumnStoreType _activeColumnStoreType = PlayerItemInventoryColumnStoreType.Standard;

    public PlayerItemInventory(ItemDatabase itemDatabase, IPlayerItemRepository repository)
    {
        ArgumentNullException.ThrowIfNull(itemDatabase);
        ArgumentNullException.ThrowIfNull(repository);
        _itemDatabase = itemDatabase;
        _repository = repository;
    }

    /// <summary>The temporary store while its type is active and it is set, else the standard store.</summary>
    public IPlayerItemInventoryColumnStore ActiveColumnStore => _activeColumnStoreType switch
    {
        PlayerItemInventoryColumnStoreType.Standard => _standardColumnStore,
        PlayerItemInventoryColumnStoreType.Temporary => _temporaryColumnStore ?? _standardColumnStore,
        _ => throw new ArgumentOutOfRangeException(nameof(_activeColumnStoreType), _activeColumnStoreType, "The store type is Standard or Temporary."),
    };

    public PlayerItemInventoryColumnStoreType ActiveColumnStoreType => _activeColumnStoreType;

    public IReadOnlyList<IPlayerItemInventoryColumn> Columns => ActiveColumnStore.Columns;

    public IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns => _standardColumnStore.Columns;

    /// <summary>One signal per announced change; only the subscribers present hear it.</summary>
    public Observable<TinyUnit> OnUpdate => _updateSubject;

    /// <summary>Puts a run's store in place of the standard one.</summary>
    public void SetTemporaryColumnStore(IPlayerItemInventoryColumnStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _temporaryColumnStore = store;
        _activeColumnStoreType = PlayerItemInventoryColumnStoreType.Temporary;
        Signal();
    }

    /// <summary>The standard store is active again.</summary>
    public void RemoveTemporaryColumnStore()
    {
        _temporaryColumnStore = null;
        _activeColumnStoreType = PlayerItemInventoryColumnStoreType.Standard;
        Signal();
    }

    /// <summary>Adds to the item's line, or appends a line for it; a count below 1 and an item of no line kind change nothing.</summary>
    public void AddItem(BaseItemMasterData masterData, int count)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        if (count < 1)
        {
            return;
        }

        lock (_updateColumnsLock)
        {
            if (SearchItemBy(masterData) is { } column)
            {
                column.IncreaseCount(count);
            }
            else if (PlayerItemInventoryColumnExtensions.GenerateBy(masterData, count) is { } added)
            {
                ActiveColumnStore.Columns.Add(added);
            }
            else
            {
                return;
            }

            Signal();
        }
    }

    /// <summary>Takes items off the item's line; a line left below 1 leaves the store. More than the line holds changes nothing.</summary>
    public void RemoveItem(BaseItemMasterData masterData, int count)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        if (count < 1)
        {
            return;
        }

        lock (_updateColumnsLock)
        {
            if (SearchItemBy(masterData) is not { } column || !column.CanDecreaseCount(count))
            {
                return;
            }

            column.DecreaseCount(count);
            if (column.Count < 1)
            {
                ActiveColumnStore.Columns.Remove(column);
                Signal();
            }
        }
    }

    /// <summary>Empties the active store, without a signal.</summary>
    public void RemoveAll()
    {
        lock (_updateColumnsLock)
        {
            ActiveColumnStore.Columns.Clear();
        }
    }

    /// <summary>The active store's line of the item's id (not its object), or none.</summary>
    public IPlayerItemInventoryColumn? SearchItemBy(BaseItemMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        foreach (var column in ActiveColumnStore.Columns)
        {
            if (column.BaseMasterDataRef.Id == masterData.Id)
            {
                return column;
            }
        }

        return null;
    }

    /// <summary>The active store's line at <paramref name="index"/>, or none outside the lines.</summary>
    public IPlayerItemInventoryColumn? GetColumn(int index)
    {
        var columns = ActiveColumnStore.Columns;
        return (uint)index < (uint)columns.Count ? columns[index] : null;
    }

    /// <summary>Makes <paramref name="columns"/> the active store's list (taken, not copied), without a signal.</summary>
    public void OverwriteColumn(List<IPlayerItemInventoryColumn> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        ActiveColumnStore.Columns = columns;
    }

    /// <summary>A copy of every line of the active store, each with its own count: a snapshot to put back later.</summary>
    public List<IPlayerItemInventoryColumn> CloneColumn()
    {
        var columns = ActiveColumnStore.Columns;
        var copy = new List<IPlayerItemInventoryColumn>(columns.Count);
        foreach (var column in columns)
        {
            copy.Add(column.Clone());
        }

        return copy;
    }

    public void Dispose()
    {
        lock (_updateColumnsLock)
        {
            foreach (var subscription in _reservationSubscriptions)
            {
                subscription.Dispose();
            }

            _reservationSubscriptions.Clear();
        }

        _updateSubject.Dispose();
    }

    private void Signal() => _updateSubject.OnNext(TinyUnit.Default);
}
