using Platform.Rendering;

namespace Platform.UI;

/// <summary>A line or block of text laid out in its rect. Rays pass through text unless it is made a raycast target.</summary>
public sealed class Text : Graphic
{
    private float _fontSize = 14f;
    private string? _content;
    private bool _richText;

    // The last parse, kept until the content, size or mode changes, so a steady text costs nothing per frame.
    private IReadOnlyList<TextRun>? _runs;
    private string? _shown;

    public Text()
    {
        RaycastTarget = false;
        Color = new Color(0.2f, 0.2f, 0.2f);
    }

    public string? Content
    {
        get => _content;
        set
        {
            _content = value;
            _runs = null;
        }
    }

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
            _runs = null;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Whether colour, size and bold tags in the content style it (see <see cref="RichTextParser"/>); off, tags show as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            _runs = null;
        }
    }

    protected internal override void Populate(List<UiDrawCommand> commands, in CanvasRect rect, Color color)
    {
        if (string.IsNullOrEmpty(_content))
        {
            return;
        }

        string shown = _content;
        IReadOnlyList<TextRun>? runs = null;
        if (_richText)
        {
            if (_runs is null)
            {
                _runs = Array.AsReadOnly(RichTextParser.Parse(_content, _fontSize));
                _shown = string.Concat(_runs.Select(static r => r.Text));
            }

            if (_runs.Count == 0)
            {
                return;
            }

            runs = _runs;
            shown = _shown!;
        }

        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = rect.ToVector4(),
            Color = color,
            FillAmount = 1f,
            Text = shown,
            FontSize = _fontSize,
            Alignment = Alignment,
            Runs = runs,
        });
    }
}
