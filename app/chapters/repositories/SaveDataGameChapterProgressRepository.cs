using App.Systems.SaveData.Repositories;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Chapters;

/// <summary>The story position of the save loaded last; the flag array is the save's own.</summary>
public sealed class SaveDataGameChapterProgressRepository : LoadedSaveDataPartRepository<GameChapterProgress>, IGameChapterProgressRepository
{
    public SaveDataGameChapterProgressRepository(ISaveDataRepository saveDataRepository)
        : base(saveDataRepository)
    {
    }

    protected override GameChapterProgress PartOf(SaveDataRecord saveData) => saveData.GameChapterProgress;
}
