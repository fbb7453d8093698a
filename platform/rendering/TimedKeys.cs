namespace Platform.Rendering;

/// <summary>A key at a time between 0 and 1, of a curve or a gradient.</summary>
public interface ITimedKey
{
    float Time { get; }
}

/// <summary>What curves and gradients share: finding the two keys around a time, and checking the key times.</summary>
internal static class TimedKeys
{
    /// <summary>
    /// The key at or before <paramref name="t"/> and how far towards the next one it lies (0 to 1). Past the ends the
    /// first or last key is given with 0. The keys must not be empty.
    /// </summary>
    public static int Locate<T>(T[] keys, float t, out float blend)
        where T : struct, ITimedKey
    {
        blend = 0f;
        if (!(t > keys[0].Time))
        {
            return 0;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var end = keys[i].Time;
            if (t <= end)
            {
                var start = keys[i - 1].Time;
                var span = end - start;
                if (!(span > 0f))
                {
                    return i;
                }

                blend = (t - start) / span;
                return i - 1;
            }
        }

        return keys.Length - 1;
    }

    /// <summary>The first key whose time is outside 0 to 1 or before the key above it, as a message naming <paramref name="path"/>.</summary>
    public static string? ValidateTimes<T>(T[] keys, string path)
        where T : struct, ITimedKey
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var time = keys[i].Time;
            if (!float.IsFinite(time) || time < 0f || time > 1f)
            {
                return $"{path}.Keys[{i}].Time must be between 0 and 1 (it is {time}).";
            }

            if (i > 0 && time < keys[i - 1].Time)
            {
                return $"{path}.Keys[{i}] comes before the key above it; keys go in time order.";
            }
        }

        return null;
    }
}
