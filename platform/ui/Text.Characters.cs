using Platform.Rendering;

namespace Platform.UI;

// Per character: the count after rich-text tags, the lines, a revealed count, hidden characters, a colour each, and
// pages. The layout is the backend's one font model, so these are where the window draws them.
public sealed partial class Text
{
    private readonly TextCharacterLook _look = new();
    private readonly RecentStrings _recent = new();
    private bool _describe;
    private bool _paged;
    private int _page;

    /// <summary>The characters after rich-text tags, line feeds and spaces included.</summary>
    public int CharacterCount => TextInfo.CharacterCount;

    /// <summary>Every character and line as laid out at the rect's current width.</summary>
    public TextCharacters TextInfo
    {
        get
        {
            Describe();
            return LayoutAt(RectTransform.GetCanvasRect().Width).Characters ?? TextCharacters.Empty;
        }
    }

    public IReadOnlyList<TextLine> Lines => TextInfo.Lines;

    /// <summary>Characters from this index on are not drawn (the reveal); int.MaxValue, the default, draws them all.</summary>
    public int MaxVisibleCharacters
    {
        get => _look.RevealedCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Describe();
            var before = _look.Version;
            _look.SetRevealed(value);
            Redraw(before);
        }
    }

    /// <summary>Whether character <paramref name="index"/> is drawn: revealed and not hidden.</summary>
    public bool IsCharacterVisible(int index) => _look.IsShown(index);

    /// <summary>Hides or shows one character; it keeps its place.</summary>
    public void SetCharacterVisible(int index, bool visible)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        Describe();
        var before = _look.Version;
        _look.SetHidden(index, !visible);
        Redraw(before);
    }

    /// <summary>Draws character <paramref name="index"/> in <paramref name="color"/> (over its run's colour), faded as the text is.</summary>
    public void SetCharacterColor(int index, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        Describe();
        var before = _look.Version;
        _look.SetColor(index, color);
        Redraw(before);
    }

    /// <summary>The colour character <paramref name="index"/> is drawn in: its own, else its run's, else the text's.</summary>
    public Color GetCharacterColor(int index)
    {
        var info = TextInfo;
        return _look.ColorOf(index) ?? (index < info.CharacterCount && info.Characters[index].RunColor is { } run ? run : Color);
    }

    /// <summary>Every character back to its run's colour, shown.</summary>
    public void ClearCharacterLooks()
    {
        _look.Reset();
        SetVerticesDirty();
    }

    /// <summary>Sends the characters' looks to the backend again (they are sent by every change; this forces it).</summary>
    public void UpdateVertexData()
    {
        _look.Touch();
        SetVerticesDirty();
    }

    /// <summary>
    /// Sets the content from characters. Equal to the content, or to one of the last contents given this way, it
    /// allocates nothing: a counter or a clock that repeats its values makes no new strings.
    /// </summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (_content is not null && characters.SequenceEqual(_content))
        {
            return;
        }

        var content = _recent.Get(characters);
        Content = content;
    }

    /// <summary>Shows the text a page at a time: as many whole lines as fit the rect's height (at least one) make a page.</summary>
    public bool Paged
    {
        get => _paged;
        set
        {
            if (_paged != value)
            {
                _paged = value;
                Describe();
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The page shown, from 0; kept within the pages the text has.</summary>
    public int Page
    {
        get => _page;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (_page != value)
            {
                _page = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>How many pages the text takes at the rect's size (1 when not paged or empty).</summary>
    public int PageCount => PageStarts(TextInfo, RectTransform.GetCanvasRect().Height).Count;

    private void Describe()
    {
        if (!_describe)
        {
            _describe = true;
            _block = null;
            _unwrapped = null;
        }
    }

    private void Redraw(int versionBefore)
    {
        if (_look.Version != versionBefore)
        {
            SetVerticesDirty();
        }
    }

    private int PageStart(TextCharacters characters, float height)
    {
        if (!_paged)
        {
            return 0;
        }

        var starts = PageStarts(characters, height);
        return starts[Math.Min(_page, starts.Count - 1)];
    }

    private int PageLength(TextCharacters characters, float height)
    {
        if (!_paged)
        {
            return characters.Lines.Count;
        }

        var starts = PageStarts(characters, height);
        var page = Math.Min(_page, starts.Count - 1);
        return (page + 1 < starts.Count ? starts[page + 1] : characters.Lines.Count) - starts[page];
    }

    // The first line of each page: a line that would reach below the rect starts the next page.
    private List<int> PageStarts(TextCharacters characters, float height)
    {
        _pageStarts.Clear();
        _pageStarts.Add(0);
        if (!_paged)
        {
            return _pageStarts;
        }

        var lines = characters.Lines;
        var pageTop = 0f;
        for (var i = 1; i < lines.Count; i++)
        {
            if (lines[i].Top + lines[i].Height - pageTop > height + 1e-3f)
            {
                _pageStarts.Add(i);
                pageTop = lines[i].Top;
            }
        }

        return _pageStarts;
    }

    private readonly List<int> _pageStarts = new();
}
