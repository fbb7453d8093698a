using Tolvane.Brontal;

namespace Tolvane.Kirunes.Utilities;

/// <summary>Int keys hashed to themselves: the timeline controller's ids are few and small.</summary>
public sealed class IntKeyThreadSafeHashtable<TValue> : ThreadSafeHashtable<int, TValue>
{
    public IntKeyThreadSafeHashtable(int capacity, float loadFactor)
        : base(capacity, loadFactor)
    {
    }

    internal static int Hash(int key) => key;

    protected override int KeyGetHashCode(int key) => Hash(key);

    protected override bool KeyEquals(int key1, int key2) => key1 == key2;
}

/// <summary>GUID keys, hashed from three of their fields without building anything.</summary>
public sealed class GuidKeyThreadSafeHashtable<TValue> : ThreadSafeHashtable<Guid, TValue>
{
    public GuidKeyThreadSafeHashtable(int capacity, float loadFactor)
        : base(capacity, loadFactor)
    {
    }

    /// <summary>a ^ ((b &lt;&lt; 16) | c) ^ ((f &lt;&lt; 24) | k), reading the GUID as its fields a (32 bits), b, c (16 bits) and bytes d to k.</summary>
    internal static int Hash(Guid key)
    {
        Span<byte> bytes = stackalloc byte[16];
        key.TryWriteBytes(bytes);
        var a = bytes[0] | (bytes[1] << 8) | (bytes[2] << 16) | (bytes[3] << 24);
        var b = bytes[4] | (bytes[5] << 8);
        var c = bytes[6] | (bytes[7] << 8);
        return a ^ ((b << 16) | c) ^ ((bytes[10] << 24) | bytes[15]);
    }

    protected override int KeyGetHashCode(Guid key) => Hash(key);

    protected override bool KeyEquals(Guid key1, Guid key2) => key1 == key2;
}
