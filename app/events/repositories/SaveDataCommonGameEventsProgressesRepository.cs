/*
 * Picks the side events' part out of a save record, leaving the fetching to the base class, which
 * is given the save repository.
 */
using App.Systems.SaveData.Repositories;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.CommonGameEvents;

/// <summary>The side events' progress of the save loaded last.</summary>
public sealed class SaveDataCommonGameEventsProgressesRepository : LoadedSaveDataPartRepository<CommonGameEventsProgresses>, ICommonGameEventsProgressesRepository
{
    public SaveDataCommonGameEventsProgressesRepository(ISaveDataRepository saveDataRepository)
        : base(saveDataRepository)
    {
    }

    /// <summary>
    /// Hands on the record's own value, with no default or check added.
    /// </summary>
    protected override CommonGameEventsProgresses PartOf(SaveDataRecord saveData) => saveData.CommonGameEventsProgresses;
}
