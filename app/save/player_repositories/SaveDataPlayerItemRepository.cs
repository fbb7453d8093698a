/*
 * Serves the item lines out of the loaded save, which is asked for on each fetch.
 */
using App.Items.Repositories;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;

namespace App.Players.Repositories.Items;

/// <summary>Reads the save loaded last; lists come as the save's own objects.</summary>
public sealed class SaveDataPlayerItemRepository : IPlayerItemRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataPlayerItemRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>
    /// The save already holds ItemRepositoryColumn entries, so no conversion is needed as in
    /// DummyPlayerItemRepository; edits to the list reach the loaded save.
    /// </summary>
    public Task<List<ItemRepositoryColumn>> Fetch() => CompletedTask.From(() => _saveDataRepository.GetLoadedData().PlayerItemRepositoryColumns);
}
