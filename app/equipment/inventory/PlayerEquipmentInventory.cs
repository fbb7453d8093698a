using App.Players.Repositories.Equipments;

namespace App.Players.Equipments;

/// <summary>
/// The owned equipment, one column per piece in the order it was got: loaded from the save, added to by rewards and
/// shops, never holding a piece twice through an addition. Additions, removals and the load's conversion take one lock.
/// </summary>
public sealed class PlayerEquipmentInventory : IPlayerEquipmentInventory
{
    private readonly EquipmentDatabase _equipmentDatabase;
    private readonly IPlayerEquipmentRepository _repository;
    private readonly Lock _updateColumnsLock = new();
    private List<IPlayerEquipmentInventoryColumn> _columns = [];

    public PlayerEquipmentInventory(EquipmentDatabase equipmentDatabase, IPlayerEquipmentRepository repository)
    {
        ArgumentNullException.ThrowIfNull(equipmentDatabase);
        ArgumentNullException.ThrowIfNull(repository);
        _equipmentDatabase = equipmentDatabase;
        _repository = repository;
    }

    /// <summary>The owned pieces in order; empty until loaded.</summary>
    public IReadOnlyList<IPlayerEquipmentInventoryColumn> Columns => _columns;

    /// <summary>Replaces the columns with the saved ids, in order: ids the database lacks are dropped, repeats are kept.</summary>
    public async Task LoadByProvider()
    {
        var saved = await _repository.FetchEquipments();
        lock (_updateColumnsLock)
        {
            var columns = new List<IPlayerEquipmentInventoryColumn>(saved.Count);
            foreach (var entry in saved)
            {
                if (PlayerEquipmentInventoryColumnExtensions.GenerateBy(_equipmentDatabase.GetEquipmentById(entry.EquipmentId)) is { } column)
                {
                    columns.Add(column);
                }
            }

            _columns = columns;
        }
    }

    /// <summary>Appends a column for the piece unless one of its id is owned already.</summary>
    public void AddItem(BaseEquipmentMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        lock (_updateColumnsLock)
        {
            if (SearchItemBy(masterData.Id) is null && PlayerEquipmentInventoryColumnExtensions.GenerateBy(masterData) is { } column)
            {
                _columns.Add(column);
            }
        }
    }

    /// <summary>Appends the ids in order, skipping those owned already and those the database lacks.</summary>
    public void AddItems(IReadOnlyList<int> equipmentIds)
    {
        ArgumentNullException.ThrowIfNull(equipmentIds);
        lock (_updateColumnsLock)
        {
            foreach (var id in equipmentIds)
            {
                if (SearchItemBy(id) is null && PlayerEquipmentInventoryColumnExtensions.GenerateBy(_equipmentDatabase.GetEquipmentById(id)) is { } column)
                {
                    _columns.Add(column);
                }
            }
        }
    }

    /// <summary>Removes the first column of the piece's id, if any.</summary>
    public void RemoveItem(BaseEquipmentMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        lock (_updateColumnsLock)
        {
            var index = _columns.FindIndex(c => c.MasterDataRef.Id == masterData.Id);
            if (index >= 0)
            {
                _columns.RemoveAt(index);
            }
        }
    }

    /// <summary>The first column whose piece has the id, or null.</summary>
    public IPlayerEquipmentInventoryColumn? SearchItemBy(int targetId)
    {
        var columns = _columns;
        for (var i = 0; i < columns.Count; i++)
        {
            if (columns[i].MasterDataRef.Id == targetId)
            {
                return columns[i];
            }
        }

        return null;
    }

    public IPlayerEquipmentInventoryColumn? SearchItemBy(BaseEquipmentMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        return SearchItemBy(masterData.Id);
    }

    /// <summary>A new list of the columns of that kind (by the column), in order.</summary>
    public List<IPlayerEquipmentInventoryColumn> FetchEquipmentsBy(EquipmentCategory category) => _columns.FindAll(c => c.Category == category);

    /// <summary>A new list of the columns whose piece's authored category is that one, in order.</summary>
    public List<IPlayerEquipmentInventoryColumn> SearchItemsBy(EquipmentCategory category) => _columns.FindAll(c => c.MasterDataRef.Category == category);
}
