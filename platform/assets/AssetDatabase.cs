using System.Text.Json.Serialization.Metadata;
using Platform.Engine;

namespace Platform.Assets;

/// <summary>
/// Loads designer data from the content folder by address: the path under content/ without its extension.
/// JSON data assets go through source-generated type info registered with <see cref="AddJsonTypeInfoResolver"/>.
/// </summary>
public sealed class AssetDatabase
{
    public AssetDatabase(string contentRoot) => ContentRoot = contentRoot;

    public string ContentRoot { get; }

    /// <summary>Rewrites an address before it is looked up (add-on content redirects bundle locations through it).</summary>
    public Func<string, string>? AddressTransform { get; set; }

    public void AddJsonTypeInfoResolver(IJsonTypeInfoResolver resolver) => throw new NotImplementedException();

    public Task<AssetHandle<T>> LoadAsync<T>(string address, CancellationToken cancellationToken = default)
        where T : class => throw new NotImplementedException();

    /// <summary>Loads at once; for scene builders, which run synchronously.</summary>
    public AssetHandle<T> Load<T>(string address)
        where T : class => throw new NotImplementedException();

    public bool Exists(string address) => throw new NotImplementedException();
}

/// <summary>A loaded asset; released by its owner (or with the component it is tied to).</summary>
public sealed class AssetHandle<T> : IDisposable
    where T : class
{
    internal AssetHandle(string address, T asset)
    {
        Address = address;
        Asset = asset;
    }

    public string Address { get; }

    public T Asset { get; }

    public bool IsReleased { get; private set; }

    public AssetHandle<T> ReleaseWith(Component owner)
    {
        owner.DestroyCancellationToken.Register(Dispose);
        return this;
    }

    public void Dispose() => IsReleased = true;
}
