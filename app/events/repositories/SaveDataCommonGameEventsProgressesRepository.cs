using App.Systems.SaveData.Repositories;

namespace App.CommonGameEvents;

/// <summary>The side events' progress of the save loaded last.</summary>
public sealed class SaveDataCommonGameEventsProgressesRepository : ICommonGameEventsProgressesRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataCommonGameEventsProgressesRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>Fails through the task when no save is loaded.</summary>
    public ValueTask<CommonGameEventsProgresses> Fetch()
    {
        try
        {
            return ValueTask.FromResult(_saveDataRepository.GetLoadedData().CommonGameEventsProgresses);
        }
        catch (Exception e)
        {
            return ValueTask.FromException<CommonGameEventsProgresses>(e);
        }
    }
}
