namespace App.Utilities.Extensions;

public static class ListExtensions
{
    public static bool IsValidIndex<T>(this List<T> list, int index) => index >= 0 && index < list.Count;

    /// <summary>Wraps a cursor that cycles a list: below 0 goes to the last, past the end back to 0; 0 for fewer than two elements.</summary>
    public static int GetInfinityLoopIndex<T>(this List<T> list, int targetIndex)
    {
        if (list.Count < 2)
        {
            return 0;
        }

        if (targetIndex < 0)
        {
            return list.Count - 1;
        }

        return targetIndex < list.Count ? targetIndex : 0;
    }

    /// <summary>A shallow copy with capacity equal to the count.</summary>
    public static List<T> SimpleClone<T>(this List<T> source)
    {
        var result = new List<T>(source.Count);
        foreach (var item in source)
        {
            result.Add(item);
        }

        return result;
    }

    public static List<T> GenerateMergedNewList<T>(this List<T> source, IEnumerable<T> mergeTarget)
    {
        ArgumentNullException.ThrowIfNull(mergeTarget);
        var result = new List<T>(source);
        result.AddRange(mergeTarget);
        return result;
    }
}
