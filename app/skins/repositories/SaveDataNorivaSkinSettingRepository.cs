using App.Systems.SaveData.Repositories;

namespace App.NorivaSkins.Repositories;

/// <summary>The skin setting of the save loaded last.</summary>
public sealed class SaveDataNorivaSkinSettingRepository : INorivaSkinSettingRepository
{
    private readonly ISaveDataRepository _saveDataRepository;

    public SaveDataNorivaSkinSettingRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>Fails through the task when no save is loaded.</summary>
    public ValueTask<NorivaSkinSettingInfo> Fetch()
    {
        try
        {
            return ValueTask.FromResult(_saveDataRepository.GetLoadedData().NorivaSkinSettingInfo);
        }
        catch (Exception e)
        {
            return ValueTask.FromException<NorivaSkinSettingInfo>(e);
        }
    }
}
