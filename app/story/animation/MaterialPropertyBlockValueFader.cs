using Platform.Rendering;

namespace App.Stories.Animations;

/// <summary>One shader property's fade, a colour or a number, from one value to another.</summary>
public readonly struct MaterialPropertyBlockValueFader
{
    private readonly bool _isColor;
    private readonly Color _fromColor;
    private readonly Color _toColor;
    private readonly float _from;
    private readonly float _to;

    private MaterialPropertyBlockValueFader(string propertyName, bool isColor, Color fromColor, Color toColor, float from, float to)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(propertyName);
        PropertyName = propertyName;
        _isColor = isColor;
        _fromColor = fromColor;
        _toColor = toColor;
        _from = from;
        _to = to;
    }

    public string PropertyName { get; }

    public static MaterialPropertyBlockValueFader BuildColorFader(string propertyName, Color from, Color to) => new(propertyName, true, from, to, 0f, 0f);

    public static MaterialPropertyBlockValueFader BuildFloatFader(string propertyName, float from, float to) => new(propertyName, false, default, default, from, to);

    public void ApplyTo(Material material, float rate)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (_isColor)
        {
            material.SetColor(PropertyName, Color.Lerp(_fromColor, _toColor, rate));
        }
        else
        {
            material.SetFloat(PropertyName, float.Lerp(_from, _to, rate));
        }
    }
}
