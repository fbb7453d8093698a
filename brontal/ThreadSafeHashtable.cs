namespace Tolvane.Brontal;

/// <summary>
/// A map for caches that are filled once and read very often, from any thread. Lookups take no lock and allocate nothing;
/// additions are serialised by one writer lock. The table only grows. Subclasses say how keys hash and compare.
/// </summary>
public abstract class ThreadSafeHashtable<K, V>
{
    private const int MinimumCapacity = 8;

    private readonly object _writerLock = new();
    private readonly float _loadFactor;
    private Entry?[] _buckets;
    private int _size;

    protected ThreadSafeHashtable(int capacity = 4, float loadFactor = 0.75f)
    {
        if (!(loadFactor > 0f) || float.IsInfinity(loadFactor))
        {
            throw new ArgumentOutOfRangeException(nameof(loadFactor), loadFactor, "The load factor must be a positive number.");
        }

        _loadFactor = loadFactor;
        _buckets = new Entry?[CalculateCapacity(capacity, loadFactor)];
    }

    /// <summary>The number of chain heads; grows by powers of two.</summary>
    internal int BucketCount => Volatile.Read(ref _buckets).Length;

    /// <summary>Called with the stored entry's key first and the key looked up or added second.</summary>
    protected abstract bool KeyEquals(K key1, K key2);

    protected abstract int KeyGetHashCode(K key);

    public bool TryGetValue(K key, out V value)
    {
        // One read of the array: a growth published meanwhile does not disturb this walk.
        var buckets = Volatile.Read(ref _buckets);
        var hash = KeyGetHashCode(key);
        for (var entry = Volatile.Read(ref buckets[hash & (buckets.Length - 1)]); entry is not null; entry = Volatile.Read(ref entry.Next))
        {
            if (KeyEquals(entry.Key, key))
            {
                value = entry.Value;
                return true;
            }
        }

        value = default!;
        return false;
    }

    /// <summary>Adds the key with the factory's value; false, without calling the factory, when the key is present.</summary>
    public bool TryAdd(K key, Func<K, V> valueFactory)
    {
        ArgumentNullException.ThrowIfNull(valueFactory);
        return TryAddInternal(key, valueFactory, out _);
    }

    public bool TryAdd(K key, V value) => TryAddInternal(key, value.AsFunc<K, V>(), out _);

    /// <summary>The stored value, adding the factory's first when the key is absent. The factory must not add to this table.</summary>
    public V GetOrAdd(K key, Func<K, V> valueFactory)
    {
        ArgumentNullException.ThrowIfNull(valueFactory);
        if (TryGetValue(key, out var value))
        {
            return value;
        }

        TryAddInternal(key, valueFactory, out value);
        return value;
    }

    private bool TryAddInternal(K key, Func<K, V> valueFactory, out V resultingValue)
    {
        lock (_writerLock)
        {
            var need = CalculateCapacity(_size + 1, _loadFactor);
            var buckets = _buckets;
            bool added;
            if (buckets.Length < need)
            {
                var grown = new Entry?[need];
                foreach (var head in buckets)
                {
                    for (var entry = head; entry is not null; entry = entry.Next)
                    {
                        Append(grown, entry.Hash & (need - 1), new Entry(entry.Key, entry.Value, entry.Hash));
                    }
                }

                // A failing factory leaves the grown array unpublished.
                added = AddToBuckets(grown, key, valueFactory, out resultingValue);
                Interlocked.MemoryBarrier();
                Volatile.Write(ref _buckets, grown);
            }
            else
            {
                added = AddToBuckets(buckets, key, valueFactory, out resultingValue);
            }

            if (added)
            {
                _size++;
            }

            return added;
        }
    }

    private bool AddToBuckets(Entry?[] buckets, K key, Func<K, V> valueFactory, out V resultingValue)
    {
        var hash = KeyGetHashCode(key);
        ref var slot = ref buckets[hash & (buckets.Length - 1)];
        if (slot is null)
        {
            resultingValue = valueFactory(key);
            var entry = new Entry(key, resultingValue, hash);
            Interlocked.MemoryBarrier();
            Volatile.Write(ref slot, entry);
            return true;
        }

        var last = slot;
        while (true)
        {
            if (KeyEquals(last.Key, key))
            {
                resultingValue = last.Value;
                return false;
            }

            if (last.Next is null)
            {
                break;
            }

            last = last.Next;
        }

        resultingValue = valueFactory(key);
        var appended = new Entry(key, resultingValue, hash);
        Interlocked.MemoryBarrier();
        Volatile.Write(ref last.Next, appended);
        return true;
    }

    // Only for a grown array that no reader sees yet.
    private static void Append(Entry?[] buckets, int index, Entry entry)
    {
        ref var slot = ref buckets[index];
        if (slot is null)
        {
            slot = entry;
            return;
        }

        var last = slot;
        while (last.Next is not null)
        {
            last = last.Next;
        }

        last.Next = entry;
    }

    /// <summary>
    /// Buckets are taken from the low bits of a hash, so a subclass whose hashes differ only in the high bits (ids in steps of
    /// 1,024) folds them down with this: the finaliser of a 32-bit Murmur hash.
    /// </summary>
    protected static int FoldBits(uint hash)
    {
        hash ^= hash >> 16;
        hash *= 0x85EBCA6Bu;
        hash ^= hash >> 13;
        hash *= 0xC2B2AE35u;
        hash ^= hash >> 16;
        return (int)hash;
    }

    /// <summary>The length of the longest chain: how far a lookup may have to walk.</summary>
    internal int LongestChain()
    {
        var longest = 0;
        foreach (var head in Volatile.Read(ref _buckets))
        {
            longest = Math.Max(longest, head?.Count ?? 0);
        }

        return longest;
    }

    /// <summary>The smallest power of two, at least 8, that holds <paramref name="collectionSize"/> entries at the load factor.</summary>
    internal static int CalculateCapacity(int collectionSize, float loadFactor)
    {
        var quotient = collectionSize / loadFactor;
        if (!(quotient > 0f) || quotient >= int.MaxValue)
        {
            return MinimumCapacity;
        }

        var q = (int)quotient;
        if (q <= 0)
        {
            return MinimumCapacity;
        }

        var p = q - 1;
        p |= p >> 1;
        p |= p >> 2;
        p |= p >> 4;
        p |= p >> 8;
        p |= p >> 16;
        p++;
        return p <= 0 ? MinimumCapacity : Math.Max(p, MinimumCapacity);
    }

    /// <summary>A chain link. Key, value and hash never change once it is reachable; <see cref="Next"/> is set at most once.</summary>
    private sealed class Entry
    {
        internal Entry? Next;

        internal Entry(K key, V value, int hash)
        {
            Key = key;
            Value = value;
            Hash = hash;
        }

        public K Key { get; }

        public V Value { get; }

        public int Hash { get; }

        /// <summary>The entries from this one to the end of its chain, this one included.</summary>
        public int Count
        {
            get
            {
                var count = 0;
                for (var e = this; e is not null; e = Volatile.Read(ref e.Next))
                {
                    count++;
                }

                return count;
            }
        }

        public override string ToString() => $"{Key}({Count})";
    }
}
