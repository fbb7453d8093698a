namespace Platform.Storage;

/// <summary>
/// Keyed save files: each named file maps keys to JSON values. Writes are atomic. Reading a damaged file reports it and
/// changes nothing; saving a key into one first sets it aside as <c>name.damaged-N</c>, reports that, and starts the file afresh.
/// A file with one damaged value is copied aside whole before the first write that follows.
/// <c>null</c> for the file means the default file.
/// </summary>
public interface ISaveFileStore
{
    string DefaultFileName { get; }
    void Save<T>(string key, T value, string? file = null);
    T Load<T>(string key, string? file = null);
    T Load<T>(string key, T defaultValue, string? file = null);
    bool KeyExists(string key, string? file = null);
    void DeleteKey(string key, string? file = null);
    bool FileExists(string? file = null);
    void DeleteFile(string? file = null);
    IReadOnlyList<string> GetKeys(string? file = null);

    /// <summary>The value of <paramref name="key"/> was read but is damaged: the whole file is copied aside before its next write.</summary>
    void ReportDamagedValue(string key, string? file = null);
}
