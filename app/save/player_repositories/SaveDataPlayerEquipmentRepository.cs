/*
 * Serves owned equipment and the equipped pieces out of the loaded save, asking
 * ISaveDataRepository for it anew on each fetch.
 */
using App.Players.Equipments;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.Equipments;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerEquipmentRepository : IPlayerEquipmentRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerEquipmentRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>
    /// No copy is made, unlike in DummyPlayerEquipmentRepository: adding to or removing from the
    /// list changes the loaded save itself.
    /// </summary>
    public Task<List<EquipmentRepositoryColumn>> FetchEquipments() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerEquipmentsRepositoryColumns);

    public Task<PlayerCurrentEquipmentIdInfo> FetchCurrentEquipmentIdInfo() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerCurrentEquipmentIdInfo);
}
