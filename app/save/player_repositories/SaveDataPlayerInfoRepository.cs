/*
 * Serves the player's name and three stone counts out of the loaded save. Each method asks
 * ISaveDataRepository separately, so values fetched before and after another load can come from
 * different saves.
 */
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.Infos;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerInfoRepository : IPlayerInfoRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerInfoRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>
    /// GetLoadedData sits inside the lambda too, so its own failure, and not only the property's,
    /// goes into the task.
    /// </summary>
    public Task<string> FetchPlayerName() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerName);

    public Task<int> FetchOdoStoneCount() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().OdoStoneCount);

    public Task<int> FetchLowEnhancementOdoStoneCount() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().LowEnhancementOdoStoneCount);

    public Task<int> FetchHighEnhancementOdoStoneCount() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().HighEnhancementOdoStoneCount);
}
