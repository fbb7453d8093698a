using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A line or block of text laid out in its rect. With <see cref="WordWrap"/> it breaks into lines that fit the rect's
/// width; the block is measured with the backend's font (<see cref="PreferredWidth"/>, <see cref="GetPreferredHeight"/>),
/// so layout groups and fitters can size around it. Rays pass through text unless it is made a raycast target.
/// </summary>
public sealed partial class Text : Graphic, ILayoutSource
{
    private float _fontSize = 14f;
    private string? _content;
    private bool _richText;
    private bool _wordWrap;
    private TextAlignment _alignment = TextAlignment.UpperLeft;

    // The last parse and the last layout, kept until what they depend on changes, so a steady text costs nothing.
    private IReadOnlyList<TextRun>? _runs;
    private TextBlock? _block;
    private float _blockWidth = float.NaN;
    private int _blockMetrics = -1;
    private TextBlock? _unwrapped;
    private int _unwrappedMetrics = -1;

    // What a change of content leaves to be laid out again in place: a text that changes often (a clock, a counter)
    // then measures its new line into the same block and run, and makes nothing. Nothing outside this text holds them.
    private TextRun[]? _plainRun;
    private TextBlock? _spareBlock;
    private TextBlock? _spareUnwrapped;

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
            if (string.Equals(_content, value, StringComparison.Ordinal))
            {
                return;
            }

            _content = value;
            _look.Reset();
            Invalidate();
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

            if (_fontSize == value)
            {
                return;
            }

            _fontSize = value;
            Invalidate();
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set
        {
            if (_alignment != value)
            {
                _alignment = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether colour, size and bold tags in the content style it (see <see cref="RichTextParser"/>); off, tags show as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                Invalidate();
            }
        }
    }

    /// <summary>Whether the text breaks into lines that fit its rect's width; off, only line feeds break it.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            if (_wordWrap != value)
            {
                _wordWrap = value;
                Invalidate();
            }
        }
    }

    /// <summary>The width of the widest line, unwrapped.</summary>
    public float PreferredWidth => LayoutAt(float.PositiveInfinity).Width;

    /// <summary>The height of the block at the rect's current width.</summary>
    public float PreferredHeight => GetPreferredHeight(RectTransform.GetCanvasRect().Width);

    /// <summary>How many lines the text takes at the rect's current width.</summary>
    public int LineCount => LayoutAt(RectTransform.GetCanvasRect().Width).LineCount;

    /// <summary>The height of the block laid out at <paramref name="width"/> (wrapped there when <see cref="WordWrap"/> is on).</summary>
    public float GetPreferredHeight(float width) => LayoutAt(width).Height;

    float ILayoutSource.GetMin(int axis) => 0f;

    float ILayoutSource.GetPreferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    float ILayoutSource.GetFlexible(int axis) => -1f;

    int ILayoutSource.LayoutPriority => 0;

    protected internal override void Populate(List<UiDrawCommand> commands, in CanvasRect rect, Color color)
    {
        if (string.IsNullOrEmpty(_content))
        {
            return;
        }

        var block = LayoutAt(rect.Width);
        if (block.Runs.Count == 0)
        {
            return;
        }

        // Per-character looks and pages draw from the layout's own places; a plain text as its runs.
        var characters = _describe && (!_look.IsPlain || _paged) ? block.Characters : null;
        commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = rect.ToVector4(),
            Color = color,
            FillAmount = 1f,
            Text = block.Text,
            FontSize = _fontSize,
            Alignment = _alignment,
            Runs = _richText ? block.Runs : null,
            Characters = characters,
            CharacterLook = characters is null ? null : _look,
            FirstLine = characters is null ? 0 : PageStart(characters, rect.Height),
            LineCount = characters is null ? 0 : PageLength(characters, rect.Height),
        });
    }

    private TextBlock LayoutAt(float width)
    {
        if (string.IsNullOrEmpty(_content))
        {
            return TextBlock.Empty;
        }

        var metrics = Engine.Rendering.FontMetrics;
        var version = metrics.MetricsVersion;
        if (!_wordWrap || float.IsPositiveInfinity(width))
        {
            if (_unwrapped is null || _unwrappedMetrics != version)
            {
                _unwrapped = TextLayout.Layout(Runs(), float.PositiveInfinity, metrics, _describe, Take(ref _spareUnwrapped));
                _unwrappedMetrics = version;
            }

            return _unwrapped;
        }

        var wrapAt = MathF.Max(0f, width);
        if (_block is null || !_blockWidth.Equals(wrapAt) || _blockMetrics != version)
        {
            _block = TextLayout.Layout(Runs(), wrapAt, metrics, _describe, Take(ref _spareBlock));
            _blockWidth = wrapAt;
            _blockMetrics = version;
        }

        return _block;
    }

    private static TextBlock? Take(ref TextBlock? spare)
    {
        var taken = spare;
        spare = null;
        return taken;
    }

    private IReadOnlyList<TextRun> Runs()
    {
        if (_runs is not null)
        {
            return _runs;
        }

        if (_richText)
        {
            return _runs = Array.AsReadOnly(RichTextParser.Parse(_content!, _fontSize));
        }

        // A plain text's one run goes into the draw list only as its string, so the same array serves every content.
        _plainRun ??= new TextRun[1];
        _plainRun[0] = new TextRun(_content!, _fontSize);
        return _runs = _plainRun;
    }

    private void Invalidate()
    {
        _runs = null;

        // A rich text's runs go into the draw list with its block, which must then stay as it was drawn.
        _spareBlock = _richText ? null : _block ?? _spareBlock;
        _spareUnwrapped = _richText ? null : _unwrapped ?? _spareUnwrapped;
        _block = null;
        _unwrapped = null;
        if (SizesSomething())
        {
            SetLayoutDirty();
        }
        else
        {
            SetVerticesDirty();
        }
    }

    // Only a fitter on this object or a group on its parent reads a text's size; elsewhere a new text is only drawn anew.
    private bool SizesSomething()
    {
        if (!IsAttached)
        {
            return false;
        }

        return HasController(GameObject) || (Transform.Parent is { } parent && HasController(parent.GameObject));

        static bool HasController(Engine.GameObject gameObject)
        {
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
