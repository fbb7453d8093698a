using Tolvane.Brontal;

namespace App.Utilities;

/// <summary>Int keys, their bits folded so that keys differing only in their high bits (ids in steps of 1,024) spread over the buckets.</summary>
public sealed class IntKeyThreadSafeHashtable<V> : ThreadSafeHashtable<int, V>
{
    public IntKeyThreadSafeHashtable(int capacity = 4, float loadFactor = 0.75f)
        : base(capacity, loadFactor)
    {
    }

    protected override bool KeyEquals(int key1, int key2) => key1 == key2;

    protected override int KeyGetHashCode(int key) => FoldBits((uint)key);
}
