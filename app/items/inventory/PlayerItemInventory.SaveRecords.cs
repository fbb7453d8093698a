using App.Items.Repositories;
using App.Players.Items.Inventories.Columns;
using Platform.Logging;

namespace App.Players.Items.Inventories;

public sealed partial class PlayerItemInventory
{
    // Saved lines whose item this build does not know: kept as they were and written back, so no save loses them.
    private List<ItemRepositoryColumn> _unknownRepositoryColumns = [];

    /// <summary>The saved lines this build does not know, carried to the next save unchanged.</summary>
    public IReadOnlyList<ItemRepositoryColumn> UnknownRepositoryColumns => _unknownRepositoryColumns;

    /// <summary>
    /// Restores the standard store from the saved lines, whichever store is active, then announces it. A line whose
    /// item is unknown is left out with a warning naming it and kept for the next save; a count below 0 becomes 0.
    /// </summary>
    public async Task LoadByProvider()
    {
        var saved = await _repository.Fetch() ?? [];
        var known = new List<ItemRepositoryColumn>(saved.Count);
        var unknown = new List<ItemRepositoryColumn>();
        foreach (var record in saved)
        {
            if (_itemDatabase.GetItemById(record.ItemId) is null)
            {
                Debug.LogWarning($"The saved item line (itemId {record.ItemId}, count {record.Count}) names no item; it is left out and kept for the next save.");
                unknown.Add(record);
                continue;
            }

            if (record.Count < 0)
            {
                Debug.LogWarning($"The saved item line of itemId {record.ItemId} holds the count {record.Count}; it is read as 0.");
            }

            known.Add(record with { Count = Math.Max(0, record.Count) });
        }

        var columns = ConvertToInventoryColumnsBy(known);
        _standardColumnStore.Columns = columns;
        _unknownRepositoryColumns = unknown;
        Signal();
    }

    /// <summary>Adds each record's item and count in order, a reward for example; an unknown id is left out with a warning.</summary>
    public void AddItems(IReadOnlyList<ItemRepositoryColumn> repositoryColumns)
    {
        ArgumentNullException.ThrowIfNull(repositoryColumns);
        foreach (var column in ConvertToInventoryColumnsBy(repositoryColumns))
        {
            AddItem(column.BaseMasterDataRef, column.Count);
        }
    }

    /// <summary>
    /// A new line per record whose id finds an item, in order; duplicates are not merged and counts are taken as they
    /// are. A record whose id finds none is left out with a warning naming it.
    /// </summary>
    public List<IPlayerItemInventoryColumn> ConvertToInventoryColumnsBy(IReadOnlyList<ItemRepositoryColumn> repositoryColumns)
    {
        ArgumentNullException.ThrowIfNull(repositoryColumns);
        lock (_updateColumnsLock)
        {
            var result = new List<IPlayerItemInventoryColumn>(repositoryColumns.Count);
            foreach (var record in repositoryColumns)
            {
                var masterData = _itemDatabase.GetItemById(record.ItemId);
                if (PlayerItemInventoryColumnExtensions.GenerateBy(masterData, record.Count) is { } column)
                {
                    result.Add(column);
                }
                else if (masterData is null)
                {
                    Debug.LogWarning($"The item line of itemId {record.ItemId} names no item; it is left out.");
                }
            }

            return result;
        }
    }

    /// <summary>The standard store's lines as save records, then the carried lines this build does not know.</summary>
    public List<ItemRepositoryColumn> BuildRepositoryColumns()
    {
        var records = StandardStoreColumns.ConvertToRepositoryColumns();
        records.AddRange(_unknownRepositoryColumns);
        return records;
    }
}
