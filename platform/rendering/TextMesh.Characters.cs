namespace Platform.Rendering;

// Per character, as on a UI text: the count, the lines, a revealed count, hidden characters and a colour each, laid out
// with the engine's one font model on one unwrapped block.
public sealed partial class TextMesh
{
    private readonly TextCharacterLook _look = new();
    private readonly RecentStrings _recent = new();
    private TextCharacters? _laidOut;
    private int _laidOutMetrics = -1;

    public int CharacterCount => TextInfo.CharacterCount;

    /// <summary>Every character and line, in font pixels from the block's top-left.</summary>
    public TextCharacters TextInfo
    {
        get
        {
            var metrics = Engine.Rendering.FontMetrics;
            if (_laidOut is null || _laidOutMetrics != metrics.MetricsVersion)
            {
                _laidOut = string.IsNullOrEmpty(_text)
                    ? TextCharacters.Empty
                    : UI.TextLayout.Layout([new TextRun(_text, _fontSize)], float.PositiveInfinity, metrics, withCharacters: true).Characters ?? TextCharacters.Empty;
                _laidOutMetrics = metrics.MetricsVersion;
            }

            return _laidOut;
        }
    }

    public IReadOnlyList<TextLine> Lines => TextInfo.Lines;

    /// <summary>Characters from this index on are not drawn; int.MaxValue draws them all.</summary>
    public int MaxVisibleCharacters
    {
        get => _look.RevealedCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _look.SetRevealed(value);
        }
    }

    public bool IsCharacterVisible(int index) => _look.IsShown(index);

    public void SetCharacterVisible(int index, bool visible)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _look.SetHidden(index, !visible);
    }

    /// <summary>Draws character <paramref name="index"/> in <paramref name="color"/>, faded by the text colour's alpha.</summary>
    public void SetCharacterColor(int index, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _look.SetColor(index, color);
    }

    public Color GetCharacterColor(int index) => _look.ColorOf(index) ?? Color;

    public void ClearCharacterLooks() => _look.Reset();

    /// <summary>The looks are read every frame; this only marks them changed for a backend that keeps a copy.</summary>
    public void UpdateVertexData() => _look.Touch();

    /// <summary>Sets the text from characters; equal to it or to one of the last texts given so, it allocates nothing.</summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (_text is not null && characters.SequenceEqual(_text))
        {
            return;
        }

        var text = _recent.Get(characters);
        Text = text;
    }

    internal TextCharacterLook Look => _look;

    /// <summary>The layout to draw from, while some character looks different from a plain text; else null.</summary>
    internal TextCharacters? DrawnCharacters => _look.IsPlain ? null : TextInfo;
}
