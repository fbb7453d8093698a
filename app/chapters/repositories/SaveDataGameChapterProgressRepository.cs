using App.Systems.SaveData.Repositories;

namespace App.Chapters;

/// <summary>The story position of the save loaded last; the flag array is the save's own.</summary>
public sealed class SaveDataGameChapterProgressRepository : IGameChapterProgressRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataGameChapterProgressRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>Fails through the task when no save is loaded.</summary>
    public ValueTask<GameChapterProgress> Fetch()
    {
        try
        {
            return ValueTask.FromResult(_saveDataRepository.GetLoadedData().GameChapterProgress);
        }
        catch (Exception e)
        {
            return ValueTask.FromException<GameChapterProgress>(e);
        }
    }
}
