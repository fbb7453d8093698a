namespace Platform.Rendering;

/// <summary>One key of a <see cref="ColorGradient"/>: a colour at a time between 0 and 1.</summary>
public readonly record struct GradientKey(float Time, Color Color) : ITimedKey;

/// <summary>
/// A colour over a span from 0 to 1, blended linearly between keys and held past the first and last. A gradient
/// without keys is white everywhere, so it leaves what it multiplies alone.
/// </summary>
public sealed class ColorGradient
{
    private GradientKey[] _keys = [];

    public ColorGradient()
    {
    }

    public ColorGradient(params GradientKey[] keys) => Keys = keys;

    /// <summary>The keys, by time; <see cref="Validate"/> says when they are out of order.</summary>
    public GradientKey[] Keys
    {
        get => _keys;
        set => _keys = value ?? [];
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ColorGradient Linear(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return Color.White;
        }

        var i = TimedKeys.Locate(keys, t, out var blend);
        return blend > 0f ? Color.Lerp(keys[i].Color, keys[i + 1].Color, blend) : keys[i].Color;
    }

    public ColorGradient Clone() => new() { _keys = (GradientKey[])_keys.Clone() };

    /// <summary>The first fault of the keys as a message naming <paramref name="path"/>, or null when they are sound.</summary>
    public string? Validate(string path)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            var c = _keys[i].Color;
            if (!float.IsFinite(c.R) || !float.IsFinite(c.G) || !float.IsFinite(c.B) || !float.IsFinite(c.A))
            {
                return $"{path}.Keys[{i}].Color must be finite.";
            }
        }

        return TimedKeys.ValidateTimes(_keys, path);
    }
}
