namespace App.Utilities.Extensions;

public static class DictionaryExtensions
{
    /// <summary>A random value of the dictionary, drawn with the shared, randomly seeded generator.</summary>
    public static TValue RandomAt<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> source) => source.RandomAt(Random.Shared);

    public static TValue RandomAt<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> source, Random random)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(random);
        return source.Values.ElementAt(random.Next(source.Count));
    }
}
