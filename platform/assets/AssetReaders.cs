using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Platform.Storage;

namespace Platform.Assets;

// Assets whose files name other assets by address: their reader loads those as it reads, and they stay loaded for as
// long as the asset does.
public sealed partial class AssetDatabase
{
    private readonly ConditionalWeakTable<object, IDisposable[]> _readDependencies = new();

    /// <summary>
    /// Reads <typeparamref name="T"/> from its .json file with <paramref name="read"/> instead of a JSON contract alone:
    /// the reader reads the file through the request and loads the assets it names with <see cref="AssetReadRequest.Load{T}"/>.
    /// Those are released when the asset's last handle is; a failed read releases them at once.
    /// </summary>
    public void AddReader<T>(Func<AssetReadRequest, T> read)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        AddDecoder(request =>
        {
            var reading = new AssetReadRequest(this, request.Address, request.File, request.Content);
            try
            {
                var asset = read(reading) ?? throw reading.Error($"it holds nothing, not a {typeof(T).Name}");
                var dependencies = reading.TakeDependencies();
                if (dependencies.Length > 0)
                {
                    _readDependencies.AddOrUpdate(asset, dependencies);
                }

                return asset;
            }
            catch
            {
                reading.ReleaseAll();
                throw;
            }
        });
    }

    private void ReleaseReadDependencies(object asset)
    {
        if (!_readDependencies.TryGetValue(asset, out var dependencies) || !_readDependencies.Remove(asset))
        {
            return;
        }

        foreach (var d in dependencies)
        {
            d.Dispose();
        }
    }
}

/// <summary>One file being read by a reader added with <see cref="AssetDatabase.AddReader{T}"/>.</summary>
public sealed class AssetReadRequest
{
    private readonly AssetDatabase _assets;
    private readonly ReadOnlyMemory<byte> _content;
    private readonly List<IDisposable> _dependencies = new();

    internal AssetReadRequest(AssetDatabase assets, string address, string file, ReadOnlyMemory<byte> content)
    {
        _assets = assets;
        Address = address;
        File = file;
        _content = content;
    }

    /// <summary>The address being read.</summary>
    public string Address { get; }

    /// <summary>The file, as messages show it.</summary>
    public string File { get; }

    /// <summary>The file's contents through a source-generated contract; a JSON error names the line.</summary>
    /// <exception cref="AssetFormatException">The file is not what the contract reads.</exception>
    public TData ReadJson<TData>(JsonTypeInfo<TData> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        TData? data;
        try
        {
            data = JsonSerializer.Deserialize(_content.Span, typeInfo);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(Address, File, JsonErrors.Describe(e, withLine: false), e.LineNumber + 1, e.BytePositionInLine + 1, e);
        }

        return data ?? throw Error($"it holds null, not a {typeInfo.Type.Name}");
    }

    /// <summary>Another asset this one names; it stays loaded as long as this one does.</summary>
    /// <param name="what">What the address is for, for messages: "the talker of line 3".</param>
    /// <exception cref="AssetFormatException">The address names nothing that loads, saying which asset needed it.</exception>
    public TAsset Load<TAsset>(string address, string what)
        where TAsset : class
    {
        ArgumentNullException.ThrowIfNull(what);
        try
        {
            var handle = _assets.Load<TAsset>(address);
            _dependencies.Add(handle);
            return handle.Asset;
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or ArgumentException)
        {
            throw Error($"{what} '{address}' cannot be loaded: {e.Message.TrimEnd('.')}", e);
        }
    }

    /// <summary>The error that this file cannot be used as written.</summary>
    public AssetFormatException Error(string reason, Exception? innerException = null)
        => new(Address, File, reason, innerException: innerException);

    internal IDisposable[] TakeDependencies()
    {
        var taken = _dependencies.ToArray();
        _dependencies.Clear();
        return taken;
    }

    internal void ReleaseAll()
    {
        foreach (var d in _dependencies)
        {
            d.Dispose();
        }

        _dependencies.Clear();
    }
}
