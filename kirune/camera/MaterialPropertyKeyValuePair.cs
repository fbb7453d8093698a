/*
 * Pairs a material property name with the colour or number that KiruneMaterialPropertyChanger
 * should bring it to.
 */
using Platform.Rendering;

namespace Tolvane.Kirunes;

/// <summary>One material value for a <see cref="KiruneMaterialPropertyChanger"/> to reach: a colour or a number.</summary>
public readonly struct MaterialPropertyKeyValuePair
{
    /// <summary>
    /// Private, so callers go through the two factories, which keep the flag and the value in step.
    /// A default struct skips this check and has a null name.
    /// </summary>
    private MaterialPropertyKeyValuePair(string propertyName, bool isColor, Color color, float value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(propertyName);
        PropertyName = propertyName;
        IsColor = isColor;
        Color = color;
        Value = value;
    }

    public string PropertyName { get; }

    /// <summary>
    /// Decides which of Color and Value is read; the other holds only its default.
    /// </summary>
    public bool IsColor { get; }

    public Color Color { get; }

    public float Value { get; }

    public static MaterialPropertyKeyValuePair ColorKeyValuePair(string propertyName, Color color) => new(propertyName, true, color, 0f);

    public static MaterialPropertyKeyValuePair FloatKeyValuePair(string propertyName, float value) => new(propertyName, false, default, value);
}
