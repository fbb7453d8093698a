namespace App.Systems.SaveData.Repositories;

/// <summary>A repository of one part of the save loaded last.</summary>
/// <typeparam name="TPart">The part of the save it gives.</typeparam>
public abstract class LoadedSaveDataPartRepository<TPart>
{
    private readonly ISaveDataRepository _saveDataRepository;

    protected LoadedSaveDataPartRepository(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        _saveDataRepository = saveDataRepository;
    }

    /// <summary>Fails through the task when no save is loaded.</summary>
    public ValueTask<TPart> Fetch()
    {
        try
        {
            return ValueTask.FromResult(PartOf(_saveDataRepository.GetLoadedData()));
        }
        catch (Exception e)
        {
            return ValueTask.FromException<TPart>(e);
        }
    }

    protected abstract TPart PartOf(SaveData saveData);
}
