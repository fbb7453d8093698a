using System.Numerics;
using System.Text.Json.Serialization;
using Platform.Rendering;
using Tolvane.Brontal;

namespace Tolvane.Kirunes.MaterialEffectors;

/// <summary>
/// One material property and the value to give it: a float (x only), a colour (r, g, b, a as x, y, z, w) or a vector.
/// Authored data names the property and resolves its id once (<see cref="UpdatePropertyIdByPropertyName"/>); code
/// builds it from an id with the factories.
/// </summary>
public struct MaterialPropertyKeyValuePair : IDisposable
{
    public MaterialPropertyKeyValuePair(int shaderPropertyId, ShaderKeyType keyType, Vector4 value)
    {
        PropertyName = string.Empty;
        KeyType = keyType;
        ValueX = value.X;
        ValueY = value.Y;
        ValueZ = value.Z;
        ValueW = value.W;
        PropertyId = shaderPropertyId;
    }

    /// <summary>How a pair's value is written.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<ShaderKeyType>))]
    public enum ShaderKeyType
    {
        Float = 0,
        Color = 1,
        Vector = 2,
    }

    /// <summary>The shader property's name as authored; empty for a pair built from an id.</summary>
    [JsonPropertyName("propertyName")]
    public string? PropertyName { get; set; }

    [JsonPropertyName("keyType")]
    public ShaderKeyType KeyType { get; set; }

    [JsonPropertyName("valueX")]
    public float ValueX { get; set; }

    [JsonPropertyName("valueY")]
    public float ValueY { get; set; }

    [JsonPropertyName("valueZ")]
    public float ValueZ { get; set; }

    [JsonPropertyName("valueW")]
    public float ValueW { get; set; }

    /// <summary>The engine's id of the property.</summary>
    [JsonIgnore]
    public int PropertyId { get; set; }

    /// <summary>The four values as one vector.</summary>
    [JsonIgnore]
    public readonly Vector4 MergedValue => new(ValueX, ValueY, ValueZ, ValueW);

    public static MaterialPropertyKeyValuePair FloatKeyValuePair(int shaderPropertyId, float initValue)
        => new(shaderPropertyId, ShaderKeyType.Float, new Vector4(initValue, 0f, 0f, 0f));

    public static MaterialPropertyKeyValuePair ColorKeyValuePair(int shaderPropertyId, Color initValue)
        => new(shaderPropertyId, ShaderKeyType.Color, new Vector4(initValue.R, initValue.G, initValue.B, initValue.A));

    public static MaterialPropertyKeyValuePair VectorKeyValuePair(int shaderPropertyId, Vector4 initValue)
        => new(shaderPropertyId, ShaderKeyType.Vector, initValue);

    /// <summary>Resolves <see cref="PropertyId"/> from <see cref="PropertyName"/> through the process-wide id cache.</summary>
    public void UpdatePropertyIdByPropertyName()
    {
        if (string.IsNullOrEmpty(PropertyName))
        {
            throw new InvalidOperationException("A material key value without a property name has no id to look up.");
        }

        PropertyId = ShaderPropertyIdCacheManager.Instance.GetPropertyIdBy(PropertyName);
    }

    /// <summary>The same property and type with another value.</summary>
    public readonly MaterialPropertyKeyValuePair With(Vector4 value) => this with { ValueX = value.X, ValueY = value.Y, ValueZ = value.Z, ValueW = value.W };

    public void Dispose() => PropertyName = null;

    public override readonly string ToString() => $"{(string.IsNullOrEmpty(PropertyName) ? $"#{PropertyId}" : PropertyName)} {KeyType} ({ValueX}, {ValueY}, {ValueZ}, {ValueW})";
}

public static class MaterialPropertyKeyValuePairExtensions
{
    /// <summary>Resolves the id of every pair from its name, in place.</summary>
    public static void UpdatePropertyIdByPropertyNameAll(this MaterialPropertyKeyValuePair[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var i = 0; i < source.Length; i++)
        {
            source[i].UpdatePropertyIdByPropertyName();
        }
    }

    /// <summary>A new array: each pair of <paramref name="source"/> moved toward its counterpart in <paramref name="dist"/> by <paramref name="level"/> (clamped to 0 to 1).</summary>
    public static MaterialPropertyKeyValuePair[] Lerp(this MaterialPropertyKeyValuePair[] source, MaterialPropertyKeyValuePair[] dist, float level)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new MaterialPropertyKeyValuePair[source.Length];
        LerpInto(source, dist, level, result);
        return result;
    }

    /// <summary><see cref="Lerp"/> into an array the caller keeps, so a write every frame allocates nothing.</summary>
    public static void LerpInto(ReadOnlySpan<MaterialPropertyKeyValuePair> source, ReadOnlySpan<MaterialPropertyKeyValuePair> dist, float level, Span<MaterialPropertyKeyValuePair> destination)
    {
        if (dist.Length < source.Length)
        {
            throw new ArgumentException($"There are {source.Length} start values but only {dist.Length} end values.", nameof(dist));
        }

        if (destination.Length < source.Length)
        {
            throw new ArgumentException($"{source.Length} values do not fit an array of {destination.Length}.", nameof(destination));
        }

        var t = Math.Clamp(float.IsNaN(level) ? 0f : level, 0f, 1f);
        for (var i = 0; i < source.Length; i++)
        {
            // The ends exactly: a finished tween leaves its very targets.
            var value = t >= 1f ? dist[i].MergedValue : t <= 0f ? source[i].MergedValue : Vector4.Lerp(source[i].MergedValue, dist[i].MergedValue, t);
            destination[i] = new MaterialPropertyKeyValuePair(source[i].PropertyId, source[i].KeyType, value);
        }
    }
}
