using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Platform.Storage;

/// <summary>
/// Keyed save files in one folder. Each file is a JSON object of keys to values; values go through the
/// source-generated contracts added with <see cref="AddJsonTypeInfoResolver"/> and are read into the requested type only.
/// A parsed copy of each file is kept until this store writes or deletes it; files changed by others meanwhile are not seen.
/// A damaged file is reported by every read and left as it is; a save into it sets it aside as <c>name.damaged-N</c> (never
/// deleted) and starts the file afresh. A file with one damaged value is copied aside whole before its first rewrite, so
/// saving another key loses none of the damaged bytes. A file that cannot be read at all (a folder, a pipe, no permission)
/// fails every call with <see cref="StorageException"/> and is never written over. When the folder takes no new file, a
/// save is kept in memory only and <see cref="Status"/> says so.
/// </summary>
public sealed class SaveFileStore : ISaveFileStore
{
    public const string DefaultFile = "SaveFile.es3";

    internal const int MaxDepth = 64;
    // A save of the whole game is about 30 KB; a file far past that is not one of ours and is not read into memory.
    internal const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, MaxDepth = MaxDepth };

    private readonly IFileSystem _files;
    private readonly Action<string>? _warn;
    private readonly JsonTypeInfoRegistry _types = new("the save file store");
    private readonly Dictionary<string, OrderedDictionary<string, JsonElement>> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<DamagedValue>> _damagedValues = new(StringComparer.OrdinalIgnoreCase);

    // Damaged files that could not be set aside because the folder takes nothing: kept in memory, never written over.
    private readonly HashSet<string> _damagedOnDisk = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _gate = new();

    public SaveFileStore(string folder)
        : this(folder, PhysicalFileSystem.Instance)
    {
    }

    /// <param name="warn">Told when a damaged file is set aside.</param>
    public SaveFileStore(string folder, Action<string> warn)
        : this(folder, PhysicalFileSystem.Instance, warn)
    {
    }

    /// <param name="status">Shared with the other writers of the folder; a new one when none is given.</param>
    public SaveFileStore(string folder, IFileSystem files, Action<string>? warn = null, StorageStatus? status = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
        _warn = warn;
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(Folder);
        Status = status ?? new StorageStatus(Folder, warn);
        _types.Add(BuiltInJsonContext.Default);
    }

    public string Folder { get; }

    /// <summary>Whether saves reach the disk, and the notices about files set aside.</summary>
    public StorageStatus Status { get; }

    public string DefaultFileName => DefaultFile;

    /// <summary>Adds the contracts of a source-generated context; earlier ones (plain values first) are asked first.</summary>
    public void AddJsonTypeInfoResolver(IJsonTypeInfoResolver resolver) => _types.Add(resolver);

    public void Save<T>(string key, T value, string? file = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var info = _types.Get<T>();
        var (name, path) = Locate(file);
        JsonElement element;
        try
        {
            element = JsonSerializer.SerializeToElement(value, info);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            throw new InvalidOperationException($"Cannot save key '{key}' of save file '{name}' as {JsonTypeInfoRegistry.DisplayName(typeof(T))}: {e.Message}", e);
        }

        lock (_gate)
        {
            var entries = Copy(ReadForWrite(name, path));
            entries[key] = element;
            Write(name, path, entries);
        }
    }

    public T Load<T>(string key, string? file = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var info = _types.Get<T>();
        return TryFind(key, file, out var name, out var element, out var fileExists)
            ? Deserialize(element, info, name, key)
            : throw new SaveKeyNotFoundException(name, key, fileExists);
    }

    public T Load<T>(string key, T defaultValue, string? file = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var info = _types.Get<T>();
        return TryFind(key, file, out var name, out var element, out _) ? Deserialize(element, info, name, key) : defaultValue;
    }

    /// <summary>
    /// The stored value of <paramref name="key"/> is damaged, though it was read (a caller's own check failed): the whole
    /// file is copied aside before it is next written, as for values that cannot be read at all.
    /// </summary>
    public void ReportDamagedValue(string key, string? file = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var (name, path) = Locate(file);
        lock (_gate)
        {
            if (Read(name, path) is { } entries && entries.TryGetValue(key, out var element))
            {
                MarkDamaged(name, key, element);
            }
        }
    }

    public bool KeyExists(string key, string? file = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var (name, path) = Locate(file);
        lock (_gate)
        {
            return Read(name, path)?.ContainsKey(key) == true;
        }
    }

    public void DeleteKey(string key, string? file = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var (name, path) = Locate(file);
        lock (_gate)
        {
            var entries = Read(name, path);
            if (entries is null || !entries.ContainsKey(key))
            {
                return;
            }

            var changed = Copy(entries);
            changed.Remove(key);
            Write(name, path, changed);
        }
    }

    public bool FileExists(string? file = null)
    {
        var (_, path) = Locate(file);
        return _files.FileExists(path);
    }

    /// <summary>Deletes the file, damaged or not; a missing file is no error.</summary>
    public void DeleteFile(string? file = null)
    {
        var (name, path) = Locate(file);
        lock (_gate)
        {
            Forget(name);
            if (_files.FileExists(path))
            {
                _files.Delete(path);
            }
        }
    }

    public IReadOnlyList<string> GetKeys(string? file = null)
    {
        var (name, path) = Locate(file);
        lock (_gate)
        {
            return Read(name, path)?.Keys.ToArray() ?? [];
        }
    }

    // Looks the key up under the lock; the caller turns the element into a value outside it.
    private bool TryFind(string key, string? file, out string name, out JsonElement element, out bool fileExists)
    {
        (name, var path) = Locate(file);
        lock (_gate)
        {
            var entries = Read(name, path);
            fileExists = entries is not null;
            element = default;
            return entries is not null && entries.TryGetValue(key, out element);
        }
    }

    private (string Name, string Path) Locate(string? file)
    {
        var name = file ?? DefaultFile;
        return (name, StorageFileName.Combine(Folder, name, nameof(file)));
    }

    // Null when the file does not exist. Throws for a damaged file, which is never cached.
    private OrderedDictionary<string, JsonElement>? Read(string name, string path)
    {
        if (_cache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var bytes = AtomicFile.ReadAll(_files, path, $"Save file '{name}'", MaxFileBytes, reason => new SaveFileCorruptedException(name, null, reason));
        if (bytes is null)
        {
            return null;
        }

        var entries = Parse(name, bytes);
        _cache[name] = entries;
        return entries;
    }

    // A write must not be refused forever because the file is damaged: the damaged file is kept beside it and the
    // write starts from an empty one. Only file-level damage gets here; a file with a damaged value is copied aside first.
    private OrderedDictionary<string, JsonElement>? ReadForWrite(string name, string path)
    {
        try
        {
            return Read(name, path);
        }
        catch (SaveFileCorruptedException e)
        {
            if (!DamagedFile.TrySetAside(_files, path, out var aside))
            {
                if (Status.CanSave)
                {
                    throw new IOException($"{e.Message} It could not be set aside, so it is not written over.", e);
                }

                // The folder takes nothing: the run goes on from an empty file in memory, and the damaged one stays.
                _damagedOnDisk.Add(name);
                return null;
            }

            _warn?.Invoke($"{e.Message} It was kept as '{Path.GetFileName(aside)}' and a fresh '{name}' is written.");
            Status.ReportSetAside(path, aside, copied: false);
            _damagedValues.Remove(name);
            return null;
        }
    }

    private static OrderedDictionary<string, JsonElement> Parse(string name, byte[] bytes)
    {
        JsonElement root;
        var json = AtomicFile.WithoutBom(bytes);
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SaveFileCorruptedException(name, null, "it is not valid JSON: " + JsonErrors.Describe(e), e);
        }

        // Text that cannot be read would be changed by the next write, so the file counts as damaged as a whole.
        if (JsonText.FindBrokenString(json.Span, MaxDepth) is { } broken)
        {
            throw new SaveFileCorruptedException(name, null, broken);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SaveFileCorruptedException(name, null, $"it holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of keys");
        }

        var entries = new OrderedDictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!entries.TryAdd(property.Name, property.Value))
            {
                throw new SaveFileCorruptedException(name, property.Name, "the key is listed twice");
            }
        }

        return entries;
    }

    private void Write(string name, string path, OrderedDictionary<string, JsonElement> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }

            writer.WriteEndObject();
        }

        if (_damagedOnDisk.Contains(name))
        {
            if (!DamagedFile.TrySetAside(_files, path, out var aside))
            {
                _cache[name] = entries;
                return;
            }

            _damagedOnDisk.Remove(name);
            Status.ReportSetAside(path, aside, copied: false);
        }

        KeepDamagedValues(name, path);

        // The cache follows the disk: it changes only once the new file is in place, or, when the folder takes no new
        // file, holds what could not be written so the rest of the run sees it.
        Forget(name);
        Status.TryWrite(_files, path, buffer.WrittenSpan);
        _cache[name] = entries;
    }

    private void MarkDamaged(string name, string key, JsonElement element)
    {
        if (!_damagedValues.TryGetValue(name, out var values))
        {
            _damagedValues[name] = values = new();
        }

        var raw = System.Text.Encoding.UTF8.GetBytes(element.GetRawText());
        if (!values.Any(v => v.Key == key && v.Raw.AsSpan().SequenceEqual(raw)))
        {
            values.Add(new DamagedValue(key, raw));
        }
    }

    // Before a file with a damaged value is rewritten, its bytes are copied aside, unless an earlier copy holds them.
    private void KeepDamagedValues(string name, string path)
    {
        if (!_damagedValues.TryGetValue(name, out var values) || !_files.FileExists(path))
        {
            return;
        }

        var copies = DamagedFile.Copies(path);
        if (values.All(v => copies.Any(c => DamagedFile.Holds(_files, c, v.Raw))))
        {
            _damagedValues.Remove(name);
            return;
        }

        if (!DamagedFile.TryCopyAside(_files, path, out var aside))
        {
            throw new StorageException(path, $"Save file '{name}' holds a damaged value and could not be copied aside, so it is not written over.");
        }

        _damagedValues.Remove(name);
        _warn?.Invoke($"Save file '{name}' holds a damaged value ({string.Join(", ", values.Select(v => $"'{v.Key}'"))}); the whole file was copied to '{Path.GetFileName(aside)}' before it is written again.");
        Status.ReportSetAside(path, aside, copied: true);
    }

    // On a case-insensitive disk two spellings are one file; forgetting both only costs a read.
    private void Forget(string name)
    {
        foreach (var cachedName in _cache.Keys.Where(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)).ToArray())
        {
            _cache.Remove(cachedName);
        }
    }

    private static OrderedDictionary<string, JsonElement> Copy(OrderedDictionary<string, JsonElement>? entries)
    {
        var copy = new OrderedDictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in entries ?? [])
        {
            copy.Add(key, value);
        }

        return copy;
    }

    private T Deserialize<T>(JsonElement element, JsonTypeInfo<T> info, string name, string key)
    {
        // One of two values would be read and the other lost by the next write: the value counts as damaged, as at the top.
        if (JsonText.FindDuplicateKey(element) is { } twice)
        {
            lock (_gate)
            {
                MarkDamaged(name, key, element);
            }

            throw new SaveFileCorruptedException(name, key, $"'{twice}' is listed twice in it");
        }

        try
        {
            return element.Deserialize(info)!;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            lock (_gate)
            {
                MarkDamaged(name, key, element);
            }

            var reason = e is JsonException json ? JsonErrors.Describe(json, withLine: false) : e.Message.TrimEnd('.');
            throw new SaveFileCorruptedException(name, key, $"the value cannot be read as {JsonTypeInfoRegistry.DisplayName(typeof(T))}: {reason}", e);
        }
    }

    private sealed record DamagedValue(string Key, byte[] Raw);
}
