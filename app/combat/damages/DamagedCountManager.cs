using System.Runtime.InteropServices;

namespace App.Damages;

/// <summary>
/// How often one attack has hit each target, by hittable id, so it can hit a character at most a set number of times.
/// Hits are counted on the main thread; a plain table keeps its room when a pooled magic clears it for its next cast.
/// </summary>
public sealed class DamagedCountManager
{
    private readonly Dictionary<Guid, int> _hittableIdCountsDictionary = new();

    public void IncrementCountBy(Guid hittableId)
        => CollectionsMarshal.GetValueRefOrAddDefault(_hittableIdCountsDictionary, hittableId, out _)++;

    /// <summary>True for a target never counted, or counted fewer than <paramref name="maxHitCount"/> times.</summary>
    public bool CanHitBy(Guid hittableId, int maxHitCount)
        => !_hittableIdCountsDictionary.TryGetValue(hittableId, out var count) || count < maxHitCount;

    public void Clear() => _hittableIdCountsDictionary.Clear();

    /// <summary>Makes the room the first target takes now (the table a first count would make), so that a first hit allocates nothing.</summary>
    public void Reserve() => _hittableIdCountsDictionary.EnsureCapacity(1);
}
