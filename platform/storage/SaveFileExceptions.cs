namespace Platform.Storage;

/// <summary>A save file (or one value in it) cannot be read. The file is left as it is.</summary>
public sealed class SaveFileCorruptedException : IOException
{
    public SaveFileCorruptedException(string fileName, string? key, string reason, Exception? innerException = null)
        : base(key is null
            ? $"Save file '{fileName}' is damaged: {reason}."
            : $"Save file '{fileName}' is damaged: key '{key}': {reason}.", innerException)
    {
        FileName = fileName;
        Key = key;
    }

    public string FileName { get; }

    /// <summary>The key being loaded, when the failure is about one value.</summary>
    public string? Key { get; }
}

/// <summary>The key asked for is not in the save file (or the file does not exist).</summary>
public sealed class SaveKeyNotFoundException : KeyNotFoundException
{
    public SaveKeyNotFoundException(string fileName, string key, bool fileExists)
        : base(fileExists
            ? $"Key '{key}' not found in save file '{fileName}'."
            : $"Key '{key}' not found: save file '{fileName}' does not exist.")
    {
        FileName = fileName;
        Key = key;
    }

    public string FileName { get; }

    public string Key { get; }
}
