/*
 * Hands out the owned ultimate ability ids and the equipped one, both read from the loaded save.
 * The two fetches are separate GetLoadedData calls, so a Load between them would pair one save's
 * list with another save's equipped id.
 */
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.UltimateAbilities;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerUltimateAbilityRepository : IPlayerUltimateAbilityRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerUltimateAbilityRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    public Task<List<int>> FetchOwnAllAbilities() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerUltimateAbilityIds);

    public Task<int> FetchEquippedAbilityId() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerEquippedUltimateAbilityId);
}
