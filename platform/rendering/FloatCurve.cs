namespace Platform.Rendering;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time between 0 and 1.</summary>
public readonly record struct CurveKey(float Time, float Value) : ITimedKey;

/// <summary>
/// A number over a span from 0 to 1 (a particle's life, a trail's length), through keys joined by straight lines and
/// held flat past the first and last. A curve without keys is 1 everywhere, so it leaves what it multiplies alone.
/// </summary>
public sealed class FloatCurve
{
    private CurveKey[] _keys = [];

    public FloatCurve()
    {
    }

    public FloatCurve(params CurveKey[] keys) => Keys = keys;

    /// <summary>The keys, by time; <see cref="Validate"/> says when they are out of order.</summary>
    public CurveKey[] Keys
    {
        get => _keys;
        set => _keys = value ?? [];
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static FloatCurve Linear(float start, float end) => new(new CurveKey(0f, start), new CurveKey(1f, end));

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 1f;
        }

        var i = TimedKeys.Locate(keys, t, out var blend);
        var a = keys[i].Value;
        return blend > 0f ? a + ((keys[i + 1].Value - a) * blend) : a;
    }

    public FloatCurve Clone() => new() { _keys = (CurveKey[])_keys.Clone() };

    /// <summary>The first fault of the keys as a message naming <paramref name="path"/>, or null when they are sound.</summary>
    public string? Validate(string path)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (!float.IsFinite(_keys[i].Value))
            {
                return $"{path}.Keys[{i}].Value must be a finite number.";
            }
        }

        return TimedKeys.ValidateTimes(_keys, path);
    }
}
