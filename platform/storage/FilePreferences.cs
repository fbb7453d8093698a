using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Storage;

/// <summary>
/// Preferences kept in <c>prefs.json</c> in a folder: loaded when made, written atomically on <see cref="Save"/>.
/// Each value keeps its kind. Reading a key as another kind gives the default, except that
/// <see cref="GetFloat"/> reads an int as a float (an int is never truncated from a float, and numbers and strings never mix).
/// A damaged file (not JSON, an unknown section, a value of the wrong kind, a number that is not finite, text that is not
/// valid) is reported, set aside as <c>prefs.json.damaged-N</c> (never deleted), and the preferences start empty. A file
/// that cannot be read at all (a folder, a pipe, no permission) is left alone: <see cref="LoadFailure"/> says why, and
/// saving is refused so it is never written over. When the folder takes no new file, a save is kept in memory only.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.json";

    private const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly IFileSystem _files;
    private readonly Action<string> _warn;
    private readonly object _gate = new();

    // Set when a damaged file could not be moved aside: saving must not write over it.
    private bool _damagedInPlace;

    public FilePreferences(string folder, Action<string> warn)
        : this(folder, warn, PhysicalFileSystem.Instance)
    {
    }

    /// <param name="status">Shared with the other writers of the folder; a new one when none is given.</param>
    public FilePreferences(string folder, Action<string> warn, IFileSystem files, StorageStatus? status = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(warn);
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
        _warn = warn;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(full);
        FilePath = Path.Combine(full, FileName);
        Status = status ?? new StorageStatus(full, warn);
        Load();
    }

    public string FilePath { get; }

    public StorageStatus Status { get; }

    /// <summary>Why the file could not be read at all (it is left as it is and never saved over), or null.</summary>
    public StorageException? LoadFailure { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
        => TryGet(key, out var value) && value.Kind == PreferenceKind.String ? value.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, out var value) && value.Kind == PreferenceKind.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, out var value))
        {
            return defaultValue;
        }

        return value.Kind switch
        {
            PreferenceKind.Float => value.Float,
            PreferenceKind.Int => value.Int,
            _ => defaultValue,
        };
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceValue(PreferenceKind.String, value, 0, 0f));
    }

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, null, value, 0f));

    /// <exception cref="ArgumentOutOfRangeException">The value is not finite: the file could not hold it.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        }

        Set(key, new PreferenceValue(PreferenceKind.Float, null, 0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            if (LoadFailure is { } failure)
            {
                throw new StorageException(failure.Path, $"{failure.Message} The preferences are not saved over it.", failure);
            }

            if (_damagedInPlace)
            {
                if (_files.FileExists(FilePath))
                {
                    if (!TrySetAside(out var aside))
                    {
                        // A folder that takes nothing keeps the preferences in memory; otherwise the caller hears of it.
                        if (!Status.CanSave)
                        {
                            return;
                        }

                        throw new IOException($"The damaged preferences file '{FilePath}' could not be set aside, so it is not written over.");
                    }

                    Status.ReportSetAside(FilePath, aside, copied: false);
                }

                _damagedInPlace = false;
            }

            var document = new PreferencesDocument();
            foreach (var (key, value) in _values)
            {
                switch (value.Kind)
                {
                    case PreferenceKind.String:
                        (document.Strings ??= new())[key] = value.Text!;
                        break;
                    case PreferenceKind.Int:
                        (document.Ints ??= new())[key] = value.Int;
                        break;
                    default:
                        (document.Floats ??= new())[key] = value.Float;
                        break;
                }
            }

            Status.TryWrite(_files, FilePath, JsonSerializer.SerializeToUtf8Bytes(document, PreferencesJsonContext.Default.PreferencesDocument));
        }
    }

    private bool TryGet(string key, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value);
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            _values[key] = value;
        }
    }

    private void Load()
    {
        string? problem;
        try
        {
            problem = Read();
        }
        catch (StorageException e)
        {
            _values.Clear();
            LoadFailure = e;
            _warn(e.Message);
            return;
        }

        if (problem is null)
        {
            return;
        }

        _values.Clear();
        if (TrySetAside(out var aside))
        {
            _warn($"The preferences file '{FilePath}' is damaged ({problem}); it was kept as '{aside}' and the preferences start empty.");
            Status.ReportSetAside(FilePath, aside, copied: false);
        }
        else
        {
            _damagedInPlace = true;
            _warn($"The preferences file '{FilePath}' is damaged ({problem}) and could not be set aside; the preferences start empty and will not be saved over it.");
        }
    }

    // Null when the file is missing or was read; otherwise why it is damaged.
    private string? Read()
    {
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadAll(_files, FilePath, $"The preferences file '{FilePath}'", MaxFileBytes, reason => new TooLargeException(reason));
        }
        catch (TooLargeException e)
        {
            return e.Message;
        }

        if (bytes is null)
        {
            return null;
        }

        var json = AtomicFile.WithoutBom(bytes);
        PreferencesDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(json.Span, PreferencesReadJsonContext.Default.PreferencesDocument);
        }
        catch (JsonException e)
        {
            return JsonErrors.Describe(e);
        }
        catch (InvalidOperationException)
        {
            return JsonText.FindBrokenString(json.Span, 64) ?? "it holds text that is not valid";
        }

        if (JsonText.FindBrokenString(json.Span, 64) is { } broken)
        {
            return broken;
        }

        if (document is null)
        {
            return "it holds no preferences object";
        }

        foreach (var (key, text) in document.Strings ?? [])
        {
            if (text is null || !_values.TryAdd(key, new PreferenceValue(PreferenceKind.String, text, 0, 0f)))
            {
                return $"key '{key}' is null or listed twice";
            }
        }

        foreach (var (key, number) in document.Ints ?? [])
        {
            if (!_values.TryAdd(key, new PreferenceValue(PreferenceKind.Int, null, number, 0f)))
            {
                return $"key '{key}' is listed twice";
            }
        }

        foreach (var (key, number) in document.Floats ?? [])
        {
            if (!float.IsFinite(number))
            {
                return $"key '{key}' holds {number}, not a finite number";
            }

            if (!_values.TryAdd(key, new PreferenceValue(PreferenceKind.Float, null, 0, number)))
            {
                return $"key '{key}' is listed twice";
            }
        }

        return null;
    }

    private bool TrySetAside(out string aside) => DamagedFile.TrySetAside(_files, FilePath, out aside);

    private enum PreferenceKind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float);
}

/// <summary>The shape of prefs.json: one section per kind of value.</summary>
internal sealed class PreferencesDocument
{
    public Dictionary<string, string>? Strings { get; set; }

    public Dictionary<string, int>? Ints { get; set; }

    public Dictionary<string, float>? Floats { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(PreferencesDocument))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext;

/// <summary>Reads strictly: a section or kind of value this version does not know is damage, not something to drop on the next save.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(PreferencesDocument))]
internal sealed partial class PreferencesReadJsonContext : JsonSerializerContext;

/// <summary>The file is far larger than preferences can be.</summary>
internal sealed class TooLargeException(string reason) : IOException(reason);
