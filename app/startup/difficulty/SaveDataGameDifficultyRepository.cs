/*
 * Answers from the save repository as it stands at the moment of the call and keeps no copy.
 */
using App.Systems.SaveData.Repositories;

namespace App.Systems.Difficulties;

/// <summary>The difficulty of the loaded save; Normal while none is loaded.</summary>
public sealed class SaveDataGameDifficultyRepository : IGameDifficultyRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataGameDifficultyRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>
    /// IsLoaded is checked first, so GetLoadedData is reached only with a save loaded; a save
    /// loaded later changes the next answer.
    /// </summary>
    public ValueTask<GameDifficulty> Fetch()
        => ValueTask.FromResult(_saveDataRepository.IsLoaded ? _saveDataRepository.GetLoadedData().GameDifficulty : GameDifficulty.Normal);
}
