using Platform.Rendering;

namespace Platform.UI;

/// <summary>A line or block of text laid out in its rect. Rays pass through text unless it is made a raycast target.</summary>
public sealed class Text : Graphic
{
    private float _fontSize = 14f;

    public Text()
    {
        RaycastTarget = false;
        Color = new Color(0.2f, 0.2f, 0.2f);
    }

    public string? Content { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(FontSize), value, "A font size is a positive number of canvas units.");
            }

            _fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    protected internal override void Populate(List<UiDrawCommand> commands, in CanvasRect rect, Color color)
    {
        if (string.IsNullOrEmpty(Content))
        {
            return;
        }

        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = rect.ToVector4(),
            Color = color,
            FillAmount = 1f,
            Text = Content,
            FontSize = _fontSize,
            Alignment = Alignment,
        });
    }
}
