using App.Systems.Options.SelectableOptions;
using App.Systems.SaveData.Repositories;
using App.Utilities;
using Platform.Logging;
using Platform.Storage;

namespace App.Systems.SystemData.Repositories;

/// <summary>
/// The system data and the named values in the save-file store's default file. The system data is read at most once;
/// later loads give what was last loaded or saved.
/// </summary>
public sealed class ES3SystemDataRepository : ES3Repository, ISystemDataRepository
{
    public const string SystemDataKey = "KexoSystemData";

    private SystemData _loadedSystemData;

    public ES3SystemDataRepository(ISaveFileStore store, ES3Initializer initializer, EngineConsole console)
        : base(store, initializer, console)
    {
    }

    public bool IsLoaded { get; private set; }

    public void Save(SystemData data)
    {
        IsLoaded = true;
        _loadedSystemData = data;
        Store.Save(SystemDataKey, data);
    }

    /// <summary>
    /// The stored system data, or the defaults, written at once, when none is stored. Damaged system data (a field of the
    /// wrong type, or a file that is not JSON) is reported, left on disk as it is, and the defaults are used. The next save
    /// replaces it: a damaged value under its key, a damaged file with a fresh one, the damaged file being kept beside it
    /// by the store. A value outside its field's choices is handed over as stored: the settings manager corrects such
    /// fields one by one.
    /// </summary>
    public SystemData Load()
    {
        if (IsLoaded)
        {
            return _loadedSystemData;
        }

        SystemData? stored;
        try
        {
            stored = Store.KeyExists(SystemDataKey) ? Store.Load<SystemData>(SystemDataKey) : null;
        }
        catch (SaveFileCorruptedException e)
        {
            Console.LogError($"[SystemData] The stored options cannot be read; the defaults are used: {e.Message}");
            _loadedSystemData = new SystemData(OptionData.Default());
            IsLoaded = true;
            return _loadedSystemData;
        }

        if (stored is { } data)
        {
            _loadedSystemData = data;
            IsLoaded = true;
            return data;
        }

        var defaults = new SystemData(OptionData.Default());
        Save(defaults);
        return defaults;
    }

    /// <summary>The stored record goes aside whole, once, as <c>SaveFile.es3.damaged-N</c> when it is next written.</summary>
    public void ReportReplacedValues() => Store.ReportDamagedValue(SystemDataKey);

    public void SaveSpecifyValue<T>(string key, T value)
    {
        ThrowIfReserved(key);
        Store.Save(key, value);
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it cannot be read.</summary>
    public T LoadSpecifyValue<T>(string key, T defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        try
        {
            return Store.KeyExists(key) ? Store.Load<T>(key) : defaultValue;
        }
        catch (SaveFileCorruptedException e)
        {
            Console.LogError($"[SystemData] The value '{key}' cannot be read; its default is used: {e.Message}");
            return defaultValue;
        }
    }

    // Named values share the default file with the saves; one must never be written over them.
    private static void ThrowIfReserved(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (key == SystemDataKey || key.StartsWith(ES3SaveDataRepository.SaveDataKeyPrefix + "_", StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{key}' is the key of the system data or a save slot, not of a named value.", nameof(key));
        }
    }
}
