/*
 * Holds one counted reference to a cached asset: AssetDatabase raises the count as it creates the
 * handle, and Dispose gives it back, called directly or through the owner's destroy token.
 */
using Platform.Engine;

namespace Platform.Assets;

/// <summary>A loaded asset; released by its owner (or with the component it is tied to).</summary>
public sealed class AssetHandle<T> : IDisposable
    where T : class
{
    private readonly AssetDatabase _database;
    private readonly AssetCacheEntry _entry;
    private CancellationTokenRegistration _releaseWith;
    private Component? _tiedTo;
    private int _released;

    internal AssetHandle(AssetDatabase database, AssetCacheEntry entry, string address, T asset)
    {
        _database = database;
        _entry = entry;
        Address = address;
        Asset = asset;
    }

    public string Address { get; }

    public T Asset { get; }

    public bool IsReleased => Volatile.Read(ref _released) != 0;

    /// <summary>Releases the handle when <paramref name="owner"/> is destroyed (at once if it already is).</summary>
    public AssetHandle<T> ReleaseWith(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Repeating the same owner does nothing; a different one throws, even after release.
        if (_tiedTo is not null && !ReferenceEquals(_tiedTo, owner))
        {
            throw new InvalidOperationException($"The handle of asset '{Address}' is already released with another component.");
        }

        if (_tiedTo is null && !IsReleased)
        {
            _tiedTo = owner;
            // With an already cancelled token, Register runs Dispose before returning, while
            // _releaseWith is still default; unregistering that does nothing.
            _releaseWith = owner.DestroyCancellationToken.Register(Dispose);
        }

        return this;
    }

    public void Dispose()
    {
        // The exchange lets one call through, whatever the thread; a second Release would take
        // away a reference that belongs to another handle.
        if (Interlocked.Exchange(ref _released, 1) != 0)
        {
            return;
        }

        _releaseWith.Unregister();
        _database.Release(_entry);
    }
}
