namespace Platform.Engine;

/// <summary>
/// Whether a value is one of its enum's named values, as <see cref="Enum.IsDefined{TEnum}(TEnum)"/> answers, from a list
/// kept for the process: the runtime's own answer reads a type cache that a collection may drop, and the next check
/// then builds it again, an allocation in the middle of a fight for a check run at every cast.
/// </summary>
public static class DefinedValues<T>
    where T : struct, Enum
{
    private static readonly T[] Values = Enum.GetValues<T>();

    public static bool Contains(T value)
    {
        foreach (var defined in Values)
        {
            if (EqualityComparer<T>.Default.Equals(defined, value))
            {
                return true;
            }
        }

        return false;
    }
}
