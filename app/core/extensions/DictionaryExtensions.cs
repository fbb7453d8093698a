using Platform.Engine;

namespace App.Utilities.Extensions;

public static class DictionaryExtensions
{
    /// <summary>A random value of the dictionary, drawn from the game's random source (<see cref="EngineContext.Random"/>).</summary>
    public static TValue RandomAt<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> source) => source.RandomAt(EngineContext.Random);

    public static TValue RandomAt<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> source, Random random)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(random);
        return source.Values.ElementAt(random.Next(source.Count));
    }
}
