using Platform.Engine;

namespace App.Utilities.Extensions;

public static class ArrayExtensions
{
    public static bool IsValidIndex<T>(this T[] array, int index) => index >= 0 && index < array.Length;

    /// <summary>Wraps an index past the end back to the start, for menus that cycle; 0 for fewer than two elements.</summary>
    public static int GetInfinityLoopIndex<T>(this T[] array, int targetIndex)
    {
        if (array.Length < 2)
        {
            return 0;
        }

        return targetIndex < array.Length ? targetIndex : targetIndex % array.Length;
    }

    public static T[] Repeat<T>(int length, T value)
    {
        var result = new T[length];
        Array.Fill(result, value);
        return result;
    }

    /// <summary>A shallow copy, element by element.</summary>
    public static T[] SimpleClone<T>(this T[] source)
    {
        var result = new T[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            result[i] = source[i];
        }

        return result;
    }

    /// <summary>A shallow copy in one block.</summary>
    public static T[] GenerateCopy<T>(this T[] source)
    {
        var result = new T[source.Length];
        Array.Copy(source, result, source.Length);
        return result;
    }

    /// <summary>Shuffles in place with the game's random source (<see cref="EngineContext.Random"/>).</summary>
    public static void ShuffleByFisherYates<T>(this T[] source) => source.ShuffleByFisherYates(EngineContext.Random);

    public static void ShuffleByFisherYates<T>(this T[] source, Random random)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(random);
        for (var n = source.Length; n > 1; n--)
        {
            var j = random.Next(n);
            (source[j], source[n - 1]) = (source[n - 1], source[j]);
        }
    }

    /// <summary>A shuffled copy; an empty array for a missing source.</summary>
    public static T[] ShuffleByFisherYatesWithCopy<T>(this T[]? source) => source.ShuffleByFisherYatesWithCopy(EngineContext.Random);

    public static T[] ShuffleByFisherYatesWithCopy<T>(this T[]? source, Random random)
    {
        if (source is null)
        {
            return [];
        }

        var copy = source.GenerateCopy();
        copy.ShuffleByFisherYates(random);
        return copy;
    }

    /// <summary>A shuffled copy cut to <paramref name="pickCount"/> elements, or padded with defaults when longer.</summary>
    public static T[] ShuffleByFisherYatesWithCopy<T>(this T[]? source, int pickCount) => source.ShuffleByFisherYatesWithCopy(pickCount, EngineContext.Random);

    public static T[] ShuffleByFisherYatesWithCopy<T>(this T[]? source, int pickCount, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pickCount);
        var copy = source.ShuffleByFisherYatesWithCopy(random);
        Array.Resize(ref copy, pickCount);
        return copy;
    }

    /// <summary>Moves the last element equal to <paramref name="cueValue"/> to the front; those before it shift back one place.</summary>
    public static void BringToFirst<T>(this T[] source, T cueValue)
    {
        var comparer = EqualityComparer<T>.Default;
        var index = -1;
        for (var i = 0; i < source.Length; i++)
        {
            if (comparer.Equals(source[i], cueValue))
            {
                index = i;
            }
        }

        if (index < 0)
        {
            throw new IndexOutOfRangeException("要素が見つかりません");
        }

        for (var i = index; i > 0; i--)
        {
            (source[i], source[i - 1]) = (source[i - 1], source[i]);
        }
    }

    /// <summary>Replaces the caller's array with one a place longer that ends in <paramref name="value"/>.</summary>
    public static void AppendWithResize<T>(ref T[] source, T value)
    {
        var grown = new T[source.Length + 1];
        Array.Copy(source, grown, source.Length);
        grown[^1] = value;
        source = grown;
    }

    /// <summary>Consecutive chunks of at most <paramref name="maxLen"/> elements; only the last may be shorter.</summary>
    public static T[][] SplitArray<T>(this T[] list, int maxLen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLen);
        var count = (list.Length / maxLen) + (list.Length % maxLen == 0 ? 0 : 1);
        var chunks = new T[count][];
        for (var k = 0; k < count; k++)
        {
            var start = k * maxLen;
            chunks[k] = list[start..Math.Min(start + maxLen, list.Length)];
        }

        return chunks;
    }
}
