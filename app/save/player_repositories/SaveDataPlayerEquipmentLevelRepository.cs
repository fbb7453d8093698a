/*
 * Serves equipment levels out of the save that ISaveDataRepository currently holds as loaded.
 */
using App.Players.Equipments;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.EquipmentLevels;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerEquipmentLevelRepository : IPlayerEquipmentLevelRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerEquipmentLevelRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>
    /// GetLoadedData is asked on each call and not in the constructor, so this can be built before
    /// a load and follows a later one.
    /// </summary>
    public Task<PlayerEquipmentLevelInfo> Fetch() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerEquipmentLevelInfo);
}
