/*
 * Serves owned and equipped equipment from the injected DummyDataContainer. The owned list is
 * rebuilt on every call, while the equipped info is handed over as the container gives it.
 */
using App.Players.Equipments;
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.Equipments;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerEquipmentRepository : IPlayerEquipmentRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerEquipmentRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>A new list each call, with the asset's ids in order.</summary>
    public Task<List<EquipmentRepositoryColumn>> FetchEquipments() => CompletedTask.From(() =>
    {
        var columns = _dummyData.PlayerEquipmentRepositoryColumns;
        var result = new List<EquipmentRepositoryColumn>(columns.Count);
        for (var i = 0; i < columns.Count; i++)
        {
            // Copies only the id into a fresh column, so a caller that changes the list or its
            // entries does not reach the container's data.
            result.Add(new EquipmentRepositoryColumn(columns[i].EquipmentId));
        }

        return result;
    });

    public Task<PlayerCurrentEquipmentIdInfo> FetchCurrentEquipmentIdInfo() => CompletedTask.From(() => _dummyData.PlayerCurrentEquipmentIdInfo);
}
