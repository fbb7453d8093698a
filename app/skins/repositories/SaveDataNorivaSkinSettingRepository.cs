/*
 * Narrows a loaded save record to its skin setting: the base class receives the save repository,
 * and PartOf tells it which member of the record this repository stands for.
 */
using App.Systems.SaveData.Repositories;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.NorivaSkins.Repositories;

/// <summary>The skin setting of the save loaded last.</summary>
public sealed class SaveDataNorivaSkinSettingRepository : LoadedSaveDataPartRepository<NorivaSkinSettingInfo>, INorivaSkinSettingRepository
{
    public SaveDataNorivaSkinSettingRepository(ISaveDataRepository saveDataRepository)
        : base(saveDataRepository)
    {
    }

    protected override NorivaSkinSettingInfo PartOf(SaveDataRecord saveData) => saveData.NorivaSkinSettingInfo;
}
