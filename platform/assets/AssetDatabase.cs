using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Platform.Storage;
using Platform.Tasks;

namespace Platform.Assets;

/// <summary>
/// Loads designer data from the content folder by address: the path under content/ without its extension.
/// A <see cref="string"/> is read from .txt, .csv or .json text; a byte array from the one file named after the address;
/// any other type from .json through source-generated type info registered with <see cref="AddJsonTypeInfoResolver"/>.
/// Loaded assets are shared per address and type until every handle to them is released.
/// </summary>
public sealed partial class AssetDatabase
{
    private static readonly string[] TextExtensions = [".txt", ".csv", ".json"];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly JsonTypeInfoRegistry _types = new("the asset database");
    private readonly Dictionary<Type, AssetDecoder> _decoders = new();

    // The file extension a decoded type is read from, for a type not read from .json.
    private readonly Dictionary<Type, string> _decoderExtensions = new();

    // The largest file a decoded type is read from, for a type whose files come from outside tools.
    private readonly Dictionary<Type, long> _decoderSizeLimits = new();
    private readonly Dictionary<AssetCacheKey, AssetCacheEntry> _cache = new();
    private readonly object _gate = new();
    private readonly List<string> _externalFolders = new();

    // For a folder allowed with a list of its files, the real paths of those files (with the bytes each must be, when
    // that was given): nothing else in it loads.
    private readonly Dictionary<string, Dictionary<string, CheckedFile?>> _listedExternalFiles = new(StringComparer.Ordinal);
    private readonly string _root;
    private readonly string _rootName;

    /// <summary>Where the reads of <see cref="LoadAsync{T}"/> are counted while they run, if anywhere.</summary>
    public BackgroundWork? Background { get; init; }

    public AssetDatabase(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = contentRoot;
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        _rootName = Path.GetFileName(_root);
    }

    public string ContentRoot { get; }

    /// <summary>
    /// Rewrites an address before it is looked up (add-on content redirects bundle locations through it). The result is
    /// an address, or an absolute path to a file in a folder allowed with <see cref="AllowExternalFolder"/>.
    /// </summary>
    public Func<string, string>? AddressTransform { get; set; }

    /// <summary>
    /// Lets rewritten addresses read files in <paramref name="folder"/>, an absolute folder outside the content folder; with
    /// <paramref name="onlyFiles"/>, only those files of it (checked ones, such as hashed add-on files), wherever links lead.
    /// </summary>
    public void AllowExternalFolder(string folder, IEnumerable<string>? onlyFiles = null)
        => AllowExternal(folder, onlyFiles?.Select(static f => (f, (CheckedFile?)null)));

    /// <summary>
    /// Lets rewritten addresses read only <paramref name="checkedFiles"/> of <paramref name="folder"/>, each only as the bytes
    /// it was checked as: the bytes read for a load are the ones compared, so a file changed after its check never loads.
    /// </summary>
    public void AllowExternalFolder(string folder, IEnumerable<CheckedFile> checkedFiles)
    {
        ArgumentNullException.ThrowIfNull(checkedFiles);
        AllowExternal(folder, checkedFiles.Select(static f => (f.Path, (CheckedFile?)f)));
    }

    private void AllowExternal(string folder, IEnumerable<(string Path, CheckedFile? Checked)>? onlyFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        if (!Path.IsPathFullyQualified(folder))
        {
            throw new ArgumentException($"The folder '{folder}' given for rewritten addresses is not an absolute path.", nameof(folder));
        }

        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var listed = onlyFiles?.ToDictionary(f => FileProbe.RealPath(Path.GetFullPath(f.Path)), f => f.Checked, StringComparer.Ordinal);
        lock (_gate)
        {
            if (!_externalFolders.Contains(full))
            {
                _externalFolders.Add(full);
            }

            if (listed is null)
            {
                _listedExternalFiles.Remove(full);
            }
            else
            {
                _listedExternalFiles[full] = listed;
            }
        }
    }

    /// <summary>How many distinct assets are held by live handles.</summary>
    internal int CachedCount
    {
        get
        {
            lock (_gate)
            {
                return _cache.Count;
            }
        }
    }

    /// <summary>Adds the contracts of a source-generated context; earlier ones are asked first.</summary>
    public void AddJsonTypeInfoResolver(IJsonTypeInfoResolver resolver) => _types.Add(resolver);

    /// <summary>
    /// Reads <typeparamref name="T"/> from its .json file (or the file of <paramref name="extension"/>, for a type kept
    /// in a format of its own) with <paramref name="decode"/> instead of a JSON contract: for assets that load others as
    /// they are read. An asset that implements <see cref="IAssetDependencies"/> releases them when its last handle goes.
    /// </summary>
    internal void AddDecoder<T>(Func<AssetDecodeRequest, T> decode, string extension = ".json", long maxBytes = long.MaxValue)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        lock (_gate)
        {
            if (!_decoders.TryAdd(typeof(T), request => decode(request)))
            {
                throw new InvalidOperationException($"The asset database has a decoder for {typeof(T).Name} already.");
            }

            if (extension != ".json")
            {
                _decoderExtensions.Add(typeof(T), extension);
            }

            if (maxBytes != long.MaxValue)
            {
                _decoderSizeLimits.Add(typeof(T), maxBytes);
            }
        }
    }

    /// <summary>
    /// Reads the file without blocking. Call it on the main thread: the decoding and the cache run where the read resumes,
    /// which is the engine's synchronization context.
    /// </summary>
    public async Task<AssetHandle<T>> LoadAsync<T>(string address, CancellationToken cancellationToken = default)
        where T : class
    {
        var lookup = Prepare<T>(address);
        var info = TypeInfoFor<T>();
        cancellationToken.ThrowIfCancellationRequested();
        var cached = TryAcquire<T>(lookup);
        if (cached is not null)
        {
            return cached;
        }

        var file = FindFile<T>(lookup);
        CheckSize<T>(lookup, file);
        var expected = CheckReadable(lookup, file);
        byte[] bytes;
        try
        {
            var read = File.ReadAllBytesAsync(file, cancellationToken);
            bytes = await (Background?.Track(read) ?? read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw NotFound(lookup, "no file " + Shown(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), e.Message.TrimEnd('.'), innerException: e);
        }

        cancellationToken.ThrowIfCancellationRequested();
        RequireChecked(lookup, file, bytes, expected);
        return AddOrAcquire(lookup, Decode(lookup, file, bytes, info));
    }

    /// <summary>Loads at once; for scene builders, which run synchronously.</summary>
    public AssetHandle<T> Load<T>(string address)
        where T : class
    {
        var lookup = Prepare<T>(address);
        var info = TypeInfoFor<T>();
        var cached = TryAcquire<T>(lookup);
        if (cached is not null)
        {
            return cached;
        }

        var file = FindFile<T>(lookup);
        CheckSize<T>(lookup, file);
        var expected = CheckReadable(lookup, file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw NotFound(lookup, "no file " + Shown(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), e.Message.TrimEnd('.'), innerException: e);
        }

        RequireChecked(lookup, file, bytes, expected);
        return AddOrAcquire(lookup, Decode(lookup, file, bytes, info));
    }

    /// <summary>True when a file with this address (and any extension) exists.</summary>
    public bool Exists(string address)
    {
        var lookup = Prepare<object>(address);
        var exact = FullPath(lookup.Address);
        return File.Exists(exact) || FilesNamed(exact).Length > 0;
    }

    internal void Release(AssetCacheEntry entry)
    {
        bool last;
        lock (_gate)
        {
            entry.References--;
            last = entry.References == 0;
            if (last && _cache.TryGetValue(entry.Key, out var current) && ReferenceEquals(current, entry))
            {
                _cache.Remove(entry.Key);
            }
        }

        // Outside the lock: releasing what the asset loaded comes back here.
        if (last && entry.Asset is IAssetDependencies dependencies)
        {
            dependencies.ReleaseDependencies();
        }
        else if (last)
        {
            ReleaseReadDependencies(entry.Asset);
        }
    }

    /// <summary>One more handle to an asset that is loaded now, by its cache key; none once every handle went.</summary>
    internal AssetHandle<object>? TryAcquire(AssetCacheKey key, string address)
    {
        lock (_gate)
        {
            if (!_cache.TryGetValue(key, out var entry))
            {
                return null;
            }

            entry.References++;
            return new AssetHandle<object>(this, entry, address, entry.Asset);
        }
    }

    private Lookup Prepare<T>(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        AssetAddress.Validate(address, $"'{address}'");
        var transformed = AddressTransform?.Invoke(address) ?? address;
        if (!string.Equals(transformed, address, StringComparison.Ordinal))
        {
            if (Path.IsPathFullyQualified(transformed))
            {
                RequireExternal(transformed, address);
            }
            else
            {
                AssetAddress.Validate(transformed, $"'{transformed}' (rewritten from '{address}')");
            }
        }

        return new Lookup(address, transformed, new AssetCacheKey(transformed, typeof(T)));
    }

    private JsonTypeInfo<T>? TypeInfoFor<T>()
        => typeof(T) == typeof(string) || typeof(T) == typeof(byte[]) || DecoderFor<T>() is not null ? null : _types.Get<T>();

    private AssetDecoder? DecoderFor<T>()
    {
        lock (_gate)
        {
            return _decoders.GetValueOrDefault(typeof(T));
        }
    }

    // A file too big for its type is refused before it is read: it would only be read to be refused.
    private void CheckSize<T>(Lookup lookup, string file)
    {
        long limit;
        lock (_gate)
        {
            if (!_decoderSizeLimits.TryGetValue(typeof(T), out limit))
            {
                return;
            }
        }

        long length;
        try
        {
            length = new FileInfo(file).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        if (length > limit)
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), $"the file is {length / (1024 * 1024.0):0.#} MB; a {typeof(T).Name} file may be at most {limit / (1024 * 1024)} MB");
        }
    }

    private string FindFile<T>(Lookup lookup)
    {
        if (typeof(T) == typeof(byte[]))
        {
            var exact = FullPath(lookup.Address);
            if (File.Exists(exact))
            {
                return exact;
            }

            var matches = FilesNamed(exact);
            return matches.Length switch
            {
                1 => matches[0],
                0 => throw NotFound(lookup, $"no file {Shown(exact)}.*"),
                _ => throw NotFound(lookup, $"it is ambiguous: {string.Join(", ", matches.Select(Shown))} all match; give the extension in the address"),
            };
        }

        string[] extensions;
        lock (_gate)
        {
            extensions = typeof(T) == typeof(string) ? TextExtensions : [_decoderExtensions.GetValueOrDefault(typeof(T), ".json")];
        }

        var candidates = extensions.Select(e => FullPath(lookup.Address + e)).ToArray();
        return candidates.FirstOrDefault(File.Exists)
               ?? throw NotFound(lookup, "no file " + JoinAlternatives(candidates.Select(Shown).ToArray()));
    }

    // Files in the address's folder whose name is the address's last segment plus one extension.
    private static string[] FilesNamed(string exactPath)
    {
        var folder = Path.GetDirectoryName(exactPath)!;
        var stem = Path.GetFileName(exactPath);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder)
            .Where(f => Path.HasExtension(f) && string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    // The text of the path was checked already; links can still lead anywhere, so where the file really is counts, and only
    // a regular file is opened (a pipe would wait forever, a device read without end). Gives what the bytes must be, for a
    // checked external file.
    private CheckedFile? CheckReadable(Lookup lookup, string file)
    {
        var kind = FileProbe.KindOf(file);
        if (kind is not FileKind.Regular and not FileKind.Missing)
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), FileProbe.Describe(kind));
        }

        string[] external;
        Dictionary<string, Dictionary<string, CheckedFile?>> listed;
        lock (_gate)
        {
            external = [.. _externalFolders];
            listed = new(_listedExternalFiles, StringComparer.Ordinal);
        }

        bool inside;
        CheckedFile? expected = null;
        try
        {
            var real = FileProbe.RealPath(file);
            inside = FileProbe.IsInside(file, _root);
            foreach (var folder in external)
            {
                if (inside)
                {
                    break;
                }

                if (!FileProbe.IsInside(file, folder))
                {
                    continue;
                }

                if (!listed.TryGetValue(folder, out var files))
                {
                    inside = true;
                }
                else if (files.TryGetValue(real, out var checkedAs))
                {
                    inside = true;
                    expected = checkedAs;
                }
            }
        }
        catch (IOException e)
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), e.Message.TrimEnd('.'), innerException: e);
        }

        if (!inside)
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), "it is a link to a file outside the content folder, or a file the add-on does not list, which is not loaded");
        }

        return expected;
    }

    // The bytes about to be decoded are the ones compared: a file swapped after its check is refused here, not loaded.
    private void RequireChecked(Lookup lookup, string file, byte[] bytes, CheckedFile? expected)
    {
        if (expected is null)
        {
            return;
        }

        if (bytes.LongLength != expected.Size
            || !string.Equals(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)), expected.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), "it is not the file that was checked (its size or SHA-256 changed since), so it is not loaded");
        }
    }

    // A rewritten path must be written out plainly (no "..", no doubled separators) and lie in an allowed folder.
    private void RequireExternal(string path, string address)
    {
        var full = Path.GetFullPath(path);
        bool allowed;
        lock (_gate)
        {
            allowed = string.Equals(full, path, StringComparison.Ordinal)
                      && _externalFolders.Any(f => full.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        }

        if (!allowed)
        {
            throw new ArgumentException($"Asset address '{address}' was rewritten to '{path}', which is not a file in a folder allowed for rewritten addresses.", nameof(address));
        }
    }

    private string FullPath(string relative)
    {
        if (Path.IsPathFullyQualified(relative))
        {
            return relative;
        }

        var path = Path.GetFullPath(Path.Join(_root, relative.Replace('/', Path.DirectorySeparatorChar)));
        var prefix = Path.EndsInDirectorySeparator(_root) ? _root : _root + Path.DirectorySeparatorChar;
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset address '{relative}' leaves the content folder.", nameof(relative));
        }

        return path;
    }

    private string Shown(string path) => path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        ? _rootName + "/" + Path.GetRelativePath(_root, path).Replace(Path.DirectorySeparatorChar, '/')
        : path;

    private static string JoinAlternatives(string[] items)
        => items.Length == 1 ? items[0] : string.Join(", ", items[..^1]) + " or " + items[^1];

    private AssetNotFoundException NotFound(Lookup lookup, string reason)
    {
        var asked = string.Equals(lookup.Requested, lookup.Address, StringComparison.Ordinal)
            ? $"'{lookup.Requested}'"
            : $"'{lookup.Requested}' (rewritten as '{lookup.Address}')";
        return new AssetNotFoundException(lookup.Requested, $"Asset {asked} not found: {reason}");
    }

    private T Decode<T>(Lookup lookup, string file, byte[] bytes, JsonTypeInfo<T>? info)
        where T : class
    {
        if (typeof(T) == typeof(byte[]))
        {
            return (T)(object)bytes;
        }

        var content = AtomicFile.WithoutBom(bytes);
        if (DecoderFor<T>() is { } decoder)
        {
            return (T)decoder(new AssetDecodeRequest(lookup.Requested, Shown(file), content, lookup.Key))
                   ?? throw new AssetFormatException(lookup.Requested, Shown(file), $"it holds nothing, not a {typeof(T).Name}");
        }

        if (info is null)
        {
            try
            {
                return (T)(object)StrictUtf8.GetString(content.Span);
            }
            catch (DecoderFallbackException e)
            {
                throw new AssetFormatException(lookup.Requested, Shown(file), "it is not UTF-8 text", innerException: e);
            }
        }

        T? asset;
        try
        {
            asset = JsonSerializer.Deserialize(content.Span, info);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(lookup.Requested, Shown(file), JsonErrors.Describe(e, withLine: false), e.LineNumber + 1, e.BytePositionInLine + 1, e);
        }

        return asset ?? throw new AssetFormatException(lookup.Requested, Shown(file), $"it holds null, not a {JsonTypeInfoRegistry.DisplayName(typeof(T))}");
    }

    private AssetHandle<T>? TryAcquire<T>(Lookup lookup)
        where T : class
    {
        lock (_gate)
        {
            if (!_cache.TryGetValue(lookup.Key, out var entry))
            {
                return null;
            }

            entry.References++;
            return new AssetHandle<T>(this, entry, lookup.Requested, (T)entry.Asset);
        }
    }

    // Another load of the same asset may have finished first; then its instance is the one shared.
    private AssetHandle<T> AddOrAcquire<T>(Lookup lookup, T asset)
        where T : class
    {
        AssetHandle<T> handle;
        lock (_gate)
        {
            if (!_cache.TryGetValue(lookup.Key, out var entry))
            {
                entry = new AssetCacheEntry(lookup.Key, asset);
                _cache.Add(lookup.Key, entry);
            }

            entry.References++;
            handle = new AssetHandle<T>(this, entry, lookup.Requested, (T)entry.Asset);
        }

        // The copy that lost the race lets go of what it loaded.
        if (!ReferenceEquals(handle.Asset, asset) && asset is IAssetDependencies unused)
        {
            unused.ReleaseDependencies();
        }
        else if (!ReferenceEquals(handle.Asset, asset))
        {
            ReleaseReadDependencies(asset);
        }

        return handle;
    }

    private readonly record struct Lookup(string Requested, string Address, AssetCacheKey Key);
}

internal readonly record struct AssetCacheKey(string Address, Type Type);

internal delegate object AssetDecoder(AssetDecodeRequest request);

/// <summary>What a decoder is given: the address asked for, the file as messages show it, its bytes and its cache key.</summary>
internal readonly record struct AssetDecodeRequest(string Address, string File, ReadOnlyMemory<byte> Content, AssetCacheKey Key);

/// <summary>An asset holding handles of other assets, released when its own last handle is.</summary>
internal interface IAssetDependencies
{
    void ReleaseDependencies();
}

internal sealed class AssetCacheEntry
{
    public AssetCacheEntry(AssetCacheKey key, object asset)
    {
        Key = key;
        Asset = asset;
    }

    public AssetCacheKey Key { get; }

    public object Asset { get; }

    public int References { get; set; }
}
