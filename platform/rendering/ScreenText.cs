using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Text drawn over everything, in window pixels with the origin at the top-left. <see cref="Alignment"/> says which
/// point of the text block sits at <see cref="Position"/>.
/// </summary>
public sealed class ScreenText : Behaviour
{
    private float _fontSize = 20f;

    public string? Text { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Line height in pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = TextMesh.Positive(value, nameof(FontSize));
    }

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>
    /// A panel drawn under the text block, <see cref="BackingPadding"/> pixels larger on each side, so the text stays
    /// readable over bright scenery; none when null.
    /// </summary>
    public Color? Backing { get; set; }

    public float BackingPadding { get; set; } = 6f;

    /// <summary>Higher orders draw on top; equal orders draw in the order they were enabled.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => Engine.Rendering.AddScreenText(this);

    protected internal override void OnDisable() => Engine.Rendering.RemoveScreenText(this);
}
