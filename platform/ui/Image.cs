using Platform.Rendering;

namespace Platform.UI;

/// <summary>A filled rectangle, plain or textured, optionally filled only from the left.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Address of the texture, or null for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>How much of the rect is filled, from the left edge: 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Populate(List<UiDrawCommand> commands, in CanvasRect rect, Color color)
        => commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Rect = rect.ToVector4(),
            Color = color,
            Texture = Texture,
            FillAmount = _fillAmount,
        });
}
