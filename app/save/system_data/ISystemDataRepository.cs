namespace App.Systems.SystemData.Repositories;

/// <summary>Where the device's options and single named values are fetched from and written to.</summary>
public interface ISystemDataRepository
{
    bool IsLoaded { get; }

    void Save(SystemData data);

    SystemData Load();

    void SaveSpecifyValue<T>(string key, T value);

    T LoadSpecifyValue<T>(string key, T defaultValue);

    /// <summary>
    /// The loaded system data held values the game could not use and replaced: the stored record is kept whole as a
    /// damaged copy before it is next written. A repository that stores nothing keeps nothing.
    /// </summary>
    void ReportReplacedValues()
    {
    }
}
