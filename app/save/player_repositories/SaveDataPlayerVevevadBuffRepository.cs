/*
 * Looks up the player's current vevevad buff id in the loaded save, asking the save repository
 * afresh on each call.
 */
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.Vevevads;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerVevevadBuffRepository : IPlayerVevevadBuffRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerVevevadBuffRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>
    /// The id is passed on as stored; nothing here checks that it belongs to a known buff.
    /// </summary>
    public Task<int> FetchCurrentApllyingVevevadId() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerCurrentApplyingVevevadBuffId);
}
