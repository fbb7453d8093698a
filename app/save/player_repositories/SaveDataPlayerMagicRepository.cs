/*
 * Gives the player's owned magic ids and equipped magic out of the save that the save repository
 * holds. Each fetch calls GetLoadedData again and nothing is cached here, so a Load of another
 * slot shows in the next fetch.
 */
using App.Magics;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.Magics;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerMagicRepository : IPlayerMagicRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerMagicRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    public Task<List<int>> FetchOwnAllMagics() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerMagicIds);

    public Task<PlayerEquipmentMagicInfo> FetchEquipmentMagicInfo() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerEquipmentMagicInfo);
}
