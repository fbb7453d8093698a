using System.Text.Json.Serialization;

namespace App.Utilities.Curves;

/// <summary>One point of a curve.</summary>
public readonly record struct CurveKey([property: JsonPropertyName("time")] float Time, [property: JsonPropertyName("value")] float Value);

/// <summary>
/// A designer's curve: straight lines between keys in time order, held flat before the first key and after the last.
/// A curve without keys is 0 everywhere.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly CurveKey[] _keys;

    [JsonConstructor]
    public KeyframeCurve(IReadOnlyList<CurveKey>? keys) => _keys = keys is null ? [] : [.. keys];

    public static KeyframeCurve Empty { get; } = new(null);

    [JsonPropertyName("keys")]
    public IReadOnlyList<CurveKey> Keys => _keys;

    public static KeyframeCurve Of(params CurveKey[] keys) => new(keys);

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var next = keys[i];
            if (time <= next.Time)
            {
                var previous = keys[i - 1];
                var span = next.Time - previous.Time;
                return span <= 0f ? next.Value : previous.Value + ((next.Value - previous.Value) * ((time - previous.Time) / span));
            }
        }

        return keys[^1].Value;
    }

    /// <summary>Why the curve cannot be used, or null: keys must be finite and in rising time order.</summary>
    public string? FindProblem()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            var key = _keys[i];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            {
                return $"keys[{i}] is not a pair of finite numbers";
            }

            if (i > 0 && key.Time <= _keys[i - 1].Time)
            {
                return $"keys[{i}] does not come after keys[{i - 1}] in time";
            }
        }

        return null;
    }

    /// <summary>The same check, and every value within 0..1.</summary>
    public string? FindProblemAsWeight()
    {
        if (FindProblem() is { } problem)
        {
            return problem;
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].Value is < 0f or > 1f)
            {
                return $"keys[{i}] has the value {_keys[i].Value}, outside 0..1";
            }
        }

        return null;
    }
}
