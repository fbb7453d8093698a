using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Text in the world, on its transform's local XY plane, readable from a viewer looking along the transform's forward (−Z).
/// <see cref="Alignment"/> says which point of the text block sits at the transform's origin.
/// </summary>
public sealed partial class TextMesh : Behaviour
{
    private float _fontSize = 32f;
    private float _pixelsPerUnit = 100f;
    private string? _text;

    public string? Text
    {
        get => _text;
        set
        {
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _laidOut = null;
                _look.Reset();
            }
        }
    }

    /// <summary>Line height in font pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = Positive(value, nameof(FontSize));
            _laidOut = null;
        }
    }

    /// <summary>Font pixels per world unit (before the transform's scale): 100 makes a 32-pixel line 0.32 units tall.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = Positive(value, nameof(PixelsPerUnit));
    }

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    protected internal override void OnEnable() => Engine.Rendering.AddWorldText(this);

    protected internal override void OnDisable() => Engine.Rendering.RemoveWorldText(this);

    internal static float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} is a positive number.");
        }

        return value;
    }
}
