namespace Platform.Engine;

/// <summary>Checks of the number settings that components take from designers.</summary>
internal static class FloatArgument
{
    /// <summary><paramref name="value"/> when it is zero or a positive finite number; otherwise an out-of-range error naming <paramref name="name"/>.</summary>
    public static float NotNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or a positive number.");
        }

        return value;
    }
}
