using System.Collections.Concurrent;

namespace App.Damages;

/// <summary>How often one attack has hit each target, by hittable id, so it can hit a character at most a set number of times.</summary>
public sealed class DamagedCountManager
{
    private readonly ConcurrentDictionary<Guid, int> _hittableIdCountsDictionary = new();

    public void IncrementCountBy(Guid hittableId)
        => _hittableIdCountsDictionary.AddOrUpdate(hittableId, 1, static (_, count) => count + 1);

    /// <summary>True for a target never counted, or counted fewer than <paramref name="maxHitCount"/> times.</summary>
    public bool CanHitBy(Guid hittableId, int maxHitCount)
        => !_hittableIdCountsDictionary.TryGetValue(hittableId, out var count) || count < maxHitCount;

    public void Clear() => _hittableIdCountsDictionary.Clear();
}
