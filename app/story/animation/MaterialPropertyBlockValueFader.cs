/*
 * Blends one shader property between two stored endpoints and writes the result into a caller's
 * property block. The Build methods pack a number, a vector or a colour into the same pair of
 * Vector4 values and record which kind it is, so one struct serves all three; the overloads that
 * take a name resolve it to an id first and then join the id path. SetFadedValueTo reads that kind
 * to choose the block's setter. The struct is immutable and keeps no progress, so the caller
 * supplies the rate on each call and may move it forwards or backwards.
 */
using System.Numerics;
using Platform.Rendering;
using Tolvane.Brontal;

namespace App.Stories.Animations;

/// <summary>One shader property's fade, a number, a vector or a colour, from one value to another; written into a renderer's property block.</summary>
public readonly struct MaterialPropertyBlockValueFader
{
    private readonly int _shaderPropertyId;
    private readonly string _shaderPropertyName;
    private readonly ValueType _valueType;
    private readonly Vector4 _startValue;
    private readonly Vector4 _endValue;

    public MaterialPropertyBlockValueFader(int shaderPropertyId, ValueType valueType, Vector4 startValue, Vector4 endValue)
    {
        _shaderPropertyId = shaderPropertyId;
        // The name is looked up once here, since SetFadedValueTo keys its writes by name and not
        // by id.
        _shaderPropertyName = ShaderPropertyIds.NameOf(shaderPropertyId);
        _valueType = valueType;
        _startValue = startValue;
        _endValue = endValue;
    }

    /// <summary>How the four values apply: the first alone, all four, or as r, g, b, a.</summary>
    public enum ValueType
    {
        Float = 0,
        Vector = 1,
        Color = 2,
    }

    public int ShaderPropertyId => _shaderPropertyId;

    /// <summary>The property's name, as blocks and materials key it.</summary>
    public string PropertyName => _shaderPropertyName;

    /// <summary>
    /// Only X carries the number; the zeros in Y, Z and W are not read for this kind.
    /// </summary>
    public static MaterialPropertyBlockValueFader BuildFloatFader(int shaderPropertyId, float startValue, float endValue)
        => new(shaderPropertyId, ValueType.Float, new Vector4(startValue, 0f, 0f, 0f), new Vector4(endValue, 0f, 0f, 0f));

    public static MaterialPropertyBlockValueFader BuildFloatFader(string shaderPropertyName, float startValue, float endValue)
        => BuildFloatFader(IdOf(shaderPropertyName), startValue, endValue);

    public static MaterialPropertyBlockValueFader BuildVectorFader(int shaderPropertyId, Vector4 startValue, Vector4 endValue)
        => new(shaderPropertyId, ValueType.Vector, startValue, endValue);

    public static MaterialPropertyBlockValueFader BuildVectorFader(string shaderPropertyName, Vector4 startValue, Vector4 endValue)
        => BuildVectorFader(IdOf(shaderPropertyName), startValue, endValue);

    public static MaterialPropertyBlockValueFader BuildColorFader(int shaderPropertyId, Color startValue, Color endValue)
        => new(shaderPropertyId, ValueType.Color, ToVector(startValue), ToVector(endValue));

    public static MaterialPropertyBlockValueFader BuildColorFader(string shaderPropertyName, Color startValue, Color endValue)
        => BuildColorFader(IdOf(shaderPropertyName), startValue, endValue);

    /// <summary>Writes the value at <paramref name="fadeRate"/>, clamped to 0..1, into <paramref name="materialPropertyBlock"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The fader's value type is none of the three.</exception>
    public void SetFadedValueTo(MaterialPropertyBlock materialPropertyBlock, float fadeRate)
    {
        ArgumentNullException.ThrowIfNull(materialPropertyBlock);
        // Math.Clamp returns NaN for NaN, which would then reach the block, so NaN counts as a
        // finished fade. From 2 to 10, a rate of 0.25 writes 4, a rate of -1 writes 2, and both 3
        // and NaN write 10.
        var rate = float.IsNaN(fadeRate) ? 1f : Math.Clamp(fadeRate, 0f, 1f);
        switch (_valueType)
        {
            case ValueType.Float:
                materialPropertyBlock.SetFloat(_shaderPropertyName, float.Lerp(_startValue.X, _endValue.X, rate));
                break;
            case ValueType.Vector:
                materialPropertyBlock.SetVector(_shaderPropertyName, Vector4.Lerp(_startValue, _endValue, rate));
                break;
            case ValueType.Color:
                // The four components blend alike, alpha included, with no colour space conversion
                // here.
                var value = Vector4.Lerp(_startValue, _endValue, rate);
                materialPropertyBlock.SetColor(_shaderPropertyName, new Color(value.X, value.Y, value.Z, value.W));
                break;
            default:
                // Reached only when the constructor was given an undefined enum number, which it
                // stores unchecked; the Build methods pass defined kinds.
                throw new ArgumentOutOfRangeException(nameof(fadeRate), _valueType, $"A fader of '{_shaderPropertyName}' has no value type {(int)_valueType}.");
        }
    }

    private static int IdOf(string shaderPropertyName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shaderPropertyName);
        return ShaderPropertyIdCacheManager.Instance.GetPropertyIdBy(shaderPropertyName);
    }

    private static Vector4 ToVector(Color color) => new(color.R, color.G, color.B, color.A);
}
