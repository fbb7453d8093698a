using App.Systems.DummyData;

namespace App.Systems.SystemData.Repositories;

/// <summary>Serves the development options and stores nothing, so the first-run set-up runs at every start.</summary>
public sealed class DummySystemDataRepository : ISystemDataRepository
{
    private readonly SystemData _loadedSystemData;

    public DummySystemDataRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _loadedSystemData = dummyData.SystemData;
    }

    public bool IsLoaded => true;

    public void Save(SystemData data)
    {
    }

    public SystemData Load() => _loadedSystemData;

    public void SaveSpecifyValue<T>(string key, T value)
    {
    }

    public T LoadSpecifyValue<T>(string key, T defaultValue) => defaultValue;
}
