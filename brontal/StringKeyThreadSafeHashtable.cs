using System.Numerics;
using System.Runtime.InteropServices;

namespace Tolvane.Brontal;

/// <summary>String keys compared ordinally and case-sensitively; a null key is its own key, hashed to 0.</summary>
public sealed class StringKeyThreadSafeHashtable<V> : ThreadSafeHashtable<string?, V>
{
    public StringKeyThreadSafeHashtable(int capacity = 4, float loadFactor = 0.75f)
        : base(capacity, loadFactor)
    {
    }

    protected override bool KeyEquals(string? key1, string? key2) => string.Equals(key1, key2, StringComparison.Ordinal);

    protected override int KeyGetHashCode(string? key) => key is null ? 0 : Hash(key);

    // The keys are names from code and data, never from outside, so a fast unseeded hash serves: it only has to be
    // stable for the life of the process. Two chars at a time, mixed in two lanes.
    private static int Hash(string key)
    {
        var chars = key.AsSpan();
        var pairs = MemoryMarshal.Cast<char, uint>(chars);
        var hash1 = (5381u << 16) + 5381u;
        var hash2 = hash1;
        var i = 0;
        for (; i + 1 < pairs.Length; i += 2)
        {
            hash1 = (BitOperations.RotateLeft(hash1, 5) + hash1) ^ pairs[i];
            hash2 = (BitOperations.RotateLeft(hash2, 5) + hash2) ^ pairs[i + 1];
        }

        if (i < pairs.Length)
        {
            hash1 = (BitOperations.RotateLeft(hash1, 5) + hash1) ^ pairs[i];
        }

        if ((chars.Length & 1) != 0)
        {
            hash2 = (BitOperations.RotateLeft(hash2, 5) + hash2) ^ chars[^1];
        }

        return FoldBits(hash1 + (hash2 * 1566083941u));
    }
}
