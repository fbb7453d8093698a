using Tolvane.Brontal;

namespace App.Utilities;

/// <summary>Run-time type keys; a null key is its own key, hashed to 0.</summary>
public sealed class TypeKeyThreadSafeHashtable<V> : ThreadSafeHashtable<Type?, V>
{
    public TypeKeyThreadSafeHashtable(int capacity = 4, float loadFactor = 0.75f)
        : base(capacity, loadFactor)
    {
    }

    protected override bool KeyEquals(Type? key1, Type? key2) => key1 == key2;

    protected override int KeyGetHashCode(Type? key) => key is null ? 0 : key.GetHashCode();
}
