/*
 * Answers the orderable quest id from whatever save GetLoadedData returns at the time of the call.
 * With the file-backed save repository a Load must have succeeded first, since GetLoadedData
 * throws InvalidOperationException until then.
 */
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.Quests;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerQuestRepository : IPlayerQuestRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerQuestRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    public Task<int> FetchOrderableQuestId() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerOrderableQuestId);
}
